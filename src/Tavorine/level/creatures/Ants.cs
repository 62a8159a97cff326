using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Tavorine.Grid;

namespace Tavorine.Level.Creatures;

/// <summary>
/// An ant trail that grows with every move: at each end of a move the ant clones itself one unit ahead, turned at
/// random, when a cell lies there and nothing on the <see cref="ignore_these"/> layers (another ant) is in the way.
/// </summary>
public sealed class Ants : Component
{
    public static readonly Vector2 ProbeSize = new(0.125f, 0.125f);

    /// <summary>Layers whose colliders stop the trail.</summary>
    public int ignore_these;

    private SlotLine.MovementEnd? _onEnd;

    protected override void OnEnable() => SlotLine.OnMovementEnd_EndPass += _onEnd ??= EndPass;

    protected override void OnDisable() => SlotLine.OnMovementEnd_EndPass -= _onEnd;

    public void EndPass()
    {
        var p = Transform.Position;
        var right = Transform.Right;
        var ahead = p + right;
        var at = new Vector2(ahead.X, ahead.Y);
        if (PhysicsQuery.OverlapBox(at, ProbeSize, 0f, SlotUtils.SlotMask) == null) return;
        if (ignore_these != 0 && PhysicsQuery.OverlapBox(at, ProbeSize, 0f, ignore_these) != null) return;
        // the trail's turns come from the looks stream: ants shift no seeded draw of the game's
        float angle = NextAngle(right, GameRandom.LookRange(0, 3));
        // the clone listens from the next move on: a raise runs the listeners it started with
        SceneObject.Instantiate(SceneObject, new Vector3(ahead.X, ahead.Y, p.Z + right.Z), angle, Transform.Parent);
    }

    /// <summary>
    /// The turn of a new ant: straight on or to either side, never back the way it came (a clone facing back would
    /// look at the ant it came from, and the trail would end there).
    /// </summary>
    public static float NextAngle(Vector3 facing, int pick)
    {
        if (MathX.SameDirection(facing, MathX.Right)) return pick switch { 0 => 0f, 1 => 90f, _ => 270f };
        if (MathX.SameDirection(facing, MathX.Left)) return pick switch { 0 => 180f, 1 => 90f, _ => 270f };
        if (MathX.SameDirection(facing, MathX.Up)) return pick switch { 0 => 90f, 1 => 0f, _ => 180f };
        if (MathX.SameDirection(facing, MathX.Down)) return pick switch { 0 => 180f, 1 => 0f, _ => 270f };
        return 0f;
    }
}
