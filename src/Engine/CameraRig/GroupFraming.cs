using Engine.Core;
using Engine.Scenes;

namespace Engine.CameraRig;

/// <summary>
/// Zooms the virtual camera on the same object out to fit its target group. The size is the camera's own
/// <see cref="VirtualCamera.OrthographicSize"/> (its framing distance: the closest it gets) or, when larger,
/// the size that holds every member's circle plus <see cref="Padding"/> around the group's weighted centre;
/// then limited to <see cref="MinSize"/>..<see cref="MaxSize"/> (the minimum wins if they cross).
/// Without a group to follow, or while disabled, the camera keeps its own size.
/// </summary>
public sealed class GroupFraming : Component
{
    /// <summary>World units kept free around each member's circle.</summary>
    [Serialized]
    public float Padding { get; set; } = 1f;

    [Serialized]
    public float MinSize { get; set; }

    [Serialized]
    public float MaxSize { get; set; } = 1000f;

    /// <summary>Time constant of the zoom in seconds; 0 zooms at once.</summary>
    [Serialized]
    public float SizeDamping { get; set; }

    /// <summary>The framed size before damping, for a given own size and group.</summary>
    public float TargetSize(float ownSize, TargetGroup group, float aspect)
    {
        float size = ownSize;
        if (group.TryGetCentre(out var centre)) size = MathF.Max(size, group.SizeToFit(centre, aspect, Padding));
        return MathF.Max(MinSize, MathF.Min(MaxSize, size));
    }
}
