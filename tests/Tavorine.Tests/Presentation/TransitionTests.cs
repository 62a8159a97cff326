/*
 * Drives the Transition component, which hides the screen by fading a centre image or by growing
 * one of four edge panels, and then uncovers it. Setup builds the grid and the cover and runs a
 * frame; the tests start and end covers, step time, and read the component's colours and scales or
 * the rectangles collected by Drawn. The second argument of the start and end calls chooses
 * between fade (false) and directional wipe (true). A wipe takes its direction from the grid
 * Line's last input, so that is set before the start.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Tavorine.Presentation;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Presentation;

public class TransitionTests : PresentationTest
{
    private const string Sound_ = "event:/SFX/transition";

    /// <summary>
    /// Returns the grid along with the cover because the wipe tests have to set the last input on
    /// its Line.
    /// </summary>
    private (TestGrid Grid, Transition Cover) Setup()
    {
        var g = TestGrid.Build("H");
        var cover = Cover();
        Frame();
        return (g, cover);
    }

    private static float Alpha(Transition t) => t.center!.Color.A;

    /// <summary>The cover's rectangles as the screen shows them, in draw order (a fully clear one is not drawn).</summary>
    private static List<UIDrawCommand> Drawn()
    {
        var list = new List<UIDrawCommand>();
        UIRenderer.Collect(list);
        return list;
    }

    [Fact]
    public void A_fade_covers_the_screen_over_its_duration_with_the_transition_sound_and_uncovers_it_again()
    {
        var (_, cover) = Setup();
        Assert.Empty(Drawn());

        cover.StartLocalTransition(0.5f, false);
        Assert.True(cover.on_transition);
        Assert.Equal(1, Count(Sound_, SoundPlayKind.OneShot));
        Seconds(0.25f);
        // Half the time need not mean half the alpha; the wide range leaves the shape of the curve
        // free and only demands that the fade is under way.
        Assert.InRange(Alpha(cover), 0.3f, 0.95f);
        var mid = Assert.Single(Drawn());
        Assert.Equal(new Rect(0, 0, Screen.Width, Screen.Height), mid.Rect);
        Assert.Equal(Alpha(cover), mid.Color.A);
        Assert.Equal((0f, 0f, 0f), (mid.Color.R, mid.Color.G, mid.Color.B));
        // 0.25 + 0.26 = 0.51 s, just past the duration of 0.5 s, so alpha must have landed on
        // exactly 1.
        Seconds(0.26f);
        Assert.Equal(1f, Alpha(cover));

        cover.EndLocalTransition(0.5f, false);
        // The flag drops as soon as uncovering starts, while the screen is still black, so it does
        // not tell whether the view is clear.
        Assert.False(cover.on_transition);
        Seconds(0.25f);
        Assert.InRange(Alpha(cover), 0.05f, 0.7f);
        Seconds(0.26f);
        Assert.Equal(0f, Alpha(cover));
        Assert.Empty(Drawn());
        Assert.Equal(1, Count(Sound_, SoundPlayKind.OneShot)); // uncovering is silent
    }

    [Fact]
    public void An_instant_cover_is_black_at_once_and_silent()
    {
        var (_, cover) = Setup();
        cover.StartLocalTransition(0f, false);
        // No frame has run, so a duration of zero has to take effect inside the call itself.
        Assert.Equal(1f, Alpha(cover));
        Assert.Equal(0, Count(Sound_, SoundPlayKind.OneShot));
    }

    [Fact]
    public void Covers_nest_by_ignoring_so_one_uncover_lifts_two_covers()
    {
        var (_, cover) = Setup();
        cover.StartLocalTransition(0.2f, false);
        // A start while already covered does nothing, as the single sound at the end shows. Covers
        // are not counted, so the first end lifts them and the second finds nothing to do.
        cover.StartLocalTransition(0.2f, false);
        Seconds(0.3f);
        cover.EndLocalTransition(0.2f, false);
        cover.EndLocalTransition(0.2f, false);
        Seconds(0.3f);
        Assert.Equal(0f, Alpha(cover));
        Assert.False(cover.on_transition);
        Assert.Equal(1, Count(Sound_, SoundPlayKind.OneShot));
    }

    [Fact]
    public void The_white_fade_and_the_dream_fade_keep_their_colour()
    {
        var (_, cover) = Setup();
        cover.StartLocalTransitionWhite(0.2f, false);
        Seconds(0.3f);
        Assert.Equal(Color.White, cover.center!.Color);
        cover.EndLocalTransition(0.2f, false);
        Seconds(0.3f);

        // The dream fade only raises alpha and keeps the red, green and blue it finds, so a colour
        // other than black or white is planted here.
        cover.center.Color = new Color(0.2f, 0.1f, 0.4f, 0f);
        cover.DreamFadeIn();
        Seconds(0.6f);
        Assert.Equal(new Color(0.2f, 0.1f, 0.4f, 1f), cover.center.Color);
        // One sound from the white cover and one from the dream fade; the uncover between them
        // adds none.
        Assert.Equal(2, Count(Sound_, SoundPlayKind.OneShot));
        cover.StopDreamTransition();
        Seconds(1f);
        Assert.InRange(Alpha(cover), 0.2f, 0.8f); // a slow uncover of 2 s
    }

    public static IEnumerable<object[]> Directions() => new object[][]
    {
        // direction, panel that covers, its axis, panel that lifts the cover
        new object[] { MathX.Right, "der", true, "izq" },
        new object[] { MathX.Left, "izq", true, "der" },
        new object[] { MathX.Up, "arr", false, "aba" },
        new object[] { MathX.Down, "aba", false, "arr" },
    };

    /// <summary>
    /// A name that is not listed falls through to aba, so a misspelt entry in Directions would
    /// quietly test the wrong panel.
    /// </summary>
    private static UIRect Panel(Transition t, string name) => name switch
    {
        "der" => t.der!,
        "izq" => t.izq!,
        "arr" => t.arr!,
        _ => t.aba!,
    };

    private static float Along(UIRect panel, bool horizontal) => horizontal ? panel.Transform.LocalScale.X : panel.Transform.LocalScale.Y;

    [Theory, MemberData(nameof(Directions))]
    public void A_directional_wipe_grows_the_panel_of_the_last_input_and_shrinks_the_opposite_one_away(Vector3 dir, string coverName, bool horizontal, string liftName)
    {
        var (g, cover) = Setup();
        // Has to come before StartLocalTransition, which chooses the panel to grow from this
        // direction.
        g.Line.last_input_direction = dir;
        var covering = Panel(cover, coverName);
        var lifting = Panel(cover, liftName);

        cover.StartLocalTransition(0.4f, true);
        Assert.Equal(1, Count(Sound_, SoundPlayKind.OneShot));
        Seconds(0.2f);
        Assert.InRange(Along(covering, horizontal), 0.3f, 0.95f);
        // Only the axis of the wipe is scaled; the other stays at 1, so the panel spans the
        // screen's full height or width from the start.
        Assert.Equal(1f, horizontal ? covering.Transform.LocalScale.Y : covering.Transform.LocalScale.X);
        Seconds(0.21f);
        Assert.Equal(1f, Along(covering, horizontal));
        var full = Assert.Single(Drawn());
        Assert.Equal(new Rect(0, 0, Screen.Width, Screen.Height), full.Rect);

        cover.EndLocalTransition(0.4f, true);
        // The hand-over happens within the one call: the opposite panel is full and the covering
        // one is gone. With a gap between the two, the scene would show through for a frame.
        Assert.Equal(Vector3.One, lifting.Transform.LocalScale);
        Assert.Equal(0f, Along(covering, horizontal));
        Seconds(0.2f);
        float left = Along(lifting, horizontal);
        Assert.InRange(left, 0.05f, 0.7f);
        // the opening follows the move: it starts on the side the wipe came from
        var open = Assert.Single(Drawn());
        // Turns the edge that must still touch the screen into a full width or height. Right: XMax
        // equals the width. Left: X is 0. Up: Y is 0, since screen y grows downward here. Down:
        // YMax equals the height.
        var edge = horizontal ? (dir.X > 0 ? open.Rect.XMax : Screen.Width - open.Rect.X) : (dir.Y > 0 ? Screen.Height - open.Rect.Y : open.Rect.YMax);
        Assert.Equal(horizontal ? Screen.Width : Screen.Height, edge, 1);
        Seconds(0.21f);
        Assert.Equal(0f, Along(lifting, horizontal));
        Assert.Empty(Drawn());
    }

    [Fact]
    public void A_wipe_in_no_clear_direction_covers_nothing_but_still_counts_as_covered()
    {
        var (g, cover) = Setup();
        // A diagonal is none of the four directions, so no panel grows. The flag is set all the
        // same, so the matching end call still clears it as usual.
        g.Line.last_input_direction = new Vector3(1, 1, 0);
        cover.StartLocalTransition(0.2f, true);
        Seconds(0.3f);
        Assert.True(cover.on_transition);
        Assert.Empty(Drawn());
        cover.EndLocalTransition(0.2f, true);
        Assert.False(cover.on_transition);
    }

    [Fact]
    public void The_cover_is_drawn_over_every_other_canvas_and_never_takes_the_pointer()
    {
        var (_, cover) = Setup();
        var menu = new SceneObject("Menu");
        // A high sort order makes the menu a real rival. The cover must still come last in the
        // draw list, since what is drawn later lies on top.
        menu.AddComponent<UICanvas>().SortOrder = 100;
        var panel = new SceneObject("panel");
        panel.Transform.SetParent(menu.Transform, keepWorld: false);
        UIRect.Of(panel).StretchToParent();
        panel.AddComponent<UIImage>().Color = Color.Red;

        cover.StartLocalTransition(0f, false);
        Frame();
        var drawn = Drawn();
        Assert.Equal(new[] { Color.Red, Color.Black }, drawn.Select(d => d.Color));
        // A cover that took the pointer would block the menus beneath it, even while fully clear.
        Assert.All(new[] { cover.center!, cover.der!.GetComponent<UIImage>()! }, i => Assert.False(i.PointerTarget));
    }

    [Fact]
    public void A_scene_that_lays_out_the_five_parts_is_used_as_it_is()
    {
        TestGrid.Build("H");
        var root = new SceneObject("Transition");
        // Kept inactive while the parts are added, so that Transition first runs with all five
        // children in place and can take them over by name. The missing CoverName child at the end
        // shows that it built no cover of its own.
        root.SetActive(false);
        root.AddComponent<UICanvas>();
        foreach (var name in new[] { "der", "izq", "arr", "aba", "center" })
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(root.Transform, keepWorld: false);
            UIRect.Of(o).StretchToParent();
            if (name == "center") o.AddComponent<UIImage>().Color = Color.Clear;
        }
        var cover = root.AddComponent<Transition>();
        root.SetActive(true);
        Frame();
        // Children keep the order of the name array above: index 0 is der and index 4 is center.
        Assert.Same(root.Transform.GetChild(0), cover.der!.Transform);
        Assert.Same(root.Transform.GetChild(4), cover.center!.Transform);
        Assert.Null(root.Transform.Find(Transition.CoverName));
    }

    [Fact]
    public void The_fade_callers_reach_the_cover()
    {
        var (_, cover) = Setup();
        var caller = new SceneObject("caller").AddComponent<TransitionCaller>();
        caller.StartTransition(0f);
        Assert.Equal(1f, Alpha(cover));
        caller.EndTransition(0f);
        Assert.Equal(0f, Alpha(cover));

        var fade = new FadeSO();
        fade.FadeInWhite(0f);
        Assert.Equal(Color.White, cover.center!.Color);
        // The uncover is needed before the next cover: a start while covered is ignored, so
        // without it the image would stay white instead of turning black.
        fade.FadeOut(0f);
        fade.FadeIn(0f);
        Assert.Equal(Color.Black, cover.center.Color);
    }
}
