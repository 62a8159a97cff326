using Engine.Core;

namespace Tavorine.Story;

/// <summary>On a room link: while its quest is active, the tracker points here for objectives of this scene.</summary>
public sealed class LinkQuestPriority : Component
{
    public string quest = "";
}
