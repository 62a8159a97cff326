using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Clips everything under this element to its rectangle, for drawing and for pointer hits: a scroll view's
/// viewport. The draw list carries the clip rectangle; elements wholly outside it are left out.
/// </summary>
public sealed class UIClip : Component
{
    protected override void OnCreate() => UIRect.Of(SceneObject);
}
