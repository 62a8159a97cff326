using Engine.Core;

namespace Tavorine.Shell.Assist;

/// <summary>The puzzle-skip assist of the main scene. Only the mode flag is here so far: input reads it.</summary>
public sealed class SkipMaster : Component
{
    public static SkipMaster? instance;

    /// <summary>Skip mode is running: the interact button is taken even while the grid is busy.</summary>
    public bool skip_on;

    protected override void OnCreate()
    {
        if (instance.IsAlive() && instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    internal static void ResetStatics() => instance = null;
}
