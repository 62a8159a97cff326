/*
 * Drives the credits page by placing its text at chosen heights with SetY and stepping frames, so
 * that no test waits for a whole roll. The title's roll wraps at both ends, while the final roll
 * stops at its start and completes an EndingControl at its top. OpenCredits prepares the page for
 * most tests; the last one lets the ending open it and follows the flow back to the boot scene.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tavorine.Persistence;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;
using Tavorine.Shell.Menus;

namespace Tavorine.Tests.Menus;

/// <summary>The credits roll from the title and after the story's end, and the ending around it.</summary>
public class CreditsTests : MenuTest
{
    private CreditsControl Credits => Page<CreditsControl>();

    private float Y => Credits.text!.AnchoredPosition.Y;

    private void SetY(float y) => Credits.text!.AnchoredPosition = new Vector2(0f, y);

    private void OpenCredits(bool final = false)
    {
        // Mode and speed are set before the page opens, so the roll is already running with them
        // when the callers take over.
        Credits.final_credits = final;
        Credits.regular_speed = 600f; // 10 a frame
        Menus.OpenMenu(MenuType.CREDITS, null);
        Frames(3);
        Assert.True(Credits.is_showing);
    }

    [Fact]
    public void The_roll_starts_below_the_screen_and_ends_above_it()
    {
        OpenCredits();
        float h = Credits.height_text;
        Assert.True(h > 300f, $"the roll's text is {h} high");
        // The position is that of the text's middle, so half its height counts at each end. For a
        // height of 1000 the roll runs from -1040 to 1040.
        Assert.Equal(-0.5f * h - 540f, Credits.init_y, 3);
        Assert.Equal(0.5f * h + 540f, Credits.final_y, 3);
        // four pictures share the height: the first shows around a quarter of the way up
        float step = h / 4f;
        // Each share is a quarter of the height, and the first window is half a share long. With a
        // height of 1000 the share is 250 and the window runs from -852.5 to -727.5.
        Assert.Equal(Credits.init_y + 0.75f * step, Credits.all_images[0].start_y, 3);
        Assert.Equal(Credits.init_y + 1.25f * step, Credits.all_images[0].end_y, 3);
        Assert.True(Credits.default_button!.Transform.Parent!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_roll_shows_only_above_the_Back_button_wherever_it_is()
    {
        OpenCredits();
        var roll = Credits.text!.Transform;
        var back = Credits.default_button!.Transform;
        int seen = 0;
        // Sweeps the whole roll in steps of 40 and collects the draw commands at each stop, so the
        // check covers whatever part of the text is near the button.
        for (float y = Credits.init_y; y <= Credits.final_y; y += 40f)
        {
            SetY(y);
            var drawn = new List<UIDrawCommand>();
            UIRenderer.Collect(drawn);
            var button = drawn.First(c => c.Source.Transform == back || c.Source.Transform.IsChildOf(back)).Rect;
            foreach (var c in drawn.Where(c => c.Source.Transform.IsChildOf(roll)))
            {
                Assert.True(c.Clipped, $"'{c.Source.SceneObject.Name}' is drawn without its viewport's clip");
                // Only the part left after clipping is visible, so text that lies behind the
                // button but is cut away is not an error.
                var shown = Intersect(c.Rect, c.Clip);
                if (shown.IsEmpty) continue;
                seen++;
                Assert.False(Intersect(shown, button) is { IsEmpty: false }, $"'{c.Source.SceneObject.Name}' at y {y} shows over the Back button: {shown} and {button}");
            }
        }
        // Without this the test would pass if the roll were never drawn at all.
        Assert.True(seen > 0, "the roll never showed");
    }

    /// <summary>
    /// Rectangles that do not meet give a maximum below the minimum; the callers detect this with
    /// IsEmpty.
    /// </summary>
    private static Rect Intersect(Rect a, Rect b) =>
        Rect.FromMinMax(Vector2.Max(a.Min, b.Min), Vector2.Min(a.Max, b.Max));

    [Fact]
    public void From_the_title_up_scrolls_four_times_as_fast_and_wraps_and_down_goes_back_and_wraps()
    {
        OpenCredits();
        float y = Y;
        Frame();
        Assert.Equal(y + 10f, Y, 2);

        Script.KeyDown(Key.UpArrow);
        // One frame passes with the key down before measuring, so the next frame's step is made
        // wholly at the fast speed: 4 times 10 is 40.
        Frame();
        y = Y;
        Frame();
        Assert.Equal(y + 40f, Y, 2);
        // With 5 left to the top, a step of 40 overshoots. The roll must land exactly on init_y,
        // with the excess dropped.
        SetY(Credits.final_y - 5f);
        Frame();
        Assert.Equal(Credits.init_y, Y, 2);
        Script.KeyUp(Key.UpArrow);

        Script.KeyDown(Key.DownArrow);
        Frame();
        SetY(Credits.init_y + 5f);
        Frame();
        Assert.Equal(Credits.final_y, Y, 2);
        Script.KeyUp(Key.DownArrow);
    }

    [Fact]
    public void The_final_roll_stops_at_its_start_completes_the_ending_once_and_fades_its_pictures()
    {
        var ending = new SceneObject("Ending").AddComponent<EndingControl>();
        ending.transition_time = 1000f; // the cover never finishes here
        OpenCredits(final: true);
        Assert.False(Credits.default_button!.Transform.Parent!.SceneObject.ActiveSelf);

        Script.KeyDown(Key.DownArrow);
        Frame();
        float start = Y;
        // Down stays held for three more frames and the position must not change, where the roll
        // from the title would wrap to the top.
        Frames(3);
        Assert.Equal(start, Y, 2);
        Script.KeyUp(Key.DownArrow);
        Frame();

        // into the first picture's window: it fades in; out of every window: it fades out
        var first = Credits.all_images[0];
        Credits.regular_speed = 0f; // held still while the pictures fade
        SetY(first.start_y + 1f);
        Frame();
        Assert.Same(first, Credits.current);
        Assert.Equal("hero", Credits.imageComp!.SpriteName);
        Seconds(1.1f);
        Assert.Equal(1f, Credits.imageComp.Color.A, 2);
        // Just past the window no picture is current any more, but the image still needs time to
        // fade, so its alpha is read only after the wait.
        SetY(first.end_y + 1f);
        Frame();
        Assert.Null(Credits.current);
        Seconds(1.1f);
        Assert.Equal(0f, Credits.imageComp.Color.A, 2);

        // past the top the ending completes, once, and the text goes on
        Credits.regular_speed = 600f;
        // The top is 5 away and a frame moves 10, so a single frame crosses it.
        SetY(Credits.final_y - 5f);
        Frame();
        Assert.True(ending.completing);
        float y = Y;
        Frame();
        Assert.True(Y > y);

        // no way back to the title from here
        Credits.OnClick_Back();
        Assert.Same(Menus.credits, Menus.current);
    }

    /// <summary>
    /// Stands for a story that is over: end_game reads as found and true, and all other variables
    /// read as not found.
    /// </summary>
    private sealed class EndedStory : GameSaveState
    {
        public override bool TryReadBoolVariable(string variable, out bool value)
        {
            value = variable == "end_game";
            return value;
        }
    }

    [Fact]
    public void The_ending_covers_rolls_the_credits_and_quits_to_the_title_without_writing_the_finished_slot()
    {
        PlayGame();
        Master.current_slot_index = 2;
        SaveManager2.gameState = new EndedStory();
        new SceneObject("Transition").AddComponent<Transition>();
        var ending = new SceneObject("Ending").AddComponent<EndingControl>();
        ending.transition_time = 0.25f;

        ending.ExecuteEnding();
        ending.ExecuteEnding(); // a second trigger changes nothing
        Assert.True(Grid.Line.MovementBlocked());
        // Outlasts the 0.25 seconds of the cover, after which the final credits must be open.
        Seconds(0.3f);
        Assert.Same(Menus.credits, Menus.current);
        Assert.True(Credits.final_credits);
        Frames(3);

        SetY(Credits.final_y - 1f);
        // Reaching the top starts a scene change that takes a varying number of frames, so the
        // test steps until the boot scene is loaded, up to 120.
        Assert.True(Host.StepUntil(() => SceneFlow.IsLoaded("scenes/boot.json"), 120));
        Assert.False(SaveManager2.InMemoryHas(SaveBlobNames.General(2)));
    }
}
