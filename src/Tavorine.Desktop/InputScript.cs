/*
 * Turns script text into a list of steps, each with a kind, a key and a frame count; it presses
 * nothing itself. Parse splits the text at commas and each step at colons, then chooses the kind
 * by the first word. NamedKey and Count read the remaining fields and receive the step's
 * description for their errors. The first bad step throws, so a caller gets the whole script or
 * nothing.
 */
using System.Globalization;
using Engine.Input;

namespace Tavorine.Desktop;

/// <summary>
/// The --input script: comma-separated steps played in order. Directions use the arrow keys and buttons the
/// default bindings' keys, so a script exercises the same bindings a player does.
/// </summary>
public static class InputScript
{
    private static readonly Dictionary<string, Key> _directions = new(StringComparer.OrdinalIgnoreCase)
    {
        ["right"] = Key.RightArrow, ["left"] = Key.LeftArrow, ["up"] = Key.UpArrow, ["down"] = Key.DownArrow,
    };

    private static readonly Dictionary<string, Key> _buttons = new(StringComparer.OrdinalIgnoreCase)
    {
        ["interact"] = Key.Space, ["cancel"] = Key.Backspace, ["pause"] = Key.Escape, ["quest"] = Key.Q,
    };

    /// <summary>The steps of <paramref name="script"/>; a bad step throws <see cref="FormatException"/> naming it and its place.</summary>
    public static List<InputStep> Parse(string script)
    {
        var steps = new List<InputStep>();
        // A blank script is valid and has no steps, but a blank step among others is an error:
        // "right," fails at step 2.
        if (string.IsNullOrWhiteSpace(script)) return steps;
        var tokens = script.Split(',');
        for (int i = 0; i < tokens.Length; i++)
        {
            var token = tokens[i].Trim();
            // Steps are numbered from 1 in messages, while i starts at 0.
            string Where() => $"--input step {i + 1} '{token}'";
            if (token.Length == 0) throw new FormatException($"--input step {i + 1} is empty (two commas in a row?).");
            var parts = token.Split(':');
            var head = parts[0].Trim();
            // The length test keeps a stray field from being ignored: "right:5" matches no later
            // branch either and ends as an unknown step.
            if (_directions.TryGetValue(head, out var dir) && parts.Length == 1)
                steps.Add(new InputStep(InputStepKind.Move, dir, 1));
            else if (_buttons.TryGetValue(head, out var button) && parts.Length == 1)
                steps.Add(new InputStep(InputStepKind.Press, button, 1));
            else if (head.Equals("hold", StringComparison.OrdinalIgnoreCase))
            {
                if (parts.Length != 3 || !_directions.TryGetValue(parts[1].Trim(), out var held))
                    throw new FormatException($"{Where()}: expected hold:DIRECTION:FRAMES with a direction of right, left, up or down.");
                steps.Add(new InputStep(InputStepKind.Hold, held, Count(parts[2], 1, Where())));
            }
            else if (head.Equals("key", StringComparison.OrdinalIgnoreCase))
            {
                if (parts.Length != 3)
                    throw new FormatException($"{Where()}: expected key:NAME:FRAMES (a key name such as shift, tab, 1, g, or two joined by '+').");
                // In "shift+" the second name is empty, and NamedKey rejects it.
                var names = parts[1].Split('+');
                if (names.Length > 2)
                    throw new FormatException($"{Where()}: at most two keys may be held together.");
                var first = NamedKey(names[0], Where());
                Key? with = names.Length == 2 ? NamedKey(names[1], Where()) : null;
                // Compares resolved keys, not text, so "shift+leftShift" is caught too. With a
                // single key, with is null and never equals first.
                if (with == first) throw new FormatException($"{Where()}: the same key is named twice.");
                steps.Add(new InputStep(InputStepKind.Key, first, Count(parts[2], 1, Where()), with));
            }
            else if (head.Equals("wait", StringComparison.OrdinalIgnoreCase))
            {
                if (parts.Length != 2) throw new FormatException($"{Where()}: expected wait:FRAMES.");
                // Only a wait may last 0 frames; hold and key need at least 1. The default key
                // just fills the field, as a wait names none.
                steps.Add(new InputStep(InputStepKind.Wait, default, Count(parts[1], 0, Where())));
            }
            else
                throw new FormatException($"{Where()}: unknown step; use right, left, up, down, hold:DIR:N, key:NAME:N, wait:N, interact, cancel, pause or quest.");
        }
        return steps;
    }

    /// <summary>
    /// Looked up before the Key member names, so an entry here wins over a member of the same name.
    /// The arrow entries let key steps use the short direction words.
    /// </summary>
    private static readonly Dictionary<string, Key> _keyAliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["shift"] = Key.LeftShift, ["ctrl"] = Key.LeftCtrl, ["alt"] = Key.LeftAlt, ["esc"] = Key.Escape,
        ["right"] = Key.RightArrow, ["left"] = Key.LeftArrow, ["up"] = Key.UpArrow, ["down"] = Key.DownArrow,
    };

    /// <summary>A key by its name: an alias above, a digit, or a <see cref="Key"/> member (any case).</summary>
    private static Key NamedKey(string text, string where)
    {
        var name = text.Trim();
        if (_keyAliases.TryGetValue(name, out var alias)) return alias;
        // Relies on the ten digit keys having consecutive values in order: '7' - '0' is 7, which
        // gives the seventh key after Digit0.
        if (name.Length == 1 && name[0] is >= '0' and <= '9') return Key.Digit0 + (name[0] - '0');
        // only member names: a number would otherwise be read as any value of the enumeration
        if (name.Length > 0 && char.IsLetter(name[0]) && Enum.TryParse<Key>(name, ignoreCase: true, out var key)) return key;
        throw new FormatException($"{where}: '{name}' is not a key name (shift, ctrl, alt, tab, enter, esc, 0-9, a-z, f1-f12, or a name such as leftShift).");
    }

    private static int Count(string text, int min, string where)
    {
        // NumberStyles.None takes plain digits only, so "+5", "-1" and "1.5" fail, as does a
        // number too large for an int. "0" passes when min is 0 and throws when it is 1.
        if (!int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < min)
            throw new FormatException($"{where}: '{text.Trim()}' is not a frame count of at least {min}.");
        return n;
    }
}
