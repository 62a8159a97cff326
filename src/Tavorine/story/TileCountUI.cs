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
        if (text != null) text.Text = StoryLayer.System.Vars.GetInt(TileCountControl.Variable).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (showing || canvas_group == null) return;
        Tweens.Kill(canvas_group);
        UITweens.Fade(canvas_group, 1f, FadeTime);
        CancelInvoke(nameof(Hide));
        Invoke(nameof(Hide), ShowTime);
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
