using Engine.Core;
using Engine.UI;

namespace Tavorine.Story;

/// <summary>Hides a bubble's pointer once the text box has been pushed away from it.</summary>
public sealed class HideArrow : Component
{
    public const float Slack = 25f;

    public UIRect? bubble;
    public UIRect? arrow;
    public UIRect? bubble_2;
    public SceneObject? to_hide;
    public bool for_barks;

    protected override void OnAfterFrame()
    {
        if (!for_barks && !StoryLayer.System.Conversations.IsActive) return;
        if (!bubble.IsAlive() || !arrow.IsAlive() || !bubble_2.IsAlive() || !to_hide.IsAlive()) return;
        to_hide.SetActive(PointerFits(bubble.Position, arrow.Position, bubble_2.ScreenRect.Width));
    }

    /// <summary>
    /// The pointer shows unless the box sits above it, more than 25 pixels below it, or further aside than half
    /// the box's width less 25 pixels.
    /// </summary>
    public static bool PointerFits(System.Numerics.Vector3 box, System.Numerics.Vector3 pointer, float boxWidth)
    {
        if (box.Y > pointer.Y) return false;
        if (box.Y < pointer.Y - Slack) return false;
        return MathF.Abs(box.X - pointer.X) <= boxWidth / 2f - Slack;
    }
}
