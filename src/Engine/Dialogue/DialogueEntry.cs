namespace Engine.Dialogue;

/// <summary>One node of a conversation. Position 0 of a conversation is its START entry, without text.</summary>
public sealed class DialogueEntry
{
    public int id;
    public int conversation_id;
    public int actor_id = -1;
    public int conversant_id = -1;
    public bool is_player_response;
    public DialogueText menu_text = new();
    public DialogueText text = new();
    public string sequence = "";
    public string condition = "";
    public string script = "";
    public List<DialogueLink> links = new();

    public override string ToString() => $"entry {id} of conversation {conversation_id}";
}
