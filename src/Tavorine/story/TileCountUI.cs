using Engine.Audio;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Tavorine.Presentation;

namespace Tavorine.Story;

/// <summary>
/// The on-screen count of collected floor tiles ("tile_count"). A change fades it in and hides it again after a
/// moment, unless something asked it to stay shown. Its second child carries the number.
/// </summary>
public sealed class TileCountUI : SceneSingleton<TileCountUI>
{
    public const float FadeTime = 0.5f;
    public const float ShowTime = 2f;

    public UIGroup? canvas_group;

    /// <summary>Shown on request: no hiding by itself.</summary>
    public bool showing;

    public SoundEventRef tile_sfx = AudioController.Sfx("tile_count_sfx");

    protected override void OnInstanceCreate() => canvas_group ??= GetComponent<UIGroup>();

    public void IncreaseSFX()
    {
        if (AudioController.instance.IsAlive()) AudioController.instance.ExecuteOneShot(tile_sfx);
    }

    public void UpdateText()
    {
        var text = Transform.ChildCount > 1 ? Transform.GetChild(1).SceneObject.GetComponent<UIText>() : null;
        if (text != null) text.Text = Count().ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (showing || canvas_group == null) return;
        Tweens.Kill(canvas_group);
        UITweens.Fade(canvas_group, 1f, FadeTime);
        // a second tile within the time leaves the first hide in force
        if (!IsInvoking(nameof(Hide))) Invoke(nameof(Hide), ShowTime);
    }

    /// <summary>"tile_count" as a whole number; anything else (a fraction, a text, nothing) reads 0.</summary>
    public static int Count()
    {
        var v = StoryLayer.System.Vars.Get(TileCountControl.Variable);
        return v is double d && d >= int.MinValue && d <= int.MaxValue && d == Math.Floor(d) ? (int)d : 0;
    }

    /// <summary>Shown until asked to hide (standing where a tile can be spent).</summary>
    public void Show()
    {
        CancelInvoke(nameof(Hide));
        showing = true;
        UpdateText();
        if (canvas_group == null) return;
        Tweens.Kill(canvas_group);
        UITweens.Fade(canvas_group, 1f, FadeTime);
    }

    /// <summary>Not enough tiles: the pictures and the number flash red and fade back to white.</summary>
    public void Error()
    {
        var red = new Color(1f, 0f, 0f, 1f);
        foreach (var g in ErrorParts())
        {
            if (g == null) continue;
            Tweens.Kill(g);
            g.Color = red;
            UITweens.Colorize(g, Color.White, 1f);
        }
    }

    private UIGraphic?[] ErrorParts()
    {
        var t = Transform;
        var icon = t.ChildCount > 0 && t.GetChild(0).ChildCount > 0 ? t.GetChild(0).GetChild(0).SceneObject.GetComponent<UIGraphic>() : null;
        var number = t.ChildCount > 1 ? t.GetChild(1).SceneObject.GetComponent<UIGraphic>() : null;
        var frame = t.ChildCount > 2 ? t.GetChild(2).SceneObject.GetComponent<UIGraphic>() : null;
        return new[] { icon, number, frame };
    }

    public void Hide()
    {
        CancelInvoke(nameof(Hide));
        showing = false;
        if (canvas_group == null) return;
        Tweens.Kill(canvas_group);
        UITweens.Fade(canvas_group, 0f, FadeTime);
    }
}
