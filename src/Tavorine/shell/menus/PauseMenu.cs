using Engine.Core;
using Tavorine.Shell.Flow;

namespace Tavorine.Shell.Menus;

/// <summary>The pause page: return, area reset, settings, save and quit; fast travel only in trailer builds.</summary>
public sealed class PauseMenu : SubMenu
{
    /// <summary>The area-reset entry, shown when the active area can be reset.</summary>
    public SceneObject? reset_button;

    /// <summary>The fast-travel entry, shown only where fast travel is allowed.</summary>
    public SceneObject? fast_travel_button;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (fast_travel_button.IsAlive()) fast_travel_button.SetActive(MainMenu.FastTravelAllowed());
        var area = Area.active_area;
        if (area.IsAlive() && reset_button.IsAlive()) reset_button.SetActive(Resettable(area) != null);
    }

    public void OnClick_Return() => Controller?.Resume();

    public void OnClick_FastTravel()
    {
        if (MainMenu.FastTravelAllowed()) Open(MenuType.FAST_TRAVEL);
    }

    public void OnClick_Settings() => Open(MenuType.SETTINGS);

    public void OnClick_SaveQuit() => Controller?.SaveQuit();

    /// <summary>The active area goes back to its start, then play resumes; nothing when it cannot be reset.</summary>
    public void OnClick_Reset()
    {
        var area = Area.active_area;
        var reset = area.IsAlive() ? Resettable(area) : null;
        if (reset == null) return;
        reset.ResetAll();
        Controller?.Resume();
    }

    public override void OnClick_Back() => Controller?.Resume();

    private static ResetArea? Resettable(Area area)
    {
        var r = area.GetComponent<ResetArea>();
        return r != null && r.CanReset() ? r : null;
    }
}
