using Engine.Core;

namespace Tavorine.Contents;

/// <summary>A piece of a shape that merges into another content when all its pieces stand in place.</summary>
public sealed class ContenidoAssembly : Component
{
    protected override void OnFirstFrame()
    {
        var c = GetComponent<Contenido>();
        if (c != null) c.assembly_data = this;
    }
}
