using System.Numerics;

namespace Engine.Core;

/// <summary>Deep copy of an object tree for Instantiate. The scene layer installs the field copier.</summary>
internal static class ObjectCloner
{
    internal static Func<SceneObject, Transform?, Vector3, float, bool, SceneObject>? Implementation;

    internal static SceneObject Clone(SceneObject template, Transform? parent, Vector3 position, float rotation, bool worldSpace)
    {
        if (Implementation == null) throw new InvalidOperationException("No object cloner is installed.");
        return Implementation(template, parent, position, rotation, worldSpace);
    }
}
