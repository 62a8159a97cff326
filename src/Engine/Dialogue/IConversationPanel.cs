namespace Engine.Dialogue;

/// <summary>What shows a conversation: its lines, its response menu, and the typewriter a press may complete.</summary>
public interface IConversationPanel
{
    void ShowLine(LineInfo line);

    void ShowResponses(IReadOnlyList<DialogueResponse> responses);

    /// <summary>Completes a running typewriter; true when there was one (the press then does not advance).</summary>
    bool FinishTyping();

    void Close();
}
