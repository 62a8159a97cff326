/*
 * Tests two ways of looking along cells: a RayTrigger sentry whose beam down its column turns
 * chosen cells into holes while it meets the hero, and a LineOfSightManual that walks a given list
 * of cells. SentryLegend builds a ready sentry from a map letter, Setup hands it the cells to
 * toggle, and Move drives the line movements after which both components look again. Results are
 * read from the end point of the line renderer, the active flag, the cells and the events. Cells
 * are one unit wide, with their centres on whole numbers.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Floors;
using Tavorine.Presentation;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Floors;

/// <summary>The sentry's beam down its column and the hand-laid line of sight.</summary>
public class SentryTests : MoveTest
{
    /// <summary>'R' a sentry looking down its column (a pillar with the beam), 'X' a crate tagged "Bridge".</summary>
    private static readonly Dictionary<char, LegendEntry> SentryLegend = new(Legend)
    {
        ['R'] = new(Content: "templates/contents/pillar", SetUp: c =>
        {
            c.SceneObject.Name = "Sentry";
            // Half a turn points the beam down the column, towards negative y.
            c.Transform.Rotation = 180f;
            var r = c.SceneObject.AddComponent<RayTrigger>();
            r._renderer = c.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
            r.change_sfx = AudioController.Sfx("static_clear");
            var hum = new SceneObject("hum");
            hum.Transform.SetParent(c.Transform, keepWorld: false);
            r.loop_emitter = hum.AddComponent<SoundEmitter>();
            r.loop1 = r.loop2 = r.loop3 = AudioController.Sfx("loop");
        }),
        ['X'] = new(Content: "templates/contents/box", SetUp: c => c.SceneObject.Tag = RayTrigger.BridgeTag),
    };

    private static readonly string[] Rows = { "R.oo", "....", "....", ".H.." };

    /// <summary>
    /// The sentry stands at (0, 0) and needs toggle_slots after the grid is built, since the cells
    /// do not exist before. Custom rows must keep 'R' in the top left corner and at least four
    /// cells in the top row.
    /// </summary>
    private static (TestGrid G, RayTrigger R) Setup(string[]? rows = null)
    {
        var g = new TestGrid().AddArea("Area", rows ?? Rows, legend: SentryLegend).Start();
        var r = g.Content(0, 0).GetComponent<RayTrigger>()!;
        r.toggle_slots = new[] { g[2, 0], g[3, 0] };
        return (g, r);
    }

    [Fact]
    public void The_beam_makes_holes_while_it_meets_the_hero_and_gives_them_back_when_she_steps_out()
    {
        var (g, r) = Setup();
        // Both cells start as holes in the map. They are brought back first, so that hiding them
        // can only be the work of the beam.
        g[2, 0].RevertForceHidden();
        g[3, 0].RevertForceHidden();
        var log = new List<string>();
        r.ON.AddListener(() => log.Add("on"));
        r.OFF.AddListener(() => log.Add("off"));
        Assert.NotNull(r.line);
        // The column's last centre is y = -3, and half a cell more gives -3.5. Once the hero
        // stands there the beam stops at her centre, -3.
        Near(new Vector3(0, -3.5f, 0), r.line!.GetPosition(1)); // nothing in the way: the column's far end

        Move(g, 1, -3, MathX.Left);
        Assert.True(r.active);
        Assert.Equal(new[] { "on" }, log);
        Assert.True(g[2, 0].completely_hidden && g[3, 0].completely_hidden);
        Near(new Vector3(0, -3, 0), r.line.GetPosition(1));
        // The beam reaches full strength within 0.27 seconds, faster than it fades. The same value
        // has to arrive at the sprite's material and in the line's colour.
        Seconds(0.27f);
        Assert.Equal(1f, r.Lerp, 3);
        Assert.Equal(1f, r._renderer!.Material.GetFloat(RayTrigger.LerpProperty), 3);
        Assert.Equal(r.beam_on.G, r.line.StartColor.G, 3);

        Move(g, 0, -3, MathX.Right);
        Assert.False(r.active);
        Assert.Equal(new[] { "on", "off" }, log);
        Assert.False(g[2, 0].completely_hidden || g[3, 0].completely_hidden);
        Seconds(0.3f);
        Assert.InRange(r.Lerp, 0.01f, 0.99f); // it dims over half a second
        // 0.3 + 0.25 makes 0.55 seconds since she stepped out, just past the half second the fade
        // takes.
        Seconds(0.25f);
        Assert.Equal(0f, r.Lerp, 3);
        Assert.Equal(2, OneShots().Count(s => s == "event:/SFX/static_clear"));
    }

    [Fact]
    public void A_bridge_tagged_crate_between_the_sentry_and_the_hero_hides_her()
    {
        var (g, r) = Setup(new[] { "R.oo", "X...", "....", ".H.." });
        Move(g, 1, -3, MathX.Left);
        Assert.False(r.active);
        // The crate's centre is y = -1 and its edge lies 0.45 above it, so the beam ends at -0.55
        // and not at the cell border, -0.5.
        Assert.Equal(-0.55f, r.line!.GetPosition(1).Y, 2); // the crate's top edge
    }

    [Fact]
    public void A_sentry_whose_own_cell_is_a_hole_stops_humming_hides_its_beam_and_switches_off()
    {
        var (g, r) = Setup();
        Frames(2);
        Assert.True(r.loop_emitter!.IsPlaying);
        Move(g, 1, -3, MathX.Left);
        Assert.True(r.active);
        g[0, 0].ForceHidden(false);
        // The hum needs time to stop, but the sentry switches off only after another move. That
        // move runs through row y = -1, where the hero is not, so she is still at the beam's end
        // when the sentry goes off.
        Seconds(1f);
        Assert.False(r.loop_emitter.IsPlaying);
        Move(g, 3, -1, MathX.Left);
        Assert.False(r.active);
        Assert.False(r.line_obj!.ActiveSelf);
    }

    [Fact]
    public void A_sentry_in_another_room_does_nothing_and_one_switched_on_late_makes_its_beam_at_first_use()
    {
        var g = new TestGrid().AddArea("Area", new[] { "....", ".H.." }, legend: SentryLegend)
            .AddArea("Other", new[] { "R...", "...." }, new Vector3(0, -20, 0), legend: SentryLegend).Start();
        var far = g.Content(0, -20).GetComponent<RayTrigger>()!;
        Move(g, 1, -1, MathX.Left);
        Assert.False(far.active);

        // a sentry placed after the load's area selection
        var late = Engine.Scenes.Templates.Instantiate("templates/contents/pillar", new Vector3(0, 0, 0), 180f, null);
        // The object is off while the component is added and given its renderer, so that the
        // trigger wakes with the renderer already set.
        late.SetActive(false);
        var lr = late.AddComponent<RayTrigger>();
        lr._renderer = late.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        late.SetActive(true);
        late.GetComponent<Contenido>()!.PlaceHere(g[0, 0]);
        // This move takes the hero out of the column and gives the late sentry its first occasion
        // to build the line; the next one brings her back under it.
        Move(g, 0, -1, MathX.Right);
        Assert.NotNull(lr.line);
        Move(g, 1, -1, MathX.Left);
        Assert.True(lr.active);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).Length() < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The end is minus the index of the blocking cell, minus one half: the box at index 3 gives
    /// -3.5. With nothing to stop the line, the index counts as 5, the number of cells, which gives
    /// -5.5.
    /// </summary>
    public static TheoryData<string, string, float, int> Sights => new()
    {
        // the row's contents from the nearest cell ('k' a listed "key", 'B' an unlisted box), where the line ends, the events run
        { "a listed content then an unlisted one", ".k.B.", -3.5f, 1 },
        { "nothing in the way", ".....", -5.5f, 0 },
        { "an unlisted one first", "B.k..", -0.5f, 0 },
        { "listed ones only", "kk...", -5.5f, 2 },
    };

    [Theory]
    [MemberData(nameof(Sights))]
    public void A_line_of_sight_runs_each_recognised_occupants_event_and_ends_at_the_first_it_does_not_know(string name, string row, float end, int events)
    {
        var legend = new Dictionary<char, LegendEntry>(Legend)
        {
            ['k'] = new(Content: "templates/contents/box", SetUp: c => c.contenido_tag = "key"),
        };
        var g = new TestGrid().AddArea("Area", new[] { row, "...H." }, legend: legend).Start();
        var o = new SceneObject("Sight");
        var sight = o.AddComponent<LineOfSightManual>();
        sight.myLine = o.AddComponent<LineRenderer>();
        sight.line_slots_in_order = Enumerable.Range(0, 5).Select(x => (Slot?)g[x, 0]).ToArray();
        int ran = 0;
        var check = new LineOfSightManual.check_data { compare_tag = "key" };
        check.on_trigger.AddListener(() => ran++);
        // The "lock" entry comes first and matches nothing in the row, so the sight has to search
        // past it to find the "key" check.
        sight.checks = new[] { new LineOfSightManual.check_data { compare_tag = "lock" }, check };
        // The hero's own row is moved only to make the sight look again; the row it watches stays
        // as laid.
        Move(g, 3, -1, MathX.Right);
        Assert.True(new Vector3(end, 0, 0) == sight.myLine.GetPosition(1), $"{name}: {sight.myLine.GetPosition(1)}");
        Assert.True(events == ran, name);
    }
}
