/*
 * Drives three volume sliders and their percentage labels. Enabling the page fills them from the
 * live AudioController; each setter passes its new volume straight to that controller and rewrites
 * the matching label. Without a live controller the page shows full volume and the setters change
 * only the labels.
 */
using Engine.Core;
using Engine.UI;
using Tavorine.Presentation;

namespace Tavorine.Shell.Menus;

/// <summary>The audio page: master, music and effects volume, each applied at once.</summary>
public sealed class AudioSettings : SubMenu
{
    public UISlider? master;
    public UISlider? music;
    public UISlider? sfx;
    public UIText? label_master;
    public UIText? label_music;
    public UIText? label_sfx;

    private static AudioController? Sound => AudioController.instance.IsAlive() ? AudioController.instance : null;

    protected override void OnEnable()
    {
        base.OnEnable();
        var sound = Sound;
        // the player's own master volume: while the window has no focus the bus itself is silent
        Show(master, label_master, sound?.GetPlayerMasterVolume() ?? 1f);
        Show(music, label_music, sound?.GetMusicVolume() ?? 1f);
        Show(sfx, label_sfx, sound?.GetSfxVolume() ?? 1f);
    }

    public void SetMasterVolume(float volume)
    {
        Sound?.SetMasterVolume(volume);
        Label(label_master, volume);
    }

    public void SetMusicVolume(float volume)
    {
        Sound?.SetMusicVolume(volume);
        Label(label_music, volume);
    }

    public void SetSfxVolume(float volume)
    {
        Sound?.SetSFXVolume(volume);
        Label(label_sfx, volume);
    }

    public override void OnClick_Back() => Open(MenuType.SETTINGS);

    private static void Show(UISlider? slider, UIText? label, float volume)
    {
        // Set without notifying, so filling the page is not taken for a player's change and
        // written back as a new volume.
        if (slider.IsAlive()) slider.SetValueWithoutNotify(volume);
        // Read back from the slider where there is one, so the label matches it even if it holds a
        // value other than the one given.
        Label(label, slider.IsAlive() ? slider.Value : volume);
    }

    private static void Label(UIText? label, float volume)
    {
        if (label.IsAlive()) label.Text = MenuController.ReturnPercentage(volume);
    }
}
