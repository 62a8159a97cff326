using Engine.Core;

namespace Tavorine.Story;

/// <summary>A speaker carrying this has its name plate shown while it speaks.</summary>
public sealed class ShowActorName : Component
{
}
