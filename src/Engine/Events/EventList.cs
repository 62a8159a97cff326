using Engine.Core;

namespace Engine.Events;

/// <summary>An event list without an argument: persistent calls from the scene file, then listeners added by code.</summary>
public class EventList : EventListBase
{
    // replaced, never changed in place, so an invoke in progress keeps the listeners it started with
    private Action[] _listeners = Array.Empty<Action>();

    public override int ListenerCount => _listeners.Length;

    internal override Type? ArgumentType => null;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = With(_listeners, listener);
    }

    /// <summary>Removes the last-added occurrence of the listener.</summary>
    public void RemoveListener(Action listener) => _listeners = Without(_listeners, listener);

    public override void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    public void Invoke()
    {
        var calls = _calls;
        var listeners = _listeners;
        foreach (var call in calls) call.Invoke();
        foreach (var listener in listeners)
        {
            try { listener(); }
            catch (Exception ex) { LogListenerFailure(listener, ex); }
        }
    }

    internal static void LogListenerFailure(Delegate listener, Exception ex) =>
        Log.Error($"Event listener {listener.Method.DeclaringType?.Name}.{listener.Method.Name} threw {ex.GetType().Name}: {ex.Message}", listener.Target);
}
