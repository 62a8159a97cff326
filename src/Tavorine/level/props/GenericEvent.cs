using Engine.Core;
using Engine.Events;
using Engine.Scenes;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Props;

/// <summary>
/// A scripted outcome: while enabled and its condition holds it runs its list, then goes on with the event it
/// names in another scene; it stops at the first switched-off event, failed condition or reference that is gone.
/// </summary>
public sealed class GenericEvent : Component
{
    /// <summary>Guards a chain that names itself round in a circle.</summary>
    public const int MaxChain = 64;

    public string luaCondition = "";
    public EventList OnExecute = new();
    public CrossSceneRef<GenericEvent>? other_scene_event;

    public void Execute()
    {
        var e = this;
        for (int i = 0; i < MaxChain && e != null; i++)
        {
            if (!e.IsActiveAndEnabled || !Conditions.Holds(e.luaCondition, e)) return;
            e.OnExecute.Invoke();
            e = e.other_scene_event is { IsSet: true } next ? next.Resolve() : null;
        }
    }
}
