using System.Globalization;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Tavorine.Shell.Flow;
using Tavorine.Shell.Input;

namespace Tavorine.Shell.Menus;

/// <summary>
/// The screen page: the resolution stepper over the display's sizes, fullscreen, vertical sync and brightness.
/// The stepper takes one step per push of the stick or arrow key while it is selected; its arrows also take clicks.
/// </summary>
public sealed class VideoScreen : SubMenu
{
    public const int ResolutionRefreshRate = 60;
    public const float ArrowFlashSeconds = 0.5f;

    public UIText? label_resolution;
    public UIText? label_bright;
    public UISlider? brightness_slider;
    public SceneObject? toggle_fullscreen;
    public SceneObject? toggle_vsync;

    /// <summary>The display's sizes, one entry per width and height.</summary>
    public List<Resolution> resolutions = new();

    public int current_resolution;

    /// <summary>The page's backdrop, hidden while brightness is being set so the game shows through.</summary>
    public SceneObject? menu_background;

    /// <summary>The backdrop shown instead before a game has started.</summary>
    public SceneObject? alt_canvas_brightness;

    public UIImage? low_res_img;
    public UIImage? high_res_img;
    public Color def_res_color = Color.White;

    /// <summary>The stepper element.</summary>
    public UISelectable? resolution_selectable;

    /// <summary>A step was taken and the stick has not come back to rest yet.</summary>
    public bool release;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (brightness_slider.IsAlive()) default_button = brightness_slider;
        AimFirstNavigation();
        ListResolutions();
        ShowResolution();
        SettingsMenu.Mark(toggle_fullscreen, Screen.FullScreen);
        float b = GameMasterManager.instance.IsAlive() ? GameMasterManager.instance.brightness : 1f;
        if (brightness_slider.IsAlive()) brightness_slider.SetValueWithoutNotify(b);
        if (label_bright.IsAlive()) label_bright.Text = MenuController.ReturnPercentage(b);
        SettingsMenu.Mark(toggle_vsync, Screen.VSyncCount == 1);
    }

    /// <summary>The display's modes in order, the first of each width and height; the current size's entry is picked.</summary>
    public void ListResolutions()
    {
        resolutions.Clear();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in Screen.Resolutions)
            if (seen.Add(Key(r.Width, r.Height))) resolutions.Add(r);
        for (int i = 0; i < resolutions.Count; i++)
            if (resolutions[i].Width == Screen.Width && resolutions[i].Height == Screen.Height) { current_resolution = i; break; }
    }

    private static string Key(int w, int h) =>
        w.ToString(CultureInfo.InvariantCulture) + " x " + h.ToString(CultureInfo.InvariantCulture);

    public void LowerResolution()
    {
        Flash(low_res_img);
        if (current_resolution - 1 >= 0 && current_resolution - 1 < resolutions.Count) SetResolution(current_resolution - 1);
    }

    public void HigherResolution()
    {
        Flash(high_res_img);
        if (current_resolution + 1 < resolutions.Count) SetResolution(current_resolution + 1);
    }

    private void Flash(UIImage? arrow)
    {
        if (!arrow.IsAlive()) return;
        Tweens.Kill(arrow);
        arrow.Color = Color.White;
        UITweens.Colorize(arrow, def_res_color, ArrowFlashSeconds);
    }

    public void SetResolution(int resolutionIndex)
    {
        if (resolutionIndex < 0 || resolutionIndex >= resolutions.Count) return;
        current_resolution = resolutionIndex;
        var r = resolutions[resolutionIndex];
        Screen.SetResolution(r.Width, r.Height, Screen.FullScreen, ResolutionRefreshRate);
        ShowResolution();
    }

    private void ShowResolution()
    {
        if (!label_resolution.IsAlive() || current_resolution < 0 || current_resolution >= resolutions.Count) return;
        var r = resolutions[current_resolution];
        label_resolution.Text = r.Width.ToString(CultureInfo.InvariantCulture) + "x" + r.Height.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (!resolution_selectable.IsAlive() || UI.Selected != resolution_selectable) return;
        float x = MyPlayerInput.instance.IsAlive() ? MyPlayerInput.instance.direction.X : 0f;
        if (!release)
        {
            if (x < 0f) { LowerResolution(); release = true; }
            else if (x > 0f) { HigherResolution(); release = true; }
        }
        else if (x == 0f) release = false;
    }

    public void OnClick_Fullscreen()
    {
        Screen.FullScreen = !Screen.FullScreen;
        SettingsMenu.Mark(toggle_fullscreen, Screen.FullScreen);
    }

    public void OnClick_VSync()
    {
        Screen.VSyncCount = Screen.VSyncCount == 1 ? 0 : 1;
        SettingsMenu.Mark(toggle_vsync, Screen.VSyncCount == 1);
    }

    /// <summary>Sets the brightness (clamped by the game master); the label shows the value as given.</summary>
    public void Brightness(float value)
    {
        GameMasterManager.SetBrightness(value);
        if (label_bright.IsAlive()) label_bright.Text = MenuController.ReturnPercentage(value);
    }

    public void OnSelectBrightness() => BrightnessBackdrop(menu_background, alt_canvas_brightness, selected: true);

    public void OnDeselectBrightness() => BrightnessBackdrop(menu_background, alt_canvas_brightness, selected: false);

    /// <summary>While brightness is set the page's backdrop hides so the game shows; before a game the stand-in backdrop shows instead.</summary>
    internal static void BrightnessBackdrop(SceneObject? background, SceneObject? alt, bool selected)
    {
        bool started = GameMasterManager.instance.IsAlive() && GameMasterManager.instance.game_started;
        if (background.IsAlive()) background.SetActive(!selected);
        if (alt.IsAlive()) alt.SetActive(selected && !started);
    }

    public override void OnClick_Back() => Open(MenuType.VIDEO);
}
