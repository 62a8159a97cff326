using Engine.Core;

namespace Tavorine.Story;

/// <summary>A condition that gates the hooks of a conversation cutscene on the same object.</summary>
public sealed class LuaCheckComp : Component
{
    public string eventCondition = "";

    public bool IsTrue() => StoryLayer.IsTrue(eventCondition);
}
