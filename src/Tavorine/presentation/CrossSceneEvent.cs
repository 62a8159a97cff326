using Engine.Core;
using Engine.Scenes;

namespace Tavorine.Presentation;

/// <summary>A channel with no arguments for event lists of different scenes; no game code listens to it.</summary>
public sealed class CrossSceneEvent : DataAsset
{
    public event Action? OnAction;

    public void CrossSceneEventExecution()
    {
        var listeners = OnAction;
        if (listeners == null) Log.Warning("No objects suscribed to this event");
        else SafeEvents.Raise(listeners);
    }
}
