using Engine.Core;

namespace Tavorine.Shell.Flow;

/// <summary>Shows an object exactly while one of the listed areas is active (from the first area change on).</summary>
public sealed class ShowOnArea : Component
{
    public SceneObject? toggle_object;
    public Area[] area = Array.Empty<Area>();

    protected override void OnEnable() => Area.OnAreaChange += Toggle;

    protected override void OnDisable() => Area.OnAreaChange -= Toggle;

    private void Toggle(Area? old_area, Area new_area)
    {
        if (toggle_object.IsAlive()) toggle_object.SetActive(Array.IndexOf(area, new_area) >= 0);
    }
}
