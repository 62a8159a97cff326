using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Routines;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Tavorine.Presentation;

namespace Tavorine.Shell.Flow;

/// <summary>
/// The boot scene: the platform's logo (once per process), the studio logo with its jingle and the sound credit,
/// then the main scene as the only scene. After a save and quit the logos are skipped.
/// </summary>
public sealed class SplashIntro : Component
{
    public const int MainScene = 1;

    private sealed class PerHost
    {
        public bool orbaluxShown;
        public bool ignore_next;
    }

    private static readonly HostLocal<PerHost> _host = new();

    /// <summary>The platform logo was shown in this run.</summary>
    public static bool orbaluxShown { get => _host.Value.orbaluxShown; set => _host.Value.orbaluxShown = value; }

    /// <summary>The next boot goes straight to the main scene.</summary>
    public static bool ignore_next { get => _host.Value.ignore_next; set => _host.Value.ignore_next = value; }

    public float audio_logo_time = 0.5f;
    public UIImage? logo;
    public UIImage? overlay;
    public UIImage? orbalux;
    public UIImage? audio_logo;

    protected override void OnCreate()
    {
        // full screen is borderless; whether the game is in it is the player's saved choice, not the splash's
        if (!orbaluxShown) Screen.FullScreenMode = FullScreenMode.FullScreenWindow;
        if (ignore_next)
        {
            var camera = SceneQuery.FindFirst<Camera>();
            if (camera != null) camera.BackgroundColor = Color.Black;
        }
    }

    protected override void OnFirstFrame() => StartRoutine(Boot());

    private IEnumerator Boot()
    {
        if (ignore_next && orbalux != null) orbalux.Color = OverlayColor.WithAlpha(0f);
        if (!orbaluxShown)
        {
            yield return new WaitSeconds(1f);
            if (orbalux != null) UITweens.Fade(orbalux, 0f, 1f);
            yield return new WaitSeconds(1f);
            if (overlay != null) UITweens.Fade(overlay, 0f, 1f);
            yield return new WaitSeconds(1f);
            orbaluxShown = true;
        }
        ClearOverlayAlpha();
        if (ignore_next)
        {
            SceneFlow.LoadSingle(MainScene);
            yield break;
        }

        ignore_next = true;
        yield return new WaitSeconds(1f);
        PlayJingle();
        if (logo != null) Tweens.To(logo.Rect, () => logo.Rect.AnchoredPosition.X, x => SetX(logo.Rect, x), 0f, 2f).SetEase(Ease.OutCirc);
        yield return new WaitSeconds(2f);
        if (logo != null) Tweens.To(logo.Rect, () => logo.Rect.AnchoredPosition.X, x => SetX(logo.Rect, x), 2000f, 1f).SetEase(Ease.InCirc);
        yield return new WaitSeconds(1f);
        if (audio_logo != null) UITweens.Fade(audio_logo, 1f, audio_logo_time);
        yield return new WaitSeconds(audio_logo_time);
        if (audio_logo != null) UITweens.Fade(audio_logo, 0f, audio_logo_time);
        yield return new WaitSeconds(audio_logo_time);
        if (overlay != null) UITweens.Fade(overlay, 1f, 1f);
        yield return new WaitSeconds(1f);
        SceneFlow.LoadSingle(MainScene);
    }

    private void PlayJingle()
    {
        var jingle = GetComponent<SoundEmitter>();
        if (jingle == null) return;
        // the sound controller lives in the main scene; the boot scene loads the bank for its jingle itself
        var sound = SoundSystem.Current;
        if (!sound.IsBankLoaded(AudioController.Bank)) sound.LoadBank(AudioController.Bank);
        jingle.Play();
    }

    private Color OverlayColor => overlay != null ? overlay.Color : Color.Black;

    /// <summary>The overlay and the platform logo go transparent (the logo in the overlay's colour).</summary>
    public void ClearOverlayAlpha()
    {
        var c = OverlayColor;
        if (overlay != null) overlay.Color = c.WithAlpha(0f);
        if (orbalux != null) orbalux.Color = c.WithAlpha(0f);
    }

    private static void SetX(UIRect rect, float x) => rect.AnchoredPosition = rect.AnchoredPosition with { X = x };
}
