using Engine.Core;

namespace Tavorine.Level.Floors;

/// <summary>Marks where a sentry looks in the debug overlay: a red circle one unit along its up axis.</summary>
public sealed class RayTriggerIndicatorGizmo : Component
{
    public const string Icon = "circle_icon";

    /// <summary>Where the icon is drawn: one unit along up, a tenth nearer the camera.</summary>
    public System.Numerics.Vector3 IconPosition => Transform.Position + Transform.Up + new System.Numerics.Vector3(0, 0, -0.1f);
}
