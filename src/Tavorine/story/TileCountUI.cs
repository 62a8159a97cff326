using Engine.Audio;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Tavorine.Presentation;

namespace Tavorine.Story;

/// <summary>
/// The on-screen count of collected floor tiles ("tile_count"). A change fades it in and hides it again after a
/// moment, unless something asked it to stay shown (the hero standing where a tile can be spent). Its children: an
/// icon holding an image, the number, a frame image.
/// </summary>
public sealed class TileCountUI : SceneSingleton<TileCountUI>
{
    public const float FadeTime = 0.5f;
    public const float ShowTime = 2f;
    public const float ErrorTime = 1f;

    public static readonly Color ErrorColor = new(1f, 0f, 0f, 1f);

    public UIGroup? canvas_group;

    /// <summary>Shown on request: no hiding by itself.</summary>
    public bool showing;

    public SoundEventRef tile_sfx = AudioController.Sfx("tile_count_sfx");

    // the icon, the number and the frame, with the colours an error flash goes back to
    private readonly UIGraphic?[] _parts = new UIGraphic?[3];
    private readonly Color[] _rest = new Color[3];

    protected override void OnInstanceCreate()
    {
        canvas_group ??= GetComponent<UIGroup>();
        _parts[0] = Child(0) is { ChildCount: > 0 } icon ? icon.GetChild(0).SceneObject.GetComponent<UIImage>() : null;
        _parts[1] = Child(1)?.SceneObject.GetComponent<UIText>();
        _parts[2] = Child(2)?.SceneObject.GetComponent<UIImage>();
        for (int i = 0; i < _parts.Length; i++)
            if (_parts[i] is { } g) _rest[i] = g.Color;
    }

    private Transform? Child(int i) => i < Transform.ChildCount ? Transform.GetChild(i) : null;

    public void IncreaseSFX()
    {
        if (AudioController.instance.IsAlive()) AudioController.instance.ExecuteOneShot(tile_sfx);
    }

    /// <summary>The number again; unless shown on request, it fades in and hides 2 s after the first change.</summary>
    public void UpdateText()
    {
        var text = Child(1)?.SceneObject.GetComponent<UIText>();
        if (text != null) text.Text = Count().ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (showing || canvas_group == null) return;
        Tweens.Kill(canvas_group);
        UITweens.Fade(canvas_group, 1f, FadeTime);
        // a change while the counter is up keeps the hide already due
        if (!IsInvoking(nameof(Hide))) Invoke(nameof(Hide), ShowTime);
    }

    /// <summary>"tile_count" as a whole number; anything else (a fraction, a text, nothing) reads 0.</summary>
    public static int Count()
    {
        var v = StoryLayer.System.Vars.Get(TileCountControl.Variable);
        return v is double d && d >= int.MinValue && d <= int.MaxValue && d == Math.Floor(d) ? (int)d : 0;
    }

    /// <summary>Shown until <see cref="Hide"/>: no timed hide.</summary>
    public void Show()
    {
        CancelInvoke(nameof(Hide));
        showing = true;
        UpdateText();
        if (canvas_group == null) return;
        Tweens.Kill(canvas_group);
        UITweens.Fade(canvas_group, 1f, FadeTime);
    }

    public void Hide()
    {
        CancelInvoke(nameof(Hide));
        showing = false;
        if (canvas_group == null) return;
        Tweens.Kill(canvas_group);
        UITweens.Fade(canvas_group, 0f, FadeTime);
    }

    /// <summary>No tile to spend: the icon, the number and the frame flash red and go back to their own colours over 1 s.</summary>
    public void Error()
    {
        for (int i = 0; i < _parts.Length; i++)
        {
            if (_parts[i] is not { } g) continue;
            Tweens.Kill(g);
            g.Color = ErrorColor;
            UITweens.Colorize(g, _rest[i], ErrorTime);
        }
    }
}
