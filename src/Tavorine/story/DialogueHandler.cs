/*
 * Holds a conversation title and a kind, and starts it on request through Execute. A bark goes to
 * the given actor, or to this object when none is set; a conversation is started with the hero as
 * its actor and no conversant. An empty title starts nothing.
 */
using Engine.Core;
using Engine.Dialogue;
using Tavorine.Grid;

namespace Tavorine.Story;

/// <summary>Starts one conversation with the hero, or one bark, from event lists and interactions.</summary>
public sealed class DialogueHandler : Component
{
#pragma warning disable CS8981 // the kind keeps the name level scripts use
    public enum interaction { conversation = 0, bark = 1 }
#pragma warning restore CS8981

    public string conversation = "";
    public interaction interaction_type;
    public Transform? bark_actor_ref;
    public BarkOrder bark_order = BarkOrder.Random;

    /// <summary>Calls of <see cref="Execute"/>, whether or not something started.</summary>
    public int executed_count;

    public void Execute()
    {
        executed_count++;
        if (string.IsNullOrEmpty(conversation)) return;
        if (interaction_type == interaction.bark)
        {
            ExecuteBark(conversation);
            return;
        }
        // Puts back the spoken look first, since an earlier read text may have left the typewriter
        // off and the pointer hidden.
        DialogueMainHandler.instance?.IsDialogueBubble();
        var hero = SlotLine.instance.IsAlive() ? SlotLine.instance.mainObj : null;
        StoryLayer.System.Conversations.Start(conversation, hero.IsAlive() ? hero.Transform : null, null);
    }

    public void ExecuteIfActive()
    {
        if (SceneObject.ActiveSelf) Execute();
    }

    public void ExecuteBark() => ExecuteBark(conversation);

    public void ExecuteBark(string conversation_title)
    {
        if (string.IsNullOrEmpty(conversation_title)) return;
        var speaker = bark_actor_ref.IsAlive() ? bark_actor_ref : Transform;
        var follow = DialogueMainHandler.instance.IsAlive() ? DialogueMainHandler.instance.bark_follow : null;
        // The shared bark display must be pointed at the speaker before the bark starts, or it
        // would keep the override from an earlier one.
        if (follow.IsAlive()) follow.overwrite_actor_transform = speaker;
        // a new history each call: a sequential order starts at its first line every time
        StoryLayer.System.Barks.Bark(conversation_title, speaker, null, new BarkHistory(bark_order));
    }

    /// <summary>
    /// Null becomes an empty title, which Execute and ExecuteBark skip.
    /// </summary>
    public void SetConversation(string new_conversation) => conversation = new_conversation ?? "";

    /// <summary>
    /// The number is not checked: 1 gives a bark, and Execute treats any other value as a
    /// conversation.
    /// </summary>
    public void SetDialogueType(int type) => interaction_type = (interaction)type;
}
