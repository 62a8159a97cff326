using System.Numerics;
using Engine.Core;
using Engine.Events;
using Engine.Rendering;
using Tavorine.Grid;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Props;

/// <summary>
/// One end of a wrapping line (its partner names the other end): when the content next to this end is pushed out
/// through it, the content takes this end's colour and the list for its tag runs.
/// </summary>
public sealed class OnLoopEvent : Component
{
    public OnLoopEvent? other;
    private Slot? slot;
    private Vector3 my_dir;
    private Area? myArea;
    public string robe_tag = "";
    public string citizen_tag = "";
    public string player_tag = "";
    public EventList robe_loop = new();
    public EventList citizen_loop = new();
    public EventList player_loop = new();

    private Area.AreaChange? _onArea;
    private SlotLine.Movement? _onStart;

    /// <summary>The cell next to this end, once its area has been entered.</summary>
    public Slot? WatchedSlot => slot;

    protected override void OnCreate()
    {
        myArea ??= GetComponentInParent<Area>(includeInactive: true);
        Area.OnAreaChange += _onArea ??= AreaChanged;
    }

    protected override void OnEnable() => SlotLine.OnMovementStart += _onStart ??= MovementStart;

    protected override void OnDisable() => SlotLine.OnMovementStart -= _onStart;

    protected override void OnDestroyed() => Area.OnAreaChange -= _onArea;

    private void AreaChanged(Area? old_area, Area new_area)
    {
        if (new_area != myArea) return;
        Area.OnAreaChange -= _onArea;
        SetUp();
    }

    /// <summary>Finds the direction to the other end and the cell next to this one.</summary>
    public void SetUp()
    {
        if (!other.IsAlive()) return;
        var d = other.Transform.Position - Transform.Position;
        float len = d.Length();
        my_dir = len > 1e-5f ? d / len : Vector3.Zero;
        my_dir.Z = 0f;
        slot = SlotUtils.GetSlot(Transform.Position + my_dir);
    }

    private void MovementStart(Vector3 dir)
    {
        if (!slot.IsAlive() || !slot.on_movement_list) return;
        var c = slot.myContenido;
        if (!c.IsAlive() || (dir + my_dir).LengthSquared() >= 9.9999994e-11f) return;
        var own = GetComponent<SpriteRenderer>();
        if (own != null && c.rendererContenido.IsAlive()) c.rendererContenido.Color = own.Color;
        var tag = c.contenido_tag;
        if (tag == robe_tag) robe_loop?.Invoke();
        else if (tag == citizen_tag) citizen_loop?.Invoke();
        else if (tag == player_tag) player_loop?.Invoke();
    }
}
