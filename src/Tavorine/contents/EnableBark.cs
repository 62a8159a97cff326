using Engine.Core;
using Engine.Dialogue;
using Tavorine.Story;

namespace Tavorine.Contents;

/// <summary>
/// Makes a content with a dialogue actor one that can bark: it is tagged as a speaking character, named after its
/// actor, and barks through the bark display that follows speakers.
/// </summary>
public sealed class EnableBark : Component
{
    public const string NpcTag = "NPC";

    protected override void OnCreate()
    {
        if (CompareTag("Player")) return;
        var speaker = GetComponent<DialogueSpeaker>() ?? GetComponent<Contenido>()?.actor as DialogueSpeaker;
        // the talking animation every dialogue actor carries marks one too
        if (speaker == null && GetComponent<Contenido>()?.actor == null && GetComponent<ActorAnimation>() == null) return;
        SceneObject.Tag = NpcTag;
        if (speaker == null) return;
        SceneObject.Name = speaker.ActorName;
        var follow = DialogueMainHandler.instance.IsAlive() ? DialogueMainHandler.instance.bark_follow : null;
        if (follow.IsAlive() && follow.GetComponent<BarkUI>() is { } ui) speaker.bark_ui = ui;
    }
}
