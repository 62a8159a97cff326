using System.Collections;
using Engine.Core;

namespace Engine.Routines;

/// <summary>Holds every routine of a host and resumes them in start order.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _routines = new();
    private Routine[] _buffer = new Routine[16];
    private long _seq;

    internal RoutineRunner(EngineHost host) { Host = host; }

    internal EngineHost Host { get; }

    public int Count => _routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(this, owner, body, ++_seq);
        if (!owner.SceneObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            Log.Error($"Routine not started: '{owner.SceneObject.Path}' is inactive.", owner);
            r.Finish();
            return r;
        }
        _routines.Add(r);
        r.Advance();
        return r;
    }

    /// <summary>
    /// Starts <paramref name="body"/> on a routine object of the runner's own pool; only a handle is handed out, so
    /// the object can serve again once it has ended.
    /// </summary>
    internal RoutineHandle StartPooled(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = _freeRoutines.TryPop(out var free) ? free : new Routine(this);
        r.Begin(owner, body, ++_seq);
        var handle = new RoutineHandle(r, r.Seq);
        if (!owner.SceneObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            Log.Error($"Routine not started: '{owner.SceneObject.Path}' is inactive.", owner);
            r.Finish();
            return handle;
        }
        _routines.Add(r);
        r.Advance();
        return handle;
    }

    internal void Remove(Routine r)
    {
        _routines.Remove(r);
        if (r.Pooled) _ended.Add(r);
    }

    // pooled routines that have ended wait here until the next pass begins: a pass walks a snapshot, and a stop
    // of an object's routines a gathered list, either of which may still name an object that ended inside it
    private readonly List<Routine> _ended = new();
    private readonly Stack<Routine> _freeRoutines = new();

    /// <summary>Pooled routine objects ready for a start (for tests).</summary>
    internal int FreeRoutines => _freeRoutines.Count;

    private void TakeBackEnded()
    {
        for (int i = 0; i < _ended.Count; i++)
        {
            var r = _ended[i];
            r.Forget();
            if (_freeRoutines.Count < 64) _freeRoutines.Push(r);
        }
        _ended.Clear();
    }

    private readonly Stack<Stack<IEnumerator>> _freeStacks = new();

    internal Stack<IEnumerator> RentStack() => _freeStacks.TryPop(out var s) ? s : new Stack<IEnumerator>(4);

    internal void ReturnStack(Stack<IEnumerator> s)
    {
        s.Clear();
        if (_freeStacks.Count < 64) _freeStacks.Push(s);
    }

    internal void StopAll(Component owner)
    {
        for (int i = _routines.Count - 1; i >= 0; i--)
            if (i < _routines.Count && _routines[i].Owner == owner) _routines[i].Stop();
    }

    // the routines an object's switch-off or teardown stops, gathered first (stopping one may stop or start
    // others); a stop inside a stop gathers after the outer one's and gives its part back before it returns
    private readonly List<Routine> _stopping = new();

    internal void StopAllOfObject(SceneObject obj)
    {
        if (_routines.Count == 0) return;
        int from = _stopping.Count;
        foreach (var r in _routines)
            if (r.Owner.SceneObject == obj) _stopping.Add(r);
        int to = _stopping.Count;
        if (to == from) return;
        try
        {
            for (int i = from; i < to; i++) _stopping[i].Stop();
        }
        finally { _stopping.RemoveRange(from, _stopping.Count - from); }
    }

    /// <summary>Resumes every ready routine once, oldest first. Routines started meanwhile wait for the next pass.</summary>
    internal void Resume(bool physicsPhase)
    {
        if (_ended.Count > 0) TakeBackEnded();
        int n = _routines.Count;
        if (n == 0) return;
        if (_buffer.Length < n) _buffer = new Routine[Math.Max(n, _buffer.Length * 2)];
        _routines.CopyTo(_buffer);
        for (int i = 0; i < n; i++)
        {
            var r = _buffer[i];
            _buffer[i] = null!;
            if (r.IsFinished) continue;
            if (!r.Owner.IsAlive()) { r.Stop(); continue; }
            if (r.IsReady(physicsPhase)) r.Advance();
        }
    }

    internal void StopEverything()
    {
        foreach (var r in _routines.ToArray()) r.Stop();
    }
}
