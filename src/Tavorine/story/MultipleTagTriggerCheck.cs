using Engine.Core;

namespace Tavorine.Story;

/// <summary>The set of content tags that must all be inside a trigger zone at once for it to count.</summary>
public sealed class MultipleTagTriggerCheck : Component
{
    public string[] tags = Array.Empty<string>();
}
