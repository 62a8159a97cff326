using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// Marks an object as a moving (kinematic) body. The colliders on it and below it report it as their
/// attached body, and trigger contacts only arise where at least one side has a body: a static cell lying
/// inside a zone produces none. There is no simulation; the transform moves the body.
/// </summary>
public sealed class PhysicsBody : Component
{
    [NonSerialized] internal bool HasPendingMove;
    [NonSerialized] internal Vector2 PendingPosition;

    /// <summary>Moves the object to <paramref name="position"/> (x, y; z is kept) at the next physics step, before its contacts.</summary>
    public void MovePosition(Vector2 position)
    {
        PendingPosition = position;
        if (HasPendingMove) return;
        HasPendingMove = true;
        SceneObject.Host.GetSystem<PhysicsWorld>().QueueMove(this);
    }
}
