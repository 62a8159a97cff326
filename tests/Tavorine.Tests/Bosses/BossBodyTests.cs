/*
 * Builds boss parts by hand around small rooms and checks how they answer the hero's line moves,
 * messages and passing time. MakeFist, MakeBody and MakeVent wire up a part; a frame must run
 * before it is tested, so that it has started. Moves then reach the parts through the static
 * events of SlotLine, and shakes, sounds and log entries are read from shared recorders.
 * Feet.last_moved is static too: it is how the feet of a body take turns, so tests with feet read
 * it to learn whose step it is.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Tavorine.Grid;
using Tavorine.Level.Bosses;
using Tavorine.Level.Props;
using Tavorine.Presentation;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Bosses;

/// <summary>
/// A boss's body around small rooms: fists pushed by up-moves, a body recoiling while its feet step one at a time,
/// vents worked by a floor switch, floating parts, the rumble and the two stand-ins.
/// </summary>
public class BossBodyTests : MoveTest
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Every caller runs a frame after this before it sets a speed or makes a move.
    /// </summary>
    private static Fist MakeFist(Vector3 at, IEnumerable<Slot> cells)
    {
        var f = new SceneObject("Fist").AddComponent<Fist>();
        f.Transform.Position = at;
        f.slots_to_check = cells.ToList();
        return f;
    }

    /// <summary>
    /// The list returned keeps growing as shakes come, so it has to be taken before the action
    /// under test. An entry is the two event values with a space between, such as "2 2".
    /// </summary>
    private List<string> Shakes()
    {
        var log = new List<string>();
        ShakeSO.Instance.OnTimedShake += (i, d) => log.Add($"{i} {d}");
        return log;
    }

    /// <summary>
    /// An up-move adds 10 and a down-move takes 10 away with a floor at zero: 3 becomes 13, 12
    /// becomes 2, and 4 becomes 0. Sideways moves, moves off the cells and moves during the return
    /// leave the speed alone.
    /// </summary>
    public static TheoryData<string, float, string, bool, bool, float> FistCases => new()
    {
        // the speed left over, the move, whether the hero stands on the fist's cells, whether it is returning;
        // the speed once the fist has heard the move start
        { "an up-move from rest", 0f, "up", true, false, 10f },
        { "an up-move adds to what is left", 3f, "up", true, false, 13f },
        { "a down-move takes away", 12f, "down", true, false, 2f },
        { "a down-move never goes below nothing", 4f, "down", true, false, 0f },
        { "a down-move at rest", 0f, "down", true, false, 0f },
        { "a move to the right changes nothing", 3f, "right", true, false, 3f },
        { "a move to the left changes nothing", 3f, "left", true, false, 3f },
        { "an up-move off the fist's cells", 0f, "up", false, false, 0f },
        { "an up-move while it returns", 2f, "up", true, true, 2f },
    };

    [Theory]
    [MemberData(nameof(FistCases))]
    public void A_fist_hears_up_and_down_moves_only_on_its_cells_and_not_while_it_returns(string name, float before, string dir,
        bool onCells, bool returning, float after)
    {
        var g = Room("H..", "...", "...");
        // The hero starts at (0, 0), so the second list holds neither her cell nor one in her
        // column.
        var fist = MakeFist(new Vector3(5, 0, 0), onCells ? new[] { g[0, 0] } : new[] { g[1, -1], g[2, 0] });
        Frame();
        fist.current_speed = before;
        fist.returning = returning;
        // Not a number equals nothing, so the test also fails if the move never starts.
        float heard = float.NaN;
        // Added after the fist has had its frame to start, so it runs behind the fist's own
        // handler and reads the speed the fist has just set, before a later frame clamps or decays
        // it.
        SlotLine.OnMovementStart += _ => heard = fist.current_speed;
        Start(g, g[0, 0], Dir(dir));
        Frames(3);
        Assert.True(after == heard, $"{name}: {heard}");
        // the next frame clamps it, and it never turns negative
        Assert.InRange(fist.current_speed, 0f, Fist.SpeedLimit);
    }

    [Fact]
    public void Up_moves_raise_a_fist_to_its_limit_where_it_shakes_once_and_falls_back_deaf_until_it_is_near_its_start()
    {
        // a column the hero climbs round and round, every cell the fist's
        var g = Room("H", ".", ".");
        var fist = MakeFist(new Vector3(4, 0, 0), g.Cells);
        var shakes = Shakes();
        float shakenAt = float.NaN;
        // Records the height at the moment of the shake, since the fist has already begun to move
        // on when the loop below ends.
        ShakeSO.Instance.OnTimedShake += (_, _) => shakenAt = fist.Transform.Position.Y;
        Frame();

        // one up-move lifts it a little and it settles back: the speed is clamped before it moves the fist
        Move(g, 0, 0, MathX.Up);
        Assert.InRange(fist.current_speed, 0.01f, Fist.SpeedLimit);
        // Long enough for one push to decay and the fist to sink back almost to its starting
        // height.
        Seconds(8f);
        Assert.InRange(fist.Transform.Position.Y, 0f, 0.05f);

        int moves = 0;
        // The guard count turns a fist that never gets there into a failure instead of an endless
        // loop.
        while (!fist.returning)
        {
            Assert.True(moves++ < 60, "the fist never reached its limit");
            // Each up-move carries the hero to another cell, round from the top to the bottom, so
            // the start cell is read afresh.
            Move(g, 0, (int)g.Hero!.mySlot!.Transform.Position.Y, MathX.Up);
        }
        // One push must not be enough; the height has to come from speed that adds up over several
        // moves.
        Assert.True(moves > 1);
        Assert.True(shakenAt >= Fist.ReturnHeight);
        Assert.Equal(new[] { "2 2" }, shakes);
        // The fist rises straight up, so its X stays where it was placed.
        Assert.Equal(4f, fist.Transform.Position.X);

        // back down with the faster decay; up-moves meanwhile add nothing, and no second shake
        while (fist.returning)
        {
            Assert.True(moves++ < 200, "the fist never came back");
            Move(g, 0, (int)g.Hero!.mySlot!.Transform.Position.Y, MathX.Up);
            Assert.True(fist.current_speed <= Fist.SpeedLimit);
        }
        Assert.True(fist.Transform.Position.Y <= Fist.RestHeight);
        Assert.Single(shakes);
        // Near its start the fist listens again, and a single up-move gives it speed.
        Move(g, 0, (int)g.Hero!.mySlot!.Transform.Position.Y, MathX.Up);
        Assert.True(fist.current_speed > 1f);
    }

    private sealed record Body(TestGrid Grid, BackMovement Back, Feet A, Feet B);

    /// <summary>
    /// A body at (10, 0) carrying two feet at (10, -2) and (12, -2). Each foot's reach stays where it is drawn: a
    /// circle about a point one unit left of the foot, taking in where it stands and where a step against a recoil
    /// to the right lands it.
    /// </summary>
    private Body MakeBody(TestGrid? room = null)
    {
        // A room handed in must have cells at (0, 0), (1, 0) and (2, 0), because these become the
        // cells the body listens to.
        var g = room ?? Room("H..", "...");
        var body = new SceneObject("Body");
        body.Transform.Position = new Vector3(10, 0, 0);
        var back = body.AddComponent<BackMovement>();
        back.slots_to_check = new List<Slot> { g[0, 0], g[1, 0], g[2, 0] };
        var holder = new SceneObject("Feet");
        holder.Transform.SetParent(body.Transform, keepWorld: false);
        back.feet = holder.Transform;
        // Makes a foot under the holder, so it rides along with the body, while its reach is a
        // separate object that stays behind. Foot A at x 10 gets a circle from 8.5 to 10.5, foot B
        // at x 12 one from 10.5 - 1 = 9.5 to 12.5; a body moving right soon carries both feet out.
        Feet Foot(string name, float x)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(holder.Transform, keepWorld: false);
            o.Transform.Position = new Vector3(x, -2, 0);
            var reach = new SceneObject(name + " reach").AddComponent<CircleCollider>();
            reach.IsTrigger = true;
            reach.Transform.Position = new Vector3(x - 1, -2, 0);
            reach.Radius = 1.5f;
            var f = o.AddComponent<Feet>();
            f.limit = reach;
            return f;
        }
        var a = Foot("A", 10);
        var b = Foot("B", 12);
        Frame();
        return new Body(g, back, a, b);
    }

    [Fact]
    public void A_body_recoils_against_a_move_on_its_cells_once_at_a_time_and_its_feet_step_after_it_one_at_a_time()
    {
        // Feet A and B start inside their circles, so the first ten frames must pass without a
        // step.
        var (g, back, a, b) = MakeBody();
        var shakes = Shakes();
        Frames(10);
        Assert.False(a.is_moving || b.is_moving); // within reach, nobody steps

        var steps = new List<string>();
        bool both = false;
        // Notes a foot when its step is first seen, so a step lasting many frames is one entry.
        // Two steps running by the same foot would also give one entry, but two shakes, which the
        // count comparison below would show.
        void Watch()
        {
            foreach (var f in new[] { a, b })
                if (f.is_moving && Feet.last_moved == f && (steps.Count == 0 || steps[^1] != f.Name)) steps.Add(f.Name);
            both |= a.is_moving && b.is_moving;
        }
        // Move runs frames of its own, so without this hook a step that begins and ends inside it
        // could be missed.
        SlotLine.OnMovementEnd_EndPass += Watch;
        Move(g, 0, 0, MathX.Left); // from a cell of the body's: it goes right
        Assert.Equal(MathX.Right, back.movement_dir);
        Assert.True(back.main_step_moving);
        // Were it heard, this move would turn the recoil to the left.
        Move(g, 0, 0, MathX.Right); // during the recoil: ignored
        Assert.Equal(MathX.Right, back.movement_dir);
        for (int i = 0; i < 120; i++)
        {
            Frame();
            Watch();
        }
        Assert.False(back.main_step_moving);
        // One recoil carries the body ten units, from x 10 to x 20.
        Assert.Equal(20f, back.Transform.Position.X, 0.01f);

        // the first foot in child order steps first; then they take turns, never together, each step landing with a shake
        Assert.True(steps.Count >= 2, string.Join(",", steps));
        Assert.Equal("A", steps[0]);
        for (int i = 1; i < steps.Count; i++) Assert.NotEqual(steps[i - 1], steps[i]);
        Assert.False(both);
        // Every step must land with exactly one shake.
        Assert.Equal(steps.Count, shakes.Count);
        Assert.All(shakes, s => Assert.Equal("2 2", s));
        // once the body has stopped, each foot stands within its reach and nobody steps any more
        Assert.False(a.is_moving || b.is_moving);
        Assert.True(a.InsideBoundaries() && b.InsideBoundaries());
        int count = steps.Count;
        Frames(30);
        Assert.Equal(count, shakes.Count);

        // the foot that stepped last is never asked twice in a row
        var last = Feet.last_moved!;
        var at = last.Transform.Position;
        // Asked directly, the foot named in last_moved must refuse and stay where it is.
        last.Move(MathX.Right, 0.2f);
        Assert.False(last.is_moving);
        Assert.Equal(at, last.Transform.Position);

        // from the top row down: the body goes up; from the row below, off its cells, nothing recoils
        Move(g, 0, 0, MathX.Down);
        Assert.Equal(MathX.Up, back.movement_dir);
        // Waits out the upward recoil, so that a moving body after the next move could only come
        // from that move.
        Seconds(1.2f);
        Move(g, 0, -1, MathX.Right);
        Assert.False(back.main_step_moving);
        Assert.Equal(MathX.Up, back.movement_dir);
    }

    [Fact]
    public void A_foot_that_leaves_play_mid_step_lets_the_others_step_at_once()
    {
        // Moving the body by hand takes the feet to x 15 and 17, beyond their circles, which end
        // at 10.5 and 12.5. The direction is set by hand as well, because no recoil has set it.
        var (_, back, a, b) = MakeBody();
        // both out of reach: the body has been carried off
        back.Transform.Position += new Vector3(5, 0, 0);
        back.movement_dir = MathX.Right;
        Frame();
        Assert.True(a.is_moving);
        Assert.Same(a, Feet.last_moved);
        // Switching the foot off must clear the shared turn; otherwise B would wait for a step
        // that never ends.
        a.SceneObject.SetActive(false);
        Assert.Null(Feet.last_moved);
        Frame();
        Assert.True(b.is_moving);
        // Coming back into play does not take up the broken-off step again.
        a.SceneObject.SetActive(true);
        Assert.False(a.is_moving);
    }

    private sealed record Vent(TestGrid Grid, ToggleBossVent Toggle, Material Look, ParticleEmitter Steam, ParticleEmitter Blocked);

    /// <summary>
    /// The object is built switched off so that PlayOnEnable is already false when the emitter is
    /// first enabled; on an active object the emitter would be enabled before the flag could be
    /// set.
    /// </summary>
    private static ParticleEmitter Steam(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        var p = o.AddComponent<ParticleEmitter>();
        p.PlayOnEnable = false;
        o.SetActive(true);
        return p;
    }

    /// <summary>A vent on the cell (1, 0) blending the look of the pillar at (2, -1); with a switch, the switch is on the vent's object.</summary>
    private Vent MakeVent(bool withSwitch)
    {
        // The pillar supplies the look and stands away from the row the hero walks along, so she
        // can cross the vent's cell without pushing it.
        var g = Room("H..", "..P");
        var o = new SceneObject("Vent");
        o.SetActive(false);
        o.Transform.Position = new Vector3(1, 0, 0);
        // The switch is silent, which leaves the vent's own two sounds as the ones to be heard.
        if (withSwitch) o.AddComponent<ToggleOnEnter>().with_sound = false;
        var v = o.AddComponent<ToggleBossVent>();
        v.myContenido = g.Content(2, -1);
        v.sprite_on = SpriteRegistry.Get(TestSprites.Names[0]);
        v.on = "event:/SFX/switch_on";
        v.off = "event:/SFX/switch_off";
        v.steam = Steam(o, "steam");
        v.blockedSteam = Steam(o, "blocked steam");
        // Switched on last, so the vent's first run finds its content, sprite, sounds and emitters
        // in place.
        o.SetActive(true);
        Frame();
        return new Vent(g, v, g.Content(2, -1).rendererContenido!.Material, v.steam, v.blockedSteam);
    }

    /// <summary>
    /// The blend rounded to two decimals, then a word for each emitter that plays. Since both words
    /// would show together, "1 blocked" also proves that the plain steam has stopped.
    /// </summary>
    private static string State(Vent v) =>
        $"{MathF.Round(v.Look.GetFloat(ShaderLooks.TextureLerp), 2)} {(v.Steam.IsPlaying ? "steam" : "")}{(v.Blocked.IsPlaying ? "blocked" : "")}";

    /// <summary>
    /// The vent turns itself off half a second in, so 0.25 falls before that moment and 0.75 after
    /// it. A blend of 0 goes with steam, a blend of 1 with blocked steam.
    /// </summary>
    public static TheoryData<string, string, float, string> FirstRunCases => new()
    {
        // a message at a time after the vent first ran; the blend and steam a second and a half in
        { "no message: it sets itself off", "", 0f, "0 steam" },
        { "on during the first half second ends on", ToggleOnEnter.OnMessage, 0.25f, "1 blocked" },
        { "off during the first half second", ToggleOnEnter.OffMessage, 0.25f, "0 steam" },
        { "on after it has set itself off", ToggleOnEnter.OnMessage, 0.75f, "1 blocked" },
    };

    [Theory]
    [MemberData(nameof(FirstRunCases))]
    public void A_vent_sets_itself_off_half_a_second_after_it_first_runs_unless_a_switch_message_comes_first(string name, string message,
        float at, string state)
    {
        var v = MakeVent(withSwitch: false);
        Assert.Equal(ShaderLooks.SpriteTextureLerp, v.Look.Shader);
        Assert.Equal(TestSprites.Names[0], v.Look.GetTexture(ShaderLooks.SecondaryMainTex));
        // The row without a message has a time of zero, so the wait below is the full second and a
        // half.
        if (message.Length > 0)
        {
            Seconds(at);
            v.Toggle.SendMessage(message);
        }
        // Whenever the message came, the state is read 1.5 seconds after the start, which leaves
        // the blend at least 0.75 seconds to finish.
        Seconds(1.5f - at);
        Assert.True(state == State(v), $"{name}: {State(v)}");
    }

    [Fact]
    public void A_floor_switch_on_the_vents_object_blocks_its_steam_while_the_hero_stands_on_it_with_the_vents_sounds()
    {
        var v = MakeVent(withSwitch: true);
        // Lets the vent set itself off first, so that this is over before the sounds are counted.
        Seconds(1f);
        Assert.Equal("0 steam", State(v));
        int before = OneShots().Count;
        // Takes the hero onto the vent's cell at (1, 0); the next move takes her off it to (2, 0).
        Move(v.Grid, 0, 0, MathX.Right);
        Seconds(0.6f);
        Assert.Equal("1 blocked", State(v));
        Move(v.Grid, 1, 0, MathX.Right);
        Seconds(0.6f);
        Assert.Equal("0 steam", State(v));
        // Moves may play sounds of their own, so the new entries are narrowed to the two switch
        // paths.
        Assert.Equal(new[] { "event:/SFX/switch_on", "event:/SFX/switch_off" },
            OneShots().Skip(before).Where(p => p.Contains("switch")));
    }

    [Fact]
    public void A_vent_whose_room_is_switched_off_and_on_again_keeps_its_steam()
    {
        var v = MakeVent(withSwitch: false);
        Seconds(1f);
        v.Toggle.ToggleON();
        Seconds(0.6f);
        v.Toggle.SceneObject.SetActive(false);
        // The emitters hang under the vent's object, so switching it off stops them as well.
        Assert.False(v.Blocked.IsPlaying);
        v.Toggle.SceneObject.SetActive(true);
        Frames(2);
        // The emitters do not play on being enabled, so the vent has to remember its state and
        // start the blocked steam again.
        Assert.Equal("1 blocked", State(v));
    }

    [Fact]
    public void A_vent_without_a_look_says_so_and_still_switches_its_steam()
    {
        var g = Room("H..");
        var o = new SceneObject("Bare vent");
        o.SetActive(false);
        var v = o.AddComponent<ToggleBossVent>();
        v.steam = Steam(o, "steam");
        v.blockedSteam = Steam(o, "blocked steam");
        o.SetActive(true);
        Frame();
        // The warning must carry the object's name, so that whoever reads the log can find the
        // vent.
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Bare vent"));
        Seconds(0.6f);
        Assert.True(v.steam.IsPlaying);
        v.ToggleON();
        Seconds(0.6f);
        Assert.True(v.blockedSteam.IsPlaying && !v.steam.IsPlaying);
        _ = g;
    }

    [Fact]
    public void Floating_parts_bob_within_their_amplitude_along_their_direction_each_with_a_phase_the_seed_decides()
    {
        // Makes three parts from a fixed seed and reads the phase of each after a frame, when it
        // has been drawn. The parts are destroyed before returning, so the second call starts from
        // the same conditions.
        float[] Phases()
        {
            GameRandom.Seed(8);
            var parts = Enumerable.Range(0, 3).Select(i =>
            {
                var f = new SceneObject($"Part {i}").AddComponent<FloatingMovement>();
                f.Transform.Position = new Vector3(i, 2, 0);
                return f;
            }).ToArray();
            Frame();
            var phases = parts.Select(p => p.random_).ToArray();
            foreach (var p in parts) SceneObject.Destroy(p.SceneObject);
            Frame();
            return phases;
        }
        var first = Phases();
        // The same seed must give the same phases in the same order, while the three parts differ
        // among themselves.
        Assert.Equal(first, Phases());
        Assert.Equal(3, first.Distinct().Count());
        Assert.All(first, p => Assert.InRange(p, 0f, FloatingMovement.PhaseRange));

        var part = new SceneObject("Part").AddComponent<FloatingMovement>();
        part.Transform.Position = new Vector3(3, 1, 0);
        part.amp = 0.5f;
        // The direction is along X alone, so Y must stay exactly 1 while X swings between 2.5 and
        // 3.5.
        part.dir = new Vector3(1, 0, 0);
        Frame();
        var seen = new List<float>();
        for (int i = 0; i < 400; i++)
        {
            Frame();
            var p = part.Transform.Position;
            Assert.Equal(1f, p.Y);
            Assert.InRange(p.X, 2.5f - 1e-4f, 3.5f + 1e-4f);
            float t = (float)Host.Time;
            // The expected place is the start plus amplitude times sin(t + sin(t + phase)). When
            // the outer sine is 1 this gives 3 + 0.5 = 3.5. The time is read after the frame, so
            // it is the one the part has just used.
            Assert.Equal(3f + 0.5f * MathF.Sin(t + MathF.Sin(t + part.random_)), p.X, 4);
            seen.Add(p.X);
        }
        // A part that stood still would pass the range check, so it must cover more than half of
        // its one-unit swing.
        Assert.True(seen.Max() - seen.Min() > 0.5f);
    }

    [Fact]
    public void A_bobbing_rising_stepping_and_steaming_body_allocates_nothing_per_frame()
    {
        // Runs five frames before counting, so that one-time work after a change stays out of the
        // measurement.
        long AllocatedOver(int frames)
        {
            Frames(5);
            using var exact = AllocationCount.Exact();
            long before = AllocationCount.Now;
            Frames(frames);
            return AllocationCount.Now - before;
        }
        var v = MakeVent(withSwitch: false);
        Seconds(1f);
        // The baseline is taken with the vent already steaming. Comparing with it, and not with
        // zero, leaves out what a frame of the host costs by itself.
        long idle = AllocatedOver(30);

        var (_, back, _, _) = MakeBody(v.Grid);
        var fist = MakeFist(new Vector3(-3, 0, 0), v.Grid.Cells);
        new SceneObject("Part").AddComponent<FloatingMovement>();
        Frame();
        fist.current_speed = 5f;
        // From here the feet step in turn during the measured frames, and the speed given above
        // keeps the fist rising.
        back.Transform.Position += new Vector3(5, 0, 0); // the feet out of reach: they take turns stepping
        back.movement_dir = MathX.Right;
        Frames(10);
        long busy = AllocatedOver(30);
        Assert.Equal(idle, busy);
        // Equal counts mean nothing if the parts stood still, so each is checked for having really
        // worked.
        Assert.True(fist.Transform.Position.Y > 0.1f && v.Steam.IsPlaying && Feet.last_moved != null, "nothing was moving: nothing was measured");
    }

    [Fact]
    public void A_rumble_plays_its_sound_and_every_burst_and_the_stand_ins_only_log_or_do_nothing()
    {
        Room("H");
        var o = new SceneObject("Rumble");
        var player = o.AddComponent<SoundClipPlayer>();
        player.Clip = AudioController.Sfx("bump");
        var rumble = o.AddComponent<RumbleParticles>();
        rumble.particles = new[] { Steam(o, "dust"), Steam(o, "stones") };
        Frame();
        // Wiring up the parts must start nothing; the sound and the bursts wait for Execute.
        Assert.All(rumble.particles, p => Assert.False(p.IsPlaying));
        rumble.Execute();
        // The test never sets the source, so the rumble must have found the player on its own
        // object.
        Assert.Same(player, rumble.source);
        Assert.True(player.IsPlaying);
        Assert.Contains(SoundSystem.Current.Recording.Entries, e => e.Kind == SoundPlayKind.Start && e.Path == player.Clip.Path);
        Assert.All(rumble.particles, p => Assert.True(p.IsPlaying));

        var music = o.AddComponent<AudioBossControl>();
        music.ChangeLoop(true, 3);
        // The call to change the loop is checked by its note in the log, at info level and not as
        // a warning.
        Assert.Contains(LogSink.Entries, e => e.Message == AudioBossControl.Note && e.Level == LogLevel.Info);
    }
}
