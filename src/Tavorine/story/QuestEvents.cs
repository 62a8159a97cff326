using Engine.Core;
using Engine.Dialogue;
using Engine.Events;

namespace Tavorine.Story;

/// <summary>Runs a list when its quest starts and another when it succeeds (checked at each spoken line).</summary>
public sealed class QuestEvents : Component
{
    /// <summary>The quest watched, by name.</summary>
    public string myQuest = "";
    public EventList OnQuestStart = new();
    public EventList OnQuestEnd = new();

    private Action<string, QuestState>? _observer;

    protected override void OnFirstFrame()
    {
        if (string.IsNullOrEmpty(myQuest) || !QuestData.Known(this, myQuest, 0)) return;
        _observer = OnQuestStateChanged;
        QuestData.Book.AddObserver(myQuest, _observer);
    }

    protected override void OnDestroyed()
    {
        if (_observer != null) QuestData.Book.RemoveObserver(myQuest, _observer);
    }

    public void OnQuestStateChanged(string title, QuestState state)
    {
        if (title != myQuest) return;
        if (state == QuestState.Success) OnQuestEnd.Invoke();
        else if (state == QuestState.Active) OnQuestStart.Invoke();
    }
}
