/*
 * Shows the game master's look options and changes them in place, so each click or slider move
 * takes effect on the live values. Enabling the page copies those values into the sliders, labels
 * and check marks; after that the handlers keep control and value in step. Nothing is saved here:
 * Back leads to the settings root, whose own Back asks the save manager to write the record.
 */
using Engine.Core;
using Engine.UI;
using Tavorine.Shell.Flow;

namespace Tavorine.Shell.Menus;

/// <summary>The in-game look page: interface scale, screen shake, the quest-log prompt and brightness.</summary>
public sealed class VideoInGame : SubMenu
{
    public UIText? label_font;
    public UISlider? fontSize_slider;
    public SceneObject? toggle_screenshake;
    public SceneObject? hide_questlog_icon;
    public UIText? label_bright;
    public UISlider? brightness_slider;
    public SceneObject? menu_background;
    public SceneObject? alt_canvas_brightness;

    private static GameMasterManager? Master => GameMasterManager.instance.IsAlive() ? GameMasterManager.instance : null;

    protected override void OnEnable()
    {
        base.OnEnable();
        var m = Master;
        // The stored scale is an offset from normal size, so 0.25 gives 1.25 to the label, and 0
        // stands in without a game master.
        float scale = m?.ui_scale ?? 0f;
        // Set without notifying, so filling the page does not run the slider's change handlers.
        if (fontSize_slider.IsAlive()) fontSize_slider.SetValueWithoutNotify(scale);
        if (label_font.IsAlive()) label_font.Text = MenuController.ReturnPercentage(scale + 1f);
        SettingsMenu.Mark(toggle_screenshake, m?.screenshake ?? true);
        SettingsMenu.Mark(hide_questlog_icon, m?.hide_questlog_prompt ?? false);
        // The brightness slider is filled only when its label is alive too.
        if (label_bright.IsAlive())
        {
            float b = m?.brightness ?? 1f;
            if (brightness_slider.IsAlive()) brightness_slider.SetValueWithoutNotify(b);
            label_bright.Text = MenuController.ReturnPercentage(b);
        }
    }

    public void Brightness(float value)
    {
        GameMasterManager.SetBrightness(value);
        if (label_bright.IsAlive()) label_bright.Text = MenuController.ReturnPercentage(value);
    }

    /// <summary>The interface scale; the label reads 100% at 0 and 200% at 1.</summary>
    public void FontSize(float value)
    {
        if (Master is { } m) m.ui_scale = value;
        if (label_font.IsAlive()) label_font.Text = MenuController.ReturnPercentage(value + 1f);
    }

    public void OnClick_Screenshake()
    {
        if (Master is not { } m) return;
        m.screenshake = !m.screenshake;
        SettingsMenu.Mark(toggle_screenshake, m.screenshake);
    }

    /// <summary>
    /// The mark is on while the prompt is hidden, so it follows the flag uninverted.
    /// </summary>
    public void OnClick_HideQuestlog()
    {
        if (Master is not { } m) return;
        m.hide_questlog_prompt = !m.hide_questlog_prompt;
        SettingsMenu.Mark(hide_questlog_icon, m.hide_questlog_prompt);
    }

    public void OnSelectBrightness() => VideoScreen.BrightnessBackdrop(menu_background, alt_canvas_brightness, selected: true);

    public void OnDeselectBrightness() => VideoScreen.BrightnessBackdrop(menu_background, alt_canvas_brightness, selected: false);

    // back to the settings root, not to the video page
    public override void OnClick_Back() => Open(MenuType.SETTINGS);
}
