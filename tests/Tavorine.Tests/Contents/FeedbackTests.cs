/*
 * Checks what the player sees, hears and feels when a content is bumped, highlighted, turned or
 * bounced. The effects play on the pivot, renderer_parent, and on the sprite's material, while the
 * content's own transform stays on its cell. Tests start an effect, look at it a few frames in,
 * then run past its end and expect scale, offset and highlight back at rest. Counts of messages,
 * sounds and rumbles are read from probes added for the test.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Level.Props;
using Tavorine.Presentation;
using Tavorine.Shell.Input;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Contents;

public class FeedbackTests : MoveTest
{
    /// <summary>
    /// Reads whichever material the sprite is using at that moment, so it follows a swap during a
    /// highlight. 1 is fully lit and 0 is normal.
    /// </summary>
    private static float Lit(Contenido c) => c.rendererContenido!.SharedMaterial.GetFloat(Contenido.HighlightProperty);

    /// <summary>
    /// The look depends first on the conversation flag, then on whether there is a direction, then
    /// on the kind of content. The same 'B' bumped right is squashed in play but shoved in a
    /// conversation, and a zero direction pops even the fixed 'P'.
    /// </summary>
    public static TheoryData<char, string, bool, string> Bumps => new()
    {
        // content, direction (or zero), during a conversation, what the pivot does
        { 'B', "right", false, "squash" },
        { 'B', "up", false, "squash" },
        { 'P', "right", false, "shove" },
        { 'h', "right", false, "shove" },   // partly movable contents are shoved like fixed ones
        { 'B', "zero", false, "pop" },
        { 'P', "zero", false, "pop" },
        { 'B', "right", true, "shove" },    // in a conversation every content is only shoved
    };

    [Theory]
    [MemberData(nameof(Bumps))]
    public void A_bump_tells_the_content_plays_a_sound_and_a_rumble_and_moves_only_its_pivot(char kind, string dir, bool talking, string look)
    {
        // The content is bumped by a direct call and nothing walks into it, so an "up" bump works
        // although the hero stands on its left.
        var g = Room("H" + kind);
        var c = g.Content(1, 0);
        var probe = c.SceneObject.AddComponent<MessageProbe>();
        var rumble = g.Line.SceneObject.AddComponent<RumbleControl>();
        var d = dir == "zero" ? Vector3.Zero : Dir(dir);

        c.Bump(d, talking);
        Assert.Equal(1, probe.bumps);
        Assert.Equal(new[] { "event:/SFX/blocked" }, OneShots());
        Assert.Equal(1, rumble.bump_count);
        // Three frames in, the animation is under way and its direction can be read. Exact amounts
        // are left open, so tuning the strength does not break the test.
        Frames(3);
        var pivot = c.renderer_parent!;
        Assert.Equal(new Vector3(1, 0, 0), c.Transform.Position);
        switch (look)
        {
            case "squash":
                Assert.Equal(Vector3.Zero, pivot.LocalPosition);
                bool vertical = dir == "up";
                // A squash stretches the pivot across the push: a vertical bump makes it wider
                // than 1, a horizontal one taller than 1.
                Assert.True(vertical ? pivot.LocalScale.X > 1f : pivot.LocalScale.Y > 1f, $"squash {pivot.LocalScale}");
                break;
            case "shove":
                Assert.Equal(Vector3.One, pivot.LocalScale);
                Assert.True(Vector3.Dot(pivot.LocalPosition, d) > 0f, $"shove {pivot.LocalPosition}");
                break;
            case "pop":
                Assert.Equal(Vector3.Zero, pivot.LocalPosition);
                // A pop swings through sizes above and below 1, so any scale other than 1 passes.
                Assert.True(pivot.LocalScale.X > 1f || pivot.LocalScale.X < 1f);
                break;
        }
        Seconds(0.5f);
        Assert.Equal(Vector3.One, pivot.LocalScale);
        Assert.Equal(Vector3.Zero, pivot.LocalPosition);
        Assert.Equal(0f, Lit(c));
    }

    [Fact]
    public void A_zero_bump_flashes_the_sprite_three_times()
    {
        var g = Room("HB");
        var box = g.Content(1, 0);
        box.Bump(Vector3.Zero, false);
        var lit = new List<float>();
        for (int k = 0; k < 24; k++)
        {
            lit.Add(Lit(box));
            Frame();
        }
        // Counts steps from 0 to 1 between neighbouring samples. The first sample is taken before
        // any frame, when the sprite is already lit, so no step leads to it and it is added by
        // hand. Samples 1, 0, 1, 0, 1, 0 hold two steps, plus one makes three.
        int flashes = lit.Zip(lit.Skip(1), (a, b) => a == 0f && b == 1f ? 1 : 0).Sum() + (lit[0] == 1f ? 1 : 0);
        Assert.Equal(3, flashes);
        Assert.Equal(0f, Lit(box));
    }

    [Fact]
    public void A_custom_bump_sound_replaces_the_blocked_one_and_goo_counts_the_hit_outside_conversations()
    {
        var g = Room("HB");
        var box = g.Content(1, 0);
        box.custom_bump_sound = AudioController.Sfx("bump");
        var goo = new SceneObject("goo").AddComponent<Sticky>();
        box.sticky_object = goo;
        // The first bump is in a conversation and leaves the goo alone; the second is not and
        // counts one hit. The custom sound plays for both.
        box.Bump(MathX.Right, true);
        Assert.Equal(0, goo.hit_count);
        box.Bump(MathX.Right, false);
        Assert.Equal(1, goo.hit_count);
        Assert.Equal(new[] { "event:/SFX/bump", "event:/SFX/bump" }, OneShots());
    }

    [Fact]
    public void A_bumped_fixed_content_leaves_its_bump_effect_only_in_the_shown_area()
    {
        var g = Room("HP");
        var pillar = g.Content(1, 0);
        var effect = new SceneObject("thud");
        effect.SetActive(false);
        pillar.static_bump_effect = effect;
        pillar.Bump(MathX.Right, false);
        Assert.Single(g.Area.scenery!.Children, t => t.Name == "thud");

        // With the area hidden and no active area, the second bump must add no effect, so the
        // single "thud" is still the one from the first bump.
        g.Area.HideArea(true);
        Tavorine.Shell.Flow.Area.active_area = null;
        var rumble = g.Line.SceneObject.AddComponent<RumbleControl>();
        pillar.Bump(MathX.Right, false);
        Assert.Single(g.Area.scenery!.Children, t => t.Name == "thud");
        // the rest of the bump still plays
        Assert.Equal(2, OneShots().Count(s => s == "event:/SFX/blocked"));
        // The rumble control was added after the first bump, so it has counted one while the sound
        // has played twice.
        Assert.Equal(1, rumble.bump_count);
        Frames(2);
        Assert.NotEqual(Vector3.Zero, pillar.renderer_parent!.LocalPosition); // shoved
    }

    [Fact]
    public void A_bumper_tells_its_components_it_ran_into_something()
    {
        var g = Room("HB");
        var probe = g.Hero!.SceneObject.AddComponent<MessageProbe>();
        g.Hero.Bumper();
        // Running into something and being run into are separate messages: the hero receives the
        // first and not the second.
        Assert.Equal((0, 1), (probe.bumps, probe.bumpers));
    }

    [Fact]
    public void A_second_highlight_restarts_the_flash_and_a_flash_cut_short_never_leaves_the_sprite_lit()
    {
        var g = Room("HB");
        var box = g.Content(1, 0);
        box.Highlight();
        Frames(8);
        box.Highlight(Color.White);
        Assert.Equal(1f, Lit(box)); // a fresh first flash
        Frames(10);
        Assert.Equal(0f, Lit(box)); // one flash lasts 0.3 s; a second one running beside it would still be lit here

        box.Highlight();
        Assert.Equal(1f, Lit(box));
        // Removal comes while the sprite is lit. The highlight must be cleared and the content's
        // own material put back at once, since no later frame of the flash will do it.
        box.EliminarContenido();
        Assert.Equal(0f, Lit(box));
        Assert.Same(box.myMaterial, box.rendererContenido!.SharedMaterial);

        box.Highlight(); // out of play: nothing
        Assert.Equal(0f, Lit(box));
    }

    [Fact]
    public void A_soft_highlight_fades_out_over_a_quarter_second()
    {
        var g = Room("HB");
        var box = g.Content(1, 0);
        box.SoftHighlight(Color.White);
        Assert.Equal(1f, Lit(box));
        Frames(6);
        // The bounds leave out 0 and 1, so a highlight that switches off abruptly instead of
        // fading would fail.
        Assert.InRange(Lit(box), 0.01f, 0.99f);
        Seconds(0.2f);
        Assert.Equal(0f, Lit(box));
        Assert.Same(box.myMaterial, box.rendererContenido!.SharedMaterial);
    }

    [Theory]
    [InlineData(0, true, true)]   // the hero on its left: it turns left, with a bounce
    [InlineData(2, false, false)] // on its right and already facing right: nothing
    public void A_content_turns_to_face_the_hero(int heroX, bool flipped, bool bounced)
    {
        var g = Room("...", ".B.");
        var box = g.Content(1, -1);
        // The room has no hero of its own; one is placed in the upper row and made the line's main
        // object. The box at column 1 starts facing right, so column 0 calls for a turn and column
        // 2 does not.
        g.Line.mainObj = Templates.Instantiate("templates/contents/hero", new Vector3(heroX, 0, 0), 0f, g.Area.other).GetComponent<Contenido>();
        box.LookAtYorna();
        Assert.Equal(flipped, box.rendererContenido!.FlipX);
        // The turn is immediate, but the bounce shows in the scale after a frame has run.
        Frame();
        Assert.Equal(bounced, box.renderer_parent!.LocalScale != Vector3.One);
    }

    [Fact]
    public void A_content_right_below_the_hero_does_not_turn()
    {
        var g = Room("H", "B");
        var box = g.Content(0, -1);
        // Starts from the flipped state, so that a fallback to the usual right-facing state in the
        // same column would be noticed.
        box.rendererContenido!.FlipX = true;
        box.LookAtYorna();
        Assert.True(box.rendererContenido.FlipX);
    }

    [Fact]
    public void Bounces_pop_the_pivot_for_their_time_and_reset_it()
    {
        var g = Room("HB");
        var box = g.Content(1, 0);
        // A tilt left on the pivot is cleared as the bounce begins. With freeze_rotation set, as
        // in the second half, the 10 degrees stay.
        box.renderer_parent!.LocalRotation = 10f;
        box.SmallBounce();
        Assert.Equal(0f, box.renderer_parent.LocalRotation);
        Frames(3);
        Assert.NotEqual(Vector3.One, box.renderer_parent.LocalScale);
        Seconds(0.25f);
        Assert.Equal(Vector3.One, box.renderer_parent.LocalScale);

        box.freeze_rotation = true;
        box.renderer_parent.LocalRotation = 10f;
        box.BigBounce();
        Assert.Equal(10f, box.renderer_parent.LocalRotation);
        Frames(17); // past the small bounce's length, mid-swing
        Assert.NotEqual(Vector3.One, box.renderer_parent.LocalScale);
        Seconds(0.25f);
        Assert.Equal(Vector3.One, box.renderer_parent.LocalScale);
    }
}
