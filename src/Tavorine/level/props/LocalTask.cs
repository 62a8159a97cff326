using Engine.Core;
using Engine.Events;

namespace Tavorine.Level.Props;

/// <summary>A one-shot event list: it runs, then switches its own object off; switched off, it does nothing.</summary>
public sealed class LocalTask : Component
{
    public EventList OnExecute = new();

    public void Execute()
    {
        // lists may still name it once it is off: one shot means once
        if (!SceneObject.ActiveInHierarchy) return;
        OnExecute?.Invoke();
        SceneObject.SetActive(false);
    }
}
