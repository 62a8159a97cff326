using System.Collections;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tavorine.Story;

namespace Tavorine.Shell.Flow;

/// <summary>Applying the player's settings to the running game, and the store review a conversation may ask for.</summary>
public partial class GameMasterManager
{
    public const string LocalizeTag = "Localize";
    public const int PerformanceRefreshRate = 30;

    /// <summary>The store's review client.</summary>
    [NonSerialized] public ReviewManager reviewManager = new();

    /// <summary>A conversation asked for a review that has not been shown yet.</summary>
    public bool dialogueTriggeredReview;

    /// <summary>The store's answer to the last review request; none until one succeeded.</summary>
    [NonSerialized] public ReviewInfo? playReviewInfo;

    /// <summary>The volume whose colour adjustment the brightness drives; none when the scene has no such volume.</summary>
    public PostProcessVolume? brightnessSetting;

    protected override void OnFirstFrame()
    {
        if (current_build_type == build_type.trailer && fast_travel_menu.IsAlive()) fast_travel_menu.SetActive(true);
        var volume = PostProcessVolume.FindFirst();
        brightnessSetting = volume != null && volume.ColorAdjustEnabled ? volume : null;
        // the slider and the screen agree from the start, before any settings record is applied
        SetBrightness(brightness);
        StartRoutine(ReviewWatch());
    }

    /// <summary>Stores the brightness (clamped to -1..1) and sets it as the post exposure of the brightness volume.</summary>
    public static void SetBrightness(float value)
    {
        float v = Math.Clamp(value, -1f, 1f);
        var master = instance;
        if (!master.IsAlive()) return;
        master.brightness = v;
        if (master.brightnessSetting.IsAlive()) master.brightnessSetting.PostExposure = v;
    }

    /// <summary>
    /// Switches the game's language at once: the interface texts follow their fields, every text tagged
    /// "Localize" whose object name is a text field gets that text (switched-off ones too), and the quest log
    /// reads its texts again.
    /// </summary>
    public void UpdateLanguage(string language_code)
    {
        Localization.Language = language_code ?? Localization.DefaultLanguage;
        foreach (var text in SceneQuery.FindAll<UIText>(includeInactive: true))
        {
            var obj = text.SceneObject;
            if (obj.Tag != LocalizeTag || !Localization.HasField(obj.Name)) continue;
            text.Text = Localization.Get(obj.Name, text);
            obj.GetComponent<LocalizedFont>()?.Apply();
        }
        var dialogue = DialogueMainHandler.instance;
        if (dialogue.IsAlive()) dialogue.SendMessage("UpdateLanguage");
    }

    /// <summary>
    /// Performance mode draws at <see cref="performanceModeScreenResPercent"/> of the screen size recorded at the
    /// first start, otherwise at that full size; either way at 30 Hz, keeping the fullscreen state.
    /// </summary>
    public void SetPerformanceModeScreenResolution()
    {
        int w = fullScreenWidth, h = fullScreenHeight;
        if (performanceMode)
        {
            w = (int)(fullScreenWidth * performanceModeScreenResPercent);
            h = (int)(fullScreenHeight * performanceModeScreenResPercent);
        }
        if (w <= 0 || h <= 0)
        {
            Log.Warning($"No screen size recorded for performance mode ({w} x {h}); the resolution stays.", this);
            return;
        }
        Screen.SetResolution(w, h, Screen.FullScreen, PerformanceRefreshRate);
    }

    /// <summary>A conversation asks for the store review: the review information is requested now and the review shows once it arrives.</summary>
    public void StartGoogleReviewManagerRequestRoutine()
    {
        dialogueTriggeredReview = true;
        StartRoutine(RequestReviewInfo());
    }

    private IEnumerator RequestReviewInfo()
    {
        var request = reviewManager.RequestReviewFlow();
        yield return request;
        if (request.Error == null) playReviewInfo = request.Info;
    }

    // every frame: a review that was asked for shows as soon as its information is there
    private IEnumerator ReviewWatch()
    {
        while (true)
        {
            if (dialogueTriggeredReview && playReviewInfo != null)
            {
                dialogueTriggeredReview = false;
                StartRoutine(LaunchReview(playReviewInfo));
            }
            yield return null;
        }
    }

    private IEnumerator LaunchReview(ReviewInfo info)
    {
        var flow = reviewManager.LaunchReviewFlow(info);
        yield return flow;
        playReviewInfo = null;
    }

    /// <summary>Opens the game's page in the platform's store (an interface button).</summary>
    public void WishlistButton() => reviewManager.OpenStorePage();
}
