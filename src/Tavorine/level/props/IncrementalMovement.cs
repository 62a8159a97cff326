/*
 * Reads its start and the target's position once, in OnCreate, so a target that moves later is not
 * followed; each call then tweens one unit along the straight line to either point.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Tavorine.Grid;

namespace Tavorine.Level.Props;

/// <summary>Steps its object one unit toward a target, or back toward where it started, per call.</summary>
public sealed class IncrementalMovement : Component
{
    public Vector3 initial_pos;
    public Vector3 target_pos;
    public Transform? target;

    protected override void OnCreate()
    {
        initial_pos = Transform.Position;
        target_pos = target != null ? target.Position : Transform.Position;
    }

    public void MovePositive() => StepToward(target_pos);

    public void MoveNegative() => StepToward(initial_pos);

    private void StepToward(Vector3 goal)
    {
        var d = goal - Transform.Position;
        // Normalizing a zero vector would give NaN, so an object already at its goal stays put.
        if (d.LengthSquared() < 1e-10f) return;
        // From (0, 0, 0) toward (3, 4, 0), the first step ends at (0.6, 0.8, 0).
        Tweens.Move(Transform, Transform.Position + Vector3.Normalize(d), SlotLine.Duration);
    }
}
