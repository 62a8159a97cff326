/*
 * CheckValue reads the story variable, compares it with wanted_value and switches the hint's own
 * object on or off. CanvasHints calls it on its first frame and when Left Shift is pressed,
 * through references it keeps, so a hint that hid itself can come back.
 */
using System.Globalization;
using Engine.Core;
using Tavorine.Story;

namespace Tavorine.Shell.Hints;

/// <summary>One hint item: shown or hidden by a story variable compared against a wanted value.</summary>
public sealed class Hint : Component
{
    public string variable = "";
    public bool is_number;
    public bool is_bool;
    public string wanted_value = "";
    public bool enable_on_true = true;
    public int current_int_value;
    public bool current_bool_value;

    private bool _warned;

    public void CheckValue()
    {
        if (is_bool) current_bool_value = DialogueVariables.GetBool(variable);
        else if (is_number) current_int_value = DialogueVariables.GetInt(variable);

        // Stays false when neither type flag is set; is_bool wins when both are.
        bool holds = false;
        if (is_bool)
        {
            if (bool.TryParse(wanted_value.Trim(), out bool wanted)) holds = wanted == current_bool_value;
            else Warn("a bool");
        }
        else if (is_number)
        {
            // The test is "at least": a wanted 3 is met by 3 and by 5.
            if (int.TryParse(wanted_value.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int wanted)) holds = current_int_value >= wanted;
            else Warn("a whole number");
        }
        // With enable_on_true off the result flips: a failed comparison, unparsable text included,
        // shows the hint.
        SceneObject.SetActive(holds == enable_on_true);
    }

    // a value that does not parse counts as a failed comparison
    private void Warn(string what)
    {
        if (_warned) return;
        _warned = true;
        Log.Warning($"{SceneObject.Scene?.Path ?? "(no scene)"}: hint '{SceneObject.Path}' wants '{wanted_value}', which is not {what}; it counts as not met.", this);
    }
}
