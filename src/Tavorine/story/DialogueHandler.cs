using Engine.Core;

namespace Tavorine.Story;

/// <summary>Starts the conversation of its object. Counts the starts until the dialogue layer is in.</summary>
public sealed class DialogueHandler : Component
{
    public int executed_count;

    public void Execute() => executed_count++;
}
