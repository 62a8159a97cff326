using Engine.Core;
using Engine.Events;

namespace Tavorine.Level.Props;

/// <summary>A one-shot event list: it runs, then switches its own object off.</summary>
public sealed class LocalTask : Component
{
    public EventList OnExecute = new();

    public void Execute()
    {
        OnExecute?.Invoke();
        SceneObject.SetActive(false);
    }
}
