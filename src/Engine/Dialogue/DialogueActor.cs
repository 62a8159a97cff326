namespace Engine.Dialogue;

/// <summary>A speaker of the database: an id, a unique name and a shown name.</summary>
public sealed class DialogueActor
{
    public int id;
    public string name = "";
    public bool is_player;
    public DialogueText display_name = new();
}
