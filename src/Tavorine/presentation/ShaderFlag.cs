using Engine.Core;
using Engine.Rendering;

namespace Tavorine.Presentation;

/// <summary>Writes one float of a component's own property block (made on first use) onto its object's renderer.</summary>
public static class ShaderFlag
{
    public static void Write(Component owner, ref PropertyBlock? block, string property, float value)
    {
        var renderer = owner.GetComponent<Renderer>();
        if (renderer == null) return;
        block ??= new PropertyBlock();
        renderer.GetPropertyBlock(block);
        block.SetFloat(property, value);
        renderer.SetPropertyBlock(block);
    }
}
