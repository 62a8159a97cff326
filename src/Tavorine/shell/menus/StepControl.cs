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

    /// <summary>The count onto the HUD item; while the item is hidden nothing is written (it is when the item is shown).</summary>
    public void UpdateText()
    {
        // a number past the few the runtime keeps written out is a new string each move: none while nobody sees it
        if (ui_object.IsAlive() && !ui_object.ActiveInHierarchy) return;
        if (text != null) text.Text = current_step_count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Toggle()
    {
        if (!ui_object.IsAlive()) return;
        ui_object.SetActive(!ui_object.ActiveSelf);
        UpdateText();
    }

    public void Default()
    {
        if (ui_object.IsAlive()) ui_object.SetActive(false);
    }

    public bool IsEnabled() => ui_object.IsAlive() && ui_object.ActiveInHierarchy;
}
