using Engine.Core;

namespace Tavorine.Contents;

/// <summary>Makes a content with a dialogue actor one that can bark: it is tagged as a speaking character.</summary>
public sealed class EnableBark : Component
{
    public const string NpcTag = "NPC";

    protected override void OnCreate()
    {
        if (CompareTag("Player")) return;
        // the content's actor, else the talking animation every dialogue actor carries
        var actor = GetComponent<Contenido>()?.actor ?? GetComponent<ActorAnimation>();
        if (actor != null) SceneObject.Tag = NpcTag;
    }
}
