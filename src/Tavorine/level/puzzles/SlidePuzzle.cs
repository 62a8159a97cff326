using System.Numerics;
using Engine.Core;
using Tavorine.Grid;

namespace Tavorine.Level.Puzzles;

/// <summary>
/// A slide puzzle's hole marker. A move by the hero inside <see cref="slot_area"/> slides the piece beyond the
/// hole (in the move's direction) into the hole; when there is no such piece inside the block the move is refused.
/// </summary>
public sealed class SlidePuzzle : Component
{
    public Slot? loop_enter_top;
    public List<Slot> slot_area = new();

    private SlotLine.Movement? _onBefore;

    protected override void OnEnable() => SlotLine.OnBeforeMovementStart_1 += _onBefore ??= BeforeStart;

    protected override void OnDisable() => SlotLine.OnBeforeMovementStart_1 -= _onBefore;

    protected override void OnFirstFrame()
    {
        // a block that stops short of the grid's edge refuses moves at that side: say so to whoever laid it out
        foreach (var d in Directions)
        {
            var cell = OpenSide(d);
            if (cell == null) continue;
            Log.Warning($"{SceneObject.Scene?.Path}: '{SceneObject.Path}': the slide puzzle's block does not reach the grid's edge ({DirName(d)} of cell {cell.Transform.Position.X}, {cell.Transform.Position.Y}); moves that way at the block's edge are refused.", this);
        }
    }

    // the first cell of the block with a neighbour outside it in d; a room link counts as the grid's edge, the hole
    // never pulls a piece through it
    private Slot? OpenSide(Vector3 d)
    {
        foreach (var cell in slot_area)
        {
            var n = cell.IsAlive() && !cell.HasLink(d) ? cell.GetSlot(d) : null;
            if (n != null && !slot_area.Contains(n)) return cell;
        }
        return null;
    }

    private static readonly Vector3[] Directions = { MathX.Right, MathX.Left, MathX.Up, MathX.Down };

    private static string DirName(Vector3 d) =>
        MathX.SameDirection(d, MathX.Right) ? "right" : MathX.SameDirection(d, MathX.Left) ? "left" : MathX.SameDirection(d, MathX.Up) ? "up" : "down";

    /// <summary>For event lists: the piece on <see cref="loop_enter_top"/> drops into the hole, which moves up to it.</summary>
    public void LoopEnter()
    {
        if (!SceneObject.ActiveInHierarchy || !loop_enter_top.IsAlive()) return;
        var piece = loop_enter_top.myContenido;
        if (piece.IsAlive()) piece.MoveDown();
        Transform.Position = loop_enter_top.Transform.Position;
    }

    private void BeforeStart(Vector3 dir)
    {
        var line = SlotLine.instance;
        if (!line.IsAlive() || !line.mainObj.IsAlive()) return;
        var heroCell = line.mainObj.mySlot;
        if (heroCell == null || !slot_area.Contains(heroCell)) return;
        var next = heroCell.GetSlot(dir);
        if (next == heroCell) return;
        if (next != null && !slot_area.Contains(next)) return;

        var hole = SlotUtils.GetSlotAnyZ(Transform.Position);
        if (hole == null) return;
        var beyond = hole.GetSlotLoop(dir);
        // the piece must be a true neighbour inside the block; a wrap, a cell outside it or an empty one refuses
        if (beyond != null && beyond != hole && beyond.GetSlot(-dir) == hole && slot_area.Contains(beyond) && beyond.myContenido.IsAlive())
        {
            beyond.myContenido.MoveDirection(-dir);
            Transform.Position = beyond.Transform.Position;
            return;
        }
        line.movement_blocked_this_frame = true;
    }
}
