using Engine.Audio;
using Engine.Core;

namespace Tavorine.Level.Puzzles;

/// <summary>One key of a keyboard: an object on the contents' layer with its clip.</summary>
public sealed class MusicKey : Component
{
    public SoundEventRef clip;
}
