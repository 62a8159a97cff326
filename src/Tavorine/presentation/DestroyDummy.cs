using Engine.Core;
using Engine.Rendering;

namespace Tavorine.Presentation;

/// <summary>On the sprite of a fading copy: once the sprite is fully transparent, the copy (the parent) goes.</summary>
public sealed class DestroyDummy : Component
{
    public SpriteRenderer? spriteRenderer;

    protected override void OnFrame()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        if (spriteRenderer == null || spriteRenderer.Color.A != 0f) return;
        var parent = Transform.Parent;
        if (parent != null) SceneObject.Destroy(parent.SceneObject);
    }
}
