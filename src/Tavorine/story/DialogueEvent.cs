using Engine.Core;
using Engine.Events;

namespace Tavorine.Story;

/// <summary>Runs its event list when a conversation its object took part in ends, if its condition holds.</summary>
public sealed class DialogueEvent : Component
{
    public string eventCondition = "";
    public EventList OnExecution = new();

    public void OnConversationEnd(Transform actor)
    {
        _ = actor;
        if (StoryLayer.IsTrue(eventCondition)) OnExecution.Invoke();
    }
}
