using Engine.Core;

namespace Tavorine.Platform;

/// <summary>Switches its object off in store builds for which it is not meant.</summary>
public class PCBuildEnabler : Component
{
    public bool enable_for_steam;

    protected override void OnCreate()
    {
        if (enable_for_steam) SceneObject.SetActive(false);
    }
}
