namespace Engine.Routines;

/// <summary>
/// A routine started on one of the runner's own routine objects. The object serves other routines once this one
/// has ended, so the handle remembers which start it was: through an old handle, nothing is stopped or reported
/// running.
/// </summary>
public readonly struct RoutineHandle
{
    private readonly Routine? _routine;
    private readonly long _seq;

    internal RoutineHandle(Routine routine, long seq)
    {
        _routine = routine;
        _seq = seq;
    }

    /// <summary>This start is still running (false for a default handle).</summary>
    public bool IsRunning => _routine != null && _routine.Seq == _seq && _routine.IsRunning;

    /// <summary>Stops this start's routine if it still runs; pending `finally` blocks run.</summary>
    public void Stop()
    {
        if (IsRunning) _routine!.Stop();
    }
}
