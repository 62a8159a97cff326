using Engine.Core;

namespace Engine.Dialogue;

/// <summary>One spoken line: its entry, who speaks to whom, the text in the current language and its sequence.</summary>
public sealed class LineInfo
{
    public LineInfo(DialogueEntry? entry, int speakerActorId, Transform? speaker, Transform? listener, string text, string sequence)
    {
        this.entry = entry;
        speaker_actor_id = speakerActorId;
        this.speaker = speaker;
        this.listener = listener;
        this.text = text;
        this.sequence = sequence;
    }

    public readonly DialogueEntry? entry;
    public readonly int speaker_actor_id;
    public readonly Transform? speaker;
    public readonly Transform? listener;
    public readonly string text;

    /// <summary>The sequence to run; a line hook may rewrite it before it runs.</summary>
    public string sequence;

    public int EntryId => entry?.id ?? -1;
    public int ConversationId => entry?.conversation_id ?? -1;
}
