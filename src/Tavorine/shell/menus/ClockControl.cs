using System.Globalization;
using Engine.Core;
using Engine.UI;
using Tavorine.Shell.Flow;

namespace Tavorine.Shell.Menus;

/// <summary>The HUD play clock: the slot's play time, running while a game is on and not paused.</summary>
public sealed class ClockControl : Component
{
    public float current_time;
    public UIText? text;

    /// <summary>The visible HUD item; the clock is on exactly while it is active.</summary>
    public SceneObject? ui_object;

    protected override void OnFrame()
    {
        var master = GameMasterManager.instance;
        if (!master.IsAlive() || !master.game_started || MenuController.onPause) return;
        current_time += EngineHost.Current.DeltaTime;
        if (text != null) text.Text = TimeFormatter(current_time, true);
    }

    /// <summary>"h:mm:ss" with hours or when forced, else "mm:ss.ss" (hundredths cut, not rounded).</summary>
    public static string TimeFormatter(float seconds, bool forceHHMMSS)
    {
        int h = (int)(seconds / 3600f);
        int m = (int)(seconds / 60f) % 60;
        float s = MathF.Floor(seconds % 60f * 100f) / 100f;
        return h != 0 || forceHHMMSS
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", h, m, s)
            : string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00.00}", m, s);
    }

    public void Toggle()
    {
        if (ui_object.IsAlive()) ui_object.SetActive(!ui_object.ActiveSelf);
    }

    public void Default()
    {
        if (ui_object.IsAlive()) ui_object.SetActive(false);
    }

    public bool IsEnabled() => ui_object.IsAlive() && ui_object.ActiveInHierarchy;
}
