/*
 * Says a single database line as a bark: Execute finds the conversation by title, takes the entry
 * at a fixed position and hands its text, in the current language, to the main dialogue handler
 * or, if none is alive, straight to the bark system.
 */
using Engine.Core;

namespace Tavorine.Story;

/// <summary>Barks one chosen line of a conversation, by its position in the entry list.</summary>
public sealed class ExecuteCustomBarkLine : Component
{
    public string conversation = "";
    public int dialogue_entry;
    public Transform? optional_actor_ref;

    public void Execute()
    {
        var system = StoryLayer.System;
        var conv = system.Database.ConversationByTitle(conversation);
        var entry = conv?.EntryAt(dialogue_entry);
        if (entry == null)
        {
            Log.Error(conv == null
                ? $"ExecuteCustomBarkLine at {StoryErrors.Where(this)}: there is no conversation \"{conversation}\"; nothing is barked."
                : $"ExecuteCustomBarkLine at {StoryErrors.Where(this)}: \"{conversation}\" has no entry at position {dialogue_entry}; nothing is barked.", this);
            return;
        }
        // Without a live actor reference, the bark comes from this object.
        var speaker = optional_actor_ref.IsAlive() ? optional_actor_ref : Transform;
        string text = entry.text.Get(system.Language);
        var handler = DialogueMainHandler.instance;
        if (handler.IsAlive()) handler.BarkString(text, speaker);
        else system.Barks.BarkText(text, speaker);
    }
}
