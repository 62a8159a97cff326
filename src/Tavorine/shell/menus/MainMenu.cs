using Engine.Core;
using Engine.UI;
using Tavorine.Shell.Flow;

namespace Tavorine.Shell.Menus;

/// <summary>The title page: play, settings, credits and quit; the fast-travel entry only in trailer builds.</summary>
public sealed class MainMenu : SubMenu
{
    /// <summary>The fast-travel entry, shown only where fast travel is allowed.</summary>
    public SceneObject? fast_travel_button;

    // the title page's own step: a pad in use (or the keyboard) starts on the default entry, anything else on nothing
    protected override void OnEnable()
    {
        wasGamepad = IsGamepad;
        AimFirstNavigation();
        if (fast_travel_button.IsAlive()) fast_travel_button.SetActive(FastTravelAllowed());
        if ((Devices.GamepadPresent && IsGamepad) || Devices.KeyboardInUse) UI.Select(default_button.IsAlive() ? default_button : null);
        else UI.Select((UISelectable?)null);
    }

    protected override void OnFirstFrame()
    {
        // the build type may be settled after the page first opened (a run played as another build)
        if (fast_travel_button.IsAlive()) fast_travel_button.SetActive(FastTravelAllowed());
        if (!(Devices.GamepadPresent && IsGamepad) && !Devices.KeyboardInUse) UI.Select((UISelectable?)null);
    }

    /// <summary>
    /// Demo builds, and every build but the full game, play in the throw-away slot: those builds start a new game
    /// whatever the slot holds, so offering the player's slots would wipe one.
    /// </summary>
    public void OnClick_Play()
    {
        var master = GameMasterManager.instance;
        if (MenuController.UsesThrowAwaySlot())
        {
            if (master.IsAlive()) master.current_slot_index = -1;
            Open(MenuType.PLAY);
        }
        else Open(MenuType.SLOTS);
    }

    public void OnClick_FastTravel()
    {
        if (FastTravelAllowed()) Open(MenuType.FAST_TRAVEL);
    }

    public void OnClick_Settings() => Open(MenuType.SETTINGS);

    public void OnClick_Credits() => Open(MenuType.CREDITS);

    public void OnClick_Quit() => AppState.RequestQuit();

    public override void OnClick_Back() { }

    /// <summary>Fast travel moves the running game to the throw-away slot, so only trailer and development builds offer it.</summary>
    public static bool FastTravelAllowed() => Tools.DevTools.Allowed();
}
