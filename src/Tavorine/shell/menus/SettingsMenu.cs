using Engine.Core;
using Tavorine.Shell.Flow;

namespace Tavorine.Shell.Menus;

/// <summary>
/// The settings root: vibration, the touch interface and performance mode, and the way to the other settings
/// pages. The gameplay options are offered only inside a running game (while paused). Leaving the page writes the
/// settings record, which the save manager skips when nothing changed.
/// </summary>
public sealed class SettingsMenu : SubMenu
{
    public SceneObject? toggle_touchUI;
    public SceneObject? toggle_vibration;

    /// <summary>The entry to the gameplay settings.</summary>
    public SceneObject? gameplay_button;

    public SceneObject? toggle_performance;

    private static GameMasterManager? Master => GameMasterManager.instance.IsAlive() ? GameMasterManager.instance : null;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (gameplay_button.IsAlive()) gameplay_button.SetActive(MenuController.onPause);
        var m = Master;
        Mark(toggle_touchUI, m?.show_touchscreen_UI ?? true);
        Mark(toggle_vibration, !(m?.ignore_vibration ?? false));
        Mark(toggle_performance, GameMasterManager.performanceMode);
    }

    public void OnClick_Vibration()
    {
        if (Master is not { } m) return;
        m.ignore_vibration = !m.ignore_vibration;
        Mark(toggle_vibration, !m.ignore_vibration);
    }

    public void OnClick_TouchUI()
    {
        if (Master is not { } m) return;
        m.show_touchscreen_UI = !m.show_touchscreen_UI;
        Mark(toggle_touchUI, m.show_touchscreen_UI);
    }

    public void OnClick_PeformanceMode()
    {
        GameMasterManager.performanceMode = !GameMasterManager.performanceMode;
        Mark(toggle_performance, GameMasterManager.performanceMode);
        Master?.SetPerformanceModeScreenResolution();
    }

    public void OnClick_Video() => Open(MenuType.VIDEO);
    public void OnClick_Audio() => Open(MenuType.AUDIO);
    public void OnClick_Gameplay() => Open(MenuType.GAMEPLAY);
    public void OnClick_Controls() => Open(MenuType.CONTROLS);
    public void OnClick_Language() => Open(MenuType.LANGUAGE);

    public override void OnClick_Back()
    {
        var saves = Master is { } m && m.save_manager.IsAlive() ? m.save_manager : null;
        // the save manager writes the settings record only when it differs from the one in force
        saves?.SaveConfigData();
        Open(MenuController.onPause ? MenuType.PAUSE : MenuType.MAIN);
    }

    /// <summary>A check mark shows exactly while its option is on.</summary>
    internal static void Mark(SceneObject? mark, bool on)
    {
        if (mark.IsAlive()) mark.SetActive(on);
    }
}
