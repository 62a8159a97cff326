using Engine.Audio;
using Engine.Core;

namespace Tavorine.Presentation;

/// <summary>
/// A clip player for animation events and level scripts: it plays on every <see cref="execute_between"/>-plus-first
/// call, and with <see cref="dont_overlap"/> it lets the clip it is playing run most of its length first.
/// </summary>
public sealed class RandomSFX : RandomAudioSelector
{
    public const float OverlapShareMin = 0.65f;
    public const float OverlapShareMax = 0.85f;

    public float volume_mlt = 1f;
    public SoundEventRef[] clips = Array.Empty<SoundEventRef>();
    public int execute_between;
    public int current_count;
    public bool dont_overlap;

    protected override void OnCreate()
    {
        base.OnCreate();
        current_count = execute_between;
    }

    public override void Execute()
    {
        if (current_count < execute_between)
        {
            current_count++;
            return;
        }
        current_count = 0;
        if (dont_overlap) PlayAlone();
        else if (clips.Length > 0) mySource?.PlayOneShot(Choose(), volume_mlt);
        current_count++;
    }

    private void PlayAlone()
    {
        var source = mySource;
        if (source == null) return;
        if (source.IsPlaying && source.Time < source.ClipLength * GameRandom.Range(OverlapShareMin, OverlapShareMax)) return;
        if (clips.Length == 0) return;
        source.Clip = Choose();
        source.Volume = volume_mlt;
        source.Play();
    }

    private SoundEventRef Choose() => clips.Length == 1 ? clips[0] : GetRandomClip(clips);

    /// <summary>The clip at <paramref name="index"/> once, at full volume; an index outside the list plays nothing and says so.</summary>
    public void ExecuteIndex(int index)
    {
        if (index < 0 || index >= clips.Length)
        {
            Log.Error($"RandomSFX '{SceneObject.Path}': no clip {index} (it has {clips.Length}); nothing plays.", this);
            return;
        }
        mySource?.PlayOneShot(clips[index]);
    }
}
