/*
 * At the end pass of a move, searches the cells around this creature for the feared tag and, if it
 * is found, slides the creature to a random empty one of them. When parent_to_check is set, the
 * slots under its children limit where it may go. With no cell left it stays put.
 */
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Creatures;

/// <summary>A creature that slides to a free neighbour when a content with the feared tag stands next to it.</summary>
public sealed class EscapeSwordTrigger : Component
{
    public Contenido? myContenido;
    public string tag_to_compare = SwordShy.SwordTag;
    public SceneObject? parent_to_check;
    public List<Slot> allowed_pos = new();

    private SlotLine.MovementEnd? _onEnd;
    private bool _init;

    protected override void OnCreate() => myContenido ??= GetComponent<Contenido>();

    protected override void OnEnable() => SlotLine.OnMovementEnd_EndPass += _onEnd ??= EndPass;

    protected override void OnDisable() => SlotLine.OnMovementEnd_EndPass -= _onEnd;

    protected override void OnFirstFrame() => Init();

    private void Init()
    {
        if (_init) return;
        _init = true;
        if (parent_to_check == null) return;
        allowed_pos = new List<Slot>();
        foreach (var child in parent_to_check.Transform.Children)
            if (SlotUtils.GetSlot(child.Position) is { } s) allowed_pos.Add(s);
    }

    private void EndPass()
    {
        // An end pass can come before the first frame, so the allowed cells are made ready here
        // too.
        Init();
        var c = myContenido;
        if (!c.IsAlive() || c.is_moving) return;
        var around = SwordShy.Around(Transform);
        bool found = around.Exists(s => SwordShy.HoldsTag(s, tag_to_compare));
        if (!found) return;
        // The tag search has to run before this, because occupied cells are dropped here.
        around.RemoveAll(s => s.myContenido.IsAlive() || (parent_to_check != null && !allowed_pos.Contains(s)));
        if (around.Count == 0) return;
        var to = around[GameRandom.Range(0, around.Count)];
        c.MoverContinuo(to.Transform.Position, SwordShy.SlideTime, true, true);
    }
}
