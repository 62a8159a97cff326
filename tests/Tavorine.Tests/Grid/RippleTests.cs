/*
 * Sends a punch ripple out from one cell through ShakeStarter and checks when, how strongly and
 * how far it spreads. The helper steps the host in one-millisecond ticks and fills two tables, the
 * moment each tile began to tween and the largest scale it reached. The tests judge the ripple
 * from these tables and from the scales left at the end. A tile that is already tweening when the
 * helper starts would be taken for a reached one, so the grid has to be at rest.
 */
using System.Numerics;
using Engine.Tweening;
using Tavorine.Grid;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Grid;

public class RippleTests : GridTest
{
    private const float Dt = 0.001f;

    /// <summary>Ripples from <paramref name="centre"/>: when each tile's punch started and how far its scale went.</summary>
    private (Dictionary<Slot, double> Start, Dictionary<Slot, float> Peak) Ripple(TestGrid g, Slot centre)
    {
        var start = new Dictionary<Slot, double>();
        var peak = new Dictionary<Slot, float>();
        centre.ShakeStarter();
        double t0 = Host.Time;
        // 450 ticks make 0.45 s. The last ring starts at 0.28125 s, which leaves it about 0.17 s
        // to finish and return to scale one.
        for (int i = 0; i < 450; i++)
        {
            Host.Step(Dt);
            foreach (var s in g.Cells)
            {
                var t = s.myTile!.Transform;
                // Only the first tick that finds a tween is kept, so a start can read slightly
                // late, which the 0.003 s tolerance allows for.
                if (!start.ContainsKey(s) && Tweens.IsTweening(t)) start[s] = Host.Time - t0;
                // Each cell gets a peak, at least the resting scale 1, but only a punched cell
                // gets a start.
                peak[s] = Math.Max(peak.GetValueOrDefault(s, 1f), t.LocalScale.X);
            }
        }
        return (start, peak);
    }

    [Fact]
    public void The_ripple_punches_the_cell_then_its_neighbours_then_the_diagonals_then_two_steps_out_each_weaker()
    {
        var g = TestGrid.Build("..H..", ".....", ".....", ".....", ".....");
        var centre = new Vector3(2, -2, 0);
        var (start, peak) = Ripple(g, g.At(centre));

        // offsets of a ring, when it starts (s), its strength (the punch is half of it on each axis)
        var rings = new (Vector3[] Offsets, double Start, float Strength)[]
        {
            (new[] { Vector3.Zero }, 0, 1f),
            (new[] { new Vector3(1, 0, 0), new Vector3(-1, 0, 0), new Vector3(0, 1, 0), new Vector3(0, -1, 0) }, 0.125, 0.75f),
            (new[] { new Vector3(1, 1, 0), new Vector3(-1, 1, 0), new Vector3(1, -1, 0), new Vector3(-1, -1, 0) }, 0.1875, 0.5f),
            (new[] { new Vector3(2, 0, 0), new Vector3(-2, 0, 0), new Vector3(0, 2, 0), new Vector3(0, -2, 0) }, 0.28125, 0.25f),
        };
        foreach (var (offsets, when, strength) in rings)
        {
            foreach (var o in offsets)
            {
                var s = g.At(centre + o);
                Assert.InRange(start[s], when, when + 0.003);
                Assert.InRange(peak[s], 1f + strength * 0.5f - 0.01f, 1f + strength * 0.5f + 0.001f);
            }
        }
        // 1 + 4 + 4 + 4 cells; the other 12 of the 25 must never have tweened.
        Assert.Equal(13, start.Count);
        Assert.All(g.Cells, s => Assert.Equal(Vector3.One, s.myTile!.Transform.LocalScale));
    }

    [Fact]
    public void Missing_neighbours_and_diagonals_are_skipped_and_the_ripple_goes_on()
    {
        // a cross without its right arm's first cell: (4,-2) is two steps out, but its way in is missing
        var g = TestGrid.Build("  H  ", "  .  ", "... .", "  .  ", "  .  ");
        var (start, _) = Ripple(g, g[2, -2]);
        // The tuples sort by x, then by y, so the expected list below has to be written in that
        // order.
        var reached = start.Keys.Select(s => (s.Transform.Position.X, s.Transform.Position.Y)).OrderBy(p => p).ToArray();
        Assert.Equal(new (float, float)[] { (0, -2), (1, -2), (2, -4), (2, -3), (2, -2), (2, -1), (2, 0) }, reached);
    }
}
