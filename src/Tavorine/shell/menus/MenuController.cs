using Engine.Core;

namespace Tavorine.Shell.Menus;

/// <summary>The menu controller of the main scene; its pause flag holds grid input, the prompt and the clocks.</summary>
public sealed class MenuController : Component
{
    public static MenuController? instance;

    /// <summary>The pause page, or a page opened from it, is up.</summary>
    public static bool onPause;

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

    internal static void ResetStatics()
    {
        instance = null;
        onPause = false;
    }
}
