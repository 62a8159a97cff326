/*
 * Tests the sound content itself by playing it and measuring the rendered samples. The constructor
 * loads the Master bank for each test, and the name lists feed the theories, so a sound added to a
 * list is covered without further code. Effects must be short, audible and different from one
 * another; music must loop and answer to its parameters. The last test checks the buses and global
 * parameters.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>The shipped sound project: every sound the game names exists, is routed and makes a sound.</summary>
public class MasterBankTests : AudioTest
{
    public MasterBankTests()
    {
        // loaded the way the game loads it: the bank file is found from the program's folder
        Assert.True(Sound.LoadBank("Master", loadSamples: false), string.Join("\n", LogSink.Messages()));
    }

    /// <summary>
    /// Names must match the events under event:/SFX/ in the bank. A new one also joins the
    /// comparison of all pairs.
    /// </summary>
    public static readonly string[] Effects =
    {
        "movement", "loop", "char_loop", "blocked", "tile_appear", "hurt_rewind", "footstep", "object_assembly_start",
        "object_assembly_end", "interaction", "confirm_sfx", "ui_hover", "ui_select", "combination", "push", "bump",
        "raft_movement", "tile_raft_inout", "tile_tram_inout", "water_border",
        "shard_appear", "transition", "new_obj_appear", "tile_bridge", "story_shard", "stay_in_area_sfx", "static_clear",
    };

    public static readonly string[] AreaMusic = { "area_outside", "area_indoor", "area_temple", "area_dungeon", "area_special" };

    /// <summary>
    /// xUnit wants each theory case as an object array, here holding just the name.
    /// </summary>
    public static IEnumerable<object[]> EffectNames() => Effects.Select(n => new object[] { n });
    public static IEnumerable<object[]> AreaMusicNames() => AreaMusic.Select(n => new object[] { n });

    [Theory, MemberData(nameof(EffectNames))]
    public void Each_named_effect_is_a_short_one_shot_on_the_effects_bus_that_sounds(string name)
    {
        Assert.True(Sound.TryGetEvent($"event:/SFX/{name}", out var d));
        Assert.False(d.IsLoop);
        Assert.Equal("bus:/SFX", d.BusPath);
        Assert.InRange(d.LengthSeconds, 0.03f, 1.5f);

        Sound.PlayOneShot(d.Path);
        // Renders exactly the declared length, so the silence asserted afterwards proves that the
        // length covers the whole sound, its tail included.
        var pcm = Render(d.LengthSeconds);
        float peak = pcm.Max(MathF.Abs);
        // The lower bound demands something audible, the upper one leaves room below full scale at
        // 1.
        Assert.InRange(peak, 0.05f, 0.9f);
        Assert.Equal(0f, Rms(Render(0.05f)));
    }

    [Fact]
    public void No_two_effects_sound_alike()
    {
        // a recipe copied from another one would make two kinds of event indistinguishable by ear
        var takes = new Dictionary<string, float[]>();
        foreach (var name in Effects)
        {
            Assert.True(Sound.TryGetEvent($"event:/SFX/{name}", out var d));
            Sound.PlayOneShot(d.Path);
            // 1.5 s is the longest length the effect test allows, so each take holds the whole
            // sound, and all takes are equally long, as Similarity needs.
            takes[name] = Render(1.5f);
            Render(0.1f);
        }
        // Starting j at i + 1 compares each pair once and no sound with itself: 27 names give 351
        // pairs.
        for (int i = 0; i < Effects.Length; i++)
            for (int j = i + 1; j < Effects.Length; j++)
            {
                float similarity = Similarity(takes[Effects[i]], takes[Effects[j]]);
                Assert.True(similarity < 0.9f, $"{Effects[i]} and {Effects[j]} sound alike ({similarity:0.000})");
            }
    }

    /// <summary>Normalised correlation of two takes of the same length: 1 for the same sound at any loudness.</summary>
    private static float Similarity(float[] a, float[] b)
    {
        // Dividing by both energies removes loudness: doubling b doubles ab and also the square
        // root of aa * bb. Samples are compared at the same index, so a shifted copy scores lower.
        // A silent take gives 0 / 0, which is NaN and fails the caller's < 0.9 check.
        double ab = 0, aa = 0, bb = 0;
        for (int k = 0; k < a.Length; k++) { ab += a[k] * b[k]; aa += a[k] * a[k]; bb += b[k] * b[k]; }
        return (float)(ab / Math.Sqrt(aa * bb));
    }

    [Theory, MemberData(nameof(AreaMusicNames))]
    public void Each_area_music_loops_with_a_melody_layer_and_a_puzzle_variant(string name)
    {
        var inst = Sound.CreateInstance($"event:/Music/{name}");
        Assert.True(inst.IsValid);
        var d = inst.Description!;
        Assert.True(d.IsLoop);
        Assert.Equal("bus:/Music", d.BusPath);
        Assert.InRange(d.LengthSeconds, 4f, 20f);
        // Both parameters must start at 1, so a freshly started instance plays the full
        // arrangement measured below.
        Assert.Equal(1f, inst.GetParameter("melody"));
        Assert.Equal(1f, inst.GetParameter("puzzle_control"));

        inst.Start();
        float full = Rms(Render(3f));
        Assert.InRange(full, 0.03f, 0.3f);
        inst.SetParameter("melody", 0f);
        // This short block is thrown away so that the change has settled before the next
        // measurement.
        Render(0.05f);
        // With a full level of 0.1, for instance, the level without the melody must fall below
        // 0.09.
        Assert.True(Rms(Render(3f)) < full * 0.9f);                  // the melody layer carries part of it
        inst.SetParameter("puzzle_control", 0f);
        // Back to the start, so the variant is measured over the opening 3 s. The melody is still
        // at 0 here.
        inst.TimelinePositionMs = 0;
        var withPuzzle = Render(3f);
        Assert.True(Rms(withPuzzle) > 0.02f);
        Assert.True(withPuzzle.Max(MathF.Abs) < 0.95f);
    }

    [Fact]
    public void The_project_has_the_buses_and_global_parameters_the_game_sets()
    {
        // The master bus is asked for in both spellings, and the port: paths go through the same
        // lookup.
        foreach (var bus in new[] { "bus:/", "Bus:/", "bus:/Music", "bus:/SFX", "port:/Vibration", "port:/Speaker" })
            Assert.True(Sound.GetBus(bus).IsValid, bus);
        foreach (var g in new[] { "layer_control", "gral_vol_music", "gral_vol_sfx", "pause_filter", "wind_control", "wreckage_control" })
            Assert.True(Sound.HasGlobalParameter(g), g);
        Assert.True(Sound.TryGetEvent("event:/Music/menu", out var menu) && menu.IsLoop);
        Assert.True(Sound.TryGetEvent("event:/SFX/static_texture", out var hiss) && hiss.IsLoop);
        // Unknown names are logged, so an empty log confirms that loading and all the lookups
        // above went without complaint.
        Assert.Empty(LogSink.Entries);
    }
}
