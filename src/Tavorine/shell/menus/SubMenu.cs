using Engine.Core;
using Engine.UI;
using Tavorine.Shell.Input;

namespace Tavorine.Shell.Menus;

/// <summary>
/// Base of every menu page. A page selects its <see cref="default_button"/> when it shows, so pad and keyboard
/// players start on it; without a pad or the keyboard in use nothing is selected and the pointer picks. Switching
/// to the pad selects the default; switching away from it to the pointer or touch clears the selection.
/// </summary>
public abstract class SubMenu : Component
{
    /// <summary>The gamepad was the device in use at the last look.</summary>
    public bool wasGamepad;

    /// <summary>Where pad and keyboard players start on this page.</summary>
    public UISelectable? default_button;

    /// <summary>The page's Back, run by the menu and cancel buttons.</summary>
    public abstract void OnClick_Back();

    protected static MenuController? Controller => MenuController.instance.IsAlive() ? MenuController.instance : null;

    protected static bool IsGamepad => MyPlayerInput.instance.IsAlive() && MyPlayerInput.instance.isGamepad;

    protected MenuInputDevice Devices => MenuInputDevice.Of(EngineHost.Current);

    /// <summary>A page may select for the player: a pad is connected, or the keyboard is what the player uses.</summary>
    protected bool SelectionAllowed => Devices.GamepadPresent || Devices.KeyboardInUse;

    protected UISystem UI => EngineHost.Current.GetSystem<UISystem>();

    /// <summary>Opens <paramref name="type"/> in place of this page.</summary>
    protected void Open(MenuType type) => Controller?.OpenMenu(type, SceneObject);

    /// <summary>The enable step: what the page shows is read again; pages call this first.</summary>
    protected override void OnEnable()
    {
        wasGamepad = IsGamepad;
        AimFirstNavigation();
        Select(default_button);
    }

    protected override void OnDisable()
    {
        var ui = UI;
        if (ui.FirstSelected != null && default_button != null && ui.FirstSelected == default_button) ui.FirstSelected = null;
    }

    /// <summary>The first arrow press with nothing selected lands on the default entry.</summary>
    protected void AimFirstNavigation()
    {
        if (default_button.IsAlive()) UI.FirstSelected = default_button;
    }

    protected override void OnFrame()
    {
        bool pad = IsGamepad;
        if (wasGamepad && !pad)
        {
            wasGamepad = false;
            // a keyboard player carries on from where the pad was
            if (!Devices.KeyboardInUse) UI.Select((UISelectable?)null);
        }
        else if (!wasGamepad && pad)
        {
            wasGamepad = true;
            if (default_button.IsAlive()) UI.Select(default_button);
        }
        // a key pressed while nothing is selected (Enter at the title, say) shows where the keyboard is
        else if (UI.Selected == null && Devices.KeyboardInUse && default_button.IsAlive()
                 && EngineHost.Current.GetSystem<Engine.Input.InputSystem>().Keyboard.AnyKeyPressedThisFrame)
            UI.Select(default_button);
    }

    /// <summary>Selects <paramref name="button"/> (none clears) when the page may select; otherwise nothing.</summary>
    public void Select(SceneObject? button)
    {
        if (!SelectionAllowed) return;
        if (button == null || !button.IsAlive()) UI.Select((UISelectable?)null);
        else UI.Select(button);
    }

    /// <summary>Selects <paramref name="button"/> (none clears) when the page may select; otherwise nothing.</summary>
    public void Select(UISelectable? button)
    {
        if (!SelectionAllowed) return;
        UI.Select(button.IsAlive() ? button : null);
    }
}
