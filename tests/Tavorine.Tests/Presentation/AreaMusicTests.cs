/*
 * Checks how area music, its positional layers, the static noise and the components that steer
 * them behave on the simulated sound system. Most tests call Started to get a controller past its
 * first frame, then UpdateAreaSounds with a track, a layer number and an emitter object. They
 * inspect the controller's melody and emitter_event_instances, the global parameters, and the
 * recorded sound starts. Time moves only through Frame and Seconds, so timeline positions can be
 * compared within a small tolerance.
 */
using Engine.Audio;
using Engine.Core;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Presentation;

public class AreaMusicTests : PresentationTest
{
    private const string Outside = "event:/Music/area_outside";
    private const string Temple = "event:/Music/area_temple";
    private const string Birds = "event:/Music/emitter_birds";
    private const string Water = "event:/Music/emitter_water";

    /// <summary>An area's sound-emitter object with one positional layer per child.</summary>
    private static Transform Emitters(params string[] layers)
    {
        var root = new SceneObject("4 - AudioEmitters");
        foreach (var layer in layers)
        {
            var child = new SceneObject(layer);
            // Children keep the order of the arguments, and the tests rely on it to match each
            // layer with its child.
            child.Transform.SetParent(root.Transform, keepWorld: false);
            child.AddComponent<CustomEmitter>().evento = layer;
        }
        return root.Transform;
    }

    /// <summary>
    /// Runs one frame before returning, because the controller sets the puzzle parameter in its
    /// first frame, which would otherwise overwrite what a test sets.
    /// </summary>
    private AudioController Started()
    {
        TestGrid.Build("H");
        Frame();
        return Audio;
    }

    [Fact]
    public void Area_music_starts_on_its_layer_with_its_positional_layers_in_step()
    {
        var audio = Started();
        var emitters = Emitters(Birds, Water);
        audio.UpdateAreaSounds(Outside, (int)AudioController.melody_layer.temple, emitters);

        // The layer goes into a global parameter, so it holds for whatever music is running;
        // temple is layer 2.
        Assert.Equal(2f, Sound.GetGlobalParameter("layer_control"));
        Assert.Equal(Outside, audio.last_main_event_played.Path);
        Assert.True(audio.melody!.IsPlaying);
        Assert.Equal(new[] { Birds, Water }, audio.emitter_event_instances.Select(i => i.Path));
        // Each instance is attached to the child at the same index, which gives it its position in
        // the world.
        Assert.Equal(new[] { emitters.GetChild(0), emitters.GetChild(1) }, audio.emitter_event_instances.Select(i => i.AttachedTo));
        Assert.All(audio.emitter_event_instances, i => Assert.True(i.IsPlaying));

        Seconds(2f);
        // After two seconds, music and layers may differ by at most 1 ms, so they must have
        // started together.
        Assert.All(audio.emitter_event_instances, i => Assert.InRange(i.TimelinePositionMs - audio.melody.TimelinePositionMs, -1, 1));
    }

    [Fact]
    public void The_same_music_in_the_next_area_goes_on_while_its_layer_and_positional_layers_are_redone()
    {
        var audio = Started();
        audio.UpdateAreaSounds(Outside, 0, Emitters(Birds));
        var music = audio.melody!;
        var oldLayer = audio.emitter_event_instances[0];
        Seconds(3f);
        int at = music.TimelinePositionMs;
        // Three seconds of play should be near 3000 ms; the margin allows for frame rounding.
        Assert.InRange(at, 2900, 3100);

        audio.UpdateAreaSounds(Outside, (int)AudioController.melody_layer.indoor, Emitters(Water));

        Assert.Same(music, audio.melody);
        // One start in total shows that asking for the same track did not restart it; only the
        // layer (indoor is 1) and the emitters change.
        Assert.Equal(1, Count(Outside, SoundPlayKind.Start));
        Assert.Equal(1f, Sound.GetGlobalParameter("layer_control"));
        Assert.False(oldLayer.IsPlaying); // at once, no fade-out
        Assert.False(oldLayer.IsValid);
        var layer = Assert.Single(audio.emitter_event_instances);
        Assert.Equal(Water, layer.Path);
        Assert.InRange(layer.TimelinePositionMs, at - 1, at + 1); // started where the music is, not at 0
    }

    [Fact]
    public void Another_music_replaces_the_running_one_at_once()
    {
        var audio = Started();
        audio.UpdateAreaSounds(Outside, 0, null);
        var first = audio.melody!;
        audio.UpdateAreaMainEventAlone(Temple, 2);
        // There is no fade between tracks: the old instance is silent as soon as the call returns.
        Assert.False(first.IsPlaying);
        Assert.Equal(Temple, audio.melody!.Path);
        Assert.True(audio.melody.IsPlaying);
        Assert.Equal(Temple, audio.last_main_event_played.Path);
    }

    [Fact]
    public void An_emitter_object_without_children_gives_the_music_alone_and_extra_nested_layers_are_skipped()
    {
        var audio = Started();
        // An emitter object without children is as good as none, and must not prevent the music.
        audio.UpdateAreaSounds(Outside, 0, new SceneObject("empty").Transform);
        Assert.True(audio.melody!.IsPlaying);
        Assert.Empty(audio.emitter_event_instances);

        // two layers found under the object, only one child to play them on
        var emitters = Emitters(Birds);
        // The second emitter sits one level deeper, so two emitters are found while the object has
        // one direct child. The second has no child to go with it and is skipped with a warning
        // that names it.
        var nested = new SceneObject("nested");
        nested.Transform.SetParent(emitters.GetChild(0), keepWorld: false);
        nested.AddComponent<CustomEmitter>().evento = Water;
        audio.UpdateAreaSounds(Outside, 0, emitters);
        Assert.Equal(new[] { Birds }, audio.emitter_event_instances.Select(i => i.Path));
        Assert.Contains(Warnings(), w => w.Contains("nested") && w.Contains("skipped"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("event:/Music/no_such_music")]
    public void An_empty_or_unknown_track_means_no_music(string track)
    {
        var audio = Started();
        audio.UpdateAreaSounds(Outside, 0, null);
        var old = audio.melody!;

        audio.UpdateAreaSounds(track, 0, Emitters(Birds));

        Assert.False(old.IsPlaying);
        Assert.Null(audio.melody);
        // The remembered track is cleared too, so an unknown name does not count as the last one
        // played.
        Assert.True(audio.last_main_event_played.IsEmpty);
        Assert.Equal(1, Count(Birds, SoundPlayKind.Start)); // the positional layers still start, at 0
        audio.PuzzleControl(0); // no music: nothing to set
    }

    [Fact]
    public void Music_parameters_reach_the_running_music_only()
    {
        var audio = Started();
        audio.PuzzleControl(0); // before any music: no effect, no error
        audio.UpdateAreaSounds("event:/Music/area_dungeon", 3, null);
        // The earlier PuzzleControl(0) was not stored for later: the new instance still has the
        // default 1.
        Assert.Equal(1f, audio.melody!.GetParameter("puzzle_control")); // a new instance starts at the defaults

        // Both calls write to the music instance itself, in contrast to SetGlobalParam and
        // ChangeMelodyLayer below.
        audio.PuzzleControl(0);
        audio.ChangeCustomParameter("guardian1_states", 2);
        Assert.Equal(0f, audio.melody.GetParameter("puzzle_control"));
        Assert.Equal(2f, audio.melody.GetParameter("guardian1_states"));

        // Unmuting restores target_volume, not the volume before the mute; 0.7 is chosen to tell
        // the two apart.
        audio.target_volume = 0.7f;
        audio.MuteMain();
        Assert.Equal(0f, audio.melody.Volume);
        audio.UnMuteMain();
        Assert.Equal(0.7f, audio.melody.Volume);

        audio.SetGlobalParam("wind_control", 0.4f);
        audio.ChangeMelodyLayer(4);
        Assert.Equal(0.4f, Sound.GetGlobalParameter("wind_control"));
        Assert.Equal(4f, Sound.GetGlobalParameter("layer_control"));
    }

    [Fact]
    public void The_controller_asks_for_the_plain_music_at_its_first_frame()
    {
        TestGrid.Build("H");
        // The music is started before the first frame on purpose. The parameter is set to 0 by
        // hand, and the controller's first frame must put it back to 1.
        Audio.UpdateAreaSounds(Outside, 0, null);
        Audio.melody!.SetParameter("puzzle_control", 0f);
        Frame();
        Assert.Equal(1f, Audio.melody.GetParameter("puzzle_control"));
    }

    [Fact]
    public void The_static_noise_is_shared_by_a_count()
    {
        var audio = Started();
        var noise = audio.static_texture!;
        // Two plays and one stop leave a count of 1, so the noise goes on, and only the first play
        // starts it.
        audio.PlayStaticTexture();
        audio.PlayStaticTexture();
        audio.StopStaticTexture();
        Assert.True(noise.IsPlaying);
        Assert.Equal(1, Count("event:/SFX/static_texture", SoundPlayKind.Start));

        audio.StopStaticTexture();
        // The last stop is given half a second to take effect before the noise is checked.
        Seconds(0.5f);
        Assert.False(noise.IsPlaying);

        audio.StopStaticTexture(); // without a matching play
        // The count must not fall below 0, or the next play would not be seen as the first one and
        // the noise would stay off.
        Assert.Equal(0, audio.play_static_texture_count);
        audio.PlayStaticTexture();
        Assert.True(noise.IsPlaying);
    }

    [Fact]
    public void A_custom_music_starts_before_its_first_layer_change_and_the_area_music_comes_back_on_release()
    {
        var g = TestGrid.Build("H");
        Frame();
        var area = g.Area;
        area.main_track = Outside;
        area.melody_layer = AudioController.melody_layer.dungeon;
        var custom = new SceneObject("custom").AddComponent<CustomAudio>();
        // The custom music needs its area to know which track and layer to restore on release.
        custom.myArea = area;
        custom.custom_main_track = "event:/Music/area_dungeon";
        custom.parameter_name = "guardian1_states";
        custom.debug = true;

        // No explicit start comes first: the first ChangeLayer starts the custom track and then
        // sets the parameter on it, since a value set earlier would have no instance to go to.
        custom.ChangeLayer(3);
        Assert.True(custom.event_on);
        Assert.Equal("event:/Music/area_dungeon", Audio.melody!.Path);
        Assert.Equal(3f, Audio.melody.GetParameter("guardian1_states"));
        // The 3 went to guardian1_states on the music; the global layer does not follow it.
        Assert.Equal(0f, Sound.GetGlobalParameter("layer_control"));
        Assert.Contains("CHANGING LAYER: guardian1_states TO: 3", LogSink.Messages());

        custom.Release();
        Assert.False(custom.event_on);
        Assert.Equal(Outside, Audio.melody!.Path);
        // Release brings back the area's own layer as well as its track; dungeon is 3.
        Assert.Equal(3f, Sound.GetGlobalParameter("layer_control"));
    }

    [Fact]
    public void A_main_event_changes_the_area_music_at_its_next_start_or_at_once()
    {
        var g = TestGrid.Build("H");
        Frame();
        var change = new SceneObject("change").AddComponent<ExecuteMainEvent>();
        change.area_to_change = g.Area;
        change.event_name = Temple;

        // Execute only stores the new track in the area, so nothing plays yet; ExecuteAndChange
        // also starts it.
        change.Execute();
        Assert.Equal(Temple, g.Area.main_track.Path);
        Assert.Null(Audio.melody);

        change.ExecuteAndChange();
        Assert.Equal(Temple, Audio.melody!.Path);
    }

    /// <summary>
    /// An empty condition counts as met without help from the evaluator, which answers true only
    /// for "met". The rows cover global and music parameters, and "not met" leaves the value at 0.
    /// </summary>
    [Theory]
    [InlineData(true, "", true)]
    [InlineData(false, "", true)]
    [InlineData(true, "met", true)]
    [InlineData(false, "not met", false)]
    public void Update_audio_param_sets_a_global_or_music_parameter_when_its_condition_holds(bool global, string condition, bool set)
    {
        var audio = Started();
        audio.UpdateAreaSounds("event:/Music/area_dungeon", 0, null);
        UpdateAudioParam.ConditionEvaluator = c => c == "met";
        var p = new SceneObject("param").AddComponent<UpdateAudioParam>();
        p.is_global = global;
        // Each name belongs to its own kind: wreckage_control is global, guardian1_states exists
        // on the dungeon music.
        p.param = global ? "wreckage_control" : "guardian1_states";
        p.value = 1;
        p.luaCondition = condition;
        p.debug = true;

        p.Execute();

        float now = global ? Sound.GetGlobalParameter("wreckage_control") : audio.melody!.GetParameter("guardian1_states");
        Assert.Equal(set ? 1f : 0f, now);
        Assert.Contains(set ? $"Condition met. {p.param} SET TO 1" : "Condition not met", LogSink.Messages());
    }

    [Fact]
    public void A_condition_that_cannot_be_checked_counts_as_not_met_and_says_so_once()
    {
        Started();
        UpdateAudioParam.ConditionEvaluator = null; // the story's evaluator is installed by default
        var o = new SceneObject("param");
        // The object is built inactive so that execute_on_enable fires with all fields set, not
        // halfway through the setup.
        o.SetActive(false);
        var p = o.AddComponent<UpdateAudioParam>();
        p.is_global = true;
        p.param = "wind_control";
        p.value = 1;
        p.execute_on_enable = true;
        p.luaCondition = "Variable[\"x\"] == true";
        o.SetActive(true);
        // The second attempt after the one on enable: both fail to check the condition, yet only
        // one warning may appear.
        p.Execute();
        Assert.Equal(0f, Sound.GetGlobalParameter("wind_control"));
        Assert.Single(Warnings(), w => w.Contains("cannot be checked"));

        p.ExecuteGlobalParam(); // the global part alone ignores the condition
        Assert.Equal(1f, Sound.GetGlobalParameter("wind_control"));
    }

    [Fact]
    public void Puzzle_music_controls_switch_the_puzzle_variant()
    {
        var audio = Started();
        audio.UpdateAreaSounds(Outside, 0, null);
        // Read through a function, because each step changes the value on the running music: 0 is
        // the puzzle variant, 1 the plain one.
        float Puzzle() => audio.melody!.GetParameter("puzzle_control");

        var holder = new SceneObject("holder");
        // Adding the component to an active object enables it at once, which already switches to
        // the puzzle variant; disabling it switches back.
        var param = holder.AddComponent<PuzzleControlAudioParam>();
        Assert.Equal(0f, Puzzle());
        param.Enabled = false;
        Assert.Equal(1f, Puzzle());

        var zone = new SceneObject("zone").AddComponent<PuzzleMusicArea>();
        zone.EnablePartial();
        Assert.Equal(0f, Puzzle());
        zone.DisablePartial();
        Assert.Equal(1f, Puzzle());
        // DisableTotal must do both: restore the plain music and switch the zone's object off,
        // whereas DisablePartial only restores the music.
        zone.EnablePartial();
        zone.DisableTotal();
        Assert.Equal(1f, Puzzle());
        Assert.False(zone.SceneObject.ActiveSelf);

        var mute = new SceneObject("mute").AddComponent<MuteMainControl>();
        mute.Mute();
        Assert.Equal(0f, audio.melody!.Volume);
        mute.UnMute();
        // Compared with target_volume instead of a fixed number, as the controller's default
        // volume is not what is being tested.
        Assert.Equal(audio.target_volume, audio.melody.Volume);
    }
}
