/*
 * Checks where speech bubbles, bark displays and their pointers land on the screen. Some tests
 * call the pure helpers BubblePlacement.Clamp and HideArrow.PointerFits with plain numbers; the
 * others build the fixture's scene, place a speaker, move the bubble or start a talk or bark, and
 * compare screen positions. Bubble serves conversations, while Follow glides a bark display after
 * its speaker, so motion is checked frame by frame. The last test compares the memory allocated by
 * idle, talking and barking frames.
 */
using System.Numerics;
using Engine.Core;
using Engine.Dialogue;
using Engine.Rendering;
using Engine.UI;
using Tavorine.Presentation;
using Tavorine.Story;

namespace Tavorine.Tests.Story;

public sealed class BubblePlacementTests : StoryTest
{
    /// <summary>
    /// The point is the middle of the box's bottom edge, so x allows for half the width and y for
    /// the full height. With x = 10 and w = 400 the bound is 70 + 200 = 270; with y = 1070 and h =
    /// 120 it is 1080 - 70 - 120 = 890. At w = 1900 the bounds cross, 1020 against 900, and 1020 is
    /// kept.
    /// </summary>
    [Theory]
    // x within [70 + w/2, W - 70 - w/2], y within [70, H - 70 - h]
    [InlineData(960, 500, 400, 120, 960, 500)]
    [InlineData(10, 500, 400, 120, 270, 500)]
    [InlineData(1900, 500, 400, 120, 1650, 500)]
    [InlineData(960, 10, 400, 120, 960, 70)]
    [InlineData(960, 1070, 400, 120, 960, 890)]
    // wider than the screen less the margins, or taller: the lower bound wins
    [InlineData(1500, 500, 1900, 120, 1020, 500)]
    [InlineData(960, 900, 400, 1000, 960, 70)]
    public void A_box_stays_70_pixels_inside_the_screen(float x, float y, float w, float h, float ex, float ey)
    {
        var p = BubblePlacement.Clamp(new Vector3(x, y, 3), w, h, 1920, 1080);
        Assert.Equal(new Vector3(ex, ey, 3), p);
    }

    [Theory]
    // a speaker at the top of the screen, at its bottom, and a bubble taller than the room the bars leave
    [InlineData(0.98f, false, 120f)]
    [InlineData(0.98f, true, 120f)]
    [InlineData(0.02f, true, 120f)]
    [InlineData(0.5f, true, 700f)]
    public void The_whole_bubble_with_its_name_tab_stays_on_screen_and_clear_of_the_bars(float speakerAt, bool bars, float height)
    {
        Build();
        Speech.SizeDelta = new Vector2(400, height);
        var tab = Child(Speech.SceneObject, "Name Tab", 260, 52);
        var tabRect = UIRect.Of(tab);
        // Pinned to the box's top left corner by the middle of its left side, so half of the tab's
        // 52 units stands above the box.
        tabRect.AnchorMin = tabRect.AnchorMax = new Vector2(0, 1);
        tabRect.Pivot = new Vector2(0, 0.5f);
        tab.AddComponent<UIImage>();
        (float Top, float Bottom)? cover = bars ? Bars() : null;

        // The speaker is placed by a share of the screen height, then put back on the world plane
        // at Z 0.
        Villager.Transform.Position = Cam.ScreenToWorldPoint(new Vector3(Screen.Width / 2f, speakerAt * Screen.Height, 0)) with { Z = 0 };
        Bubble.UpdatePosition(Villager.Transform);

        float top = Screen.Height - BubblePlacement.Margin, bottom = BubblePlacement.Margin;
        // The pattern matches only when cover has a value, so without bars the plain margins stay.
        if (cover is var (coverTop, coverBottom))
        {
            top = coverTop - BubblePlacement.BarGap;
            bottom = coverBottom + BubblePlacement.BarGap;
        }
        var box = Speech.ScreenRect;
        // The 26 is the half of the tab above the box. When box and tab do not fit between the
        // bounds, the top may overflow, but the bottom edge must hold in every case.
        if (top - bottom >= height + 26f)
            Assert.True(tabRect.ScreenRect.YMax <= top + 0.5f, $"the name tab reaches {tabRect.ScreenRect.YMax}, above {top}");
        Assert.True(box.YMin >= bottom - 0.5f, $"the box starts at {box.YMin}, below {bottom}");
    }

    // the conversation's bars, slid in over the fixture's canvas: they rest 125 units deep at top and bottom
    private (float Top, float Bottom) Bars()
    {
        var canvas = Bubble.Transform.Parent!.SceneObject;
        var root = Child(canvas, "Cinematic Bars", 0, 0);
        UIRect.Of(root).SetAnchors(Vector2.Zero, Vector2.One);
        SceneObject Bar(string name, float anchorY, float y)
        {
            var o = Child(root, name, 0, 130);
            var r = UIRect.Of(o);
            r.AnchorMin = new Vector2(0, anchorY);
            r.AnchorMax = new Vector2(1, anchorY);
            r.AnchoredPosition = new Vector2(0, y);
            return o;
        }
        // Each bar is 130 deep and rests with its middle 60 inside the edge, so it covers 60 + 65
        // = 125. It starts with its middle 70 outside, 5 clear of the screen. The edges returned
        // are those of the resting bars.
        var bars = root.AddComponent<CinematicBars>();
        bars.top_bar = Bar("Top", 1, 70).Transform;
        bars.top_on_position_ref = Bar("Top On", 1, -60).Transform;
        bars.bottom_bar = Bar("Bottom", 0, -70).Transform;
        bars.bottom_on_position_ref = Bar("Bottom On", 0, 60).Transform;
        bars.ON();
        return (Screen.Height - 125f, 125f);
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]     // the box above the pointer
    [InlineData(0, -25, true)]
    [InlineData(0, -26, false)]   // more than 25 px below it
    [InlineData(175, -10, true)]  // half of 400 less 25
    [InlineData(-176, -10, false)]
    public void The_pointer_hides_once_the_box_is_pushed_away(float dx, float dy, bool shown)
    {
        var pointer = new Vector3(500, 300, 0);
        Assert.Equal(shown, HideArrow.PointerFits(pointer + new Vector3(dx, dy, 0), pointer, 400));
    }

    [Fact]
    public void A_speaker_near_the_left_edge_keeps_the_pointer_over_it_while_the_box_stops_at_the_margin()
    {
        Build();
        Villager.Transform.Position = Cam.ScreenToWorldPoint(new Vector3(20, 400, 0)) with { Z = 0 };
        Bubble.UpdatePosition(Villager.Transform);
        var master = UIRect.Of(Bubble.master_bubble_object!.SceneObject);
        Assert.Equal(20f, master.Position.X, 1);
        Assert.Equal(70f + 200f, Speech.Position.X, 1);
        // The box's middle is at 270 and the pointer at 20. That is 250 apart, more than the 400 /
        // 2 - 25 = 175 allowed, so the pointer has to go.
        var hide = Bubble.SceneObject.AddComponent<HideArrow>();
        hide.bubble = Speech;
        hide.arrow = master;
        hide.bubble_2 = Speech;
        hide.to_hide = Handler.conversation_arrow_obj;
        hide.for_barks = true;
        Frame();
        Assert.False(hide.to_hide!.ActiveSelf);
    }

    [Fact]
    public void The_bubble_shows_while_a_conversation_has_text_and_hides_after()
    {
        Build();
        Assert.True(System.Conversations.Start("Talk", Hero.Transform, null));
        // The canvas group is checked after a frame both here and after Stop, since showing and
        // hiding follow the state of the conversation.
        Frame();
        Assert.Equal(1f, Bubble.cg!.Alpha);
        Assert.True(Bubble.cg.BlocksPointer);
        System.Conversations.Stop();
        Frame();
        Assert.Equal(0f, Bubble.cg.Alpha);
        Assert.False(Bubble.cg.Interactable);
    }

    [Fact]
    public void A_bark_display_snaps_to_its_speaker_then_glides()
    {
        Build();
        System.Barks.BarkText("Psst!", Villager.Transform);
        Assert.True(Follow.follow_is_on);
        Frame();
        var container = Follow.main_container!;
        var goal = GoalFor(Villager.Transform);
        Assert.Equal(goal.X, container.Position.X, 1);
        Assert.False(Follow.first_frame);

        Villager.Transform.Position += new Vector3(2, 0, 0);
        var before = container.Position;
        // Taken after the speaker has moved and before the frame, so it is the point the container
        // is now gliding towards.
        var next = GoalFor(Villager.Transform);
        Frame();
        // 16 x (1/60 s) of the way: about 27 %
        float share = (container.Position.X - before.X) / (next.X - before.X);
        Assert.Equal(16f / 60f, share, 2);

        Follow.ForceHide();
        Assert.False(Follow.follow_is_on);
    }

    [Fact]
    public void A_bark_ends_its_following_and_a_read_actor_shows_no_pointer()
    {
        Build();
        System.Barks.BarkText("Hey", Villager.Transform);
        Assert.True(Follow.arrow!.ActiveSelf);
        BarkDisplay.Hide();
        Assert.False(Follow.follow_is_on);
        Villager.SceneObject.AddComponent<ReadActor>();
        System.Barks.BarkText("Read me", Villager.Transform);
        Assert.False(Follow.arrow.ActiveSelf);
        // During a conversation ForceHide must leave the following on, unlike in the glide test,
        // where it ends it.
        Follow.conversation_on = true;
        Follow.ForceHide();
        Assert.True(Follow.follow_is_on);
    }

    [Fact]
    public void Raising_the_dialogue_channel_moves_the_bubble_or_warns_with_no_bubble()
    {
        Build();
        DialogueSO.Instance.RaiseEvent(Villager.Transform);
        Assert.Same(Villager.Transform, Bubble.current_target);

        // An inactive bubble no longer listens, so the target stays the villager and the channel
        // warns. The log is cleared first so that the warning can only come from this call.
        Bubble.SceneObject.SetActive(false);
        LogSink.Clear();
        DialogueSO.Instance.RaiseEvent(Hero.Transform);
        Assert.Same(Villager.Transform, Bubble.current_target);
        Assert.Contains("No objects suscribed to this event - OnConversant -", LogSink.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Assign_ui_binds_a_display_under_an_actor_and_leaves_without_one()
    {
        Build();
        var alone = new SceneObject("loose bark");
        alone.AddComponent<AssignUI>();
        // Checked without running a frame: with no actor above it, the object must be gone as soon
        // as the component is added.
        Assert.True(alone.IsDestroyed);

        var ui = new SceneObject("bark under villager");
        // Kept inactive while the tree is put together, so AssignUI first runs with the villager
        // above it and the display below.
        ui.SetActive(false);
        ui.Transform.SetParent(Villager.Transform, keepWorld: false);
        var first = Child(ui, "holder", 10, 10);
        first.SetActive(false);
        var display = first.AddComponent<BarkUI>();
        // The missing portrait holder brings only a warning; the display is still bound and its
        // inactive holder switched on.
        display.shows_portraits = true; // but no portrait chain below it
        var follow = ui.AddComponent<FollowActor>();
        ui.AddComponent<AssignUI>();
        ui.SetActive(true);

        Assert.True(first.ActiveSelf);
        var actor = Villager.SceneObject.GetComponent<DialogueSpeaker>()!;
        Assert.Same(display, actor.bark_ui);
        Assert.Same(actor, follow.actor);
        Assert.Same(Villager.Transform, follow.target);
        Assert.Contains(LogSink.Messages(LogLevel.Warning), m => m.Contains("no portrait holder"));
    }

    [Fact]
    public void A_bubble_ref_jumps_to_its_target_then_glides_after_it()
    {
        Build();
        var first = new SceneObject("ref").AddComponent<DialogueBubbleRef>();
        var second = new SceneObject("ref 2").AddComponent<DialogueBubbleRef>();
        Assert.Same(first, DialogueBubbleRef.instance);
        // A second reference neither replaces the first as the instance nor is destroyed.
        Assert.False(second.IsDestroyed);
        first.SetCurrentTarget(Villager.Transform);
        Assert.Equal(Villager.Transform.Position, first.Transform.Position);
        Villager.Transform.Position += new Vector3(6, 0, 0);
        Frame();
        // The villager goes from x = 2 to 8, and one frame at 1/60 s covers 5/60 of those 6 units,
        // giving 2.5. After the release the reference must stay there.
        Assert.Equal(2f + 6f * 5f / 60f, first.Transform.Position.X, 3);
        first.ReleaseTarget();
        Frame();
        Assert.Equal(2f + 6f * 5f / 60f, first.Transform.Position.X, 3);
    }

    [Fact]
    public void Following_a_speaker_and_a_bark_add_nothing_to_a_frame_s_allocations()
    {
        Build();
        long idle = AllocatedOver(30);
        Assert.True(System.Conversations.Start("Talk", Hero.Transform, null));
        // Typing changes the text, so it has to be finished before the count, which is meant to
        // cover the following alone.
        Frames(120); // the line is typed out meanwhile
        long talking = AllocatedOver(30);
        System.Barks.BarkText("A bark that glides after its speaker", Villager.Transform);
        Frames(2);
        long barking = AllocatedOver(30);
        Assert.Equal(idle, talking);
        Assert.Equal(idle, barking);
    }

    private long AllocatedOver(int frames)
    {
        // Five frames run uncounted first, so that one-time work after a change of state does not
        // enter the figure.
        Frames(5);
        // Lasts to the end of the method, so both readings and the frames between them are taken
        // under it.
        using var exact = AllocationCount.Exact();
        long before = AllocationCount.Now;
        Frames(frames);
        return AllocationCount.Now - before;
    }

    /// <summary>
    /// Works out the bark container's goal separately: the speaker's position raised by offset_mlt
    /// world units, projected to the screen, then raised by the bubble's height less the
    /// correction. It reads the current height, so call it once the bark is laid out. A change to
    /// how Follow places the container must be matched here.
    /// </summary>
    private Vector3 GoalFor(Transform t)
    {
        var p = Cam.WorldToScreenPoint(t.Position + Vector3.UnitY * DialogueBubble.offset_mlt);
        return new Vector3(p.X, p.Y + Follow.bubble_container!.ScreenRect.Height - Follow.correction, 0);
    }
}
