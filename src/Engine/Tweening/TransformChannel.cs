using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>Which property of a transform a tween drives. Rotations travel in the X of the vector.</summary>
internal enum TransformChannel { Position, LocalPosition, Rotation, LocalRotation, LocalScale }

/// <summary>Components a tween writes; the others are left to whatever else moves the transform.</summary>
[Flags]
internal enum Axes { X = 1, Y = 2, Z = 4, All = X | Y | Z }

internal static class TransformAccess
{
    public static Vector3 Read(Transform t, TransformChannel channel) => channel switch
    {
        TransformChannel.Position => t.Position,
        TransformChannel.LocalPosition => t.LocalPosition,
        TransformChannel.Rotation => new Vector3(t.Rotation, 0f, 0f),
        TransformChannel.LocalRotation => new Vector3(t.LocalRotation, 0f, 0f),
        _ => t.LocalScale,
    };

    public static void Write(Transform t, TransformChannel channel, Vector3 value, Axes axes)
    {
        if (axes != Axes.All)
        {
            var current = Read(t, channel);
            value = Mask(current, value, axes);
        }
        switch (channel)
        {
            case TransformChannel.Position: t.Position = value; break;
            case TransformChannel.LocalPosition: t.LocalPosition = value; break;
            case TransformChannel.Rotation: t.Rotation = value.X; break;
            case TransformChannel.LocalRotation: t.LocalRotation = value.X; break;
            default: t.LocalScale = value; break;
        }
    }

    /// <summary><paramref name="baseValue"/> with the chosen components taken from <paramref name="value"/>.</summary>
    public static Vector3 Mask(Vector3 baseValue, Vector3 value, Axes axes) => new(
        (axes & Axes.X) != 0 ? value.X : baseValue.X,
        (axes & Axes.Y) != 0 ? value.Y : baseValue.Y,
        (axes & Axes.Z) != 0 ? value.Z : baseValue.Z);

    public static bool IsRotation(TransformChannel channel) =>
        channel is TransformChannel.Rotation or TransformChannel.LocalRotation;
}
