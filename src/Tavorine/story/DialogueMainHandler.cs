using Engine.Core;

namespace Tavorine.Story;

/// <summary>The bridge to the dialogue layer: who speaks as the hero and whether a conversation is on.</summary>
public sealed class DialogueMainHandler : Component
{
    public static DialogueMainHandler? instance;

    /// <summary>The hero herself is the speaking main character (not another driven content).</summary>
    public static bool main_char_is_yorna = true;

    /// <summary>A conversation is running; the grid counts as busy meanwhile.</summary>
    public static bool IsConversationActive { get; set; }

    protected override void OnCreate()
    {
        if (instance.IsAlive() && instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    internal static void ResetStatics()
    {
        instance = null;
        main_char_is_yorna = true;
        IsConversationActive = false;
    }
}
