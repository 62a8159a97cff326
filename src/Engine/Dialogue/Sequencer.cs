/*
 * Carries out the small command text attached to a spoken line. Run splits it, checks each
 * command's arguments and applies the effects at once, in order; nothing here waits. A delay is
 * only returned, so the caller has to hold the press back. Commands that fail go through Report,
 * whose memory lasts as long as the instance.
 */
using System.Globalization;
using Engine.Animation;
using Engine.Core;
using Engine.Scenes;

namespace Engine.Dialogue;

/// <summary>
/// Runs a line's sequence: ";"-separated commands <c>None()</c>, <c>Delay(seconds)</c> (the line takes no press
/// before then), <c>SetActive(object, true|false)</c> and <c>AnimatorPlay(state, object)</c>. An unknown or
/// malformed command is reported once and skipped.
/// </summary>
public sealed class Sequencer
{
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>Runs the commands; gives the longest <c>Delay</c> asked for, in seconds (0 without one).</summary>
    public float Run(string? sequence, LineInfo? line = null)
    {
        // Delays do not add up or postpone later commands: "Delay(2); SetActive(door, true);
        // Delay(0.5)" gives 2 and switches the door immediately.
        float delay = 0f;
        if (string.IsNullOrWhiteSpace(sequence)) return delay;
        foreach (var raw in sequence.Split(';'))
        {
            var command = raw.Trim();
            if (command.Length == 0) continue;
            int open = command.IndexOf('(');
            // An index of 0 means the name is missing. Past this test the slice for the arguments
            // is valid, if only empty.
            if (open <= 0 || !command.EndsWith(')'))
            {
                Report(command, "is not of the form Command(arguments)");
                continue;
            }
            string name = command[..open].Trim();
            var args = command[(open + 1)..^1].Split(',', StringSplitOptions.TrimEntries);
            // Splitting an empty text yields one empty string, so "None()" would otherwise count
            // as having one argument.
            if (args.Length == 1 && args[0].Length == 0) args = Array.Empty<string>();
            switch (name)
            {
                case "None":
                    break;
                // When a guard fails, as for "Delay(-1)" or "Delay(abc)", the command falls
                // through to the default case and is reported there.
                case "Delay" when args.Length == 1 && float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds)
                    && float.IsFinite(seconds) && seconds >= 0f:
                    delay = Math.Max(delay, seconds);
                    break;
                case "SetActive" when args.Length == 2 && bool.TryParse(args[1], out bool on):
                    var obj = Find(args[0], line);
                    if (obj == null) Report(command, $"names no object \"{args[0]}\"");
                    else obj.SetActive(on);
                    break;
                case "AnimatorPlay" when args.Length is 1 or 2:
                    // With one argument the line's speaker is animated.
                    var target = args.Length == 2 ? Find(args[1], line) : line?.speaker?.SceneObject;
                    var animator = target?.GetComponentInChildren<Animator>(includeInactive: true);
                    if (animator == null) Report(command, "finds no animator");
                    else animator.Play(args[0]);
                    break;
                default:
                    Report(command, "is not a command of the sequencer");
                    break;
            }
        }
        return delay;
    }

    private static SceneObject? Find(string name, LineInfo? line)
    {
        // These two words take precedence over scene objects of the same name, and give null when
        // the line has no such transform.
        if (name == "speaker") return line?.speaker?.SceneObject;
        if (name == "listener") return line?.listener?.SceneObject;
        return SceneQuery.FindByName(name, includeInactive: true);
    }

    private void Report(string command, string what)
    {
        if (_reported.Add(command))
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Sequence command \"{0}\" {1}; it is skipped.", command, what));
    }
}
