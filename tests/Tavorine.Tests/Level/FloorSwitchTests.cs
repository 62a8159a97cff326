/*
 * Puts one switch in a small room, lets a frame pass for its first run, then shifts a row so that
 * contents arrive on it or leave it. Each result is read in several ways that must agree: the look
 * shown, the complete flag, the messages noted by a SwitchProbe and the sounds played. A second
 * probe on the parent, added on request, notes calls to the switch's group. Later tests cover the
 * held content's own events, a switch turned off or locked by the scene, and a first run outside
 * the active area.
 */
using System.Numerics;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Level.Props;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Level;

/// <summary>Floor switches over small rooms: what counts, the three looks, messages, sounds, the lock and the first run.</summary>
public class FloorSwitchTests : MoveTest
{
    private const string On = "event:/SFX/switch_on", Off = "event:/SFX/switch_off";

    /// <summary>Answers the switch's messages and counts the group's calls.</summary>
    public sealed class SwitchProbe : Component, ISwitchGroup
    {
        /// <summary>
        /// The class serves in two places: on the switch its log fills with ON and OFF, on the
        /// parent with group calls. The logs are separate, so a test has to read the right one.
        /// </summary>
        public readonly List<string> log = new();

        public void ToggleON() => log.Add("ON");

        public void ToggleOFF() => log.Add("OFF");

        public void FlagCheckCount() => log.Add("group");
    }

    private static ToggleOnEnter Switch(TestGrid g, int x, int y, ToggleOnEnter.filter_option filter, string tags, out SwitchProbe probe, bool group = false)
    {
        var parent = new SceneObject("Switches");
        var o = new SceneObject("Switch");
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.Transform.Position = new Vector3(x, y, 0);
        // The probe handed out is the one on the switch; the parent's is reached through
        // Transform.Parent.
        probe = o.AddComponent<SwitchProbe>();
        if (group) parent.AddComponent<SwitchProbe>();
        var look = new SceneObject("look");
        look.Transform.SetParent(o.Transform, keepWorld: false);
        look.AddComponent<Engine.Rendering.SpriteRenderer>();
        var s = o.AddComponent<ToggleOnEnter>();
        s.current_filter_option = filter;
        // Splitting an empty string would give one empty tag and not an empty list, hence the
        // separate case.
        s.interaction_tags = tags.Length == 0 ? new List<string>() : tags.Split(',').ToList();
        return s;
    }

    private static string LookOf(ToggleOnEnter s) => s.ShowsOn ? "on" : s.ShowsWrong ? "wrong" : "off";

    /// <summary>
    /// In "HB.." the box is on the switch at first, which gives OFF; the move carries it to (2, 0)
    /// and the hero to (1, 0), which gives ON. In "BB.." one accepted box follows another within
    /// the same move, so the state does not change and there is neither a message nor a sound.
    /// </summary>
    public static TheoryData<string, string, ToggleOnEnter.filter_option, string, string, string, string> Cases => new()
    {
        // the room's top row (the switch on (1, 0)), the filter and its tags, the move of the top row;
        // the look after it, the messages since the start (the first is the first run's), the sounds of the move
        { "the hero steps on", "H...", ToggleOnEnter.filter_option.only_player, "", "on", "OFF,ON", On },
        { "the hero steps off", ".H..", ToggleOnEnter.filter_option.only_player, "", "off", "ON,OFF", Off },
        { "a box on a hero-only switch", "B...", ToggleOnEnter.filter_option.only_player, "", "wrong", "OFF,OFF", Off },
        { "a box on a switch for boxes", "B...", ToggleOnEnter.filter_option.only_tags, "box", "on", "OFF,ON", On },
        { "the hero on a switch for boxes only", "H...", ToggleOnEnter.filter_option.only_tags, "box", "wrong", "OFF,OFF", Off },
        { "the hero on a switch for her and boxes", "H...", ToggleOnEnter.filter_option.player_and_tags, "box", "on", "OFF,ON", On },
        { "a flower on a switch for anything", "N...", ToggleOnEnter.filter_option.anything, "", "on", "OFF,ON", On },
        { "a wrong content replaced by the hero", "HB..", ToggleOnEnter.filter_option.only_player, "", "on", "OFF,ON", On },
        { "nothing arrives on an empty switch", "....", ToggleOnEnter.filter_option.only_player, "", "off", "OFF", "" },
        { "one accepted content replaced by another", "BB..", ToggleOnEnter.filter_option.anything, "", "on", "ON", "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_switch_shows_on_wrong_or_off_after_each_move_and_says_so(string name, string top, ToggleOnEnter.filter_option filter, string tags,
        string look, string messages, string sounds)
    {
        // A top row without the hero gets her in the row below, so the room has her without her
        // taking part in the move.
        var g = Room(top, top.Contains('H') ? "...." : "H...");
        var s = Switch(g, 1, 0, filter, tags, out var probe);
        Frame();
        // Counted after the first run, so that run's sound is left out of the comparison, while
        // the probe's log keeps its message.
        int before = OneShots().Count;
        Move(g, 0, 0, MathX.Right);
        Assert.True(look == LookOf(s), name);
        Assert.True(messages == string.Join(",", probe.log), $"{name}: {string.Join(",", probe.log)}");
        Assert.True(sounds == string.Join(",", OneShots().Skip(before).Where(p => p == On || p == Off)), name);
        Assert.Equal(look == "on", s.complete);
    }

    [Fact]
    public void The_held_content_hears_when_it_starts_and_stops_holding_the_switch()
    {
        var g = Room("BB...", "H....");
        var log = new List<string>();
        // The listeners go on before the switch exists, because its first run already reports
        // "second on".
        foreach (var (x, n) in new[] { (0, "first"), (1, "second") })
        {
            var e = g.Content(x, 0).SceneObject.AddComponent<ToggleOnEnterEvent>();
            e.OnEvent.AddListener(() => log.Add(n + " on"));
            e.OffEvent.AddListener(() => log.Add(n + " off"));
        }
        var s = Switch(g, 1, 0, ToggleOnEnter.filter_option.only_tags, "box", out _);
        Frame();
        Move(g, 0, 0, MathX.Right);
        Move(g, 0, 0, MathX.Right);
        // The first move takes the second box to x = 2 and brings the first onto the switch; the
        // one leaving hears of it before the one arriving. The second move takes the first box off
        // as well.
        Assert.Equal(new[] { "second on", "second off", "first on", "first off" }, log);
        Assert.False(s.complete);
        Assert.Null(s.old_contenido);
    }

    [Fact]
    public void A_switch_turned_off_by_the_scene_keeps_its_look_but_follows_the_holder_and_a_locked_one_stays_on()
    {
        var g = Room("H...", "....");
        var s = Switch(g, 1, 0, ToggleOnEnter.filter_option.only_player, "", out var probe, group: true);
        Frame();
        s.UpdateToggleState(false);
        Move(g, 0, 0, MathX.Right);
        Assert.Equal("off", LookOf(s));
        Assert.False(s.complete);
        // Though turned off, the switch still records who stands on it, so she need not step on
        // again once it is turned back on.
        Assert.Same(g.Hero, s.old_contenido);
        s.UpdateToggleState(true);
        // The second row is empty and the hero stays on the switch; the move serves to bring on
        // the check at its end.
        Move(g, 0, -1, MathX.Right);
        Assert.Equal("on", LookOf(s));
        var group = probe.SceneObject.Transform.Parent!.SceneObject.GetComponent<SwitchProbe>()!;
        // The single call belongs to the switch coming on; her arrival while it was turned off did
        // not reach the group.
        Assert.Equal(new[] { "group" }, group.log);

        s.KeepOpenAndStopChecking();
        Move(g, 0, 0, MathX.Right);
        Assert.Equal("..H.", Contents(g)[0]);
        Assert.True(s.complete);
        Assert.Equal("on", LookOf(s));
        // After the lock she leaves for (2, 0), but the switch neither goes off nor calls its
        // group again.
        Assert.Single(group.log);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void On_its_first_run_an_accepted_content_turns_the_switch_on_with_sound_only_in_the_active_area(bool active)
    {
        // the far area joined by a link, so it stays present with its cells hidden
        var g = new TestGrid().AddArea("Area", new[] { "H..", "..." }, legend: Legend)
            .AddArea("Other", new[] { "B.." }, new Vector3(0, -20, 0), legend: Legend);
        g.Link(2, -1, MathX.Down, 2, -20);
        g.Start();
        Frames(5);
        // The switch lies under the hero in the active area or under the box in the far one; the
        // filter accepts both, so the area is what makes the difference.
        var s = Switch(g, 0, active ? 0 : -20, ToggleOnEnter.filter_option.anything, "", out var probe, group: true);
        Frame();
        Assert.True(s.complete);
        Assert.Equal(new[] { "ON" }, probe.log);
        Assert.Equal(active ? 1 : 0, OneShots().Count(p => p == On));
        // A first run tells the switch's own object but not its group, even when it turns the
        // switch on.
        Assert.Empty(probe.SceneObject.Transform.Parent!.SceneObject.GetComponent<SwitchProbe>()!.log);
    }
}
