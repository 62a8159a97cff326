namespace Engine.Dialogue;

/// <summary>One step of a quest, with its shown text and starting state.</summary>
public sealed class DialogueQuestEntry
{
    public DialogueText text = new();
    public QuestState initial = QuestState.Unassigned;
}
