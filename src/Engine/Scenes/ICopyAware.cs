using Engine.Core;

namespace Engine.Scenes;

/// <summary>A component whose copy needs more than its serialized members (a renderer's material).</summary>
public interface ICopyAware
{
    /// <summary>Called on the copy after its serialized members were copied from <paramref name="source"/>.</summary>
    void CopiedFrom(Component source);
}
