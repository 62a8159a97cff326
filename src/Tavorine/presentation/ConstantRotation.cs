using System.Numerics;
using Engine.Core;

namespace Tavorine.Presentation;

/// <summary>Spins its object steadily: the z part of the axis turns it on screen, the x part leans it.</summary>
public sealed class ConstantRotation : Component
{
    public Vector3 axis;
    public float speed;

    protected override void OnFrame()
    {
        float step = speed * EngineHost.Current.DeltaTime;
        if (axis.Z != 0f) Transform.LocalRotation += axis.Z * step;
        if (axis.X != 0f) Transform.LocalTiltX += axis.X * step;
    }
}
