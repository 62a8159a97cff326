/*
 * Drives the hint overlay with scripted Left Shift presses and stepped frames, checking its fade,
 * the items that compare story variables with wanted values, an item that follows a named object,
 * and the group that hides while the grid is held. Build makes the room and an inactive overlay
 * object; a test hangs its items under that object and only then activates it. Story values come
 * from _vars through the static DialogueVariables.Reader, which Build installs, so a test that
 * wants another source must replace it after Build. The pause flag is static as well, and the
 * tests that set it clear it again.
 */
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Tavorine.Shell.Hints;
using Tavorine.Shell.Menus;
using Tavorine.Story;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Assist;

/// <summary>The hint overlay under Left Shift, its items that follow story variables, and the group that hides while the grid is held.</summary>
public class HintTests : AssistTest
{
    /// <summary>
    /// A name missing from here and a name stored with null both reach the hints as null, which is
    /// how an unset variable looks.
    /// </summary>
    private readonly Dictionary<string, object?> _vars = new();
    private CanvasHints Overlay = null!;

    /// <summary>
    /// Callers add items while the parent is still inactive, so the fields below are set before the
    /// hint first becomes active in the hierarchy. The object's name, "hint " plus the variable, is
    /// part of the path that the warning test looks for.
    /// </summary>
    private Hint Item(SceneObject parent, string variable, string wanted, bool number, bool onTrue = true, bool active = true)
    {
        var o = new SceneObject("hint " + variable);
        o.Transform.SetParent(parent.Transform);
        var h = o.AddComponent<Hint>();
        h.variable = variable;
        h.wanted_value = wanted;
        h.is_number = number;
        h.is_bool = !number;
        h.enable_on_true = onTrue;
        o.SetActive(active);
        return h;
    }

    /// <summary>
    /// Returns the overlay's root switched off; the caller activates it once its items are in
    /// place.
    /// </summary>
    private SceneObject Build()
    {
        Room("H..");
        DialogueVariables.Reader = n => _vars.TryGetValue(n, out var v) ? v : null;
        var o = new SceneObject("Hints");
        o.SetActive(false);
        o.AddComponent<UIGroup>();
        Overlay = o.AddComponent<CanvasHints>();
        return o;
    }

    /// <summary>
    /// What the group really shows. Overlay.alpha is a separate value: during a pause this one
    /// drops to 0 while that one stays at 1.
    /// </summary>
    private float Alpha => Overlay.group!.Alpha;

    [Fact]
    public void The_overlay_fades_in_under_left_shift_and_is_out_a_tenth_of_a_second_after()
    {
        var o = Build();
        o.SetActive(true);
        Frame();
        Assert.Equal(0f, Alpha);

        Script.KeyDown(Key.LeftShift);
        Frames(3);
        Assert.InRange(Alpha, 0.3f, 0.6f);
        Frames(6);
        Assert.Equal(1f, Alpha);
        Script.KeyUp(Key.LeftShift);
        Seconds(0.1f);
        Frame();
        Assert.Equal(0f, Alpha);
    }

    /// <summary>
    /// The pause clears only the group's alpha and leaves the overlay's own fade value at 1. That
    /// is why a single frame after the pause is enough to be back at full alpha, where a fade from
    /// 0 would take several frames.
    /// </summary>
    [Fact]
    public void While_the_grid_is_busy_the_overlay_is_clear_and_comes_back_with_its_fade()
    {
        var o = Build();
        o.SetActive(true);
        Script.KeyDown(Key.LeftShift);
        Frames(20);
        Assert.Equal(1f, Alpha);
        MenuController.onPause = true;
        Frame();
        Assert.Equal(0f, Alpha);
        Assert.Equal(1f, Overlay.alpha);
        MenuController.onPause = false;
        Frame();
        Assert.Equal(1f, Alpha);
        Script.KeyUp(Key.LeftShift);
    }

    // the variable's value as the story holds it ("-" unset; "3" a number, "true" a bool), wanted, number?,
    // enable_on_true, shown
    public static TheoryData<string, string, bool, bool, bool> Items => new()
    {
        { "3", "3", true, true, true },
        { "7", "3", true, true, true },
        { "2", "3", true, true, false },
        { "2", "3", true, false, true },
        { "true", "TRUE", false, true, true },
        { "false", "true", false, true, false },
        { "false", "true", false, false, true },
        { "-", "false", false, true, true }, // an unset variable reads as false
        { "5", "lots", true, true, false }, // a wanted value that is no number never holds
        { "true", "maybe", false, false, true },
    };

    /// <summary>
    /// Numbers are boxed as double, so "3" becomes 3.0, and they are parsed with the invariant
    /// culture so the machine's locale cannot change them.
    /// </summary>
    private static object? StoryValue(string v) => v switch
    {
        "-" => null,
        "true" => true,
        "false" => false,
        _ => double.Parse(v, System.Globalization.CultureInfo.InvariantCulture),
    };

    [Theory]
    [MemberData(nameof(Items))]
    public void An_item_shows_as_its_variable_compares_with_the_wanted_value(string value, string wanted, bool number, bool onTrue, bool shown)
    {
        var o = Build();
        _vars["v"] = StoryValue(value);
        var h = Item(o, "v", wanted, number, onTrue);
        o.SetActive(true);
        Frame();
        Assert.Equal(shown, h.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// With tiles at 0 the counted item, which wants 2, is off after activation. Raising tiles to 2
    /// changes nothing for three frames; the Shift press makes the item compare again and show.
    /// </summary>
    [Fact]
    public void Items_are_read_again_at_each_shift_press_and_one_hidden_at_the_start_never_shows()
    {
        var o = Build();
        _vars["tiles"] = 0.0;
        var counted = Item(o, "tiles", "2", number: true);
        var hidden = Item(o, "tiles", "0", number: true, active: false);
        o.SetActive(true);
        Frame();
        Assert.False(counted.SceneObject.ActiveSelf);

        _vars["tiles"] = 2.0;
        Frames(3);
        Assert.False(counted.SceneObject.ActiveSelf); // not before the key
        Script.Press(Key.LeftShift);
        Frames(2);
        Assert.True(counted.SceneObject.ActiveSelf);
        Assert.False(hidden.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Reader has to be set to null after Build, because Build has just pointed it at _vars. The
    /// value 4.0 then comes from the story layer's own variables and is read as the integer 4.
    /// </summary>
    [Fact]
    public void Without_a_test_story_the_items_read_the_dialogue_layers_variables()
    {
        var o = Build();
        DialogueVariables.Reader = null;
        StoryLayer.System.Vars.Set("hint_probe", 4.0);
        var h = Item(o, "hint_probe", "4", number: true);
        o.SetActive(true);
        Frame();
        Assert.True(h.SceneObject.ActiveSelf);
        Assert.Equal(4, h.current_int_value);
    }

    /// <summary>
    /// The item is evaluated at activation and again at two Shift presses, yet exactly one warning
    /// may be logged. It must name the object by its path, parent then child, and quote the bad
    /// value.
    /// </summary>
    [Fact]
    public void A_wanted_value_that_does_not_parse_is_warned_about_once()
    {
        var o = Build();
        Item(o, "v", "lots", number: true);
        o.SetActive(true);
        Frame();
        Script.Press(Key.LeftShift);
        Frames(3);
        Script.Press(Key.LeftShift);
        Frames(3);
        Assert.Single(LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("hint 'Hints/hint v'") && e.Message.Contains("'lots'"));
    }

    /// <summary>
    /// The checks fall on both sides of the half second: at 0.4 s the group is shown in all four
    /// cases, and at 0.6 s it is gone for the blocker and the pause. A slide sets on_movement but
    /// does not count as a hold.
    /// </summary>
    [Theory]
    [InlineData("none", true)]
    [InlineData("slide", true)]
    [InlineData("blocker", false)]
    [InlineData("pause", false)]
    public void The_busy_group_hides_after_half_a_second_held_but_not_for_a_move(string hold, bool shown)
    {
        Build();
        var group = new SceneObject("Counter");
        // The component sits on an object of its own, so switching the group off does not switch
        // off the code that has to bring it back.
        var hide = new SceneObject("Hider").AddComponent<HideIfBusy>();
        hide.group = group;
        switch (hold)
        {
            case "slide": G.Line.on_movement = true; break;
            case "blocker": G.Line.AddMovementBlocker(); break;
            case "pause": MenuController.onPause = true; break;
        }
        Seconds(0.4f);
        Assert.True(group.ActiveSelf);
        Seconds(0.2f);
        Assert.Equal(shown, group.ActiveSelf);

        // All holds are released whichever case ran, so RemoveMovementBlocker is also called where
        // no blocker was added. One frame brings the group back, without the delay that hiding
        // has.
        G.Line.on_movement = false;
        G.Line.RemoveMovementBlocker();
        MenuController.onPause = false;
        Frame();
        Assert.True(group.ActiveSelf);
    }

    /// <summary>
    /// The lookup happens once per showing, and one_time_check records that it was made, even when
    /// it found nothing. A Lantern created while the key is held is therefore missed; fading out
    /// resets the flag, and the next press finds it.
    /// </summary>
    [Fact]
    public void A_following_item_sits_by_its_object_and_is_looked_for_again_each_time_the_overlay_shows()
    {
        var o = Build();
        UIRect.Of(o);
        var item = new SceneObject("follow");
        item.Transform.SetParent(o.Transform);
        UIRect.Of(item);
        var follow = item.AddComponent<HintFollow>();
        follow.name_to_follow = "Lantern";
        o.SetActive(true);
        Script.KeyDown(Key.LeftShift);
        Frames(15);
        Assert.True(follow.one_time_check); // nothing of that name yet

        var lantern = new SceneObject("Lantern");
        Frames(3);
        Assert.Null(follow.object_to_follow);
        Script.KeyUp(Key.LeftShift);
        Frames(15);
        Assert.False(follow.one_time_check);
        Script.KeyDown(Key.LeftShift);
        Frames(4);
        Assert.Same(lantern, follow.object_to_follow);
        Script.KeyUp(Key.LeftShift);
    }
}
