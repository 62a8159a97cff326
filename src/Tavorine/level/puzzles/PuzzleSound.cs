using Engine.Audio;
using Engine.Core;
using Tavorine.Presentation;

namespace Tavorine.Level.Puzzles;

/// <summary>The puzzles' one-shots, through the sound controller, each named in the log so a run's trace shows what sounded.</summary>
internal static class PuzzleSound
{
    public static void Play(SoundEventRef sound, Component who)
    {
        if (sound.IsEmpty) return;
        Log.Info($"'{who.SceneObject.Path}' sounds '{sound.Path}'.", who);
        var audio = AudioController.instance;
        if (audio.IsAlive()) audio.ExecuteOneShot(sound);
    }

    /// <summary>The shared sound of a solved puzzle.</summary>
    public static void Completed(Component who)
    {
        var audio = AudioController.instance;
        if (audio.IsAlive()) Play(audio.puzzle_completed, who);
    }
}
