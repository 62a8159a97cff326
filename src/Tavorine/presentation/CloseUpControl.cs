using System.Numerics;
using Engine.Core;
using Engine.Events;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Tavorine.Grid;

namespace Tavorine.Presentation;

/// <summary>
/// The close-up viewer: a picture with an optional caption slides and fades in over the screen and blocks moves
/// while shown; the "continue" prompt comes 1.5 s later. Dismissed, it slides out and runs the list it came with.
/// </summary>
public sealed class CloseUpControl : SceneSingleton<CloseUpControl>
{
    public const float GroupFade = 1f;
    public const float ImageIn = 1.5f;
    public const float ImageFadeOut = 0.5f;
    public const float PromptAfter = 1.5f;

    public UIGroup? group;
    public UIGroup? input_group;
    public UIImage? close_up_image;
    public UIText? text;
    public EventList? events_to_execute;
    public Sprite? shown_texture;
    public string shown_text = "";

    /// <summary>A close-up is on screen (shown and not yet dismissed).</summary>
    public bool is_shown;

    private int _held;
    private SlotLine? _blockedLine;

    protected override void OnInstanceCreate()
    {
        group ??= GetComponent<UIGroup>();
        if (input_group == null && Transform.ChildCount > 2) input_group = Transform.GetChild(2).SceneObject.GetComponent<UIGroup>();
    }

    protected override void OnDisable() => GiveBack(all: true);

    protected override void OnInstanceDestroyed() => GiveBack(all: true);

    public void ShowTexture(Sprite? texture, EventList? new_events, string new_text)
    {
        shown_text = new_text ?? "";
        if (text.IsAlive()) text.Text = shown_text;
        events_to_execute = new_events;
        shown_texture = texture;
        if (close_up_image.IsAlive()) close_up_image.SpriteName = texture?.Name ?? "";

        FadeAndSlide(1f, ImageIn, from: new Vector2(-Screen.Width, -Screen.Height), to: Vector2.Zero);
        Invoke(nameof(ShowPrompt), PromptAfter);

        is_shown = true;
        if (SlotLine.instance.IsAlive())
        {
            _blockedLine = SlotLine.instance;
            _blockedLine.AddMovementBlocker();
            _held++;
        }
        Log.Info($"Close-up '{texture?.Name}': shown, moves held.");
    }

    /// <summary>The "continue" prompt; its timer runs on even when the close-up went first.</summary>
    public void ShowPrompt()
    {
        if (input_group.IsAlive()) input_group.Alpha = 1f;
    }

    public void HideTexture()
    {
        // a dismiss with nothing shown must not free another sequence's blocker or repeat the last list
        if (!is_shown) return;
        is_shown = false;
        shown_texture = null;
        FadeAndSlide(0f, ImageFadeOut, from: null, to: new Vector2(Screen.Width, -Screen.Height));
        if (input_group.IsAlive()) input_group.Alpha = 0f;
        var events = events_to_execute;
        events_to_execute = null;
        events?.Invoke();
        GiveBack(all: false);
    }

    /// <summary>
    /// The viewer fades to <paramref name="alpha"/>, the picture with it over <paramref name="imageFade"/>, while the
    /// picture slides to <paramref name="to"/> (from <paramref name="from"/>, when given); whatever ran before stops.
    /// </summary>
    private void FadeAndSlide(float alpha, float imageFade, Vector2? from, Vector2 to)
    {
        if (group.IsAlive())
        {
            Tweens.Kill(group);
            UITweens.Fade(group, alpha, GroupFade);
        }
        if (!close_up_image.IsAlive()) return;
        Tweens.Kill(close_up_image);
        UITweens.Fade(close_up_image, alpha, imageFade);
        var rect = UIRect.Of(close_up_image.SceneObject);
        Tweens.Kill(rect);
        if (from is Vector2 start) rect.AnchoredPosition = start;
        UITweens.AnchorMove(rect, to, ImageIn);
    }

    /// <summary>The show animation with what is set now: a preview for authoring.</summary>
    public void Test() => ShowTexture(shown_texture, events_to_execute, shown_text);

    private void GiveBack(bool all)
    {
        var line = _blockedLine.IsAlive() ? _blockedLine : SlotLine.instance;
        int n = all ? _held : Math.Min(1, _held);
        _held -= n;
        if (all) is_shown = false;
        for (int i = 0; i < n && line.IsAlive(); i++) line.RemoveMovementBlocker();
        if (n > 0) Log.Info($"Close-up: dismissed, moves given back ({n}).");
    }
}
