using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Tavorine.Grid;

namespace Tavorine.Presentation;

/// <summary>
/// The one sound component: it loads the bank, keeps the master bus and the player's volumes, silences the game
/// while the window has no focus, plays every subsystem's one-shots (the named references below, or references of
/// their own), and runs the active area's music with its positional layers. It lives across scene loads.
/// </summary>
public sealed class AudioController : SceneSingleton<AudioController>
{
    public enum melody_layer { outside = 0, indoor = 1, temple = 2, dungeon = 3, special = 4 }

    /// <summary>The sound bank the controller loads.</summary>
    public const string Bank = "Master";
    public const string MasterBusName = "Bus:/";
    public const string ControllerVibrationBusName = "port:/Vibration";
    public const string ControllerSpeakerBusName = "port:/Speaker";

    public const string LayerControl = "layer_control";
    public const string PuzzleControlParam = "puzzle_control";
    public const string MusicVolumeParam = "gral_vol_music";
    public const string SfxVolumeParam = "gral_vol_sfx";

    public SoundEventRef movement = Sfx("movement");
    public SoundEventRef shard_appear = Sfx("shard_appear");
    public SoundEventRef blocked = Sfx("blocked");
    public SoundEventRef interaction = Sfx("interaction");
    public SoundEventRef loop = Sfx("loop");
    public SoundEventRef char_loop = Sfx("char_loop");
    public SoundEventRef transition = Sfx("transition");
    public SoundEventRef new_obj_appear = Sfx("new_obj_appear");
    public SoundEventRef object_assembly_start = Sfx("object_assembly_start");
    public SoundEventRef object_assembly_end = Sfx("object_assembly_end");
    public SoundEventRef tile_appear = Sfx("tile_appear");
    public SoundEventRef switch_on = Sfx("switch_on");
    public SoundEventRef switch_off = Sfx("switch_off");
    public SoundEventRef tile_bridge = Sfx("tile_bridge");
    public SoundEventRef raft_movement = Sfx("raft_movement");
    public SoundEventRef tile_raft_inout = Sfx("tile_raft_inout");
    public SoundEventRef tile_tram_inout = Sfx("tile_tram_inout");
    public SoundEventRef story_shard = Sfx("story_shard");
    public SoundEventRef stay_in_area_sfx = Sfx("stay_in_area_sfx");
    public SoundEventRef hurt_rewind = Sfx("hurt_rewind");
    public SoundEventRef static_clear = Sfx("static_clear");
    public SoundEventRef puzzle_completed = Sfx("puzzle_completed");
    public SoundEventRef water_border = Sfx("water_border");
    public SoundEventRef footstep = Sfx("footstep");

    /// <summary>The running area music; none before the first area starts one.</summary>
    public SoundInstance? melody;
    public float target_volume = 1f;
    public SoundEventRef last_main_event_played;
    /// <summary>The static noise shared by every caller through <see cref="play_static_texture_count"/>; made on this object when the scene sets none.</summary>
    public SoundEmitter? static_texture;
    public SoundEmitter? tram_moving_sfx;
    public SoundEmitter? tram_stopping_sfx;
    public SoundEmitter? tram_returning_sfx;
    public SoundBus? masterBus;
    public SoundBus? controllerVibrationBus;
    public SoundBus? controllerSpeakerBus;
    /// <summary>The positional music layers of the active area.</summary>
    public List<SoundInstance> emitter_event_instances = new();
    public int play_static_texture_count;
    /// <summary>The master volume when the focus was lost.</summary>
    public float remember_value;
    public bool out_of_focus_mute;

    private AudioSO? _channel;

    /// <summary>"event:/SFX/" + name.</summary>
    public static SoundEventRef Sfx(string name) => new("event:/SFX/" + name);

    private SoundSystem Sound => EngineHost.Current.GetSystem<SoundSystem>();

    protected override void OnInstanceCreate()
    {
        if (Transform.Parent != null) Transform.SetParent(null, keepWorld: true);
        SceneFlow.KeepAlive(SceneObject);

        var sound = Sound;
        if (!sound.IsBankLoaded(Bank)) sound.LoadBank(Bank, loadSamples: false);
        masterBus = sound.GetBus(MasterBusName);
        controllerVibrationBus = sound.GetBus(ControllerVibrationBusName);
        controllerSpeakerBus = sound.GetBus(ControllerSpeakerBusName);
        // game sound never goes to a pad's speaker or motors
        controllerVibrationBus.Mute = true;
        controllerSpeakerBus.Mute = true;

        if (static_texture == null)
        {
            var noise = new SceneObject("static_texture");
            noise.Transform.SetParent(Transform, keepWorld: false);
            static_texture = noise.AddComponent<SoundEmitter>();
            static_texture.Event = Sfx("static_texture");
        }
    }

    protected override void OnEnable()
    {
        _channel = AudioSO.Instance;
        _channel.OnSFX += ExecuteOneShot;
    }

    protected override void OnDisable()
    {
        if (_channel != null) _channel.OnSFX -= ExecuteOneShot;
        _channel = null;
    }

    protected override void OnFirstFrame() => PuzzleControl(1);

    protected override void OnFrame()
    {
        FollowFocus(AppState.IsFocused);
        var sound = Sound;
        if (!sound.Listener.IsAlive() && Camera.Main is { } cam) sound.Listener = cam.Transform;
    }

    protected override void OnInstanceDestroyed()
    {
        // a new controller starts unmuted; do not leave the mix silent behind it
        if (out_of_focus_mute) Sound.HasFocus = true;
    }

    /// <summary>
    /// Focus mute. The sound layer silences the mix without touching the bus, so the master bus keeps the
    /// player's volume the whole time and a settings save while unfocused never stores 0.
    /// </summary>
    private void FollowFocus(bool focused)
    {
        var sound = Sound;
        if (focused)
        {
            if (out_of_focus_mute)
            {
                out_of_focus_mute = false;
                sound.HasFocus = true;
            }
        }
        else if (!out_of_focus_mute)
        {
            out_of_focus_mute = true;
            remember_value = GetPlayerMasterVolume();
            sound.HasFocus = false;
        }
    }

    // ---- one-shots ----

    /// <summary>Plays the event once at the controller's position. Nothing without a controller, for an empty reference or for an event the bank does not have.</summary>
    public void ExecuteOneShot(SoundEventRef event_reference)
    {
        if (!instance.IsAlive() || !this.IsAlive() || event_reference.IsEmpty) return;
        var sound = Sound;
        if (!sound.TryGetEvent(event_reference, out var desc) || string.IsNullOrEmpty(desc.Path)) return;
        sound.PlayOneShot(event_reference, Transform.Position);
    }

    /// <summary>For event lists: the shared sound of a solved puzzle.</summary>
    public void PuzzleCompleted() => ExecuteOneShot(puzzle_completed);

    /// <summary>The step sound of a tile set.</summary>
    public void ExecuteTile(TileObject tile)
    {
        if (tile != null) ExecuteOneShot(tile.audio_clip_name);
    }

    // ---- music ----

    /// <summary>Starts an area's music on its layer, then its positional layers in step with it.</summary>
    public void UpdateAreaSounds(SoundEventRef main_track, int parameter, Transform? emitters)
    {
        UpdateAreaMainEventAlone(main_track, parameter);
        if (!emitters.IsAlive() || emitters.ChildCount == 0) return;

        int position = melody is { IsValid: true } ? melody.TimelinePositionMs : 0;
        var layers = emitters.SceneObject.GetComponentsInChildren<CustomEmitter>();
        var sound = Sound;
        for (int i = 0; i < layers.Length; i++)
        {
            if (i >= emitters.ChildCount)
            {
                Log.Warning($"Sound emitters '{emitters.SceneObject.Path}': layer '{layers[i].SceneObject.Path}' has no child of its own to play on ({emitters.ChildCount} children); skipped.", layers[i]);
                continue;
            }
            var layer = sound.CreateInstance(layers[i].evento);
            if (!layer.IsValid) continue;
            emitter_event_instances.Add(layer);
            sound.Attach(layer, emitters.GetChild(i));
            layer.TimelinePositionMs = position;
            layer.Start();
        }
    }

    /// <summary>
    /// The music part of an area start. The same music as the one playing goes on without a restart; an empty or
    /// unknown track means no music.
    /// </summary>
    public void UpdateAreaMainEventAlone(SoundEventRef main_track, int parameter)
    {
        ChangeMelodyLayer(parameter);
        foreach (var layer in emitter_event_instances)
        {
            layer.Stop(SoundStopMode.Immediate);
            layer.Release();
        }
        emitter_event_instances.Clear();

        if (!last_main_event_played.IsEmpty && last_main_event_played == main_track) return;

        if (melody != null)
        {
            melody.Stop(SoundStopMode.Immediate);
            melody.Release();
            melody = null;
        }
        last_main_event_played = SoundEventRef.Empty;
        if (main_track.IsEmpty || !Sound.TryGetEvent(main_track, out _)) return;
        melody = Sound.CreateInstance(main_track);
        melody.Start();
        last_main_event_played = main_track;
    }

    public void ChangeMelodyLayer(float value) => Sound.SetGlobalParameter(LayerControl, value);

    public void PuzzleControl(int value) => SetMelodyParameter(PuzzleControlParam, value);

    public void ChangeCustomParameter(string name, float value) => SetMelodyParameter(name, value);

    public void SetGlobalParam(string name, float value) => Sound.SetGlobalParameter(name, value);

    /// <summary>Kept for the dialogue bridge, which calls it at a conversation's start and end; it changes nothing.</summary>
    public void SetConversationParam(float value) => _ = value;

    public void MuteMain()
    {
        if (melody is { IsValid: true }) melody.Volume = 0f;
    }

    public void UnMuteMain()
    {
        if (melody is { IsValid: true }) melody.Volume = target_volume;
    }

    private void SetMelodyParameter(string name, float value)
    {
        if (melody is { IsValid: true } && !string.IsNullOrEmpty(name)) melody.SetParameter(name, value);
    }

    // ---- volumes: the settings' values, passed through as they are ----

    /// <summary>The master volume as heard: 0 while the window has no focus, else the player's volume.</summary>
    public float GetMasterVolume() => out_of_focus_mute ? 0f : GetPlayerMasterVolume();

    /// <summary>
    /// The player's master volume, also while focus is lost (the bus keeps it; the sound layer does the muting).
    /// The settings record and the audio page read this one, so a save while unfocused never stores 0.
    /// </summary>
    public float GetPlayerMasterVolume() => masterBus?.Volume ?? Sound.MasterBus.Volume;

    public void SetMasterVolume(float value)
    {
        (masterBus ?? Sound.MasterBus).Volume = value;
        if (out_of_focus_mute) remember_value = value;
    }

    public float GetMusicVolume() => Sound.GetGlobalParameter(MusicVolumeParam);

    public void SetMusicVolume(float value) => Sound.SetGlobalParameter(MusicVolumeParam, value);

    public float GetSfxVolume() => Sound.GetGlobalParameter(SfxVolumeParam);

    public void SetSFXVolume(float value) => Sound.SetGlobalParameter(SfxVolumeParam, value);

    // ---- static noise ----

    public void PlayStaticTexture()
    {
        if (play_static_texture_count++ == 0 && static_texture.IsAlive()) static_texture.Play();
    }

    public void StopStaticTexture()
    {
        play_static_texture_count--;
        if (play_static_texture_count > 0) return;
        play_static_texture_count = 0;
        if (static_texture.IsAlive()) static_texture.Stop();
    }

    /// <summary>Every sound on the master bus fades out as its event defines; then the controller goes away.</summary>
    public void StopAll()
    {
        (masterBus ?? Sound.MasterBus).StopAllEvents(SoundStopMode.AllowFadeout);
        SceneObject.Destroy(SceneObject);
    }
}
