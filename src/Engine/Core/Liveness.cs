using System.Diagnostics.CodeAnalysis;

namespace Engine.Core;

/// <summary>
/// "Exists" for scene things: not null, not destroyed, and not left behind by an unloaded scene.
/// A plain null test is not enough, because a destroyed object is still a C# reference.
/// </summary>
public static class Liveness
{
    public static bool IsAlive([NotNullWhen(true)] this SceneObject? obj)
    {
        if (obj == null || obj._destroyRequested) return false;
        // marking an object for destruction marks its whole subtree, so its own flag and a cached root answer
        var root = obj.CachedRoot(out bool ancestorDestroyed);
        return !ancestorDestroyed && root._rootScene is { IsLoaded: true };
    }

    public static bool IsAlive([NotNullWhen(true)] this Component? component) =>
        component != null && !component._destroyRequested && component.SceneObject.IsAlive();

    public static bool IsAlive([NotNullWhen(true)] this Transform? transform) => transform != null && transform.SceneObject.IsAlive();
}
