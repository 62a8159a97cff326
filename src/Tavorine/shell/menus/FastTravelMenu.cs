/*
 * Runs the FastTravel component on the object a button passes in; a dead object or one without
 * that component is logged as an error and nothing travels. Back returns to the pause page during
 * a pause, otherwise to the title.
 */
using Engine.Core;
using Tavorine.Shell.Tools;

namespace Tavorine.Shell.Menus;

/// <summary>The fast-travel page of trailer builds: one button per destination.</summary>
public sealed class FastTravelMenu : SubMenu
{
    public void OnClick_Destination(SceneObject obj)
    {
        var travel = obj.IsAlive() ? obj.GetComponent<FastTravel>() : null;
        if (travel == null)
        {
            Log.Error($"{SceneObject.Scene?.Path}: fast-travel page: '{(obj.IsAlive() ? obj.Path : "none")}' is no destination (it has no FastTravel).", this);
            return;
        }
        travel.Execute();
    }

    public override void OnClick_Back() => Open(MenuController.onPause ? MenuType.PAUSE : MenuType.MAIN);
}
