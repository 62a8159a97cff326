/*
 * Checks which sounds AudioController plays by reading the sound system's recording and the logged
 * warnings. Tests play events directly through Audio or through the AudioSO channel, then inspect
 * Sound.Recording, OneShots() or Warnings(). NamedReferences feeds both the per-field theory and
 * the distinctness check, which reach the controller's fields by reflection. The controller is a
 * single instance, and the later tests follow its life: it outlives scenes, goes away on StopAll
 * and can be replaced. The last test builds no grid, because it needs the state before a
 * controller exists.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Scenes;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Presentation;

public class SoundControllerTests : PresentationTest
{
    /// <summary>Every named reference of the controller, with the event it plays and who plays it.</summary>
    public static IEnumerable<object[]> NamedReferences() => new (string Field, string By)[]
    {
        ("movement", "each line move"), ("loop", "a move that wraps a content"), ("char_loop", "a move that wraps the hero; the skip assist"),
        ("tile_raft_inout", "onto a raft cell"), ("tile_tram_inout", "onto a tram cell"), ("raft_movement", "each raft move"),
        ("water_border", "a raft refused at the water's edge"), ("blocked", "a bump without a sound of its own"),
        ("footstep", "a tweened step"), ("object_assembly_start", "an assembly starts"), ("object_assembly_end", "an assembly completes"),
        ("stay_in_area_sfx", "a content held in its area"), ("tile_appear", "a tile is shown"), ("hurt_rewind", "the rewind after a hurt"),
        ("interaction", "the interaction fires"), ("transition", "a cover starts"), ("story_shard", "a comic panel advances"),
        ("static_clear", "a static block finishes"), ("shard_appear", "a shard shows or hides"), ("new_obj_appear", "a content is replaced"),
        ("tile_bridge", "a bridge tile shows or hides"),
    }.Select(r => new object[] { r.Field, r.By });

    [Theory, MemberData(nameof(NamedReferences))]
    public void Each_named_reference_plays_its_own_event_once_at_the_controller(string field, string by)
    {
        TestGrid.Build("H.");
        // Moved off the origin, so that the recorded position can only have come from the
        // controller and not from a default.
        Audio.Transform.Position = new Vector3(3, 4, 0);
        // The field is looked up by its name as text, so renaming it or making it non-public fails
        // here at run time, not in the compiler.
        var reference = (SoundEventRef)typeof(AudioController).GetField(field)!.GetValue(Audio)!;
        // Field and event share one name: "blocked" must hold event:/SFX/blocked.
        Assert.Equal("event:/SFX/" + field, reference.Path);

        Audio.ExecuteOneShot(reference);

        var played = Assert.Single(Sound.Recording.Entries, e => e.Kind == SoundPlayKind.OneShot);
        Assert.Equal(reference.Path, played.Path);
        Assert.Equal(new Vector3(3, 4, 0), played.Position);
        // The description in "by" serves only this failure message. A looping event would not end
        // by itself, so it cannot stand behind a one-shot.
        Assert.True(Sound.TryGetEvent(reference, out var d) && !d.IsLoop, $"{field} ({by}) has no one-shot in the bank");
        Assert.Empty(Warnings());
    }

    [Fact]
    public void The_named_references_are_distinct_events()
    {
        TestGrid.Build("H");
        var paths = NamedReferences().Select(r => ((SoundEventRef)typeof(AudioController).GetField((string)r[0])!.GetValue(Audio)!).Path).ToArray();
        // Equals the number of rows in NamedReferences, so adding or removing a row means changing
        // it. Two fields sharing a path would lower the distinct count.
        Assert.Equal(21, paths.Distinct().Count());
    }

    [Fact]
    public void Empty_and_unknown_references_play_nothing_and_an_unknown_one_is_reported_once()
    {
        TestGrid.Build("H");
        Audio.ExecuteOneShot(SoundEventRef.Empty);
        // Played twice on purpose: the second attempt must stay silent without adding a second
        // warning for the same path.
        Audio.ExecuteOneShot("event:/SFX/no_such_sound");
        Audio.ExecuteOneShot("event:/SFX/no_such_sound");

        Assert.Empty(OneShots());
        Assert.Single(Warnings(), w => w.Contains("event:/SFX/no_such_sound"));
    }

    [Fact]
    public void A_tile_set_plays_its_own_step_sound()
    {
        TestGrid.Build("H");
        Audio.ExecuteTile(Assets.Load<TileObject>(TestGrid.Stone));
        Assert.Equal(new[] { Assets.Load<TileObject>(TestGrid.Stone).audio_clip_name.Path }, OneShots());
    }

    [Fact]
    public void The_controller_loads_the_bank_mutes_the_pad_ports_and_outlives_scene_loads()
    {
        var g = TestGrid.Build("H");
        Assert.True(Sound.IsBankLoaded(AudioController.Bank));
        Assert.Same(Sound.MasterBus, Audio.masterBus);
        Assert.True(Audio.controllerVibrationBus!.Mute);
        Assert.True(Audio.controllerSpeakerBus!.Mute);
        // Shows that the two pad buses are muted on their own and not through the master bus,
        // which would silence everything.
        Assert.False(Sound.MasterBus.Mute);
        Assert.Same(EngineHost.Current.KeepAliveScene, Audio.SceneObject.Scene);
        Assert.Null(Audio.Transform.Parent);

        // a later scene that brings its own controller keeps the first one
        var first = Audio;
        var other = new SceneObject("Other Main");
        // The newcomer has to give way together with its whole object, while the static instance
        // goes on pointing to the first controller.
        other.AddComponent<AudioController>();
        Frame();
        Assert.Same(first, AudioController.instance);
        Assert.False(other.IsAlive());
        _ = g;
    }

    [Fact]
    public void Stop_all_fades_every_sound_out_and_removes_the_controller_so_later_one_shots_play_nothing()
    {
        var g = TestGrid.Build("H");
        Frame();
        Audio.UpdateAreaSounds("event:/Music/area_outside", 0, null);
        Audio.PlayStaticTexture();
        // Held in a local so that the fading sound can still be watched once the controller has
        // been removed.
        var music = Audio.melody!;
        Assert.True(music.IsPlaying);

        Audio.StopAll();
        Assert.True(music.IsPlaying); // fading, as the event's release says
        Assert.False(AudioController.instance.IsAlive());
        // Three attempts at a sound: on the removed controller, through the channel in the same
        // frame, and through the channel a frame later. The warning about OnSFX shows that the
        // controller no longer listens there.
        Audio.ExecuteOneShot(Audio.movement);
        AudioSO.Instance.ExecuteSFX("event:/SFX/movement");
        Frame();
        AudioSO.Instance.ExecuteSFX("event:/SFX/movement");
        Assert.Empty(OneShots());
        Assert.Contains("No objects suscribed to this event - OnSFX -", Warnings());

        // The wait is taken from the event's own release time plus a margin of 0.1 s, so it
        // follows the bank if the release changes.
        Seconds(music.Description!.ReleaseSeconds + 0.1f);
        Assert.False(music.IsPlaying);
        Assert.Equal(0, Sound.PlayingCount);
        Assert.Null(AudioController.instance);

        // the restart brings a new controller, which plays again
        var next = new SceneObject("Main Again").AddComponent<AudioController>();
        // No frame has run since AddComponent, so the new controller must register itself as the
        // instance and subscribe to the channel within that call.
        Assert.Same(next, AudioController.instance);
        AudioSO.Instance.ExecuteSFX("event:/SFX/movement");
        Assert.Equal(new[] { "event:/SFX/movement" }, OneShots());
        _ = g;
    }

    [Fact]
    public void Before_any_controller_exists_a_one_shot_through_the_channel_plays_nothing()
    {
        // TestGrid.Build is left out because the other tests find a controller in place after it.
        AudioSO.Instance.ExecuteSFX("event:/SFX/movement");
        Assert.Empty(OneShots());
        // The message is compared letter for letter and as the only warning, so its wording here
        // must match the channel's exactly.
        Assert.Equal(new[] { "No objects suscribed to this event - OnSFX -" }, Warnings());
    }
}
