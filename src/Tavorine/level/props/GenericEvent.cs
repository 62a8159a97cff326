using Engine.Core;
using Engine.Events;
using Engine.Scenes;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Props;

/// <summary>
/// A chain of event lists: while this one is enabled and its condition holds it runs, then the one in another scene
/// it names runs the same way. The chain stops at a switched-off link, a failing condition or a link not loaded.
/// </summary>
public sealed class GenericEvent : Component
{
    public string luaCondition = "";
    public EventList OnExecute = new();
    public CrossSceneRef? other_scene_event;

    public void Execute()
    {
        var current = this;
        // a chain that comes back round stops where it started (and any ring after 64 links)
        for (int guard = 0; current != null && guard < 64; guard++)
        {
            if (!current.IsActiveAndEnabled || !Conditions.Holds(current.luaCondition, current)) return;
            current.OnExecute.Invoke();
            var next = current.other_scene_event?.Resolve<GenericEvent>();
            if (next == current || next == this) return;
            current = next;
        }
    }
}
