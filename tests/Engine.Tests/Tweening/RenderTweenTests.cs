/*
 * Exercises the tweens that change sprites, line renderers and materials, by stepping frames and
 * comparing the colours or floats they leave behind. Creating a tween writes nothing yet; the
 * frame steps inherited from HostTest move it, so each test creates, steps and then reads. The
 * unheld variants hand back no tween and are stopped through their target. They come from a pool,
 * so the last test is about state carried over from one use to the next, and about what a round of
 * them allocates.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Color = Engine.Core.Color;

namespace Engine.Tests.Tweening;

public class RenderTweenTests : HostTest
{
    [Fact]
    public void Renderer_and_material_tweens_end_on_their_targets_and_die_with_the_owner()
    {
        var sprite = new SceneObject("s").AddComponent<SpriteRenderer>();
        sprite.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var line = new SceneObject("l").AddComponent<LineRenderer>();
        var mat = sprite.Material;

        RenderTweens.Fade(sprite, 0.25f, 0.1f);
        RenderTweens.LineColours(line, Color.Red, Color.Blue, 0.1f);
        // The tween is given only the material, yet destroying the sprite further down has to kill
        // it, so a sprite's material must carry its owner's lifetime.
        RenderTweens.Float(mat, "_highlight", 1f, 0.1f);
        Frames(10);

        // Red, green and blue must come back exactly as set, because a fade may write alpha alone.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), sprite.Color);
        Assert.Equal(Color.Red, line.StartColor);
        Assert.Equal(Color.Blue, line.EndColor);
        Assert.Equal(1f, mat.GetFloat("_highlight"));

        bool killed = false;
        RenderTweens.Float(mat, "_highlight", 0f, 1f).OnKill(() => killed = true);
        Frame();
        SceneObject.Destroy(sprite.SceneObject);
        Frames(2);
        Assert.True(killed);
        Assert.True(mat.GetFloat("_highlight") > 0.5f); // stopped where it was, no writes after death
    }

    /// <summary>
    /// Each row builds its tween from a delegate, so the test decides when it is created. Relative
    /// rows add to the start: alpha 1 - 0.75 = 0.25, and red 0.2 + 0.1 = 0.3. The halfway rows need
    /// the linear ease for their plain averages, such as red (0.2 + 0.4) / 2 = 0.3.
    /// </summary>
    public static TheoryData<string, Func<SpriteRenderer, Tween>, Color> SpriteColours => new()
    {
        // the sprite starts at (0.2, 0.4, 0.6, 1); halfway is read after 5 of 10 frames of 0.1 s
        { "fade halfway", s => RenderTweens.Fade(s, 0f, 1f).SetEase(Ease.Linear), new Color(0.2f, 0.4f, 0.6f, 0.5f) },
        { "relative fade to its end", s => RenderTweens.Fade(s, -0.75f, 0.5f).SetRelative(), new Color(0.2f, 0.4f, 0.6f, 0.25f) },
        { "colour halfway", s => RenderTweens.Colour(s, new Color(0.4f, 0.4f, 0.4f, 0f), 1f).SetEase(Ease.Linear), new Color(0.3f, 0.4f, 0.5f, 0.5f) },
        { "relative colour to its end", s => RenderTweens.Colour(s, new Color(0.1f, 0.1f, 0.1f, -0.5f), 0.5f).SetRelative(), new Color(0.3f, 0.5f, 0.7f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(SpriteColours))]
    public void Sprite_fades_and_colours_read_the_start_when_they_start_and_keep_what_they_do_not_tween(
        string _, Func<SpriteRenderer, Tween> make, Color expected)
    {
        var sprite = new SceneObject("s").AddComponent<SpriteRenderer>();
        // White is a decoy: a tween that read its start at creation would blend from (1, 1, 1, 1)
        // and miss the expected colour.
        sprite.Color = Color.White;
        make(sprite);
        sprite.Color = new Color(0.2f, 0.4f, 0.6f, 1f); // changed after the call, before the first update
        Frames(5, 0.1f);
        var c = sprite.Color;
        // Five steps of 0.1 add up with float rounding, hence a tolerance on each channel.
        Assert.True(MathF.Abs(c.R - expected.R) < 1e-4f && MathF.Abs(c.G - expected.G) < 1e-4f
            && MathF.Abs(c.B - expected.B) < 1e-4f && MathF.Abs(c.A - expected.A) < 1e-4f, $"{c} instead of {expected}");
    }

    [Fact]
    public void Unheld_fades_and_colours_used_again_keep_their_kind_and_never_touch_their_old_sprites()
    {
        SpriteRenderer Sprite(Color c)
        {
            var r = new SceneObject("s").AddComponent<SpriteRenderer>();
            r.Color = c;
            return r;
        }
        var a = Sprite(Color.White);
        var b = Sprite(new Color(0.2f, 0.4f, 0.6f, 1f));
        var c = Sprite(new Color(0.1f, 0.1f, 0.1f, 1f));

        // a whole-colour tween killed halfway goes back to the pool; the next from it is a fade, keeping b's colour
        RenderTweens.ColourUnheld(a, Color.Red, 1f);
        Frames(3, 0.1f);
        Tweens.Kill(a);
        var aStopped = a.Color;
        // These frames let the killed tween leave the update list, so that the fade below can be
        // given the same object.
        Frames(2, 0.1f);
        RenderTweens.FadeUnheld(b, 0f, 0.3f);
        // a fade in a sequence goes back when the sequence ends
        var q = Tweens.Sequence();
        RenderTweens.InsertFadeUnheld(q, c, 0.5f, 0.2f);
        Frames(6, 0.1f);
        // A reused tween that still held its first sprite would have moved this colour on.
        Assert.Equal(aStopped, a.Color);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), b.Color);
        Assert.Equal(new Color(0.1f, 0.1f, 0.1f, 0.5f), c.Color);
        Assert.True(q.IsComplete);

        // and a whole colour again after fades: alpha and colour both reach the new end
        RenderTweens.ColourUnheld(b, new Color(0f, 0f, 1f, 1f), 0.2f);
        Frames(4, 0.1f);
        Assert.Equal(new Color(0f, 0f, 1f, 1f), b.Color);
        Assert.Equal(aStopped, a.Color);
        Assert.Equal(new Color(0.1f, 0.1f, 0.1f, 0.5f), c.Color);

        // warm, a round of them costs what the frames alone cost
        long Round(bool tween)
        {
            long before = AllocationCount.Now;
            if (tween)
            {
                RenderTweens.ColourUnheld(a, Color.White, 0.2f);
                RenderTweens.FadeUnheld(b, 0.5f, 0.2f);
            }
            Frames(4, 0.1f);
            return AllocationCount.Now - before;
        }
        // Both variants are warmed, so pools and lists have grown before anything is compared.
        for (int i = 0; i < 5; i++) { Round(true); Round(false); }
        using var exact = AllocationCount.Exact();
        Assert.Equal(Round(false), Round(true));
    }
}
