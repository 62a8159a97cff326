/*
 * Runs punch and shake tweens on one transform and checks the path they take as well as where they
 * end. Sample steps the host a millisecond at a time and collects one value per frame, from which
 * the tests work out peaks, swings and crossings. Whatever happens on the way, the transform must
 * finish exactly on the value it had at the start.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class PunchTests : HostTest
{
    private readonly Transform _t;

    /// <summary>
    /// HostTest's constructor runs first, so a host exists by the time the object is made; xUnit
    /// creates a new instance, and so a new tile, for each case.
    /// </summary>
    public PunchTests() { _t = new SceneObject("tile").Transform; }

    public static TheoryData<string, int, float, float> Punches() => new()
    {
        // what, vibrato, elasticity, duration
        { "tile bounce", 10, 1f, 0.5f },
        { "small bounce", 10, 1f, 0.25f },
        { "bump squash", 10, 0.25f, 0.25f },
        { "bump", 20, 0.25f, 0.375f },
        { "no swing back", 6, 0f, 0.5f },
        { "one swing", 1, 1f, 0.3f },
    };

    /// <summary>Samples the punch at a fine step: the swing bounds are about the path, so the path is checked.</summary>
    private List<float> Sample(Func<float> read, float duration)
    {
        var values = new List<float>();
        // The two extra frames cover rounding in the summed frame times, so the tween has ended by
        // the last sample: 0.5 s gives 502 frames.
        int frames = (int)MathF.Ceiling(duration / 0.001f) + 2;
        for (int i = 0; i < frames; i++) { Frame(0.001f); values.Add(read()); }
        return values;
    }

    [Theory]
    [MemberData(nameof(Punches))]
    public void A_scale_punch_swings_within_the_punch_and_its_elasticity_and_ends_on_the_start(string what, int vibrato, float elasticity, float duration)
    {
        _t.LocalScale = new Vector3(1, 1, 1);
        var tween = Tweens.PunchScale(_t, new Vector3(0.25f, 0.25f, 0), duration, vibrato, elasticity);
        var xs = Sample(() => _t.LocalScale.X, duration);
        Assert.True(tween.IsComplete, what);
        Assert.Equal(new Vector3(1, 1, 1), _t.LocalScale);
        // Both are distances from the starting scale of 1: high in the direction of the punch, low
        // on the far side.
        float high = xs.Max() - 1f, low = 1f - xs.Min();
        Assert.InRange(high, 0.2f, 0.25f + 1e-5f);                   // reaches out nearly the whole punch
        Assert.InRange(low, 0f, 0.25f * elasticity + 1e-5f);          // swings back no further than elasticity allows
        // The cases without elasticity or with a single swing are left out, as they have no swing
        // back to measure.
        if (elasticity > 0 && vibrato > 1) Assert.True(low > 0.05f * elasticity, $"{what}: never swung back");
        int crossings = 0, side = 0; // every swing leaves the start on the other side from the last
        foreach (var x in xs)
        {
            int s = Math.Sign(x - 1f);
            // Samples exactly on the start are skipped and side is kept, so touching the start, or
            // resting there at the end, does not count as a crossing.
            if (s != 0 && side != 0 && s != side) crossings++;
            if (s != 0) side = s;
        }
        // Ten swings cross the start nine times between them, and a single swing not at all.
        if (elasticity > 0) Assert.Equal(vibrato - 1, crossings);
    }

    [Fact]
    public void Later_swings_are_smaller_than_earlier_ones()
    {
        var tween = Tweens.PunchPosition(_t, new Vector3(1, 0, 0), 1f, 4, 1f);
        var xs = Sample(() => _t.LocalPosition.X, 1f);
        // Four swings in 1000 samples put about one in each block of 250. Odd swings go out and
        // even ones back, so each is compared with the next on its own side, the even ones
        // negated.
        float first = xs.Take(250).Max(), third = xs.Skip(500).Take(250).Max();
        float second = -xs.Skip(250).Take(250).Min(), fourth = -xs.Skip(750).Min();
        Assert.True(first > third && second > fourth, $"{first} {second} {third} {fourth}");
        Assert.True(tween.IsComplete);
        Assert.Equal(Vector3.Zero, _t.LocalPosition);
    }

    [Fact]
    public void A_position_punch_works_on_the_local_position_and_can_snap()
    {
        var parent = new SceneObject("parent").Transform;
        parent.LocalPosition = new Vector3(100, 0, 0);
        _t.SetParent(parent, keepWorld: false);
        _t.LocalPosition = new Vector3(2, 3, 0);
        Tweens.PunchPosition(_t, new Vector3(0, 2, 0), 0.2f, 5, 1f, snap: true);
        var ys = Sample(() => _t.LocalPosition.Y, 0.2f);
        Assert.All(ys, y => Assert.Equal(MathF.Round(y), y));
        // Without this, a tween that never moved would pass the rounding check, since 3 is already
        // whole.
        Assert.Contains(ys, y => y != 3f);
        Assert.Equal(new Vector3(2, 3, 0), _t.LocalPosition);
        Assert.Equal(new Vector3(102, 3, 0), _t.Position);
    }

    [Fact]
    public void Shakes_stay_within_their_strength_replay_with_the_seed_and_end_on_the_start()
    {
        List<Vector3> Run()
        {
            // Seeding again before each run restarts the random sequence, so the second path must
            // match the first value for value.
            GameRandom.Seed(7);
            _t.LocalPosition = new Vector3(5, 5, 0);
            Tweens.ShakePosition(_t, new Vector3(0.5f, 0.2f, 0f), 0.3f, 12);
            var path = new List<Vector3>();
            // 320 frames of 1 ms outlast the 0.3 s shake, so the last point is the resting place.
            for (int i = 0; i < 320; i++) { Frame(0.001f); path.Add(_t.LocalPosition); }
            return path;
        }
        var a = Run();
        var b = Run();
        Assert.Equal(a, b);
        Assert.All(a, p =>
        {
            Assert.InRange(MathF.Abs(p.X - 5), 0, 0.5f + 1e-4f);
            Assert.InRange(MathF.Abs(p.Y - 5), 0, 0.2f + 1e-4f);
        });
        Assert.Contains(a, p => p != new Vector3(5, 5, 0));
        Assert.Equal(new Vector3(5, 5, 0), a[^1]);
    }

    [Fact]
    public void Killing_a_punch_with_completion_puts_it_back_on_the_start()
    {
        _t.LocalRotation = 30;
        var tween = Tweens.PunchRotation(_t, 10, 1f, 10, 1f);
        // About 0.1 s into a punch of 1 s, so the rotation is still away from 30 when the tween is
        // killed.
        Frames(3, 0.033f);
        Assert.NotEqual(30f, _t.LocalRotation);
        // Tweens are found by their target here, and completing one moves it to its end value,
        // which for a punch is where it began.
        Tweens.Kill(_t, complete: true);
        Assert.True(tween.IsComplete);
        Assert.Equal(30f, _t.LocalRotation);
    }
}
