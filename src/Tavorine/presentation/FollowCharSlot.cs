/*
 * Jumps to the hero on enable, then follows in one of two ways, chosen by whether the first frame
 * finds a PhysicsBody: without one OnFrame copies her position, with one OnFixedStep moves the
 * body toward her in X and Y. With no live hero the point is not moved.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Tavorine.Grid;

namespace Tavorine.Presentation;

/// <summary>A point that follows the hero: at once, or as a body pulled toward her at a steady pace.</summary>
public sealed class FollowCharSlot : Component
{
    public const float BodySpeed = 10f;

    public PhysicsBody? myRB;

    private static Transform? Hero()
    {
        var hero = SlotLine.instance.IsAlive() ? SlotLine.instance.mainObj : null;
        return hero.IsAlive() ? hero.Transform : null;
    }

    protected override void OnEnable()
    {
        if (Hero() is { } hero) Transform.Position = hero.Position;
    }

    protected override void OnFirstFrame() => myRB = GetComponent<PhysicsBody>();

    protected override void OnFrame()
    {
        if (myRB == null && Hero() is { } hero) Transform.Position = hero.Position;
    }

    protected override void OnFixedStep()
    {
        if (myRB == null || Hero() is not { } hero) return;
        var p = Transform.Position;
        var to = new Vector2(hero.Position.X - p.X, hero.Position.Y - p.Y);
        // Normalizing a zero vector would give NaN, so a point practically on the hero gets no
        // direction.
        var dir = to.Length() < 0.00001f ? Vector2.Zero : Vector2.Normalize(to);
        // With a fixed step of 0.02 seconds, for example, the body is moved 10 * 0.02 = 0.2 units.
        myRB.MovePosition(new Vector2(p.X, p.Y) + dir * BodySpeed * EngineHost.Current.FixedDeltaTime);
    }
}
