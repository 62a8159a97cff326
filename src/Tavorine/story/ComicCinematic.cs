/*
 * Plays the child objects of this one as comic panels, in child order. StartCutscene takes a hold
 * on the dialogue interface and on grid moves, blanks the panels and fades the canvas in; Opened
 * then calls ShowNext for the first panel. From there each confirm press runs Execute, which calls
 * ShowNext again, and PanelShown moves the index on once a panel has settled. When the index
 * reaches the panel count, EndCutscene gives the holds back and runs the end list. The flags
 * starting, on_cutscene and is_showing keep these steps from overlapping.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Events;
using Engine.Tweening;
using Engine.UI;
using Orbalux.Games;
using Orbalux.Games.Performance.Telemetry;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Input;
using Tavorine.Shell.Menus;

namespace Tavorine.Story;

/// <summary>
/// A page of comic panels shown one at a time: each drops in with a small scale and offset settle and a sound,
/// and the confirm button brings the next. Moves and the dialogue interface are held from start to end.
/// </summary>
public sealed class ComicCinematic : Component
{
    public const float Fade = 0.5f;
    public const float PanelIn = 0.5f;

    private sealed class PerHost
    {
        public ITelemetryApi? Telemetry;
    }

    private static readonly HostLocal<PerHost> _host = new();

    /// <summary>Where the comic's telemetry goes; by default the platform's.</summary>
    public static ITelemetryApi Telemetry
    {
        get => _host.Value.Telemetry ?? OrbaluxGamesSdk.Instance.TelemetryApi;
        set => _host.Value.Telemetry = value;
    }

    public UIGroup? canvas;
    public bool on_cutscene;
    public int index;
    public int max_index;
    public bool is_showing;
    public SoundEventRef cutscene_sfx;
    public EventList on_end_cutscene = new();
    public bool is_first_cutscene;
    public float squale_mlt = 1.1f;
    public float offset_mlt = 25f;

    /// <summary>The opening fade runs: a second start now would take a second hold.</summary>
    public bool starting;

    /// <summary>
    /// True from StartCutscene until GiveBack. It pairs one HideAll and one movement blocker with
    /// one release, whichever path ends the comic.
    /// </summary>
    private bool _holds;
    private SlotLine? _blockedLine;
    private DialogueMainHandler? _handler;

    protected override void OnFirstFrame() => TakeParts();

    private void TakeParts()
    {
        // Also called from StartCutscene, because an event list may start the comic before its
        // first frame, when max_index would still be 0 and the comic would end at once.
        canvas ??= GetComponent<UIGroup>();
        max_index = Transform.ChildCount;
    }

    protected override void OnDisable()
    {
        // a comic cut off mid-way gives its hold and blocker back
        starting = false;
        on_cutscene = false;
        is_showing = false;
        GiveBack();
    }

    public void StartCutscene()
    {
        if (on_cutscene || starting) return;
        TakeParts();
        starting = true;
        _handler = DialogueMainHandler.instance.IsAlive() ? DialogueMainHandler.instance : null;
        _handler?.HideAll();
        if (SlotLine.instance.IsAlive())
        {
            // Remembered so that the blocker is taken off the same line it was put on.
            _blockedLine = SlotLine.instance;
            _blockedLine.AddMovementBlocker();
        }
        _holds = true;
        Log.Info($"Comic '{SceneObject.Name}': opens, moves held and dialogue hidden.");
        for (int i = 0; i < max_index; i++)
            if (Image(i) is { } image) image.Color = image.Color.WithAlpha(0f);
        if (canvas.IsAlive())
        {
            // A closing fade from EndCutscene may still run on this canvas and would pull against
            // the opening one.
            Tweens.Kill(canvas);
            UITweens.Fade(canvas, 1f, Fade).LinkLifetime(this).OnComplete(Opened);
        }
        else Opened();
    }

    private void Opened()
    {
        // OnDisable clears the flag, so a fade that completes after the comic was cut off opens
        // nothing.
        if (!starting) return;
        starting = false;
        ShowNext();
    }

    protected override void OnFrame()
    {
        if (MenuController.onPause) return;
        var input = MyPlayerInput.instance;
        if (!input.IsAlive() || !(input.action_a_up || input.action_a_up_touch) || !on_cutscene || is_showing) return;
        // Marks the press as used here, before the next panel is shown.
        input.Use(MyPlayerInput.Button.Interact);
        Execute();
    }

    public void Execute()
    {
        if (!on_cutscene || is_showing) return;
        // PanelShown has already moved index past the visible panel, so that panel's marker is at
        // index - 1; with index 1, panel 0 loses its marker.
        if (index >= 1 && Marker(index - 1) is { } marker) marker.SetActive(false);
        ShowNext();
    }

    public void ShowNext()
    {
        on_cutscene = true;
        // With three panels, indexes 0 to 2 show a picture and the fourth call, at index 3, ends
        // the comic.
        if (index >= max_index)
        {
            EndCutscene();
            return;
        }
        var audio = AudioController.instance;
        if (audio.IsAlive()) audio.ExecuteOneShot(cutscene_sfx.IsEmpty ? audio.story_shard : cutscene_sfx);

        is_showing = true;
        var image = Image(index);
        if (image == null)
        {
            // A child without an image still counts as a panel: it is marked as shown at once and
            // waits for its own confirm press.
            PanelShown();
            return;
        }
        var t = image.Transform;
        var rect = UIRect.Of(image.SceneObject);
        var scale = t.LocalScale;
        var pos = rect.AnchoredPosition;
        // The panel starts displaced and settles to its authored values, read just above. With the
        // defaults, a scale of 1 starts at 1.1 and the position starts 25 units off on both axes,
        // both plus or both minus at random.
        t.LocalScale = scale * squale_mlt;
        float side = GameRandom.Value < 0.5f ? 1f : -1f;
        rect.AnchoredPosition = pos + new Vector2(offset_mlt, offset_mlt) * side;
        Tweens.Kill(t);
        Tweens.Kill(rect);
        Tweens.Scale(t, scale, PanelIn);
        UITweens.AnchorMove(rect, pos, PanelIn);
        UITweens.Fade(image, 1f, PanelIn).LinkLifetime(this).OnComplete(PanelShown);
    }

    private void PanelShown()
    {
        // The marker must be looked up before index moves on, since it belongs to the panel that
        // has just settled.
        is_showing = false;
        if (Marker(index) is { } marker) marker.SetActive(true);
        index++;
    }

    public void EndCutscene()
    {
        if (!on_cutscene) return;
        // Released before the end list runs, so whatever that list starts finds this comic's holds
        // gone.
        GiveBack();
        on_cutscene = false;
        if (canvas.IsAlive())
        {
            Tweens.Kill(canvas);
            UITweens.Fade(canvas, 0f, Fade);
        }
        if (is_first_cutscene) Telemetry.LogEvent(new FirstTimeUserExperienceStepComplete(2, "FinishedIntroDream", ""));
        on_end_cutscene.Invoke();
    }

    private void GiveBack()
    {
        // EndCutscene and a later OnDisable both come here; only the first call releases, so the
        // counted holds of others are not used up.
        if (!_holds) return;
        _holds = false;
        Log.Info($"Comic '{SceneObject.Name}': moves and dialogue given back.");
        // If the handler that was hidden is gone, the current one is shown instead; the movement
        // line below follows the same rule.
        var handler = _handler.IsAlive() ? _handler : DialogueMainHandler.instance;
        if (handler.IsAlive()) handler.ShowAll(false);
        var line = _blockedLine.IsAlive() ? _blockedLine : SlotLine.instance;
        if (line.IsAlive()) line.RemoveMovementBlocker();
        _blockedLine = null;
    }

    private UIImage? Image(int panel) =>
        panel < Transform.ChildCount ? Transform.GetChild(panel).SceneObject.GetComponent<UIImage>() : null;

    private SceneObject? Marker(int panel)
    {
        if (panel >= Transform.ChildCount) return null;
        var p = Transform.GetChild(panel);
        return p.ChildCount > 0 ? p.GetChild(0).SceneObject : null;
    }
}
