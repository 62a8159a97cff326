using Engine.Core;
using Engine.UI;

namespace Tavorine.Shell.Menus;

/// <summary>
/// A modal box over a page. While it shows it is the controller's current object, so the menu and cancel buttons
/// give its default answer; closing it hands the current object back to the page below.
/// </summary>
public sealed class Popup : Component
{
    /// <summary>The button whose click list is the box's default answer.</summary>
    public UIButton? default_button;

    /// <summary>The page that was current when the box appeared.</summary>
    public SceneObject? previous;

    protected override void OnEnable()
    {
        var menus = MenuController.instance;
        if (!menus.IsAlive()) return;
        previous = menus.current;
        menus.current = SceneObject;
    }

    protected override void OnDisable()
    {
        var menus = MenuController.instance;
        if (!menus.IsAlive() || menus.current != SceneObject) return;
        menus.current = previous;
    }

    /// <summary>Runs the default button's click list.</summary>
    public void DefaultAction()
    {
        if (default_button.IsAlive()) default_button.Click.Invoke();
    }
}
