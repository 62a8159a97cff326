using Engine.Core;

namespace Tavorine.Story;

/// <summary>On a room link: the way out toward the named scene, for objectives that lie there.</summary>
public sealed class LinkScenePriority : Component
{
    public string scene_name = "";
}
