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
}
