using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// A pose of the animator's object at <see cref="Time"/> seconds into a clip, relative to where the object rests:
/// <see cref="Offset"/> added to its local position, <see cref="Scale"/> multiplying its local scale and
/// <see cref="Rotation"/> (degrees) added to its turn. Between keys the pose is blended linearly.
/// </summary>
public class MotionKey
{
    public MotionKey() { }

    public MotionKey(float time, Vector2 offset, Vector2? scale = null, float rotation = 0f)
    {
        Time = time;
        Offset = offset;
        Scale = scale ?? Vector2.One;
        Rotation = rotation;
    }

    public float Time { get; set; }
    public Vector2 Offset { get; set; }
    public Vector2 Scale { get; set; } = Vector2.One;
    public float Rotation { get; set; }
}
