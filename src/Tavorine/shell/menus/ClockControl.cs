using Engine.Core;
using Engine.UI;

namespace Tavorine.Shell.Menus;

/// <summary>The HUD play clock. Only what the statistics pages use is here so far: showing and hiding it.</summary>
public sealed class ClockControl : Component
{
    public float current_time;
    public UIText? text;

    /// <summary>The visible HUD item; the clock is on exactly while it is active.</summary>
    public SceneObject? ui_object;

    public void Toggle()
    {
        if (ui_object.IsAlive()) ui_object!.SetActive(!ui_object.ActiveSelf);
    }

    public void Default()
    {
        if (ui_object.IsAlive()) ui_object!.SetActive(false);
    }

    public bool IsEnabled() => ui_object.IsAlive() && ui_object!.ActiveInHierarchy;
}
