/*
 * Tests a vertical scroll view through its normalized position, the wheel, dragging, clipping,
 * pointer hits and keyboard selection. The constructor builds the view, its content and the
 * entries, and xUnit creates a new instance per test, so scroll offsets and recorded moves do not
 * carry over. The tests set a position or script some input, run frames for the input to be
 * handled, then read the content's offset. Since the canvas scale is 1, scroll distances in units
 * and in pixels are the same numbers.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A 400 x 300 view in the middle of the 1280 x 720 screen (y 210..510) over ten 100-high entries: 700 to scroll.</summary>
public class ScrollViewTests : UITest
{
    private readonly UIScrollView _view;
    private readonly UIRect _content;
    private readonly List<UIButton> _entries = new();
    /// <summary>
    /// Collects the values PositionChanged passes on, so tests can check how often it fires as well
    /// as where the view ended up.
    /// </summary>
    private readonly List<Vector2> _moves = new();

    public ScrollViewTests()
    {
        var canvas = Canvas();
        var viewRect = Element("Quests", canvas, Vector2.Zero, new(400, 300));
        viewRect.SceneObject.AddComponent<UIImage>().Color = Color.Black;
        // Anchored and pivoted on the view's top edge, the content has an AnchoredPosition.Y equal
        // to the distance scrolled down: 0 at the top, 700 at the end. The assertions below rely
        // on this.
        _content = Element("Content", viewRect, Vector2.Zero, new(0, 0), anchor: new Vector2(0, 1), pivot: new Vector2(0.5f, 1));
        // Spans the view's width; with a size delta of 0 the content is exactly as wide as the
        // view.
        _content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        var stack = _content.SceneObject.AddComponent<UIStackLayout>();
        stack.FitContent = true;
        for (int i = 0; i < 10; i++)
        {
            // Width 0 is enough because the stack stretches the entries across; the heights add up
            // to 1000 through FitContent.
            var b = Button($"Entry{i}", _content, Vector2.Zero, new(0, 100));
            _entries.Add(b);
        }
        _view = viewRect.SceneObject.AddComponent<UIScrollView>();
        _view.Content = _content;
        // Attached after Content is assigned, so the list holds only what a test causes after
        // set-up.
        _view.PositionChanged.AddListener(_moves.Add);
    }

    /// <summary>
    /// Upper edge in screen pixels; it matches the view's top, 360 + 150 = 510, when nothing is
    /// scrolled.
    /// </summary>
    private float ContentTop => _content.ScreenRect.YMax;

    [Fact]
    public void Normalized_position_runs_from_top_1_to_bottom_0_and_is_clamped()
    {
        Assert.Equal(1000f, _content.Height);
        Assert.Equal(1f, _view.VerticalNormalizedPosition, 4);
        Assert.Equal(510f, ContentTop, 3);

        _view.VerticalNormalizedPosition = 0f;
        Assert.Equal(210f, _content.ScreenRect.YMin, 3);
        Assert.Equal(700f, _content.AnchoredPosition.Y, 3);

        _view.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(350f, _content.AnchoredPosition.Y, 3);
        // Out of range, so it is clamped to 1 and the event also carries the clamped value, not 7.
        _view.VerticalNormalizedPosition = 7f;
        Assert.Equal(1f, _view.VerticalNormalizedPosition, 4);
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(0, 0.5f), new Vector2(0, 1) }, _moves);
    }

    [Fact]
    public void The_wheel_over_the_view_scrolls_by_the_sensitivity_and_stops_at_the_ends()
    {
        // The pointer must be over the view before the wheel turns, so the move gets a frame of
        // its own.
        Script.MoveMouse(MousePoint(_entries[1]));
        Frame();
        Script.Scroll(new Vector2(0, -1)); // towards the user: further down the list
        Frame();
        Assert.Equal(40f, _content.AnchoredPosition.Y, 3);
        // 40 of the 700 units are used up, which leaves 1 - 0.0571 = 0.9429.
        Assert.Equal(1f - 40f / 700f, _view.VerticalNormalizedPosition, 4);

        // Five steps of 40 would go back 200, but only 40 are available, so the view stops at the
        // top and reports a single move.
        Script.Scroll(new Vector2(0, 5));
        Frame();
        Assert.Equal(1f, _view.VerticalNormalizedPosition, 4);
        Assert.Equal(0f, _content.AnchoredPosition.Y, 3);
        Assert.Equal(2, _moves.Count);

        // A scroll that changes nothing must not raise the event, so the count stays at 2.
        Script.Scroll(new Vector2(0, 3)); // already at the top
        Frame();
        Assert.Equal(2, _moves.Count);
    }

    [Fact]
    public void A_drag_moves_the_content_with_the_pointer_and_cancels_the_entry_click()
    {
        int clicks = 0;
        _entries[1].Click.AddListener(() => clicks++);
        var from = MousePoint(_entries[1]);
        // The press begins on a button, so the view has to take the gesture over from it. The
        // content must cover the full 120, with no distance lost at the start of the drag.
        Script.Drag(MouseButton.Left, from, from + new Vector2(0, 120), 4); // up the screen
        // Two frames more than the drag's four steps, so the release has been handled before
        // IsDragging is read.
        Frames(6);
        Assert.Equal(120f, _content.AnchoredPosition.Y, 3);
        Assert.Equal(0, clicks);
        Assert.False(_view.IsDragging);
    }

    [Fact]
    public void Entries_outside_the_viewport_are_left_out_and_the_rest_carry_its_clip()
    {
        // The window covers 50 to 350 below the content top. Entry 3 starts at 300 and still
        // shows; entry 4 starts at 400 and must produce no draw command.
        _view.VerticalNormalizedPosition = 1f - 50f / 700f; // 50 down: entries 0..3 show, 0 and 3 in part
        var rects = Draw().Where(c => c.Source.Name.StartsWith("Entry")).ToList();
        Assert.Equal(new[] { "Entry0", "Entry1", "Entry2", "Entry3" }, rects.Select(r => r.Source.Name));
        var clip = new Rect(440, 210, 400, 300); // the view in top-left pixels
        Assert.All(rects, r => Assert.True(r.Clipped && r.Clip == clip, r.ToString()));
        // the view's own background is not clipped by itself
        Assert.False(Draw().Single(c => c.Source.Name == "Quests").Clipped);
    }

    [Fact]
    public void Pointer_hits_outside_the_viewport_do_not_reach_hidden_entries()
    {
        int clicks = 0;
        _entries[5].Click.AddListener(() => clicks++);
        var hidden = MousePoint(_entries[5]); // below the view
        // Confirms the set-up: the entry's centre lies 550 below the content top, at 210 + 550 =
        // 760 from the top of the screen, past the view's lower edge.
        Assert.True(UIRect.Of(_entries[5].SceneObject).ScreenRectTopLeft.Center.Y > 510);
        Script.Click(MouseButton.Left, hidden);
        Frames(2);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Keeping_the_selection_in_view_scrolls_as_keyboard_navigation_moves_down_the_list()
    {
        _view.KeepSelectionInView = true;
        UI.Select(_entries[0]);
        // The view moves only as far as needed: entries 1 and 2 already fit, entry 3 ends at 400
        // and needs an offset of 100, entry 4 needs 200 and entry 5 needs 300.
        for (int i = 0; i < 5; i++) Press(Key.DownArrow);
        Assert.Same(_entries[5], UI.Selected);
        // entry 5 spans 500..600 below the content top: its bottom sits on the view's bottom
        Assert.Equal(300f, _content.AnchoredPosition.Y, 3);
        Assert.Equal(210f, _entries[5].Rect.ScreenRect.YMin, 3);

        // Entry 1 spans 100 to 200, above the current window of 300 to 600, so this time the upper
        // edges are aligned.
        UI.Select(_entries[1]);
        Frame();
        Assert.Equal(100f, _content.AnchoredPosition.Y, 3); // its top on the view's top
    }

    [Fact]
    public void Pointer_down_and_up_on_the_view_itself_are_reported()
    {
        var seen = new List<string>();
        _view.PointerDown.AddListener(() => seen.Add("down"));
        _view.PointerUp.AddListener(() => seen.Add("up"));
        foreach (var e in _entries) e.SceneObject.SetActive(false); // nothing in the way
        // Press and release fall in consecutive frames, which is why the state is checked after
        // one frame and again after the next.
        Script.Click(MouseButton.Left, MousePoint(_view));
        Frame();
        Assert.True(_view.IsPointerDown);
        Frame();
        Assert.False(_view.IsPointerDown);
        Assert.Equal(new[] { "down", "up" }, seen);
    }

    [Fact]
    public void Content_shorter_than_the_view_stays_at_the_top()
    {
        // Two entries of 100 leave the content shorter than the 300 high view. There is no
        // distance to scroll, so asking for the bottom moves nothing and the position still reads
        // 1.
        for (int i = 2; i < 10; i++) _entries[i].SceneObject.SetActive(false);
        Assert.Equal(200f, _content.Height);
        _view.VerticalNormalizedPosition = 0f;
        Assert.Equal(510f, ContentTop, 3);
        Assert.Equal(1f, _view.VerticalNormalizedPosition);
    }
}
