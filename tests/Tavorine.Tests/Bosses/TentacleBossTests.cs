/*
 * Drives a Boss2Animation through calls that take two-digit texts or indices, and checks what
 * becomes of its tentacles, cells, eyes, planks, splashes, hit events and fish. Build assembles a
 * two-stage boss over a one-row room and returns an Arena, whose flat lists reach the same objects
 * that the boss holds per stage. A test then calls the boss, or a tentacle directly, and steps
 * time with Frame and Seconds, because the extend clip's event and the eye's delay after it both
 * need time to pass. Bad texts and indices are expected as logged errors rather than exceptions,
 * so Errors reads them back from LogSink.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Tavorine.Grid;
using Tavorine.Level.Bosses;
using Tavorine.Level.Floors;
using Tavorine.Level.Props;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Bosses;

/// <summary>
/// The tentacle boss run from its animations' events: tentacles named by two digits, their states by the digit
/// their object's name ends in, cells restored as a tentacle reaches out and the eye surfacing after its delay.
/// </summary>
public class TentacleBossTests : MoveTest
{
    private const string EyeSound = "event:/SFX/bark";
    private const string Rumble = "event:/SFX/rock_fall";

    // a tentacle reaches out of the water a quarter second into its extend and is back under after its retract
    private static AnimatorController TentacleController(params char[] digits)
    {
        // The tests take "under" as the state a tentacle is in until it is told to play, so it is
        // added first and a changed state name means the tentacle was started.
        var c = new AnimatorController("test-tentacle");
        c.AddState("under", new AnimationClip("under") { Duration = 1f });
        foreach (var d in digits)
        {
            // The event names a method of Boss2Tentacle, which Build puts on the same object as
            // the Animator. It fires halfway through the 0.5 second clip, at the moment the motion
            // reaches zero, and the timings in the reaching-out test count from that 0.25.
            c.AddState("extend" + d, new AnimationClip("extend" + d, loop: false) { Duration = 0.5f }
                .AddMotion(0f, new Vector2(0, -1)).AddMotion(0.25f, Vector2.Zero)
                .AddEvent(0.25f, nameof(Boss2Tentacle.TentacleExtendEvent)));
            c.AddState("retract" + d, new AnimationClip("retract" + d, loop: false) { Duration = 0.5f }
                .AddMotion(0f, Vector2.Zero).AddMotion(0.5f, new Vector2(0, -1)));
        }
        return c;
    }

    /// <summary>
    /// A plank's three states: still, flying off by (1, 2), and coming back along the same path.
    /// The names of the last two come from Boss2Animation's constants, so the controller follows if
    /// those change.
    /// </summary>
    private static AnimatorController PierTileController()
    {
        var c = new AnimatorController("test-pier-tile");
        c.AddState("rest", new AnimationClip("rest") { Duration = 1f });
        c.AddState(Boss2Animation.PierFlyState, new AnimationClip("fly", loop: false) { Duration = 0.5f }.AddMotion(0f, Vector2.Zero).AddMotion(0.5f, new Vector2(1, 2)));
        c.AddState(Boss2Animation.PierBackState, new AnimationClip("back", loop: false) { Duration = 0.5f }.AddMotion(0f, new Vector2(1, 2)).AddMotion(0.5f, Vector2.Zero));
        return c;
    }

    /// <summary>
    /// What Build made, in build order. Tentacles, Eyes, Effects and PierTiles run through stage 0
    /// and then stage 1, so index 0 is "00", 1 is "01" and 2 is "10". Groups has entries for stage
    /// 0 alone, and Hits counts the runs of each hit event by its index.
    /// </summary>
    private sealed class Arena
    {
        public TestGrid Grid = null!;
        public Boss2Animation Boss = null!;
        public List<Boss2Tentacle> Tentacles = new();
        public List<SceneObject> Eyes = new();
        public List<SceneObject> Effects = new();
        public List<Animator> PierTiles = new();
        public List<ShowHideGroupTiles> Groups = new();
        public int[] Hits = new int[2];
    }

    /// <summary>
    /// A pier row "H.oo.oo": two tentacles of one stage, each owning two hole cells, named so their digits
    /// differ from their indices; a second stage of one tentacle with no cells.
    /// </summary>
    private static Arena Build(float delay = 1f)
    {
        // The hole cells stand at x 2, 3, 5 and 6, with the hero at 0 and plain cells at 1 and 4.
        var a = new Arena { Grid = Room("H.oo.oo") };
        var bossObj = new SceneObject("Octoboss");
        a.Boss = bossObj.AddComponent<Boss2Animation>();
        a.Boss.eye_appear = EyeSound;
        a.Boss.octoboss_rumble = Rumble;
        var stages = new List<Boss2Animation.stage_tentacles>();
        // Index and digit are kept apart on purpose of the checks: "01" must find "Arm 7" by
        // position and then play extend7 by name, so a mix-up of the two would pick a different
        // state or tentacle.
        string[][] names = { new[] { "Tentacle 3", "Arm 7" }, new[] { "Tentacle 1" } };
        for (int s = 0; s < names.Length; s++)
        {
            var stage = new Boss2Animation.stage_tentacles();
            int n = names[s].Length;
            stage.tentacle_animators = new Animator?[n];
            stage.tile_groups = new ShowHideGroupTiles?[n];
            stage.eyes = new SceneObject?[n];
            stage.hide_effects = new SceneObject?[n];
            stage.pier_tile_animators = new Animator?[n];
            for (int t = 0; t < n; t++)
            {
                var obj = new SceneObject(names[s][t]);
                var anim = obj.AddComponent<Animator>();
                // Every tentacle gets the states of all three digits, so picking the wrong digit
                // shows up as a wrong state name instead of a missing state.
                anim.Controller = TentacleController('3', '7', '1');
                var tentacle = obj.AddComponent<Boss2Tentacle>();
                (tentacle.boss2_animation, tentacle.stage_index, tentacle.tentacle_index, tentacle.delay_for_eye) = (a.Boss, s, t, delay);
                a.Tentacles.Add(tentacle);
                stage.tentacle_animators[t] = anim;

                var eye = new SceneObject($"Eye {s}{t}");
                // Eyes and splashes start switched off, so finding one active later proves the
                // boss switched it on.
                eye.SetActive(false);
                stage.eyes[t] = eye;
                a.Eyes.Add(eye);
                var effect = new SceneObject($"Splash {s}{t}");
                effect.SetActive(false);
                stage.hide_effects[t] = effect;
                a.Effects.Add(effect);
                var tile = new SceneObject($"Plank {s}{t}").AddComponent<Animator>();
                tile.Controller = PierTileController();
                stage.pier_tile_animators[t] = tile;
                a.PierTiles.Add(tile);
                // Stage 1 keeps a null entry in tile_groups, which covers a tentacle that owns no
                // cells.
                if (s == 0)
                {
                    var group = new SceneObject($"Cells {t}").AddComponent<ShowHideGroupTiles>();
                    // Tentacle t owns two neighbouring cells from 2 + 3t: t = 0 gives 2 and 3, t =
                    // 1 gives 5 and 6.
                    group.slots = new Slot?[] { a.Grid[2 + 3 * t, 0], a.Grid[3 + 3 * t, 0] };
                    stage.tile_groups[t] = group;
                    a.Groups.Add(group);
                }
            }
            stages.Add(stage);
        }
        a.Boss.stage_tentacles_group = stages.ToArray();
        var hits = new GenericEvent?[2];
        for (int i = 0; i < hits.Length; i++)
        {
            // The listener runs long after the loop, and a lambda captures the for variable
            // itself. Without this copy both listeners would see i at 2, past the end of Hits.
            int k = i;
            hits[i] = new SceneObject($"Hit {i}").AddComponent<GenericEvent>();
            hits[i]!.OnExecute.AddListener(() => a.Hits[k]++);
        }
        a.Boss.hit_events = hits;
        return a;
    }

    private static bool Hole(Arena a, int x) => a.Grid[x, 0].completely_hidden;

    /// <summary>
    /// Joins the logged error messages into one text. With no errors it is an empty string, so
    /// Assert.Empty serves as the check for a clean run and Assert.Contains matches part of a
    /// message.
    /// </summary>
    private string Errors() => string.Join("\n", LogSink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));

    /// <summary>
    /// The rows cover both digits in range, a tentacle past its stage's single one ("11"), a stage
    /// past the last ("20"), and texts that are too short, too long, not digits or empty.
    /// </summary>
    public static TheoryData<string, string?, string?> Names => new()
    {
        // the text an event passes, then the tentacle that plays and its state, or the error
        { "00", "Tentacle 3:extend3", null },
        { "01", "Arm 7:extend7", null },
        { "10", "Tentacle 1:extend1", null },
        { "11", null, "stage 1 has 1 tentacle_animators, none for tentacle 1" },
        { "20", null, "ShowTentacles for stage 2, tentacle 0, but it has 2 stages" },
        { "1", null, "ShowTentacles(\"1\") names no tentacle; it takes two digits" },
        { "012", null, "ShowTentacles(\"012\") names no tentacle" },
        { "a1", null, "ShowTentacles(\"a1\") names no tentacle" },
        { "", null, "ShowTentacles(\"\") names no tentacle" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Two_digits_name_the_stage_and_the_tentacle_and_its_object_names_last_digit_picks_the_state(string text, string? plays, string? error)
    {
        var a = Build();
        a.Boss.ShowTentacles(text);
        // Collects each tentacle that has left "under", so the comparison also proves that no
        // other tentacle started. No frame runs after ShowTentacles, so the state has to change
        // within that call.
        var playing = a.Tentacles.Select(t => t.GetComponent<Animator>()!).Where(x => x.CurrentStateName != "under")
            .Select(x => $"{x.SceneObject.Name}:{x.CurrentStateName}").ToArray();
        if (plays != null) Assert.Equal(new[] { plays }, playing);
        else Assert.Empty(playing);
        if (error == null) Assert.Empty(Errors());
        else Assert.Contains(error, Errors());
    }

    [Fact]
    public void A_tentacle_reaching_out_restores_its_cells_at_once_and_surfaces_its_eye_after_its_delay()
    {
        var a = Build(delay: 1f);
        // The cells must be holes beforehand, or their restoring could not be seen.
        foreach (var g in a.Groups) g.ForceHidden();
        Frame();
        Assert.True(Hole(a, 2) && Hole(a, 3) && Hole(a, 5) && Hole(a, 6));

        a.Boss.ShowTentacles("01");                   // "Arm 7", the second tentacle of stage 0
        // 0.2 seconds stops just short of the extend event at 0.25; the next 0.1 passes it.
        Seconds(0.2f);
        Assert.True(Hole(a, 5) && Hole(a, 6));        // still under water
        Seconds(0.1f);                                // its extend reaches out: its cells come back, the other tentacle's stay holes
        Assert.False(Hole(a, 5) || Hole(a, 6));
        Assert.True(Hole(a, 2) && Hole(a, 3));
        Assert.False(a.Eyes[1].ActiveSelf);
        // The clock now stands at 1.2 seconds. The event came at 0.25 and the delay is 1, so the
        // eye is due at 1.25, between this step and the next one to 1.3.
        Seconds(0.9f);
        Assert.False(a.Eyes[1].ActiveSelf);
        Assert.DoesNotContain(EyeSound, OneShots());
        Seconds(0.1f);                                // a second after reaching out: the eye, its sound and its plank flying off
        Assert.True(a.Eyes[1].ActiveSelf);
        Assert.False(a.Eyes[0].ActiveSelf);
        // Comparing with a one-element array also checks that the sound played once, not on
        // repeated frames.
        Assert.Equal(new[] { EyeSound }, OneShots().Where(s => s == EyeSound));
        Assert.Equal(Boss2Animation.PierFlyState, a.PierTiles[1].CurrentStateName);
        Assert.Equal("rest", a.PierTiles[0].CurrentStateName);

        a.Boss.HideTentacles("01");                   // a splash, the eye gone, the tentacle back under
        Assert.True(a.Effects[1].ActiveSelf);
        Assert.False(a.Eyes[1].ActiveSelf);
        Assert.Equal("retract7", a.Tentacles[1].GetComponent<Animator>()!.CurrentStateName);
        a.Boss.ReturnPierTile("01");
        Assert.Equal(Boss2Animation.PierBackState, a.PierTiles[1].CurrentStateName);
        Assert.False(Hole(a, 5) || Hole(a, 6));       // the cells stay restored
        Assert.Empty(Errors());
    }

    /// <summary>
    /// The -1 stands for an index left unset. The mixed rows show that one valid index is not
    /// enough.
    /// </summary>
    public static TheoryData<int, int, bool> Indices => new()
    {
        // a tentacle's stage and tentacle index; only with both set does it restore cells and surface an eye
        { 0, 0, true },
        { -1, -1, false },
        { -1, 0, false },
        { 0, -1, false },
    };

    [Theory]
    [MemberData(nameof(Indices))]
    public void A_tentacle_with_an_index_left_unset_still_waits_for_its_eye_and_then_does_nothing(int stage, int tentacle, bool acts)
    {
        var a = Build(delay: 0.5f);
        foreach (var g in a.Groups) g.ForceHidden();
        var t = a.Tentacles[0];
        (t.stage_index, t.tentacle_index) = (stage, tentacle);
        // Calls the event's method directly instead of playing the clip, so the 0.5 second delay
        // counts from here: the eye is still off at 0.4 and decided by 0.6.
        t.TentacleExtendEvent();
        // Read before any frame runs, so a tentacle with both indices has to restore its cells
        // inside the call itself.
        Assert.Equal(!acts, Hole(a, 2));
        Seconds(0.4f);
        Assert.False(a.Eyes[0].ActiveSelf);
        Seconds(0.2f);
        Assert.Equal(acts, a.Eyes[0].ActiveSelf);
        Assert.Equal(acts ? 1 : 0, OneShots().Count(s => s == EyeSound));
        Assert.Empty(Errors());
    }

    [Fact]
    public void Hits_run_their_event_and_a_missing_one_is_reported_and_the_body_shows_scaring_every_fish()
    {
        var a = Build();
        a.Boss.Hit(1);
        a.Boss.Hit(1);
        a.Boss.Hit(0);
        Assert.Equal(new[] { 1, 2 }, a.Hits);
        // One past the last event and one below the first: both are logged, and the counters stay
        // as they were.
        a.Boss.Hit(2);
        a.Boss.Hit(-1);
        Assert.Equal(new[] { 1, 2 }, a.Hits);
        Assert.Contains("Hit(2) but it has 2 hit events", Errors());
        Assert.Contains("Hit(-1) but it has 2 hit events", Errors());

        var body = new SceneObject("Body").AddComponent<Animator>();
        // No transition is added that could use up the trigger, so it can still be read as set
        // after ShowBody.
        var bc = new AnimatorController("test-body").AddParameter(Boss2Animation.ShowTrigger, AnimatorParameterType.Trigger);
        bc.AddState("sunk", new AnimationClip("sunk") { Duration = 1f });
        body.Controller = bc;
        a.Boss.body_animator = body;
        var school = new SceneObject("Fish underwater");
        var fish = new List<FishHide>();
        for (int i = 0; i < 3; i++)
        {
            var f = new SceneObject($"fish {i}");
            f.Transform.SetParent(school.Transform);
            f.AddComponent<Engine.Rendering.SpriteRenderer>();
            var h = f.AddComponent<FishHide>();
            h.main_run_from = i < 2 ? a.Boss.Transform : null;  // the third has nothing to flee from
            fish.Add(h);
        }
        new SceneObject("pebble").Transform.SetParent(school.Transform);  // a child without a fish is passed over
        a.Boss.fish_underwater = school.Transform;
        a.Boss.ShowBody();
        Assert.True(body.IsTriggerSet(Boss2Animation.ShowTrigger));
        Assert.Contains(Rumble, OneShots());
        // The flag is set during ShowBody on the two fish that have something to flee from; their
        // objects are switched off later, within the 0.6 seconds below, while the third stays.
        Assert.Equal(new[] { true, true, false }, fish.Select(f => f.ignore));
        Seconds(0.6f);
        Assert.Equal(new[] { false, false, true }, fish.Select(f => f.SceneObject.ActiveSelf));
    }
}
