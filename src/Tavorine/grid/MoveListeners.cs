namespace Tavorine.Grid;

/// <summary>
/// A component's listeners to the whole of every move: before it starts, as it starts, at its end pass and when it
/// is cancelled, added on enable and removed on disable together. Kept by the component, so enabling it again
/// allocates nothing.
/// </summary>
public sealed class MoveListeners
{
    private readonly SlotLine.Movement _before;
    private readonly SlotLine.Movement _start;
    private readonly SlotLine.MovementEnd _end;
    private readonly SlotLine.Movement _cancelled;

    public MoveListeners(SlotLine.Movement before, SlotLine.Movement start, SlotLine.MovementEnd end, SlotLine.Movement cancelled)
    {
        _before = before;
        _start = start;
        _end = end;
        _cancelled = cancelled;
    }

    public void Add()
    {
        SlotLine.OnBeforeMovementStart_1 += _before;
        SlotLine.OnMovementStart += _start;
        SlotLine.OnMovementEnd_EndPass += _end;
        SlotLine.OnMovementCancelled += _cancelled;
    }

    public void Remove()
    {
        SlotLine.OnBeforeMovementStart_1 -= _before;
        SlotLine.OnMovementStart -= _start;
        SlotLine.OnMovementEnd_EndPass -= _end;
        SlotLine.OnMovementCancelled -= _cancelled;
    }
}
