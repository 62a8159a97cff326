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
        RenderTweens.Float(mat, "_highlight", 1f, 0.1f);
        Frames(10);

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
        sprite.Color = Color.White;
        make(sprite);
        sprite.Color = new Color(0.2f, 0.4f, 0.6f, 1f); // changed after the call, before the first update
        Frames(5, 0.1f);
        var c = sprite.Color;
        Assert.True(MathF.Abs(c.R - expected.R) < 1e-4f && MathF.Abs(c.G - expected.G) < 1e-4f
            && MathF.Abs(c.B - expected.B) < 1e-4f && MathF.Abs(c.A - expected.A) < 1e-4f, $"{c} instead of {expected}");
    }
}
