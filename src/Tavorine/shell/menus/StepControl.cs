using Engine.Core;
using Engine.UI;

namespace Tavorine.Shell.Menus;

/// <summary>The HUD step counter. Only what the statistics pages use is here so far: showing and hiding it.</summary>
public sealed class StepControl : Component
{
    public int current_step_count;
    public UIText? text;

    /// <summary>The visible HUD item; the counter is on exactly while it is active.</summary>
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
