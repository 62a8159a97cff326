/*
 * Writes the story variable named in its field through the dialogue layer. The two boolean setters
 * and SetValue then ask the objective tracker to redraw the quest indicators, unless ignore_update
 * is set; Increment and Decrement write without that redraw.
 */
using Engine.Core;

namespace Tavorine.Story;

/// <summary>Changes one story variable from an event list; <see cref="can_not_be_less"/> keeps a counter from going back.</summary>
public sealed class UpdateVariable : Component
{
    public bool ignore_update;
    public string variable = "";
    public bool can_not_be_less;

    public void ToTrue()
    {
        StoryLayer.System.Vars.Set(variable, true);
        UpdateIndicatorManually();
    }

    public void ToFalse()
    {
        StoryLayer.System.Vars.Set(variable, false);
        UpdateIndicatorManually();
    }

    public void Increment()
    {
        var vars = StoryLayer.System.Vars;
        vars.Set(variable, vars.GetInt(variable) + 1);
    }

    public void Decrement()
    {
        if (can_not_be_less) return;
        var vars = StoryLayer.System.Vars;
        vars.Set(variable, vars.GetInt(variable) - 1);
    }

    public void SetValue(int value)
    {
        var vars = StoryLayer.System.Vars;
        // Equal counts as less here: with the flag set, 3 over 3 returns before both the write and
        // the redraw, while 4 over 3 goes on.
        if (can_not_be_less && value <= vars.GetInt(variable)) return;
        vars.Set(variable, value);
        UpdateIndicatorManually();
    }

    public void UpdateIndicatorManually()
    {
        if (ignore_update) return;
        var tracker = ObjectiveTrackingManager.instance;
        if (tracker.IsAlive()) tracker.ManualUpdateIndicators();
    }
}
