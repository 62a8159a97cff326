/*
 * Keeps a list of parameterless methods to call on components once the host's scaled game time
 * reaches each entry's due time. Schedule resolves the name and queues an entry, and the cancel
 * methods take entries out by name, owner or object. EngineHost.Step calls Run once a frame, after
 * the tweens and before the routines resume, so a call queued earlier in that frame with no delay
 * still runs in it.
 */
using System.Reflection;

namespace Engine.Core;

/// <summary>Operations called by name after a delay of game time; dropped when their object goes inactive.</summary>
public sealed class DelayedCalls
{
    private sealed class Pending
    {
        public required Component Owner;
        public required string Name;
        public required MethodInfo Method;
        public double Due;
        public bool Cancelled;
    }

    private readonly EngineHost _host;
    private readonly List<Pending> _pending = new();
    private readonly List<Pending> _due = new();

    internal DelayedCalls(EngineHost host) { _host = host; }

    public int Count => _pending.Count;

    internal void Schedule(Component owner, string name, float delay)
    {
        var m = Operations.FindParameterless(owner.GetType(), name);
        if (m == null) { Log.Error($"Invoke: no parameterless operation '{name}' on {owner.GetType().Name}.", owner); return; }
        // An inactive owner gets no entry and no error, in line with deactivation dropping the
        // calls already queued.
        if (!owner.SceneObject.ActiveInHierarchy) return;
        // A negative delay counts as zero: -1 asked for at time 3 is due at 3.
        _pending.Add(new Pending { Owner = owner, Name = name, Method = m, Due = _host.Time + Math.Max(0f, delay) });
    }

    internal void Cancel(Component owner, string name)
    {
        foreach (var p in _pending)
            if (p.Owner == owner && p.Name == name) p.Cancelled = true;
        _pending.RemoveAll(p => p.Cancelled);
    }

    internal void CancelAll(Component owner)
    {
        foreach (var p in _pending)
            if (p.Owner == owner) p.Cancelled = true;
        _pending.RemoveAll(p => p.Cancelled);
    }

    /// <summary>
    /// The host calls this when an object is deactivated or torn down.
    /// </summary>
    internal void CancelForObject(SceneObject obj)
    {
        if (_pending.Count == 0) return;
        foreach (var p in _pending)
            if (p.Owner.SceneObject == obj) p.Cancelled = true;
        _pending.RemoveAll(p => p.Cancelled);
    }

    internal bool IsPending(Component owner, string name)
    {
        foreach (var p in _pending)
            if (!p.Cancelled && p.Owner == owner && p.Name == name) return true;
        return false;
    }

    /// <summary>Runs every call whose time has come, in the order they fall due (then scheduling order).</summary>
    internal void Run()
    {
        if (_pending.Count == 0) return;
        _due.Clear();
        // The small tolerance absorbs rounding in the summed frame times: a call due at 2.5 runs
        // at 2.499995.
        foreach (var p in _pending)
            if (!p.Cancelled && p.Due <= _host.Time + 1e-5) _due.Add(p);
        if (_due.Count == 0) return;
        // Entries leave the list before any is called, so a method can schedule itself again; that
        // new entry waits for a later Run.
        _pending.RemoveAll(p => _due.Contains(p));
        foreach (var p in _due.OrderBy(d => d.Due)) // stable: equal times keep scheduling order
        {
            if (p.Cancelled || !p.Owner.IsAlive()) continue;
            Operations.Call(p.Owner, p.Method, Array.Empty<object?>());
        }
        _due.Clear();
    }
}
