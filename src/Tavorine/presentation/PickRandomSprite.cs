using Engine.Core;
using Engine.Rendering;

namespace Tavorine.Presentation;

/// <summary>A prop that takes one of several looks at random when it first shows.</summary>
public sealed class PickRandomSprite : Component
{
    public Sprite[] all = Array.Empty<Sprite>();

    protected override void OnFirstFrame()
    {
        var renderer = GetComponent<SpriteRenderer>();
        if (renderer == null) return;
        if (all.Length == 0)
        {
            Log.Error($"PickRandomSprite '{SceneObject.Path}': no sprites to pick from; it keeps its own.", this);
            return;
        }
        renderer.Sprite = all[GameRandom.Range(0, all.Length)];
    }
}
