/*
 * Reads a conversation as a stack of text lines cloned from a hidden template. ShowRune stores the
 * caller's list, adds a movement blocker and has SetUp build the lines; Opening then fades the
 * group in and calls ShowNext, which lays out and colours the whole stack around one line. From
 * there OnFrame turns input into further ShowNext calls, rewinding current_index first to go back.
 * ShowNext past the last line ends in HideRune, as does disabling the overlay mid-reading;
 * HideRune destroys the clones, removes the blocker and invokes the stored list.
 */
using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Dialogue;
using Engine.Events;
using Engine.Routines;
using Engine.Tweening;
using Engine.UI;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Input;

namespace Tavorine.Story;

/// <summary>
/// The rune overlay: the lines of one conversation as a list centred on the current line, walked with the
/// confirm button and up and down. Older lines stack above, newer below, greying and fading with distance. Moves
/// are blocked while it is open; the caller's list runs when it closes.
/// </summary>
public sealed class ShowRuneText2 : SceneSingleton<ShowRuneText2>
{
    public const float OpenFade = 1f;
    public const float FirstLineAfter = 0.5f;
    public const float MoveDuration = 1f;
    public const float CurrentIntensity = 50f;
    public const float OtherIntensity = 300f;

    public float color_duration = 0.5f;
    public UIGroup? ui_group;
    public UIText? base_text;
    public List<UIText> lines = new();
    public int current_index;
    public bool show_full;
    /// <summary>
    /// True from the end of the first ShowNext until HideRune, whereas showing_rune is already true
    /// from ShowRune on. While it is false, ShowNext treats its call as the first and Place snaps
    /// lines instead of tweening them.
    /// </summary>
    public bool showing;
    public EventList? ExecuteAfterRune;
    public bool wait_release;
    public bool showing_rune;
    public int last_index_reached;
    public bool writing;
    public SoundEventRef rune_sfx = AudioController.Sfx("shard_appear");
    public bool ignore_all;

    /// <summary>The wobble of each line's text: low on the current line, high on the others.</summary>
    public List<float> line_intensity = new();

    /// <summary>
    /// The SlotLine that received the blocker, kept so that the removal reaches that same object
    /// even if SlotLine.instance has changed meanwhile.
    /// </summary>
    private SlotLine? _blockedLine;
    private string _title = "";

    protected override void OnInstanceCreate()
    {
        if (base_text.IsAlive()) base_text.SceneObject.SetActive(false);
        if (ui_group.IsAlive())
        {
            ui_group.Alpha = 0f;
            ui_group.Interactable = false;
            ui_group.BlocksPointer = false;
        }
    }

    protected override void OnInstanceDestroyed() => ReleaseBlock();

    protected override void OnDisable()
    {
        // a reading cut off by the overlay going gives the grid back
        if (!showing_rune) return;
        // Opening may still be waiting to call ShowNext, so it is stopped before HideRune destroys
        // the lines.
        StopAllRoutines();
        HideRune();
    }

    /// <summary>
    /// A call made while a rune is open is dropped, its list included. An unknown conversation
    /// still opens, but with no lines, so the first ShowNext closes it after FirstLineAfter and the
    /// caller's list runs all the same.
    /// </summary>
    public void ShowRune(string conversation, bool show_full, EventList? after)
    {
        if (showing_rune) return;
        var conv = StoryLayer.System.Database.ConversationByTitle(conversation ?? "");
        if (conv == null)
            Log.Error($"ShowRuneText2 at {StoryErrors.Where(this)}: there is no conversation \"{conversation}\"; the rune reads as empty.", this);
        ExecuteAfterRune = after;
        last_index_reached = 0;
        wait_release = true;
        showing_rune = true;
        this.show_full = show_full;
        if (SlotLine.instance.IsAlive())
        {
            _blockedLine = SlotLine.instance;
            _blockedLine.AddMovementBlocker();
        }
        SetUp(conv);
        _title = conversation ?? "";
        Log.Info($"Rune: \"{_title}\" opened, {lines.Count} lines; moves held.");
        StartRoutine(Opening());
    }

    public void TypeStart() => writing = true;

    public void TypeEnd() => writing = false;

    private void SetUp(Conversation? conv)
    {
        lines.Clear();
        line_intensity.Clear();
        current_index = 0;
        if (conv == null || !base_text.IsAlive()) return;
        var parent = base_text.Transform.Parent;
        var language = StoryLayer.System.Language;
        // Entry 0 is left out: 4 entries give 3 lines, with entry 1 in lines[0]. The two lists
        // grow together because ShowNext uses one index for both. Text is read here once, in the
        // language set at opening.
        for (int i = 1; i < conv.entries.Count; i++)
        {
            var copy = SceneObject.Instantiate(base_text.SceneObject, parent);
            copy.SetActive(true);
            copy.Transform.SetSiblingIndex(i);
            var text = copy.GetComponent<UIText>()!;
            text.Text = conv.entries[i].text.Get(language);
            lines.Add(text);
            line_intensity.Add(OtherIntensity);
        }
    }

    private IEnumerator Opening()
    {
        ignore_all = true;
        if (ui_group.IsAlive())
        {
            // The closing fade of a previous rune can still be running if its list opened this
            // one, and would fight the fade in.
            Tweens.Kill(ui_group);
            UITweens.Fade(ui_group, 1f, OpenFade);
            ui_group.Interactable = true;
            ui_group.BlocksPointer = true;
        }
        yield return new WaitSeconds(FirstLineAfter);
        ShowNext();
        ignore_all = false;
    }

    public void ShowNext()
    {
        if (current_index >= lines.Count)
        {
            HideRune();
            return;
        }
        int c = current_index;
        bool first = !showing;
        var line = lines[c];
        Kill(line);
        // lines.Count lies past the last index, so every line below the current one passes the
        // reached test further down.
        if (show_full) last_index_reached = lines.Count;
        if (AudioController.instance.IsAlive()) AudioController.instance.ExecuteOneShot(rune_sfx);
        if (first) line.Color = new Color(1, 1, 1, 0);
        line_intensity[c] = CurrentIntensity;
        Place(line, Vector2.Zero);
        UITweens.Colorize(line, new Color(1, 1, 1, 1), color_duration);

        // The offset runs from the current line's centre to the edge of what is stacked so far;
        // half a height before and after each Place centres that line. With a current height of 40
        // and lines of 20 and 30 above, they land at 30 and 55.
        float offset = Height(line) / 2f;
        for (int i = c - 1, k = 1; i >= 0; i--, k++)
        {
            var other = lines[i];
            offset += Height(other) / 2f;
            if (first)
            {
                Kill(other);
                other.Color = new Color(0.5f, 0.5f, 0.5f, 0f);
            }
            Place(other, new Vector2(0, offset));
            // k counts steps away from the current line, giving alpha 0.75, 0.5, 0.25 and then 0
            // at the fourth.
            UITweens.Colorize(other, new Color(0.5f, 0.5f, 0.5f, 1f - 0.25f * k), color_duration);
            line_intensity[i] = OtherIntensity;
            offset += Height(other) / 2f;
        }

        offset = Height(line) / 2f;
        for (int i = c + 1, k = 1; i < lines.Count; i++, k++)
        {
            var other = lines[i];
            offset += Height(other) / 2f;
            if (first)
            {
                Kill(other);
                other.Color = new Color(0.5f, 0.5f, 0.5f, 0f);
            }
            Place(other, new Vector2(0, -offset));
            if (i <= last_index_reached)
                UITweens.Colorize(other, new Color(0.5f, 0.5f, 0.5f, 1f - 0.25f * k), color_duration);
            line_intensity[i] = OtherIntensity;
            offset += Height(other) / 2f;
        }

        last_index_reached = Math.Max(last_index_reached, c);
        current_index = c + 1;
        showing = true;
    }

    public void HideRune()
    {
        showing = false;
        for (int i = lines.Count - 1; i >= 0; i--)
        {
            Kill(lines[i]);
            SceneObject.Destroy(lines[i].SceneObject);
        }
        lines.Clear();
        line_intensity.Clear();
        if (ui_group.IsAlive())
        {
            Tweens.Kill(ui_group);
            // Inactive here means the call came from OnDisable, so the alpha is set at once
            // instead of being left to a tween.
            if (SceneObject.ActiveInHierarchy) UITweens.Fade(ui_group, 0f, OpenFade);
            else ui_group.Alpha = 0f;
            ui_group.Interactable = false;
            ui_group.BlocksPointer = false;
        }
        ReleaseBlock();
        Log.Info($"Rune: \"{_title}\" closed; moves given back.");
        // The list is taken out and showing_rune cleared before the invoke, so a list that opens
        // another rune gets past ShowRune's guard and its own new list is not wiped.
        var after = ExecuteAfterRune;
        ExecuteAfterRune = null;
        showing_rune = false;
        after?.Invoke();
    }

    protected override void OnFrame()
    {
        if (ignore_all || !showing) return;
        var input = MyPlayerInput.instance;
        if (!input.IsAlive()) return;
        bool held = input.action_a || input.action_a_touch;
        float y = input.direction.Y;
        // Set at opening and after each up or down step, so the press that opened the rune does
        // not advance it and a held direction moves one line only. The return also covers the
        // frame that clears the flag.
        if (wait_release)
        {
            if (!held && y == 0f) wait_release = false;
            return;
        }
        if (input.action_a_up || input.action_a_up_touch)
        {
            // A confirm during typing only completes the text of the line on screen; the next one
            // advances.
            if (writing)
            {
                int shown = Math.Max(0, current_index - 1);
                if (shown < lines.Count) lines[shown].GetComponent<UITypewriter>()?.Skip();
                writing = false;
                return;
            }
            ShowNext();
            if (!showing) return;
        }
        if (y > 0f)
        {
            wait_release = true;
            int target = Math.Clamp(current_index - 2, 0, Math.Max(0, lines.Count - 1));
            if (target == current_index) return;
            current_index = target;
            ShowNext();
        }
        else if (y < 0f)
        {
            wait_release = true;
            // Down stops at the last line; closing the rune is left to the confirm button.
            if (current_index < lines.Count) ShowNext();
        }
    }

    private void Place(UIText line, Vector2 to)
    {
        var rect = UIRect.Of(line.SceneObject);
        if (showing) UITweens.AnchorMove(rect, to, MoveDuration);
        else rect.AnchoredPosition = to;
    }

    private static void Kill(UIText line)
    {
        Tweens.Kill(line);
        Tweens.Kill(UIRect.Of(line.SceneObject));
    }

    private static float Height(UIText line) => UIRect.Of(line.SceneObject).SizeDelta.Y;

    private void ReleaseBlock()
    {
        // Clearing the field first makes a second call do nothing, so one added blocker is removed
        // once, whether HideRune or the instance's destruction gets here first.
        var line = _blockedLine;
        _blockedLine = null;
        if (line.IsAlive()) line.RemoveMovementBlocker();
    }
}
