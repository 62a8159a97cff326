using Engine.Core;
using Engine.Scenes;

namespace Engine.CameraRig;

/// <summary>One member of a target group: where it is, how much it pulls the centre, and how much room it needs.</summary>
public struct TargetGroupMember
{
    public TargetGroupMember(Transform target, float weight, float radius)
    {
        Target = target;
        Weight = weight;
        Radius = radius;
    }

    [Serialized]
    public Transform? Target { get; set; }

    /// <summary>Pull on the weighted centre; 0 or less leaves the member out entirely.</summary>
    [Serialized]
    public float Weight { get; set; }

    /// <summary>The circle around the target that group framing keeps in view.</summary>
    [Serialized]
    public float Radius { get; set; }
}
