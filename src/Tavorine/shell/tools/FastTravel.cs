using Engine.Core;

namespace Tavorine.Shell.Tools;

/// <summary>One destination of the fast-travel page: its object's name is the spot's name in <see cref="scene"/>.</summary>
public sealed class FastTravel : Component
{
    /// <summary>The destination game scene (a path of build.json).</summary>
    public string? scene;

    public void Execute() => FastTravelRoute.Start(scene, SceneObject.Name, fromMenu: true, this);
}
