/*
 * Checks that a faulty controller is refused with a message that leads to the fault. Most cases
 * take the valid HeroJson, swap one fragment for a broken one and compare the exception text. The
 * other tests show that controllers built in code go through Validate with the same exception
 * type, and that an unreadable file is reported by its path.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

[Collection(ProcessWide.Name)]
public class ControllerJsonTests : AnimatorTest
{
    // each case edits the hero controller's JSON; the error must name the file and where the fault is
    public static TheoryData<string, string, string> Faults => new()
    {
        { "\"defaultState\": \"Idle\"", "\"defaultState\": \"Sleep\"", "controller 'hero': the default state 'Sleep' is not one of its states" },
        { "{ \"to\": \"Walk\"", "{ \"to\": \"Run\"", "state 'Idle': transition 0: leads to unknown state 'Run'" },
        { "\"parameter\": \"walking\", \"equals\": true", "\"parameter\": \"running\", \"equals\": true", "condition on unknown parameter 'running'" },
        { "[ { \"parameter\": \"attack\" } ]", "[ { \"parameter\": \"attack\", \"equals\": false } ]", "trigger 'attack' can only be required set" },
        { "\"duration\": 0.375", "\"duration\": 0", "clip 'attack': frame 1 ('attack1') has duration 0" },
        { "\"time\": 0.25, \"operation\": \"Say\"", "\"time\": 2, \"operation\": \"Say\"", "event 'Say' at 2s lies outside the clip" },
        { "\"clip\": \"idle\"", "\"clip\": \"idle_b\"", "states[0] 'Idle': clip 'idle_b' is not among the controller's clips" },
        { "{ \"to\": \"Idle\", \"exitTime\": 1 }", "{ \"to\": \"Idle\" }", "has neither conditions nor an exit time" },
        { "\"type\": \"trigger\"", "\"type\": \"float\"", "parameters[2] 'attack': type 'float' is not 'bool' or 'trigger'" },
        { "\"loop\": false,", "\"loop\": false, \"speed\": 2,", "states[2] 'Attack': clip 'attack': unknown field 'speed'" },
        { "\"frames\": [ \"idle0\"", "\"frames\": [ 7, \"idle0\"", "clips[0] 'idle': frames[0]: expected a JSON object, found number" },
        { "\"name\": \"hero\",", "\"name\": \"hero\"", "not valid JSON" },
    };

    /// <summary>
    /// Each row is the fragment to find, its replacement, and the text expected in the error. The
    /// first row, for example, makes Sleep the default state, so the message has to name both the
    /// controller and 'Sleep'.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_controller_is_rejected_with_its_file_and_place(string find, string replace, string expected)
    {
        // Guards the rows themselves: if HeroJson is reworded and a fragment no longer occurs,
        // Replace would change nothing and the valid JSON would load.
        Assert.Contains(find, HeroJson);
        // Replace changes every occurrence, so a fragment must occur once in HeroJson to plant a
        // single fault.
        var json = HeroJson.Replace(find, replace);
        // The second argument only labels errors here; the JSON comes from the string.
        var ex = Assert.Throws<InvalidDataException>(() => AnimatorController.FromJson(json, "hero.json"));
        Assert.StartsWith("hero.json: ", ex.Message);
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void A_controller_built_in_code_matches_the_same_checks()
    {
        var c = new AnimatorController("box");
        c.AddParameter("open", AnimatorParameterType.Bool);
        // The transition may name a state that does not exist yet. Targets are checked in
        // Validate, so states can be added in any order.
        c.AddState("Shut", new AnimationClip("shut").AddFrame("idle0", 1f)).AddTransition("Open").When("open");
        Assert.Throws<InvalidDataException>(() => c.Validate());    // no state "Open" yet
        // An event at 0.5 s in a 0.5 s clip passes: the clip's end counts as inside.
        c.AddState("Open", new AnimationClip("open", loop: false).AddFrame("idle1", 0.5f).AddEvent(0.5f, "Opened"));
        c.Validate();

        var a = Animated(c);
        a.SetBool("open", true);
        // One step takes the transition and enters Open at time 0, well before its event is due.
        Frame(Dt);
        Assert.Equal("Open", a.CurrentStateName);
        Assert.Equal("idle1", SpriteOf(a));
    }

    [Fact]
    public void Reading_a_missing_file_names_it()
    {
        // The failed read surfaces as InvalidDataException, the same type as a fault in the
        // content, so a caller has one exception to catch.
        var ex = Assert.Throws<InvalidDataException>(() => AnimatorController.Load("/no/such/dir/ghost.json"));
        Assert.StartsWith("/no/such/dir/ghost.json: cannot read", ex.Message);
    }
}
