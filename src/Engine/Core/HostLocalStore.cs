namespace Engine.Core;

/// <summary>The values of every <see cref="HostLocal{T}"/> for one host (or for a flow that has no host yet).</summary>
internal sealed class HostLocalStore
{
    private static int _slots = -1;
    // set-up made on a flow while no host is current; the next host of the flow takes it over
    private static readonly AsyncLocal<HostLocalStore?> _pending = new();

    private readonly object _gate = new();
    private object?[] _values = new object?[32];
    private int _taken;

    internal static int NextSlot() => Interlocked.Increment(ref _slots);

    internal static HostLocalStore Current =>
        EngineHost.CurrentOrNull?.Locals ?? (_pending.Value ??= new HostLocalStore());

    /// <summary>Gives the flow a set-up store of its own, so what it sets is not shared with flows beside it.</summary>
    internal static void BeginFlow() => _pending.Value = new HostLocalStore();

    /// <summary>The flow's pending set-up, or a new store; a store is handed to one host only.</summary>
    internal static HostLocalStore TakePending()
    {
        var pending = _pending.Value;
        _pending.Value = null;
        // a store inherited by several flows goes to the first host that asks; the others start empty
        return pending != null && Interlocked.Exchange(ref pending._taken, 1) == 0 ? pending : new HostLocalStore();
    }

    internal T Get<T>(int slot) where T : class, new()
    {
        var values = Volatile.Read(ref _values);
        return slot < values.Length && values[slot] is T value ? value : Create<T>(slot);
    }

    // save continuations may ask from a worker while the main thread steps, so creation is locked
    private T Create<T>(int slot) where T : class, new()
    {
        lock (_gate)
        {
            if (slot < _values.Length && _values[slot] is T existing) return existing;
            var made = new T();
            if (slot >= _values.Length)
            {
                var grown = new object?[Math.Max(slot + 1, _values.Length * 2)];
                Array.Copy(_values, grown, _values.Length);
                Volatile.Write(ref _values, grown);
            }
            _values[slot] = made;
            return made;
        }
    }
}
