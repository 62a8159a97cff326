namespace Engine.Events;

/// <summary>
/// An event list invoked with an argument. Persistent calls marked "dynamic" receive it; the others pass their
/// own constant. Listeners added by code receive it too.
/// </summary>
public class EventList<T> : EventListBase
{
    private Action<T>[] _listeners = Array.Empty<Action<T>>();

    public override int ListenerCount => _listeners.Length;

    internal override Type? ArgumentType => typeof(T);

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = With(_listeners, listener);
    }

    public void RemoveListener(Action<T> listener) => _listeners = Without(_listeners, listener);

    public override void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();

    public void Invoke(T argument)
    {
        var calls = _calls;
        var listeners = _listeners;
        foreach (var call in calls) call.Invoke(argument);
        foreach (var listener in listeners)
        {
            try { listener(argument); }
            catch (Exception ex) { EventList.LogListenerFailure(listener, ex); }
        }
    }
}
