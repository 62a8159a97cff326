namespace Engine.Events;

/// <summary>
/// What every event list shares: the persistent calls read from a scene file (run first, in list order) and the
/// listeners added by code (run after, in the order added). Both are snapshotted when an invoke starts.
/// </summary>
public abstract class EventListBase
{
    internal PersistentCall[] _calls = Array.Empty<PersistentCall>();

    public IReadOnlyList<PersistentCall> PersistentCalls => _calls;

    public abstract int ListenerCount { get; }

    public abstract void RemoveAllListeners();

    /// <summary>The invoke argument's type, or null for a list without one.</summary>
    internal abstract Type? ArgumentType { get; }

    /// <summary>A new list of the same type with the persistent calls aimed at the copies; listeners are not copied.</summary>
    internal EventListBase CloneRemapped(IReadOnlyDictionary<object, object> map)
    {
        var copy = (EventListBase)Activator.CreateInstance(GetType(), nonPublic: true)!;
        var calls = new PersistentCall[_calls.Length];
        for (int i = 0; i < calls.Length; i++) calls[i] = _calls[i].Remap(map);
        copy._calls = calls;
        return copy;
    }

    internal static T[] With<T>(T[] items, T item)
    {
        var next = new T[items.Length + 1];
        items.CopyTo(next, 0);
        next[^1] = item;
        return next;
    }

    internal static T[] Without<T>(T[] items, T item) where T : Delegate
    {
        int at = Array.LastIndexOf(items, item);
        if (at < 0) return items;
        var next = new T[items.Length - 1];
        Array.Copy(items, 0, next, 0, at);
        Array.Copy(items, at + 1, next, at, items.Length - at - 1);
        return next;
    }
}
