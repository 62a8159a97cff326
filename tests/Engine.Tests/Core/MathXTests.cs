/*
 * Holds MathX.AngleFromUp and MathX.SignedAngle to the same turn from up, within three decimals,
 * by running both over one table. Turns to the right are negative and to the left positive.
 * Straight down is +180 and not -180, even when X is negative zero.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Core;

public class MathXTests
{
    public static TheoryData<string, Vector3, float> TurnsFromUp => new()
    {
        { "up", MathX.Up, 0f },
        { "right", MathX.Right, -90f },
        { "left", MathX.Left, 90f },
        { "down", MathX.Down, 180f },
        { "down, negated up", -MathX.Up, 180f }, // same direction with negative zeros
        { "down, scaled", MathX.Down * 3f, 180f },
        { "up-right diagonal", new Vector3(1, 1, 0), -45f },
    };

    [Theory]
    [MemberData(nameof(TurnsFromUp))]
    public void The_turn_from_up_lies_in_minus_180_to_180_whatever_the_sign_of_zero(string _, Vector3 dir, float expected)
    {
        Assert.Equal(expected, MathX.AngleFromUp(dir), 3);
        Assert.Equal(expected, MathX.SignedAngle(new Vector2(0, 1), new Vector2(dir.X, dir.Y)), 3);
    }
}
