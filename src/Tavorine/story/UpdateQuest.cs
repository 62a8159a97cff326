using Engine.Core;
using Engine.Dialogue;
using Orbalux.Games.Performance.Telemetry;

namespace Tavorine.Story;

/// <summary>
/// Sets a quest or one of its entries from an event list the way the quest log expects: a quest is started as
/// grantable, so the log turns it active and announces it.
/// </summary>
public sealed class UpdateQuest : Component
{
    /// <summary>The first quest of the story: its entries mark steps of the first-time experience.</summary>
    public const string FirstQuest = "Find someone who'll take your things";

    public sealed class previous_quest
    {
        public string quest = "";
    }

    public string quest = "";

    /// <summary>Entry number; 0 is the quest itself.</summary>
    public int subtask;

    public previous_quest[] previous_quests = Array.Empty<previous_quest>();

    public void ToActive()
    {
        if (!QuestData.Known(this, quest, subtask)) return;
        var book = QuestData.Book;
        if (subtask != 0)
        {
            if (book.GetEntryState(quest, subtask) != QuestState.Unassigned) return;
            if (quest == FirstQuest)
            {
                if (subtask == 2) StoryTelemetry.Send(new FirstTimeUserExperienceStepComplete(3, "FinishedFirstQuestMicahTask", ""));
                else if (subtask > 2) StoryTelemetry.Send(new FirstTimeUserExperienceComplete());
            }
            book.SetEntryState(quest, subtask, QuestState.Active);
            return;
        }

        var state = book.GetState(quest);
        if (state is QuestState.Active or QuestState.Success) return;
        // a previous quest named wrongly must not leave the new one started alone
        foreach (var p in previous_quests)
            if (p != null && !QuestData.Known(this, p.quest, 0)) return;
        book.SetState(quest, QuestState.Grantable);
        foreach (var p in previous_quests)
        {
            if (p == null || book.GetState(p.quest) != QuestState.Active) continue;
            int n = book.GetEntryCount(p.quest);
            for (int i = 1; i <= n; i++)
                if (book.GetEntryState(p.quest, i) == QuestState.Active) book.SetEntryState(p.quest, i, QuestState.Success);
            book.SetState(p.quest, QuestState.Success);
        }
    }

    public void ToSuccess()
    {
        if (!QuestData.Known(this, quest, subtask)) return;
        var book = QuestData.Book;
        if (subtask != 0)
        {
            if (book.GetEntryState(quest, subtask) == QuestState.Active) book.SetEntryState(quest, subtask, QuestState.Success);
        }
        else if (book.GetState(quest) == QuestState.Active) book.SetState(quest, QuestState.Success);
    }
}
