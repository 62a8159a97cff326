using Engine.Core;
using Engine.Scenes;

namespace Tavorine.Presentation;

/// <summary>
/// An event channel: raisers call its methods without knowing who listens, listeners subscribe to its events.
/// Raising an event nobody listens to is a warning, not an error: the listener may simply not be loaded yet.
/// </summary>
public abstract class ChannelAsset : DataAsset
{
    protected static void Raise(Action? listeners, string eventName)
    {
        if (listeners == null) WarnNoListener(eventName);
        else SafeEvents.Raise(listeners);
    }

    protected static void Raise<T>(Action<T>? listeners, T arg, string eventName)
    {
        if (listeners == null) WarnNoListener(eventName);
        else SafeEvents.Raise(listeners, arg);
    }

    protected static void Raise<T1, T2>(Action<T1, T2>? listeners, T1 a, T2 b, string eventName)
    {
        if (listeners == null) WarnNoListener(eventName);
        else SafeEvents.Raise(listeners, a, b);
    }

    protected static void Raise<TDelegate>(TDelegate? listeners, Action<TDelegate> invoke, string eventName) where TDelegate : Delegate
    {
        if (listeners == null) WarnNoListener(eventName);
        else SafeEvents.Raise(listeners, invoke);
    }

    private static void WarnNoListener(string eventName) =>
        Log.Warning($"No objects suscribed to this event - {eventName} -");
}
