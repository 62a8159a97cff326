/*
 * Draws the running conversation and turns the player's input into steps through it. While
 * enabled, the component is registered as the story system's panel. ShowLine and ShowResponses
 * fill the bubble and note the frame; from a later frame on, OnFrame reads the input and calls
 * Choose or Continue on the conversation. Both display methods size the box through Grow, and Mark
 * redraws the highlight whenever the menu opens or the selection moves.
 */
using Engine.Core;
using Engine.Dialogue;
using Engine.UI;
using Tavorine.Shell.Input;
using Tavorine.Shell.Menus;

namespace Tavorine.Story;

/// <summary>
/// Shows the running conversation in the bubble: each line (typed out for a spoken line), and the response
/// menu, whose choice moves with up and down. The interact button completes the typing, then goes on.
/// </summary>
public sealed class DialoguePanel : Component, IConversationPanel
{
    /// <summary>
    /// Two characters long, like the blanks Mark puts before the other options.
    /// </summary>
    public const string Marker = "> ";

    public DialogueBubble? bubble;
    public SceneObject? response_menu;
    public List<UIText> response_texts = new();
    public Color selected_color = new(0.55f, 0.27f, 0.07f, 1f);
    public Color option_color = new(0.15f, 0.15f, 0.18f, 1f);
    /// <summary>
    /// Index into the conversation's responses, set to 0 for each new menu.
    /// </summary>
    public int selected;

    /// <summary>The text box, which grows by <see cref="option_height"/> per response so the question stays readable.</summary>
    public UIRect? speech_box;
    public float option_height = 48f;

    /// <summary>
    /// Frame of the last ShowLine or ShowResponses; OnFrame ignores input during it.
    /// </summary>
    private long _shownFrame = -1;
    /// <summary>
    /// Height of the box without options; negative until Grow first measures it.
    /// </summary>
    private float _lineHeight = -1f;
    /// <summary>
    /// Direction seen on the last menu frame, so that a held stick moves the choice once.
    /// </summary>
    private int _lastStep;

    private UIText? Text => bubble.IsAlive() ? bubble.text_bubble : null;

    private static UITypewriter? Typewriter =>
        DialogueMainHandler.instance.IsAlive() ? DialogueMainHandler.instance.text_animator : null;

    protected override void OnEnable() => StoryLayer.System.Panel = this;

    protected override void OnDisable()
    {
        var system = StoryLayer.System;
        // Clears the slot only if it is still this panel's, so a panel registered since then stays
        // in place.
        if (system.Panel == this) system.Panel = null;
    }

    public void ShowLine(LineInfo line)
    {
        ShowMenu(false);
        Grow(0);
        var text = Text;
        if (text != null)
        {
            var typewriter = Typewriter;
            bool typed = DialogueMainHandler.instance?.use_typewriter ?? true;
            // The typewriter is used only when it sits on the bubble's own text object; otherwise
            // the line is written whole.
            if (typed && typewriter.IsAlive() && typewriter.SceneObject == text.SceneObject) typewriter.Play(line.text);
            else
            {
                text.Text = line.text;
                text.MaxVisibleCharacters = -1;
            }
        }
        _shownFrame = EngineHost.Current.FrameCount;
    }

    public void ShowResponses(IReadOnlyList<DialogueResponse> responses)
    {
        selected = 0;
        ShowMenu(true);
        // Space is added only for options that have a label: 5 responses with 4 labels grow the
        // box by 4 × 48 = 192.
        Grow(Math.Min(responses.Count, response_texts.Count));
        for (int i = 0; i < response_texts.Count; i++)
        {
            var label = response_texts[i];
            if (!label.IsAlive()) continue;
            bool used = i < responses.Count;
            label.SceneObject.SetActive(used);
            if (used) label.Text = responses[i].Text;
        }
        if (responses.Count > response_texts.Count)
            Log.Warning($"DialoguePanel on '{SceneObject.Path}': {responses.Count} responses, room for {response_texts.Count}; the rest are not shown.", this);
        // Mark takes the responses from the conversation system, not from the argument, so that
        // list must already be set for the marker to appear.
        Mark();
        _shownFrame = EngineHost.Current.FrameCount;
    }

    /// <summary>
    /// True only when a running reveal was cut short, which lets a caller tell a press that
    /// completed the line from one that should go on.
    /// </summary>
    public bool FinishTyping()
    {
        var typewriter = Typewriter;
        if (!typewriter.IsAlive() || !typewriter.IsRunning) return false;
        typewriter.Skip();
        return true;
    }

    public void Close()
    {
        ShowMenu(false);
        Grow(0);
        Typewriter?.Stop();
        if (Text is { } text) text.Text = "";
    }

    protected override void OnFrame()
    {
        var conversations = StoryLayer.System.Conversations;
        var input = MyPlayerInput.instance;
        if (!conversations.IsActive || !input.IsAlive() || MenuController.onPause) return;
        if (EngineHost.Current.FrameCount == _shownFrame) return; // the press that opened this line
        var responses = conversations.Responses;
        if (responses.Count > 0)
        {
            int step = input.direction.Y > 0.5f ? -1 : input.direction.Y < -0.5f ? 1 : 0;
            if (step != 0 && step != _lastStep)
            {
                // Adding the count keeps the remainder from going negative: with 3 responses, up
                // from 0 gives (0 - 1 + 3) % 3 = 2, and down from 2 gives 0.
                selected = (selected + step + responses.Count) % responses.Count;
                Mark();
            }
            // Stored even when 0, so letting go of the stick allows the same direction to count
            // again.
            _lastStep = step;
            if (input.action_a_down)
            {
                input.Use(MyPlayerInput.Button.Interact);
                conversations.Choose(Math.Clamp(selected, 0, responses.Count - 1));
            }
            // An open menu never falls through to Continue; only a choice moves the talk on.
            return;
        }
        if (input.action_a_down)
        {
            // the press that ends the talk must not reach the talk zone and start it again
            input.Use(MyPlayerInput.Button.Interact);
            conversations.Continue();
        }
    }

    /// <summary>
    /// Computes from the stored base height, not the current one, so repeated calls do not add up:
    /// a base of 100 gives 244 for three options and 100 again for none.
    /// </summary>
    private void Grow(int options)
    {
        if (!speech_box.IsAlive()) return;
        var size = speech_box.SizeDelta;
        if (_lineHeight < 0f) _lineHeight = size.Y;
        speech_box.SizeDelta = new System.Numerics.Vector2(size.X, _lineHeight + options * option_height);
    }

    private void ShowMenu(bool on)
    {
        if (response_menu.IsAlive()) response_menu.SetActive(on);
    }

    /// <summary>
    /// Rebuilds each label from the response text, so old markers do not pile up.
    /// </summary>
    private void Mark()
    {
        var responses = StoryLayer.System.Conversations.Responses;
        for (int i = 0; i < response_texts.Count && i < responses.Count; i++)
        {
            var label = response_texts[i];
            if (!label.IsAlive()) continue;
            label.Text = (i == selected ? Marker : "  ") + responses[i].Text;
            label.Color = i == selected ? selected_color : option_color;
        }
    }
}
