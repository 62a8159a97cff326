using Engine.Core;
using Engine.UI;
using Tavorine.Grid;

namespace Tavorine.Shell.Menus;

/// <summary>The HUD step counter: every completed move of the slot counts (refused moves end no move).</summary>
public sealed class StepControl : Component
{
    public int current_step_count;
    public UIText? text;

    /// <summary>The visible HUD item; the counter is on exactly while it is active.</summary>
    public SceneObject? ui_object;

    protected override void OnEnable() => SlotLine.OnMovementEnd_EndPass += AddStep;

    protected override void OnDisable() => SlotLine.OnMovementEnd_EndPass -= AddStep;

    public void AddStep()
    {
        current_step_count++;
        UpdateText();
    }

    public void UpdateText()
    {
        if (text != null) text.Text = current_step_count.ToString(System.Globalization.CultureInfo.InvariantCulture);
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
