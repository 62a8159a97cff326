namespace Engine.Dialogue;

/// <summary>Where an entry may lead: an entry of this or another conversation.</summary>
public readonly record struct DialogueLink(int conversation_id, int entry_id);
