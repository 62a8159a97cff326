using Engine.Core;

namespace Tavorine.Story;

/// <summary>A trigger beside it fires only while a content of every listed tag stands in its zone.</summary>
public sealed class MultipleTagTriggerCheck : Component
{
    public List<string> tags = new();
}
