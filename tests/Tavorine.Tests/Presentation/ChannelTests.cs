/*
 * Raises the event channels and checks what arrives: in a listener, in the camera rig, in the
 * recorded one-shots or in the log. TestGrid.Build brings in the real listeners, so a test either
 * builds a grid before raising or leaves it out to see the warning for an unheard event.
 * TriggerListener stands in for content that subscribes while it is enabled. The later tests cover
 * the thin call-through assets and the particle and rumble effects, whose routines run on a
 * CustomParticleEffectCaller. The log readers and the clock that moves frames on are inherited
 * from PresentationTest.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Presentation;

public class ChannelTests : PresentationTest
{
    /// <summary>A component that answers the animation channel named in its field, as a content does.</summary>
    public sealed class TriggerListener : Component
    {
        /// <summary>
        /// Has to be set while the object is switched off, because OnEnable subscribes to whatever
        /// it finds here and does nothing on null. Swapping it while enabled would make OnDisable
        /// unsubscribe from the wrong channel and leave the old one connected.
        /// </summary>
        public AnimationSO? channel;
        public List<string> heard = new();
        /// <summary>
        /// Shared by all listeners, since the order between objects can't be read from their
        /// separate heard lists. Being static it outlives a test, so a test that reads it clears it
        /// first.
        /// </summary>
        public static readonly List<string> Order = new();

        protected override void OnEnable() { if (channel != null) channel.OnAnimationEvent += Heard; }
        protected override void OnDisable() { if (channel != null) channel.OnAnimationEvent -= Heard; }
        private void Heard(string trigger) { heard.Add(trigger); Order.Add(Name + ":" + trigger); }
    }

    [Fact]
    public void The_shared_channels_are_the_project_assets_and_are_found_once_per_run()
    {
        Assert.Equal(AudioSO.ResourcePath, AudioSO.Instance.Path);
        Assert.Equal(ShakeSO.ResourcePath, ShakeSO.Instance.Path);
        Assert.Equal(DialogueSO.ResourcePath, DialogueSO.Instance.Path);
        Assert.Equal("", CamBackgroundSO.Instance.Path); // made empty: no project asset
        Assert.Same(AudioSO.Instance, Assets.Load<AudioSO>(AudioSO.ResourcePath));
        Assert.Same(CamBackgroundSO.Instance, CamBackgroundSO.Instance);
        var first = ShakeSO.Instance;

        // Constructing another host is enough for Instance to hand out a different object. The
        // earlier channel therefore has to be read before this line, and a reference kept across
        // hosts no longer matches the shared one.
        using var next = new EngineHost();
        Assert.NotSame(first, ShakeSO.Instance);
        Assert.Empty(Warnings());
    }

    /// <summary>
    /// Pairs the event name expected in the warning with the call that raises it. The calls are
    /// lambdas so that Instance is read when the test body runs them, under that test's own host,
    /// and not while the rows are being collected.
    /// </summary>
    public static IEnumerable<object[]> Raises() => new (string Warning, Action Raise)[]
    {
        ("OnSFX", () => AudioSO.Instance.ExecuteSFX("event:/SFX/movement")),
        ("OnShakeStart", () => ShakeSO.Instance.ShakeStart(1f)),
        ("OnShakeEnd", () => ShakeSO.Instance.ShakeEnd()),
        ("OnTimedShake", () => ShakeSO.Instance.TimedShake05()),
        ("OnBackgroundChange", () => CamBackgroundSO.Instance.SetBackground(Color.Red, null, UIImageType.Tiled)),
        ("OnAnimationEvent", () => new AnimationSO().RaiseEvent("open")),
        ("OnConversant", () => DialogueSO.Instance.RaiseEvent(new SceneObject("speaker").Transform)),
        ("OnShowIcon", () => DialogueSO.Instance.UpdateIcon("Yorna")),
        ("OnHideIcon", () => DialogueSO.Instance.ClearIcon("Yorna")),
        ("OnPortraitUpdate", () => DialogueSO.Instance.SetPortrait(true)),
    }.Select(r => new object[] { r.Warning, r.Raise });

    /// <summary>
    /// No grid is built here, so neither the sound controller nor the camera rig has subscribed.
    /// Each row must leave exactly one warning, and the empty one-shot list shows that the sound
    /// row plays nothing by another way.
    /// </summary>
    [Theory, MemberData(nameof(Raises))]
    public void A_raise_nobody_listens_to_warns_and_does_nothing_else(string eventName, Action raise)
    {
        raise();
        // Compares the whole text, so a change of wording in the channels has to be repeated here
        // and in the held shake test.
        Assert.Equal(new[] { $"No objects suscribed to this event - {eventName} -" }, Warnings());
        Assert.Empty(OneShots());
    }

    [Fact]
    public void The_sound_channel_reaches_the_sound_controller()
    {
        // Building the grid is what connects a listener: a sound raised without it ends as the
        // warning in the OnSFX row of Raises.
        TestGrid.Build("H");
        AudioSO.Instance.ExecuteSFX("event:/SFX/combination");
        Assert.Equal(new[] { "event:/SFX/combination" }, OneShots());
    }

    [Theory]
    [InlineData(nameof(ShakeSO.TimedShake22), 2f, 2f)]
    [InlineData(nameof(ShakeSO.TimedShake1), 2f, 1f)]
    [InlineData(nameof(ShakeSO.TimedShake05), 2f, 0.5f)]
    public void The_shake_shortcuts_ask_the_rig_for_their_timed_shake(string shortcut, float intensity, float duration)
    {
        var rig = TestGrid.Build("H").Camera;
        // Looks the shortcut up by name and calls it without arguments. It has to stay a public
        // method with no parameters, or the lookup or the call throws.
        typeof(ShakeSO).GetMethod(shortcut)!.Invoke(ShakeSO.Instance, null);
        // No time has passed since the raise, so the current amplitude still equals the starting
        // one and intensity is expected in both places.
        Assert.Equal((intensity, duration, intensity), (rig.startingNoiseAmplitude, rig.shake_duration, rig.noiseAmplitudeValue));
    }

    [Fact]
    public void The_shake_channel_starts_and_ends_a_held_shake_and_a_rig_switched_off_no_longer_hears_it()
    {
        var rig = TestGrid.Build("H").Camera;
        ShakeSO.Instance.ShakeStart(3f);
        // While a shake is held its clock reads -1, so it has no running time that could end it.
        Assert.Equal((3f, -1f), (rig.noiseAmplitudeValue, rig.shake_current_time));
        ShakeSO.Instance.ShakeEnd();
        // Ending turns the hold into a timed fade: the held amplitude 3 becomes the starting value
        // and the clock is set to 1. The test of the rumble cut short sees the amplitude at 0
        // after 1.1 seconds of such a fade.
        Assert.Equal((3f, 1f), (rig.startingNoiseAmplitude, rig.shake_current_time));

        // Disabling the rig must unsubscribe it. The single warning expected below also proves
        // that the two raises before this line did find a listener.
        rig.Enabled = false;
        ShakeSO.Instance.TimedShake05();
        Assert.Equal(new[] { "No objects suscribed to this event - OnTimedShake -" }, Warnings());
    }

    [Fact]
    public void The_background_channel_sets_the_listener_s_sprite_colour_and_mode_and_falls_back_to_its_own_sprite()
    {
        var back = new SceneObject("background");
        // Kept off until the sprite name is in place, so that the listener finds "ui-panel" when
        // it is switched on and keeps it as its fallback.
        back.SetActive(false);
        back.AddComponent<UIImage>().SpriteName = "ui-panel";
        var listener = back.AddComponent<CamBackgroundListener>();
        back.SetActive(true);
        Assert.Equal("ui-panel", listener.default_sprite);

        CamBackgroundSO.Instance.SetBackground(Color.Blue, SpriteRegistry.Get("tile-sand"), UIImageType.Tiled);
        Assert.Equal(("tile-sand", Color.Blue, UIImageType.Tiled), (listener.back_image!.SpriteName, listener.back_image.Color, listener.back_image.ImageType));

        // A null sprite brings back the stored "ui-panel" and not the "tile-sand" set just before,
        // while colour and mode still come from the call.
        CamBackgroundSO.Instance.SetBackground(Color.Green, null, UIImageType.Simple);
        Assert.Equal(("ui-panel", Color.Green, UIImageType.Simple), (listener.back_image.SpriteName, listener.back_image.Color, listener.back_image.ImageType));
    }

    [Fact]
    public void Every_listener_of_an_animation_channel_hears_it_in_the_order_they_subscribed_and_other_channels_stay_apart()
    {
        TriggerListener.Order.Clear();
        var doors = new AnimationSO();
        var bells = new AnimationSO();
        // Adds the listener to a switched-off object, sets its channel and only then switches it
        // on, so OnEnable sees the channel. The order of the Listen calls is thus the order of
        // subscription.
        TriggerListener Listen(string name, AnimationSO channel)
        {
            var o = new SceneObject(name);
            o.SetActive(false);
            var l = o.AddComponent<TriggerListener>();
            l.channel = channel;
            o.SetActive(true);
            return l;
        }
        var first = Listen("first", doors);
        var second = Listen("second", doors);
        var other = Listen("other", bells);

        doors.RaiseEvent("open");
        Assert.Equal(new[] { "first:open", "second:open" }, TriggerListener.Order);
        Assert.Empty(other.heard);

        // Switching the object off runs OnDisable, which takes the handler away but leaves the
        // heard list, so first keeps "open" and misses "close".
        first.SceneObject.SetActive(false);
        doors.RaiseEvent("close");
        Assert.Equal(new[] { "open" }, first.heard);
        Assert.Equal(new[] { "open", "close" }, second.heard);
    }

    [Fact]
    public void The_dialogue_channel_passes_its_target_and_a_throwing_listener_does_not_stop_the_next()
    {
        var speaker = new SceneObject("speaker").Transform;
        Transform? heard = null;
        // Subscribed first so that it throws before the second handler has had its turn. The raise
        // has to catch the exception, write it to the log as an error and go on.
        DialogueSO.Instance.OnConversant += _ => throw new InvalidOperationException("broken bubble");
        DialogueSO.Instance.OnConversant += t => heard = t;
        DialogueSO.Instance.RaiseEvent(speaker);
        Assert.Same(speaker, heard);
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("broken bubble"));
    }

    [Fact]
    public void The_facades_pass_their_calls_on()
    {
        var g = TestGrid.Build("H");
        var block = new BlockInputSO();
        block.AddBlock();
        block.AddBlock();
        // Blocks add up: two added and one removed leave one, so movement is still blocked.
        block.RemoveBlock();
        Assert.True(g.Line.MovementBlocked());
        block.AddBlock();
        // With two blocks standing again, one call has to clear them all, unlike RemoveBlock,
        // which takes away a single one.
        block.RemoveAnyBlock();
        Assert.False(g.Line.MovementBlocked());

        var cameras = new CameraSO();
        var point = new SceneObject("point").Transform;
        cameras.AddToGroup(point);
        // The hero is already in the group at index 0, so the added point is found at index 1,
        // with a radius of 5.
        Assert.Equal(5f, g.Camera.Group[1].Radius);
        cameras.RemoveFromGroup(point);
        cameras.AddToGroup(point);
        // The point is removed and added again so that the reset has something to drop. Only the
        // hero stays in the group, and the dropped target's object must live on.
        cameras.ResetGroup();
        Assert.Equal(new[] { g.Hero!.Transform }, g.Camera.Group.Select(m => m.Target));
        Assert.True(point.IsAlive());

        new DebugSO().CustomPrint("hello from a scene");
        Assert.Contains("hello from a scene", LogSink.Messages());

        // The viewer has to exist before Execute, as it is the one that receives the picture.
        var viewer = new SceneObject("close-up").AddComponent<CloseUpControl>();
        var picture = SpriteRegistry.Get("crate");
        new CloseUpSO().Execute(picture, new Engine.Events.EventList());
        Assert.Same(picture, viewer.shown_texture);
        new CloseUpSO().End();
        Assert.Null(viewer.shown_texture);
    }

    [Fact]
    public void A_rumbling_building_shakes_sounds_and_raises_dust_for_its_time_and_then_ends_the_shake()
    {
        var rig = TestGrid.Build("H").Camera;
        var effect = new ShakeBuildingEffect { audio_event = "event:/SFX/static_clear", dust_particles = Templates.Load("templates/effects/state_change"), effect_duration = 1f, shake_intensity = 1.5f };
        var caller = new SceneObject("caller").AddComponent<CustomParticleEffectCaller>();
        // The checks that follow come before any frame has run, so the shake, the sound and the
        // dust must all happen inside StartRoutine, up to the routine's first wait.
        caller.StartRoutine(effect.ExecuteRoutine(caller));

        Assert.Equal((1.5f, -1f), (rig.noiseAmplitudeValue, rig.shake_current_time));
        Assert.Equal(new[] { "event:/SFX/static_clear" }, OneShots());
        Assert.Contains(Host.AllObjects(false), o => o.Name.StartsWith("state_change"));
        // Goes just past the effect's duration of 1 second, so the held shake has been released
        // and its one-second fade has only begun.
        Seconds(1.05f);
        Assert.True(rig.noiseAmplitudeValue < 1.5f); // fading out
        Assert.Equal(1f, rig.shake_duration);
    }

    [Fact]
    public void A_rumble_cut_short_still_ends_its_shake()
    {
        var rig = TestGrid.Build("H").Camera;
        var template = new SceneObject("dust");
        // A looping emitter would go on by itself, so finding it stopped later proves that the
        // cut-short routine stopped it.
        template.AddComponent<ParticleEmitter>().Loop = true;
        var effect = new ShakeBuildingEffect { effect_duration = 5f, dust_particles = template };
        var caller = new SceneObject("caller").AddComponent<CustomParticleEffectCaller>();
        caller.StartRoutine(effect.ExecuteRoutine(caller));
        Frame();
        // The copy's name starts with the template's name, so the template itself has to be left
        // out to find the one copy.
        var dust = Host.AllObjects(false).Single(o => o.Name.StartsWith("dust") && o != template).GetComponent<ParticleEmitter>()!;
        Assert.True(dust.IsEmitting);
        // The effect would last 5 seconds, so only its clean-up can end the shake here. That has
        // to happen at once, since the next checks run without another frame.
        caller.SceneObject.SetActive(false); // the same event list often switches the caller off
        Assert.Equal(1f, rig.shake_current_time);
        Assert.False(dust.IsEmitting);
        Seconds(1.1f);
        Assert.Equal(0f, rig.noiseAmplitudeValue);
    }

    [Fact]
    public void A_particle_effect_goes_into_the_active_area_s_scenery_or_the_scene_root_before_any_area()
    {
        var effect = new CustomParticleEffect { particle = Templates.Load("templates/effects/state_change") };
        var caller = new SceneObject("caller").AddComponent<CustomParticleEffectCaller>();
        caller.Transform.Position = new Vector3(2, 3, 0);
        effect.Execute(caller); // the main menu: no area yet
        var early = Host.AllObjects(false).Single(o => o.Name.StartsWith("state_change"));
        Assert.Null(early.Transform.Parent);
        // The effect takes the caller's position with z lowered by 0.01.
        Assert.Equal(new Vector3(2, 3, -0.01f), early.Transform.Position);

        var g = TestGrid.Build("H");
        var parent = new SceneObject("parent").Transform;
        effect.Execute(new Vector3(1, 1, 0), 90f, Color.Red, parent);
        var placed = parent.GetChild(0).SceneObject;
        Assert.Equal(90f, placed.Transform.Rotation);
        Assert.Equal(Color.Red, placed.GetComponent<ParticleEmitter>()!.StartColor);
        // Now that an area is active the same call lands in its scenery. A count of 1 shows that
        // the earlier copy stayed at the root and the placed one under its given parent.
        effect.Execute(caller);
        Assert.Equal(1, Area.active_area!.scenery!.ChildCount);
        _ = g;
    }

    [Fact]
    public void An_effect_form_that_does_not_exist_reports_an_error_and_does_nothing()
    {
        var caller = new SceneObject("caller").AddComponent<CustomParticleEffectCaller>();
        new ShakeBuildingEffect().Execute(caller);
        var routine = new CustomParticleEffect().ExecuteRoutine(caller);
        // Steps the routine to its end by hand, because a routine that is never moved on may not
        // have reported anything yet.
        while (routine.MoveNext()) { }
        // One error comes from each unsupported form: the shake effect's Execute and the particle
        // effect's ExecuteRoutine.
        Assert.Equal(2, LogSink.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("has no")));
        Assert.Empty(Warnings());
    }

    /// <summary>The scene component that asks for an effect and runs its routine.</summary>
    public sealed class CustomParticleEffectCaller : Component { }
}
