/*
 * Checks the easing curves through Eases.Evaluate alone, with no host or tween running. One test
 * takes the whole Ease enum and looks at the ends and the range; the others check the symmetry of
 * the in-out and in/out pairs and what Ease.Default stands for.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class EaseTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Reading the enum means a newly added ease is tested without touching this list;
        // Ease.Default is among the values.
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_runs_from_0_to_1_without_jumps_at_the_ends(Ease ease)
    {
        // The ends are compared exactly, so a tween lands on its target value without a rounding
        // error.
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
        // the formula itself must meet the clamped ends, or the tween would jump on its first or last frame
        Assert.InRange(Eases.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        Assert.InRange(Eases.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
        for (float t = 0.01f; t < 1f; t += 0.01f)
        {
            float v = Eases.Evaluate(ease, t);
            Assert.False(float.IsNaN(v), $"{ease} at {t}");
            Assert.InRange(v, -0.5f, 1.5f); // back and elastic overshoot, but only so far
        }
    }

    [Theory]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.InOutQuint)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InOutCirc)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutBounce)]
    [InlineData(Ease.InOutElastic)]
    public void In_out_eases_pass_the_middle_at_half_time(Ease ease) =>
        Assert.Equal(0.5f, Eases.Evaluate(ease, 0.5f), 3);

    [Theory]
    [InlineData(Ease.InQuad, Ease.OutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic)]
    [InlineData(Ease.InSine, Ease.OutSine)]
    [InlineData(Ease.InExpo, Ease.OutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc)]
    [InlineData(Ease.InBack, Ease.OutBack)]
    [InlineData(Ease.InBounce, Ease.OutBounce)]
    [InlineData(Ease.InElastic, Ease.OutElastic)]
    public void Out_eases_mirror_their_in_eases(Ease inEase, Ease outEase)
    {
        // An out ease is its in ease turned half round: OutQuad at 0.3 is 1 - InQuad(0.7) = 1 -
        // 0.49 = 0.51.
        foreach (var t in new[] { 0.1f, 0.3f, 0.7f, 0.9f })
            Assert.Equal(1f - Eases.Evaluate(inEase, 1f - t), Eases.Evaluate(outEase, t), 4);
    }

    [Fact]
    public void The_default_ease_is_the_project_default()
    {
        Assert.Equal(Ease.OutQuad, Eases.ProjectDefault);
        // Both sides run the same formula on the same input, so no tolerance is needed.
        Assert.Equal(Eases.Evaluate(Ease.OutQuad, 0.3f), Eases.Evaluate(Ease.Default, 0.3f));
    }
}
