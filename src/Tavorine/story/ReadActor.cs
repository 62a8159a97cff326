using Engine.Core;

namespace Tavorine.Story;

/// <summary>A speaker whose barks are read, not spoken: its bark display shows no pointer.</summary>
public sealed class ReadActor : Component
{
}
