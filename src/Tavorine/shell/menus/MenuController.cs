using Engine.Core;
using Engine.UI;

namespace Tavorine.Shell.Menus;

/// <summary>The menu controller of the main scene; its pause flag holds grid input, the prompt and the clocks.</summary>
public sealed class MenuController : Component
{
    public static MenuController? instance;

    /// <summary>The pause page, or a page opened from it, is up.</summary>
    public static bool onPause;

    /// <summary>The whole menu canvas: pop-ups over it switch off its input.</summary>
    public UIGroup? master_canvas_group;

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
