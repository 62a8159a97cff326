using Engine.Audio;
using Engine.Core;
using Tavorine.Grid;

namespace Tavorine.Presentation;

/// <summary>
/// The one sound component: every subsystem plays its one-shots through it, with the named references below or
/// references of its own. Plays go through the engine's sound system, whose recording tests read.
/// </summary>
public sealed class AudioController : Component
{
    public enum melody_layer { outside = 0, indoor = 1, temple = 2, dungeon = 3, special = 4 }

    /// <summary>The sound bank the controller loads.</summary>
    public const string Bank = "Master";

    public static AudioController? instance;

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
    public SoundEventRef tile_bridge = Sfx("tile_bridge");
    public SoundEventRef raft_movement = Sfx("raft_movement");
    public SoundEventRef tile_raft_inout = Sfx("tile_raft_inout");
    public SoundEventRef tile_tram_inout = Sfx("tile_tram_inout");
    public SoundEventRef story_shard = Sfx("story_shard");
    public SoundEventRef stay_in_area_sfx = Sfx("stay_in_area_sfx");
    public SoundEventRef hurt_rewind = Sfx("hurt_rewind");
    public SoundEventRef static_clear = Sfx("static_clear");
    public SoundEventRef water_border = Sfx("water_border");
    public SoundEventRef footstep = Sfx("footstep");

    /// <summary>"event:/SFX/" + name.</summary>
    public static SoundEventRef Sfx(string name) => new("event:/SFX/" + name);

    protected override void OnCreate()
    {
        if (instance.IsAlive() && instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
        var sound = SoundSystem.Current;
        if (!sound.IsBankLoaded(Bank)) sound.LoadBank(Bank);
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Plays the event once at the controller's position; an empty reference plays nothing.</summary>
    public void ExecuteOneShot(SoundEventRef event_reference)
    {
        if (event_reference.IsEmpty) return;
        SoundSystem.Current.PlayOneShot(event_reference, Transform.Position);
    }

    /// <summary>The step sound of a tile set.</summary>
    public void ExecuteTile(TileObject tile) => ExecuteOneShot(tile.audio_clip_name);

    internal static void ResetStatics() => instance = null;
}
