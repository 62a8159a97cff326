using Engine.Core;
using Engine.Rendering;

namespace Tavorine.Presentation;

/// <summary>Keeps a sprite in step with a reference sprite: the same sprite and the same horizontal flip.</summary>
public sealed class CopySpriteFlip : Component
{
    public SpriteRenderer? reference;
    public SpriteRenderer? target;

    public void UpdateFlip()
    {
        var t = target ?? GetComponent<SpriteRenderer>();
        if (reference == null || t == null) return;
        t.Sprite = reference.Sprite;
        t.FlipX = reference.FlipX;
    }
}
