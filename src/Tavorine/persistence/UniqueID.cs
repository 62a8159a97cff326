using Engine.Core;

namespace Tavorine.Persistence;

/// <summary>Names a saved object: its entry in a scene record is matched back to it by this id.</summary>
public sealed class UniqueID : Component
{
    public string? uniqueId;
}
