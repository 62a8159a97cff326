using System.Collections;
using Engine.Core;

namespace Engine.Routines;

/// <summary>
/// A running routine: an iterator that waits between frames. Yield <c>null</c> for the next frame, a wait object,
/// another iterator (run nested to its end), a <see cref="Routine"/> or any <see cref="IWaitable"/>.
/// </summary>
public sealed class Routine : IRoundWaitable
{
    // the nesting stack is the runner's, lent while the routine runs: the routine itself may be held (and stopped)
    // by its starter long after, so only what nobody else sees goes back
    private Stack<IEnumerator> _stack = NoStack;
    private readonly RoutineRunner _runner;

    internal Routine(RoutineRunner runner, Component owner, IEnumerator body, long seq)
    {
        _runner = runner;
        Owner = owner;
        Begin(owner, body, seq);
    }

    /// <summary>An empty routine for the runner's pool: started by <see cref="Begin"/>.</summary>
    internal Routine(RoutineRunner runner)
    {
        _runner = runner;
        Owner = null!;
        IsFinished = true;
        Pooled = true;
    }

    /// <summary>Starts this routine (new, or a pooled one that has ended) on <paramref name="body"/>.</summary>
    internal void Begin(Component owner, IEnumerator body, long seq)
    {
        Owner = owner;
        Seq = seq;
        IsFinished = false;
        Kind = WaitKind.Frame;
        ReadyFrame = ReadyStep = 0;
        ReadyTime = 0;
        Predicate = null;
        PredicateWhile = false;
        Awaited = null;
        _executing = _stopRequested = false;
        _round++;
        _stack = _runner.RentStack();
        _stack.Push(body);
    }

    private void ReturnStack()
    {
        var s = _stack;
        _stack = NoStack;
        if (s != NoStack) _runner.ReturnStack(s);
    }

    private static readonly Stack<IEnumerator> NoStack = new();

    public Component Owner { get; private set; }
    internal long Seq { get; private set; }

    /// <summary>Started through a handle: the runner takes the object back once it has ended.</summary>
    internal bool Pooled { get; }

    private int _round;
    int IRoundWaitable.Round => _round;

    /// <summary>Ended, and given back to the runner's pool: it keeps nothing of its last run alive.</summary>
    internal void Forget()
    {
        Owner = null!;
        Predicate = null;
        Awaited = null;
    }

    public bool IsFinished { get; private set; }
    public bool IsRunning => !IsFinished;

    internal WaitKind Kind;
    internal long ReadyFrame;     // no resume before this frame
    internal long ReadyStep;      // physics waits: after this step count
    internal double ReadyTime;    // scaled or real seconds
    internal Func<bool>? Predicate;
    internal bool PredicateWhile;
    internal IWaitable? Awaited;
    private int _awaitedRound;    // a waitable made new after it ended counts as ended
    private bool _executing;
    private bool _stopRequested;

    /// <summary>Stops the routine now; pending `finally` blocks of every nested iterator run.</summary>
    public void Stop()
    {
        if (IsFinished) return;
        if (_executing) { _stopRequested = true; return; }
        Finish();
    }

    internal void Finish()
    {
        if (IsFinished) return;
        IsFinished = true;
        while (_stack.Count > 0)
        {
            var e = _stack.Pop();
            if (e is IDisposable d)
            {
                try { d.Dispose(); }
                catch (Exception ex) { Log.Exception(ex, Owner); }
            }
        }
        ReturnStack();
        _runner.Remove(this);
    }

    /// <summary>Runs the iterator until it waits or ends. Nested iterators run inside the same step.</summary>
    internal void Advance()
    {
        if (IsFinished) return;
        _executing = true;
        try
        {
            while (true)
            {
                if (_stopRequested) break;
                var top = _stack.Peek();
                bool more;
                try { more = top.MoveNext(); }
                catch (Exception ex)
                {
                    Log.Exception(ex, Owner);
                    _stopRequested = true;
                    break;
                }
                if (_stopRequested) break;
                if (!more)
                {
                    _stack.Pop();
                    (top as IDisposable)?.Dispose();
                    if (_stack.Count == 0) { IsFinished = true; ReturnStack(); _runner.Remove(this); return; }
                    continue;
                }
                var yielded = top.Current;
                if (yielded is IEnumerator nested) { _stack.Push(nested); continue; }
                SetWait(yielded);
                return;
            }
        }
        finally { _executing = false; }
        if (_stopRequested) Finish();
    }

    private void SetWait(object? y)
    {
        var host = _runner.Host;
        Predicate = null; Awaited = null;
        ReadyFrame = host.FrameCount + 1;
        switch (y)
        {
            case null: Kind = WaitKind.Frame; break;
            case WaitSeconds s: Kind = WaitKind.Seconds; ReadyTime = host.Time + s.Seconds; break;
            case WaitRealSeconds r: Kind = WaitKind.RealSeconds; ReadyTime = host.RealTime + r.Seconds; break;
            case WaitPhysicsStep: Kind = WaitKind.PhysicsStep; ReadyStep = host.PhysicsStepCount + 1; break;
            case WaitUntil u: Kind = WaitKind.Predicate; Predicate = u.Predicate; PredicateWhile = false; break;
            case WaitWhile w: Kind = WaitKind.Predicate; Predicate = w.Predicate; PredicateWhile = true; break;
            case IWaitable a:
                Kind = WaitKind.Awaitable;
                Awaited = a;
                _awaitedRound = a is IRoundWaitable round ? round.Round : 0;
                break;
            default:
                Log.Warning($"Routine yielded an unknown value ({y.GetType().Name}); treating it as one frame.", Owner);
                Kind = WaitKind.Frame;
                break;
        }
    }

    internal bool IsReady(bool physicsPhase)
    {
        var host = _runner.Host;
        if (Kind == WaitKind.PhysicsStep) return physicsPhase && host.PhysicsStepCount >= ReadyStep;
        if (physicsPhase || host.FrameCount < ReadyFrame) return false;
        switch (Kind)
        {
            case WaitKind.Frame: return true;
            case WaitKind.Seconds: return host.Time + 1e-5 >= ReadyTime;
            case WaitKind.RealSeconds: return host.RealTime + 1e-5 >= ReadyTime;
            case WaitKind.Awaitable:
                return Awaited!.IsFinished || (Awaited is IRoundWaitable round && round.Round != _awaitedRound);
            case WaitKind.Predicate:
                bool v;
                try { v = Predicate!(); }
                catch (Exception ex) { Log.Exception(ex, Owner); Stop(); return false; }
                return PredicateWhile ? !v : v;
            default: return true;
        }
    }
}

internal enum WaitKind { Frame, Seconds, RealSeconds, PhysicsStep, Predicate, Awaitable }
