namespace Engine.Dialogue;

/// <summary>One choice of a response menu: its entry and its label in the current language.</summary>
public readonly record struct DialogueResponse(DialogueEntry Entry, string Text);
