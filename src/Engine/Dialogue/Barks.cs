/*
 * Resolves a bark to one line of text and sends it through a fixed series of messages. Bark finds
 * that line in the dialogue database, while BarkText takes it ready-made; both end in the private
 * Show, which needs a live speaker. Show gathers the receivers once, announces start and line,
 * runs the sequence and hands the text to a BarkUI. That display later calls back to send
 * OnBarkEnd to the same receivers.
 */
using Engine.Core;

namespace Engine.Dialogue;

/// <summary>
/// One-off lines over a speaker's head. The candidates are the valid links of a conversation's START entry; the
/// history picks one; its script runs and its text shows on the speaker's bark display for
/// max(2 s, 0.1 s per character). A bark never makes a conversation active.
/// </summary>
public sealed class Barks
{
    public const float MinSeconds = 2f;
    public const float SecondsPerCharacter = 0.1f;

    private readonly DialogueSystem _system;
    private readonly Random _random = new();

    internal Barks(DialogueSystem system) => _system = system;

    /// <summary>
    /// The two limits meet at 20 characters: 12 characters give 2 s, 35 give 3.5 s; null counts as
    /// empty.
    /// </summary>
    public static float SecondsFor(string text) => Math.Max(MinSeconds, SecondsPerCharacter * (text?.Length ?? 0));

    public bool Bark(string title, Transform speaker, Transform? listener, BarkHistory history)
    {
        var conversation = _system.Database.ConversationByTitle(title ?? "");
        if (conversation == null)
        {
            Log.Warning($"Dialogue: there is no bark conversation \"{title}\".");
            return false;
        }
        var candidates = new List<DialogueEntry>();
        if (conversation.Start is { } start)
            foreach (var link in start.links)
                if (_system.Database.Entry(link) is { } e && _system.Lua.IsTrue(e.condition)) candidates.Add(e);
        // The pick indexes the filtered list, so a sequential history at turn 4 with 3 valid links
        // takes candidate 1. Its turn advances even if Show then returns false.
        int pick = (history ?? new BarkHistory(BarkOrder.Random)).Pick(candidates.Count, _random);
        if (pick < 0)
        {
            Log.Info($"Dialogue: bark \"{title}\" has no line to say now.");
            return false;
        }
        var entry = candidates[pick];
        // Runs before Show checks the speaker, so the script's effects stay even when nothing is
        // shown.
        _system.Lua.Run(entry.script);
        return Show(entry, entry.text.Get(_system.Language), entry.sequence, speaker, listener);
    }

    public bool BarkText(string text, Transform speaker, Transform? listener = null) =>
        Show(null, text ?? "", "", speaker, listener);

    private bool Show(DialogueEntry? entry, string text, string sequence, Transform speaker, Transform? listener)
    {
        if (speaker == null || speaker.SceneObject.IsDestroyed) return false;
        var ui = speaker.SceneObject.GetComponent<DialogueSpeaker>()?.bark_ui;
        if (ui == null || ui.IsDestroyed) ui = _system.DefaultBarkUI;
        var line = new LineInfo(entry, entry?.actor_id ?? -1, speaker, listener, text, sequence);
        var targets = new List<SceneObject>();
        _system.AddTargets(targets, speaker, listener, includeBarkDisplays: false);
        if (ui != null && !ui.IsDestroyed && !targets.Contains(ui.SceneObject)) targets.Add(ui.SceneObject);

        Log.Info($"Dialogue: \"{speaker.Name}\" barks: {text}");
        // Hiding sends the old bark's OnBarkEnd; left to ui.Show, it would arrive after the new
        // OnBarkStart.
        ui?.Hide(); // the running bark ends before the new one starts
        _system.Send(targets, "OnBarkStart", speaker);
        _system.Send(targets, "OnBarkLine", line);
        _system.Sequencer.Run(line.sequence, line);
        // Checked again because a message handler or the sequence may have destroyed the display;
        // OnBarkEnd still pairs with the OnBarkStart already sent.
        if (ui == null || ui.IsDestroyed)
        {
            Log.Warning($"Dialogue: \"{speaker.Name}\" has no bark display; the bark \"{text}\" is not shown.");
            _system.Send(targets, "OnBarkEnd", speaker);
            return false;
        }
        ui.Show(line, SecondsFor(text), () => _system.Send(targets, "OnBarkEnd", speaker));
        return true;
    }
}
