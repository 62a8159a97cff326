using Engine.Audio;
using Engine.Core;
using Tavorine.Presentation;

namespace Tavorine.Shell.Menus;

/// <summary>
/// The selection arrows beside a menu entry and its hover and select sounds. The arrows show for pad and
/// keyboard players (pointer players see the entry's highlight instead) and hide once neither is in use.
/// </summary>
public sealed class UI_Animation : Component
{
    public SceneObject? selected_arrow1;
    public SceneObject? selected_arrow2;
    public SoundEventRef hover_sfx;
    public SoundEventRef selected_sfx;
    public bool wasSelected;

    private MenuInputDevice Devices => MenuInputDevice.Of(EngineHost.Current);

    private bool ArrowsWanted => Devices.GamepadPresent || Devices.KeyboardInUse;

    public void OnSelected()
    {
        wasSelected = true;
        if (ArrowsWanted) Arrows(true);
    }

    public void OnDeselected()
    {
        wasSelected = false;
        Arrows(false);
    }

    protected override void OnDisable() => Arrows(false);

    protected override void OnAfterFrame()
    {
        if (!wasSelected) return;
        if (!ArrowsWanted)
        {
            wasSelected = false;
            Arrows(false);
        }
    }

    public void ExecuteHoverSFX() => Play(hover_sfx);

    public void ExecuteSelectedSFX() => Play(selected_sfx);

    private static void Play(SoundEventRef e)
    {
        if (AudioController.instance.IsAlive()) AudioController.instance.ExecuteOneShot(e);
    }

    private void Arrows(bool on)
    {
        if (selected_arrow1.IsAlive()) selected_arrow1.SetActive(on);
        if (selected_arrow2.IsAlive()) selected_arrow2.SetActive(on);
    }
}
