using Engine.Audio;
using Engine.Core;
using Engine.Events;
using Engine.Tweening;
using Tavorine.Grid;
using Tavorine.Presentation;

namespace Tavorine.Level.Puzzles;

/// <summary>
/// A chain pulled out of an anchor (this object). While it is out, the cells of <see cref="toggle_list"/> are shown
/// or hidden and a two-part gate stands open or closed. Children: 0 the chain's first point objects, 1 the handle
/// drawn at the chain's end, 2 the gate, whose two children are its halves. The toggles, gate and events switch
/// when the change that crosses the start is applied at the end of the move, so a cancelled move switches nothing.
/// </summary>
public sealed class ReturnLine : FollowingLine
{
    public const float GateTime = 0.125f;
    public const float GateOpen = 0.5f;

    public SoundEventRef chain_first;
    public SoundEventRef tile_mechanism_on;
    public SoundEventRef chain_drag;
    public SoundEventRef chain_backwards;
    public SoundEventRef chain_locked;
    public SoundEventRef tile_mechanism_off;
    public bool show_is_active = true;
    public Slot[] toggle_list = Array.Empty<Slot>();
    public EventList OnLineStart = new();
    public EventList OnLineReset = new();
    public bool auto_return;

    protected override int FewestCells => 1;

    protected override bool SkipsOwnCell => true;

    /// <summary>The chain is out (two or more cells).</summary>
    public bool IsOut => all_slots.Count >= 2;

    protected override void Build()
    {
        for (int i = 0; i < toggle_list.Length; i++)
        {
            if (!toggle_list[i].IsAlive()) continue;
            toggle_list[i].ignore_toggle_animation = true;
            toggle_list[i].hide_on_undo = true;
        }
        if (line != null) return; // the tutorial reset drew it first
        Rebuild();
    }

    /// <summary>Rebuilds the chain from the current point objects.</summary>
    public void SetTutorial()
    {
        line ??= FindLine();
        SetMarks(false);
        all_slots.Clear();
        slot_to_add = slot_to_remove = null;
        Rebuild();
    }

    private void Rebuild()
    {
        line ??= FindLine();
        line.PositionCount = 0;
        AppendPoint(Transform.Position);
        if (Transform.ChildCount == 0) return;
        var points = Transform.GetChild(0);
        for (int i = 0; i < points.ChildCount; i++)
        {
            var cell = SlotUtils.GetSlotAnyZ(points.GetChild(i).Position);
            if (cell == null)
            {
                Log.Error($"{Shell.Flow.Conditions.Describe(this)}: point '{points.GetChild(i).Name}' stands on no cell; the chain ends before it.", this);
                break;
            }
            AppendCell(cell, IsActiveAndEnabled);
        }
    }

    protected override bool EndFollows(Slot? endCell) => endCell != null && endCell.on_movement_list;

    protected override void CheckUnfollowed(Slot target)
    {
        if (auto_return) CheckRetract(target);
    }

    protected override void CheckRetract(Slot target)
    {
        if (Refuses(target) || all_slots.Count <= 1) return;
        PrepareRemoval();
    }

    protected override void OnAdded(int cellsBefore)
    {
        Play(cellsBefore == 1 ? chain_first : chain_drag);
        if (cellsBefore == 1) Switch(leaving: true);
    }

    protected override void OnRemoved(int cellsBefore)
    {
        Play(cellsBefore < 3 ? chain_locked : chain_backwards);
        if (cellsBefore == 2) Switch(leaving: false);
    }

    protected override void AfterApply() => PlaceHandle();

    private void PlaceHandle()
    {
        if (Transform.ChildCount > 1 && line != null && line.PositionCount > 0) Transform.GetChild(1).Position = EndPoint;
    }

    /// <summary>The chain leaves its start (toggles shown, gate open) or comes back to it (the reverse).</summary>
    private void Switch(bool leaving)
    {
        (leaving ? OnLineStart : OnLineReset).Invoke();
        bool show = leaving == show_is_active;
        for (int i = 0; i < toggle_list.Length; i++)
        {
            var cell = toggle_list[i];
            if (!cell.IsAlive()) continue;
            if (show) cell.RevertForceHidden();
            else cell.ForceHidden();
        }
        Play(leaving == show_is_active ? tile_mechanism_off : tile_mechanism_on);
        bool open = leaving == show_is_active;
        SlideGate(open ? -GateOpen : 0f, open ? GateOpen : 0f);
    }

    private void SlideGate(float left, float right)
    {
        if (Transform.ChildCount < 3) return;
        var gate = Transform.GetChild(2);
        if (gate.ChildCount < 2) return;
        var a = gate.GetChild(0);
        var b = gate.GetChild(1);
        Tweens.Kill(a);
        Tweens.Kill(b);
        Tweens.LocalMoveX(a, left, GateTime);
        Tweens.LocalMoveX(b, right, GateTime);
    }

    private static void Play(SoundEventRef sound) => AudioController.instance?.ExecuteOneShot(sound);

    /// <summary>Whether the gate stands open (its halves apart).</summary>
    public bool GateOpenNow => Transform.ChildCount > 2 && Transform.GetChild(2).ChildCount > 1
        && Transform.GetChild(2).GetChild(0).LocalPosition.X < -0.25f;
}
