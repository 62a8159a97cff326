using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Grid;

namespace Tavorine.Level.Puzzles;

/// <summary>
/// A line drawn over the cells whose free end follows the moves: a move in a new direction lengthens it by one
/// cell from its end, a move straight back along its last segment shortens it, and it never crosses itself.
/// It never vetoes a move: the change is prepared before the grid decides, applied at the end pass and
/// dropped when the move is cancelled.
/// </summary>
public abstract class FollowingLine : Component
{
    private const float Near = 0.00001f;

    public LineRenderer? line;
    public List<Slot> all_slots = new();
    public Slot? slot_to_add;
    public Slot? slot_to_remove;

    private SlotLine.Movement? _onCheck;
    private SlotLine.Movement? _onCancel;
    private SlotLine.MovementEnd? _onApply;
    private bool _listening;

    /// <summary>The line's cells behave as immovable while they belong to it.</summary>
    protected virtual bool MarksCells => true;

    /// <summary>The fewest cells the line keeps when it shortens.</summary>
    protected abstract int FewestCells { get; }

    /// <summary>The number of points of the line (0 before it is built).</summary>
    public int PointCount => line != null ? line.PositionCount : 0;

    public Vector3 EndPoint => line!.GetPosition(line.PositionCount - 1);

    protected override void OnEnable()
    {
        if (MarksCells) SetMarks(true);
        if (_listening) return;
        _listening = true;
        SlotLine.OnBeforeMovementStart_1 += _onCheck ??= Check;
        SlotLine.OnMovementCancelled += _onCancel ??= Cancel;
        SlotLine.OnMovementEnd_EndPass += _onApply ??= Apply;
    }

    protected override void OnDisable()
    {
        if (MarksCells) SetMarks(false);
        if (!_listening) return;
        _listening = false;
        SlotLine.OnBeforeMovementStart_1 -= _onCheck;
        SlotLine.OnMovementCancelled -= _onCancel;
        SlotLine.OnMovementEnd_EndPass -= _onApply;
    }

    protected override void OnFirstFrame() => Build();

    /// <summary>Draws the line from its point objects (once, when it first runs).</summary>
    protected abstract void Build();

    protected void SetMarks(bool on)
    {
        for (int i = 0; i < all_slots.Count; i++)
            if (all_slots[i].IsAlive()) all_slots[i].act_like_immovable = on;
    }

    /// <summary>The line drawing on this object (one is added when the object has none), emptied.</summary>
    protected LineRenderer FindLine()
    {
        var l = GetComponent<LineRenderer>() ?? AddComponent<LineRenderer>();
        l.UseWorldSpace = true;
        l.PositionCount = 0;
        return l;
    }

    protected void AppendPoint(Vector3 p)
    {
        int n = line!.PositionCount;
        line.PositionCount = n + 1;
        line.SetPosition(n, p);
    }

    /// <summary>Appends a point at <paramref name="cell"/>'s position, marking the cell and listing it.</summary>
    protected void AppendCell(Slot cell, bool mark)
    {
        if (mark) cell.act_like_immovable = true;
        AppendPoint(cell.Transform.Position);
        all_slots.Add(cell);
    }

    /// <summary>Whether this move drives the end; <paramref name="endCell"/> is the cell under the end point.</summary>
    protected abstract bool EndFollows(Slot? endCell);

    /// <summary>Whether the line follows moves at all.</summary>
    protected virtual bool Following => true;

    /// <summary>The line prepares nothing when the hero's target cell is her own (a one-cell line of the move).</summary>
    protected virtual bool SkipsOwnCell => false;

    /// <summary>When the end does not follow: a line may still change by itself (a chain winding back).</summary>
    protected virtual void CheckUnfollowed(Slot target) { }

    /// <summary>The vector divided by its length, or zero when the length is not above 1e-5.</summary>
    public static Vector3 Unit(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    protected static bool Refuses(Slot target) =>
        target.act_like_immovable || (target.myContenido.IsAlive() && target.myContenido.puede_moverse == Contents.Contenido.PuedeMoverse.no);

    private void Check(Vector3 d)
    {
        if (!Following || line == null || line.PositionCount == 0) return;
        var grid = SlotLine.instance;
        if (!grid.IsAlive()) return;
        var hero = grid.mainObj;
        if (!hero.IsAlive() || !hero.mySlot.IsAlive()) return;
        var target = hero.mySlot.GetSlotLoop(grid.last_input_direction);
        if (SkipsOwnCell && target == hero.mySlot) return;

        int n = line.PositionCount;
        var e = line.GetPosition(n - 1);
        var back = n >= 2 ? Unit(line.GetPosition(n - 2) - e) : Vector3.Zero;
        var endCell = SlotUtils.GetSlotAnyZ(e);
        if (!EndFollows(endCell))
        {
            CheckUnfollowed(target);
            return;
        }

        var dir = grid.last_input_direction;
        if (back != Vector3.Zero && Vector3.Distance(dir, back) < Near)
        {
            CheckRetract(target);
            return;
        }

        if (Refuses(target)) return;
        var next = e + d;
        for (int i = 0; i < n; i++)
        {
            var p = line.GetPosition(i);
            if (MathF.Abs(p.X - next.X) < Near && MathF.Abs(p.Y - next.Y) < Near) return;
        }
        var cell = SlotUtils.GetSlotAnyZ(next);
        if (cell == null) return; // the edge of the grid
        slot_to_add = cell;
        OnAdditionPrepared();
    }

    /// <summary>The end cell becomes the one to remove, unmarked for the move, unless the line is at its shortest.</summary>
    protected virtual void CheckRetract(Slot target)
    {
        if (all_slots.Count <= FewestCells) return;
        PrepareRemoval();
    }

    protected void PrepareRemoval()
    {
        var last = all_slots[^1];
        slot_to_remove = last;
        if (MarksCells) last.act_like_immovable = false;
    }

    protected virtual void OnAdditionPrepared() { }

    private void Apply()
    {
        if (line == null) { slot_to_add = slot_to_remove = null; return; }
        var grid = SlotLine.instance;
        var hero = grid.IsAlive() ? grid.mainObj : null;
        if (slot_to_add != null)
        {
            var add = slot_to_add;
            slot_to_add = null;
            if (!ApplyTarget(add))
            {
                var occupant = add.myContenido;
                // a content took the cell during the move: this change is dropped, the next move starts afresh
                if (!(occupant.IsAlive() && occupant != hero))
                {
                    int before = all_slots.Count;
                    AppendCell(add, MarksCells);
                    OnAdded(before);
                }
            }
        }
        if (slot_to_remove != null)
        {
            var remove = slot_to_remove;
            slot_to_remove = null;
            int before = all_slots.Count;
            if (MarksCells) remove.act_like_immovable = false;
            if (line.PositionCount > 0) line.PositionCount--;
            all_slots.Remove(remove);
            OnRemoved(before);
        }
        AfterApply();
    }

    /// <summary>A line that completes on reaching a cell takes it here; true when it did.</summary>
    protected virtual bool ApplyTarget(Slot add) => false;

    protected virtual void OnAdded(int cellsBefore) { }

    protected virtual void OnRemoved(int cellsBefore) { }

    protected virtual void AfterApply() { }

    private void Cancel(Vector3 d)
    {
        if (slot_to_remove.IsAlive() && MarksCells) slot_to_remove.act_like_immovable = true;
        slot_to_add = null;
        slot_to_remove = null;
        OnCancelled();
    }

    protected virtual void OnCancelled() { }
}
