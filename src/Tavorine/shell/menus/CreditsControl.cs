using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Tavorine.Shell.Input;

namespace Tavorine.Shell.Menus;

/// <summary>
/// The credits page: from the title a looping roll the player speeds up (up) or reverses (down); after the
/// story's end a one-way final roll with changing pictures that completes the ending when it has passed.
/// </summary>
public sealed class CreditsControl : SubMenu
{
    /// <summary>A picture of the final roll and the window of the text's height in which it shows.</summary>
    public sealed class image_credits
    {
        public string image = "";
        public float start_y;
        public float end_y;
    }

    /// <summary>Holding up scrolls this many times faster.</summary>
    public const float FastFactor = 4f;

    /// <summary>Seconds a picture takes to fade in or out.</summary>
    public const float PictureFade = 1f;

    public UIImage? imageComp;
    public UIRect? text;
    public float regular_speed = 60f;
    public float init_y;
    public float final_y;
    public bool final_credits;
    public bool is_showing;
    public image_credits[] all_images = Array.Empty<image_credits>();
    public float height_text;
    public image_credits? current;

    /// <summary>Picks the credits text of the current language.</summary>
    public Tavorine.Story.LocalizeCredits? loc_credits;

    private bool _completed;

    protected override void OnEnable()
    {
        if (default_button.IsAlive() && default_button.SceneObject.ActiveSelf) base.OnEnable();
        StartRoutine(StartCredits());
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        StopAllRoutines();
        is_showing = false;
    }

    public IEnumerator StartCredits()
    {
        is_showing = false;
        _completed = false;
        var buttons = default_button.IsAlive() ? default_button.Transform.Parent : null;
        buttons?.SceneObject.SetActive(!final_credits);
        if (loc_credits.IsAlive()) loc_credits.SetLocalized();
        yield return null;

        if (!text.IsAlive()) yield break;
        height_text = text.Height;
        float h = text.GetComponentInParent<UIScaler>(includeInactive: true)?.ReferenceResolution.Y ?? 1080f;
        init_y = -0.5f * height_text - 0.5f * h;
        final_y = 0.5f * height_text + 0.5f * h;
        int n = all_images.Length;
        if (n > 0)
        {
            float step = height_text / n;
            for (int i = 0; i < n; i++)
            {
                all_images[i].start_y = init_y + step * (i + 1) - 0.25f * step;
                all_images[i].end_y = init_y + step * (i + 1) + 0.25f * step;
            }
        }
        text.AnchoredPosition = new Vector2(0f, init_y);
        yield return null;
        is_showing = true;
    }

    public void StopCredits() => is_showing = false;

    protected override void OnFrame()
    {
        base.OnFrame();
        if (!is_showing || !text.IsAlive()) return;
        float y = text.AnchoredPosition.Y;
        if (final_credits) UpdatePicture(y);

        float d = MyPlayerInput.instance.IsAlive() ? MyPlayerInput.instance.direction.Y : 0f;
        float dt = EngineHost.Current.DeltaTime;
        float step = regular_speed * dt;
        float ny = d == 0f ? y + step : d > 0f ? y + step * FastFactor : y - step;
        if (ny > final_y)
        {
            if (final_credits)
            {
                if (!_completed)
                {
                    _completed = true;
                    SceneQuery.FindFirst<EndingControl>()?.CompleteEnding();
                }
            }
            else ny = init_y;
        }
        else if (ny < init_y)
        {
            ny = final_credits ? y : final_y;
        }
        text.AnchoredPosition = new Vector2(text.AnchoredPosition.X, ny);
    }

    private void UpdatePicture(float y)
    {
        foreach (var pic in all_images)
        {
            if (pic.start_y <= y && y < pic.end_y)
            {
                if (current != pic) ShowPicture(pic);
                return;
            }
            if (current == pic) DropPicture();
        }
    }

    private void ShowPicture(image_credits pic)
    {
        current = pic;
        if (!imageComp.IsAlive()) return;
        Tweens.Kill(imageComp);
        imageComp.Color = new Color(1f, 1f, 1f, 0f);
        imageComp.SpriteName = pic.image;
        UITweens.Fade(imageComp, 1f, PictureFade);
    }

    private void DropPicture()
    {
        current = null;
        if (!imageComp.IsAlive()) return;
        Tweens.Kill(imageComp);
        UITweens.Fade(imageComp, 0f, PictureFade);
    }

    // the final roll cannot be left: the ending saves and quits when it has passed
    public override void OnClick_Back()
    {
        if (!final_credits) Open(MenuType.MAIN);
    }
}
