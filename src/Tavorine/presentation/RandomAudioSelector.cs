using Engine.Audio;
using Engine.Core;

namespace Tavorine.Presentation;

/// <summary>Plays recorded clips through the clip player on its object, picking a different clip each time.</summary>
public abstract class RandomAudioSelector : Component
{
    public SoundClipPlayer? mySource;
    public int last_index_audio_movement = -1;

    protected override void OnCreate()
    {
        mySource = GetComponent<SoundClipPlayer>();
        mySource?.Stop();
    }

    public abstract void Execute();

    /// <summary>
    /// The first pick is any clip; after that the choice moves two or three places on round the list, so with more
    /// than three clips the one just heard never comes straight back.
    /// </summary>
    public SoundEventRef GetRandomClip(SoundEventRef[] clips)
    {
        int n = clips.Length;
        int next;
        if (last_index_audio_movement == -1) next = GameRandom.Range(0, n);
        else
        {
            next = last_index_audio_movement + GameRandom.Range(0, 2) + 2;
            if (next >= n) next -= n;
            if (next >= n) next = 0;
        }
        last_index_audio_movement = next;
        return clips[next];
    }
}
