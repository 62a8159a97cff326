/*
 * Reads the held arrow keys in each fixed step and asks the body to move from the object's present
 * position. Without a body or a keyboard the step does nothing.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;

namespace Tavorine.Level.Puzzles;

/// <summary>A developer's mover: the arrow keys push the object's physics body at <see cref="speed"/> units a second.</summary>
public sealed class TestRBMovement : Component
{
    public PhysicsBody? rb;
    public float speed = 10f;

    protected override void OnFirstFrame() => rb ??= GetComponent<PhysicsBody>();

    protected override void OnFixedStep()
    {
        rb ??= GetComponent<PhysicsBody>();
        var keys = InputSystem.Current.Keyboard;
        if (rb == null || keys == null) return;
        // Opposite keys cancel out. The sum is not normalised, so up and right together give (1,
        // 1), about 14.1 units a second at speed 10.
        var sum = Vector2.Zero;
        if (keys.IsHeld(Key.UpArrow)) sum += Vector2.UnitY;
        if (keys.IsHeld(Key.RightArrow)) sum += Vector2.UnitX;
        if (keys.IsHeld(Key.DownArrow)) sum -= Vector2.UnitY;
        if (keys.IsHeld(Key.LeftArrow)) sum -= Vector2.UnitX;
        var p = Transform.Position;
        rb.MovePosition(new Vector2(p.X, p.Y) + sum * speed * EngineHost.Current.FixedDeltaTime);
    }
}
