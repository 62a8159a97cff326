using Engine.Core;
using Engine.Scenes;

namespace Engine.CameraRig;

/// <summary>
/// Zooms the virtual camera on the same object out to fit its target group. The size is the camera's own
/// <see cref="VirtualCamera.OrthographicSize"/> (its framing distance: the closest it gets) or, when larger,
/// the size that holds every member's circle plus <see cref="Padding"/> around the group's weighted centre;
/// then limited to <see cref="MinSize"/>..<see cref="MaxSize"/> (the minimum wins if they cross).
/// Without a group to follow, or while disabled, the camera keeps its own size.
/// With a <see cref="CameraDistance"/> above 0 it frames like a lens at that distance instead: the size is what
/// holds the group, kept between the sizes <see cref="MinimumFOV"/> and <see cref="MaximumFOV"/> give at that
/// distance (distance x tan(angle / 2)), so a larger distance shows more even with a single member, and the camera's
/// own size is not used; with nothing to follow the size is the one of the minimum angle.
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

    /// <summary>World units from the camera to the framed plane; 0 or less frames by size alone.</summary>
    [Serialized]
    public float CameraDistance { get; set; }

    /// <summary>Narrowest view angle in degrees at <see cref="CameraDistance"/>.</summary>
    [Serialized]
    public float MinimumFOV { get; set; } = 3f;

    /// <summary>Widest view angle in degrees at <see cref="CameraDistance"/>.</summary>
    [Serialized]
    public float MaximumFOV { get; set; } = 60f;

    /// <summary>Framing by <see cref="CameraDistance"/> rather than by the camera's own size.</summary>
    public bool UsesDistance => CameraDistance > 0f;

    /// <summary>The size a view angle gives at <see cref="CameraDistance"/>.</summary>
    public float SizeAtAngle(float degrees) =>
        CameraDistance * MathF.Tan(Math.Clamp(degrees, 0.01f, 179f) * 0.5f * MathF.PI / 180f);

    /// <summary>The framed size before damping, for a given own size and group (none: nothing to follow).</summary>
    public float TargetSize(float ownSize, TargetGroup? group, float aspect)
    {
        bool hasCentre = false;
        var centre = System.Numerics.Vector3.Zero;
        if (group != null) hasCentre = group.TryGetCentre(out centre);
        float size;
        if (UsesDistance)
        {
            float lo = SizeAtAngle(MinimumFOV), hi = SizeAtAngle(MaximumFOV);
            size = hasCentre ? group!.SizeToFit(centre, aspect, Padding) : lo;
            size = MathF.Max(lo, MathF.Min(hi, size));
        }
        else
        {
            size = ownSize;
            if (hasCentre) size = MathF.Max(size, group!.SizeToFit(centre, aspect, Padding));
        }
        return MathF.Max(MinSize, MathF.Min(MaxSize, size));
    }
}
