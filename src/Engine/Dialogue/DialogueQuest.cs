namespace Engine.Dialogue;

/// <summary>A quest of the database: its key name, shown title, starting state and entries.</summary>
public sealed class DialogueQuest
{
    public string name = "";
    public DialogueText title = new();
    public QuestState initial = QuestState.Unassigned;
    public List<DialogueQuestEntry> entries = new();
}
