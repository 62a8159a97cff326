using Engine.Audio;
using Engine.Core;

namespace Tavorine.Presentation;

/// <summary>One positional music layer of an area: the sound controller plays it on this object, in step with the area's music.</summary>
public sealed class CustomEmitter : Component
{
    public SoundEventRef evento;
}
