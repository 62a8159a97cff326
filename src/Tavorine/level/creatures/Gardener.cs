using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Creatures;

/// <summary>A villager who stands somewhere else each time the hero comes back to its room.</summary>
public sealed class Gardener : Component
{
    /// <summary>The hero has been in its room since the last relocation.</summary>
    public bool change_placement;

    /// <summary>Its children are the places it may stand on.</summary>
    public SceneObject? positionParent;

    public Transform? last_used_position;
    public Area? myArea;
    public Contenido? myContenido;

    private SlotLine.MovementEnd? _onEnd;
    private bool _warned;

    protected override void OnEnable() => SlotLine.OnMovementEnd_EndPass += _onEnd ??= EndPass;

    protected override void OnDisable() => SlotLine.OnMovementEnd_EndPass -= _onEnd;

    // a stream of its own: a gardener added to a room shifts no other draw, and a room added elsewhere (its tiles
    // picking their looks) does not move where the gardener stands
    private Random? _rng;

    private int Pick(int count) => (_rng ??= GameRandom.StreamFor(SceneObject.Path)).Next(0, count);

    protected override void OnFirstFrame()
    {
        myContenido ??= GetComponent<Contenido>();
        var places = positionParent?.Transform;
        if (places != null && places.ChildCount > 0) last_used_position = places.GetChild(Pick(places.ChildCount));
        Relocate();
    }

    public void EndPass()
    {
        bool inRoom = Area.active_area == myArea;
        if (change_placement && !inRoom)
        {
            change_placement = false;
            Relocate();
        }
        else if (!change_placement && inRoom) change_placement = true;
    }

    /// <summary>To one of its places other than the last; nothing while the places are switched off.</summary>
    public void Relocate()
    {
        if (positionParent == null || !positionParent.ActiveInHierarchy) return;
        var places = positionParent.Transform;
        int others = places.ChildCount - (last_used_position != null && last_used_position.Parent == places ? 1 : 0);
        if (places.ChildCount < 2 || others < 1)
        {
            // one place is no choice: it stays where it is
            if (!_warned) Log.Warning($"Gardener '{SceneObject.Path}' has fewer than two places under '{positionParent.Path}'; it stays where it is.", SceneObject);
            _warned = true;
            return;
        }
        int pick = Pick(others);
        Transform? next = null;
        for (int i = 0; i < places.ChildCount; i++)
        {
            var p = places.GetChild(i);
            if (p == last_used_position) continue;
            if (pick-- == 0) { next = p; break; }
        }
        if (next == null) return;
        last_used_position = next;
        Transform.Position = next.Position;
        if (myContenido.IsAlive()) myContenido.PlaceHere();
    }
}
