/*
 * Keeps the story data in plain lists and finds items by scanning them from the front, so a lookup
 * gives the first match in list order, or null. Nothing here refuses duplicates:
 * DialogueDatabaseReader asks these same lookups whether a name, title or id is taken before it
 * adds an item.
 */
namespace Engine.Dialogue;

/// <summary>The authored story data: actors, variables, quests (in order) and conversations.</summary>
public sealed class DialogueDatabase
{
    public readonly List<DialogueActor> actors = new();
    public readonly List<DialogueVariable> variables = new();
    public readonly List<DialogueQuest> quests = new();
    public readonly List<Conversation> conversations = new();

    public DialogueActor? ActorById(int id)
    {
        foreach (var a in actors) if (a.id == id) return a;
        return null;
    }

    public DialogueActor? ActorByName(string name)
    {
        foreach (var a in actors) if (a.name == name) return a;
        return null;
    }

    public Conversation? ConversationByTitle(string title)
    {
        foreach (var c in conversations) if (c.title == title) return c;
        return null;
    }

    public Conversation? ConversationById(int id)
    {
        foreach (var c in conversations) if (c.id == id) return c;
        return null;
    }

    /// <summary>
    /// Resolves in two steps, conversation then entry, and gives null when either is missing.
    /// </summary>
    public DialogueEntry? Entry(DialogueLink link) => ConversationById(link.conversation_id)?.EntryById(link.entry_id);

    public DialogueQuest? Quest(string name)
    {
        foreach (var q in quests) if (q.name == name) return q;
        return null;
    }
}
