namespace Engine.Dialogue;

/// <summary>A conversation of the database: a unique title and its entries in authored order.</summary>
public sealed class Conversation
{
    public int id;
    public string title = "";
    public int actor_id = -1;
    public int conversant_id = -1;
    public List<DialogueEntry> entries = new();

    /// <summary>The file the conversation was read from, for messages about it.</summary>
    public string source = "";

    public DialogueEntry? Start => entries.Count > 0 ? entries[0] : null;

    public DialogueEntry? EntryById(int entryId)
    {
        foreach (var e in entries) if (e.id == entryId) return e;
        return null;
    }

    public DialogueEntry? EntryAt(int position) =>
        position >= 0 && position < entries.Count ? entries[position] : null;
}
