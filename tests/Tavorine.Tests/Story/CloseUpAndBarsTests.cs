/*
 * Checks two presentation components in a running scene: the close-up viewer, which blocks moves
 * while a picture is up, and the cinematic bars, which slide in and out with a conversation. The
 * viewer tests share a setup that builds the viewer's object by hand and keeps it and its prompt
 * in fields. The tests then call the components' methods, or start and stop a talk, let time pass
 * with Seconds or Frames, and read back alphas, positions and the grid's blocker count. The waits
 * are picked to fall just before or just after a timer or slide ends, so changing a duration in
 * the components means changing them too.
 */
using System.Numerics;
using Engine.Core;
using Engine.Events;
using Engine.Rendering;
using Engine.UI;
using Tavorine.Presentation;

namespace Tavorine.Tests.Story;

/// <summary>The close-up viewer's blocker, prompt and dismiss list, and the bars that follow the conversation.</summary>
public sealed class CloseUpAndBarsTests : StoryTest
{
    private CloseUpControl _viewer = null!;
    private UIGroup _prompt = null!;

    private void Viewer()
    {
        Build("H.V");
        var o = new SceneObject("Close Up");
        // The object stays off until its children and fields are in place, so the viewer first
        // wakes with a complete hierarchy. The prompt is not handed over: the viewer has to find
        // it among its children, which the first test checks through input_group.
        o.SetActive(false);
        o.AddComponent<UIGroup>().Alpha = 0f;
        var image = Child(o, "Image", 600, 400).AddComponent<UIImage>();
        Child(o, "Caption", 600, 60).AddComponent<UIText>();
        _prompt = Child(o, "Continue", 100, 40).AddComponent<UIGroup>();
        _prompt.Alpha = 0f;
        _viewer = o.AddComponent<CloseUpControl>();
        _viewer.close_up_image = image;
        // Index 1 is the caption because the children are added in the order image, caption,
        // prompt. Adding another child before it would make this lookup miss the text.
        _viewer.text = o.Transform.GetChild(1).SceneObject.GetComponent<UIText>();
        o.SetActive(true);
    }

    [Fact]
    public void A_close_up_blocks_moves_shows_its_prompt_after_a_second_and_a_half_and_runs_its_list_once_on_dismiss()
    {
        Viewer();
        int ran = 0;
        var after = new EventList();
        after.AddListener(() => ran++);
        _viewer.ShowTexture(SpriteRegistry.Get("crate"), after, "The pier at low tide");
        Assert.Same(_prompt, _viewer.input_group);
        Assert.Equal("The pier at low tide", _viewer.text!.Text);
        Assert.Equal(1, G.Line.movement_block_count);
        // The prompt is due at 1.5 s: 1.4 s falls short of it, and the further 0.2 s makes 1.6 s.
        Seconds(1.4f);
        Assert.Equal(0f, _prompt.Alpha);
        Seconds(0.2f);
        Assert.Equal(1f, _prompt.Alpha);
        Assert.Equal(Vector2.Zero, UIRect.Of(_viewer.close_up_image!.SceneObject).AnchoredPosition);

        _viewer.HideTexture();
        Assert.Equal((0, 1, 0f), (G.Line.movement_block_count, ran, _prompt.Alpha));
        // a second dismiss (a binding firing twice) frees no other blocker and repeats nothing
        G.Line.AddMovementBlocker();
        _viewer.HideTexture();
        Assert.Equal((1, 1), (G.Line.movement_block_count, ran));
    }

    [Fact]
    public void Two_shows_before_one_dismiss_leave_one_blocker_and_switching_the_viewer_off_gives_it_back()
    {
        Viewer();
        _viewer.ShowTexture(null, null, "");
        _viewer.ShowTexture(null, null, "");
        _viewer.HideTexture();
        Assert.Equal(1, G.Line.movement_block_count);
        _viewer.ShowTexture(null, null, "");
        // Three shows and one dismiss have gone before, and the count must still reach 0, so
        // switching off returns whatever the viewer holds and not a fixed single blocker.
        _viewer.SceneObject.SetActive(false);
        Assert.Equal(0, G.Line.movement_block_count);
    }

    [Fact]
    public void An_early_dismiss_still_shows_the_prompt_when_its_timer_ends()
    {
        Viewer();
        _viewer.ShowTexture(null, null, "");
        // The timer counts from the show and outlives the dismiss: 0.5 s plus 1.2 s is 1.7 s, past
        // the 1.5 s mark.
        Seconds(0.5f);
        _viewer.HideTexture();
        Seconds(1.2f);
        Assert.Equal(1f, _prompt.Alpha);
    }

    [Fact]
    public void The_bars_follow_the_conversation_and_a_talk_during_the_slide_out_cancels_the_switch_off()
    {
        Build("H.V");
        Transform Spot(string name, float y)
        {
            var t = new SceneObject(name).Transform;
            t.Position = new Vector3(0, y, 0);
            return t;
        }
        var bars = new SceneObject("Bars").AddComponent<CinematicBars>();
        bars.top_bar = Spot("Top", 12);
        bars.bottom_bar = Spot("Bottom", -12);
        bars.top_on_position_ref = Spot("Top On", 5);
        bars.top_off_position_ref = Spot("Top Off", 12);
        bars.bottom_on_position_ref = Spot("Bottom On", -5);
        bars.bottom_off_position_ref = Spot("Bottom Off", -12);
        // The top bar starts switched off so that finding it active later proves that the talk
        // switched it on.
        bars.top_bar.SceneObject.SetActive(false);
        Frames(2);
        Assert.False(bars.is_on);

        System.Conversations.Start("Talk", Hero.Transform, Villager.Transform);
        Seconds(0.6f);
        Assert.True(bars.is_on);
        Assert.True(bars.top_bar.SceneObject.ActiveSelf);
        Assert.Equal(5f, bars.top_bar.Position.Y, 3);

        System.Conversations.Stop();
        // After 0.25 s the bars are still sliding out, although is_on is already false. The next
        // talk then runs for 0.6 s, long enough for a switch-off left pending from this stop to
        // strike, so a bar still active shows that it was cancelled.
        Seconds(0.25f);
        Assert.False(bars.is_on);
        System.Conversations.Start("Talk", Hero.Transform, Villager.Transform);
        Seconds(0.6f);
        Assert.True(bars.top_bar.SceneObject.ActiveSelf);
        Assert.Equal(-5f, bars.bottom_bar.Position.Y, 3);

        System.Conversations.Stop();
        Seconds(0.6f);
        Assert.False(bars.top_bar.SceneObject.ActiveSelf);
        Assert.False(bars.bottom_bar.SceneObject.ActiveSelf);
        Assert.Equal(12f, bars.top_bar.Position.Y, 3);
    }
}
