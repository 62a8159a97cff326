/*
 * Drives the interface with a simulated mouse and checks hovering, selecting, clicking, dragging
 * and which object receives the pointer. Tests place buttons on a canvas, move or press the mouse
 * through the UITest helpers, Script or the raw device, and run frames so that the input is
 * processed. They then read UI.Selected, UI.Hovered, the button's state or counters fed by
 * listeners. Hovering and selection are separate: pointer movement can set the selection, and the
 * keyboard can move it on while the pointer stays where it was.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public class PointerTests : UITest
{
    [Fact]
    public void A_mouse_click_selects_and_clicks_the_button_once_and_hover_alone_selects()
    {
        var canvas = Canvas();
        var a = Button("A", canvas, new(0, 100));
        var b = Button("B", canvas, new(0, -100));
        int clicks = 0;
        b.Click.AddListener(() => clicks++);

        Hover(a);
        Assert.Same(a, UI.Selected);
        Assert.True(a.IsHovered);

        ClickOn(b);
        Assert.Equal(1, clicks);
        Assert.Same(b, UI.Selected);
        Assert.False(a.IsHovered);
        // Further frames with the pointer still on the button must not repeat the click.
        Frames(3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Without_hover_selection_the_pointer_only_highlights()
    {
        var canvas = Canvas();
        var a = Button("A", canvas, Vector2.Zero);
        // Turning this off leaves hovering itself intact: the button goes to Highlighted and its
        // graphic takes the matching tint, while nothing is selected.
        UI.HoverSelects = false;
        Hover(a);
        Assert.Null(UI.Selected);
        Assert.Equal(UISelectionState.Highlighted, a.State);
        Assert.Equal(a.Colors.Highlighted, a.TargetGraphic!.StateTint);
    }

    [Fact]
    public void A_pointer_resting_over_a_button_when_the_window_opens_neither_highlights_nor_selects_it()
    {
        var canvas = Canvas();
        var a = Button("A", canvas, Vector2.Zero);
        // Sets the first known position directly. It does not count as movement, so the button
        // stays Normal until the 4 pixel move below.
        Input.Mouse.Raw.Position = MousePoint(a);
        Frames(3);
        Assert.Null(UI.Selected);
        Assert.Equal(UISelectionState.Normal, a.State);

        Script.MoveMouse(MousePoint(a) + new Vector2(4, 0));
        Frame();
        Assert.Same(a, UI.Selected);
    }

    [Fact]
    public void A_pointer_placed_over_another_button_does_not_take_the_selection_from_the_keyboard()
    {
        var canvas = Canvas();
        var a = Button("A", canvas, new(0, 100));
        var b = Button("B", canvas, new(0, -100));
        Hover(b);
        // Place changes the position without producing a delta, and without a delta the selection
        // stays with B.
        Input.Mouse.Raw.Place(MousePoint(a)); // the window resized under a still pointer
        Frame();
        Assert.Equal(Vector2.Zero, Input.Mouse.Delta);
        Assert.Same(b, UI.Selected);

        Script.MoveMouse(MousePoint(a) + new Vector2(4, 0));
        Frame();
        Assert.Same(a, UI.Selected);
    }

    [Fact]
    public void A_still_pointer_over_a_new_page_does_not_steal_the_keyboard_selection()
    {
        var canvas = Canvas();
        var a = Button("A", canvas, new(0, 100));
        var b = Button("B", canvas, new(0, -100));
        Hover(a);
        UI.Select(b); // the keyboard moved on
        Frames(3);
        Assert.Same(b, UI.Selected);
        // The pointer is still over A, so Hovered and Selected name different objects at the same
        // time.
        Assert.Same(a.SceneObject, UI.Hovered);
    }

    [Fact]
    public void Release_off_the_button_or_after_a_drag_is_no_click()
    {
        var canvas = Canvas();
        var b = Button("B", canvas, Vector2.Zero, new(300, 100));
        int clicks = 0;
        b.Click.AddListener(() => clicks++);
        var centre = MousePoint(b);

        // Press, move and release fall in separate frames. The button is 100 high, so 300 pixels
        // up is well outside it when the button is released.
        Script.At(0, () => { Input.Mouse.Raw.Position = centre; Input.Mouse.Raw.SetButton(MouseButton.Left, true); })
              .At(1, () => Input.Mouse.Raw.Position = centre + new Vector2(0, 300))
              .At(2, () => Input.Mouse.Raw.SetButton(MouseButton.Left, false));
        Frames(4);
        Assert.Equal(0, clicks);

        // a drag that ends back on the button: still no click (a scroll list takes drags)
        b.SceneObject.AddComponent<DragCatcher>();
        // Ends 40 pixels from the centre of a button 300 wide, so the release is still on it and
        // the drag alone prevents the click. Four steps of 10 pixels give "begin 10" and then
        // three "drag" entries.
        Script.Drag(MouseButton.Left, centre, centre + new Vector2(40, 0), 4);
        Frames(7);
        Assert.Equal(0, clicks);
        // the drag begins at the threshold with the whole movement so far
        Assert.Equal(new[] { "begin 10", "drag", "drag", "drag", "end" }, b.GetComponent<DragCatcher>()!.Seen);
    }

    /// <summary>
    /// Records the drag callbacks in order. Only the begin entry carries a distance, rounded to
    /// whole pixels.
    /// </summary>
    private sealed class DragCatcher : Component, IPointerDragHandler
    {
        public readonly List<string> Seen = new();
        public void OnBeginDrag(UIPointerEvent e) => Seen.Add($"begin {e.Delta.X:0}");
        public void OnDrag(UIPointerEvent e) => Seen.Add("drag");
        public void OnEndDrag(UIPointerEvent e) => Seen.Add("end");
    }

    [Fact]
    public void Pointer_events_reach_every_handler_of_the_nearest_object_in_order()
    {
        var canvas = Canvas();
        var b = Button("B", canvas, Vector2.Zero);
        var label = Text("Label", b, "Play", new(100, 20)); // the label is hit, the button above it answers
        var events = b.SceneObject.AddComponent<UIPointerEvents>();
        var seen = new List<string>();
        events.PointerEnter.AddListener(() => seen.Add("enter"));
        events.PointerExit.AddListener(() => seen.Add("exit"));
        events.PointerDown.AddListener(() => seen.Add("down"));
        events.PointerUp.AddListener(() => seen.Add("up"));
        events.Click.AddListener(() => seen.Add("click"));
        b.Click.AddListener(() => seen.Add("button"));

        // The label covers the button's centre and has no handlers, so the events go up to the
        // button's object. There one release reaches both components, first the button and then
        // UIPointerEvents.
        ClickOn(label);
        Script.MoveMouse(new Vector2(5, 5));
        Frame();
        Assert.Equal(new[] { "enter", "down", "up", "button", "click", "exit" }, seen);
        // HitTest returns the graphic that was hit, not the ancestor that handles the events.
        Assert.Same(label, UI.HitTest(UIRect.Of(b.SceneObject).ScreenRectTopLeft.Center));
    }

    /// <summary>
    /// The last value of a row tells whether the button beneath gets the click. The first is a
    /// label for the test output and is not used by the test.
    /// </summary>
    public static TheoryData<string, float, bool, bool, bool> Blocking => new()
    {
        // a popup panel over the button: its group's alpha, whether it blocks, whether its image catches the pointer
        { "visible panel blocks", 1f, true, true, false },
        { "invisible panel still blocks", 0f, true, true, false },
        { "group lets the pointer through", 1f, false, true, true },
        { "panel image is no pointer target", 1f, true, false, true },
    };

    [Theory]
    [MemberData(nameof(Blocking))]
    public void Canvas_groups_that_block_catch_the_pointer_whatever_their_alpha(string _, float alpha, bool blocks, bool target, bool clicked)
    {
        var canvas = Canvas();
        var b = Button("B", canvas, Vector2.Zero);
        int clicks = 0;
        b.Click.AddListener(() => clicks++);
        // Added after the button, so it lies above it, and at 600 x 400 it covers it completely.
        // The pointer target flag and the group's blocking must both be on to stop the click;
        // alpha plays no part, although an element with alpha 0 is not drawn.
        var panel = Image("Panel", canvas, Vector2.Zero, new(600, 400));
        panel.PointerTarget = target;
        var group = panel.SceneObject.AddComponent<UIGroup>();
        group.Alpha = alpha;
        group.BlocksPointer = blocks;

        ClickOn(b);
        Assert.Equal(clicked ? 1 : 0, clicks);
    }

    [Fact]
    public void The_higher_sort_order_canvas_takes_the_pointer_whatever_the_creation_order()
    {
        var menu = Canvas("Menu", sortOrder: 3);
        var top = Button("Top", menu, Vector2.Zero);
        var hud = Canvas("Hud", sortOrder: 0);
        var under = Button("Under", hud, Vector2.Zero);
        int topClicks = 0, underClicks = 0;
        top.Click.AddListener(() => topClicks++);
        under.Click.AddListener(() => underClicks++);

        ClickOn(top);
        Assert.Equal((1, 0), (topClicks, underClicks));

        // Both buttons share the same spot, so the second click goes to the same point but now
        // lands on Under, because Hud's 0 is above -1. The count for Top stays at 1.
        menu.SortOrder = -1;
        ClickOn(top);
        Assert.Equal((1, 1), (topClicks, underClicks));
    }

    [Fact]
    public void Non_interactable_elements_neither_click_nor_take_the_selection_but_still_block()
    {
        var canvas = Canvas();
        // Lies behind B and is larger, so it would count a click if a disabled B let the pointer
        // through.
        var back = Button("Back", canvas, Vector2.Zero, new(400, 200));
        var b = Button("B", canvas, Vector2.Zero);
        int backClicks = 0, clicks = 0;
        back.Click.AddListener(() => backClicks++);
        b.Click.AddListener(() => clicks++);
        var group = b.SceneObject.AddComponent<UIGroup>();
        // Disabling the group is enough to disable the button inside it, whose own setting is left
        // alone.
        group.Interactable = false;

        ClickOn(b);
        Assert.Equal((0, 0), (clicks, backClicks));
        Assert.Null(UI.Selected);
        Assert.Equal(UISelectionState.Disabled, b.State);

        group.Interactable = true;
        ClickOn(b);
        Assert.Equal((1, 0), (clicks, backClicks));
    }

    [Fact]
    public void An_untouched_mouse_does_not_hover_anything()
    {
        var canvas = Canvas();
        var corner = Button("Corner", canvas, Vector2.Zero, new(100, 100));
        corner.Rect.SetAnchors(Vector2.Zero, Vector2.Zero); // covers the mouse's resting (0, 0), the bottom left
        corner.Rect.Pivot = Vector2.Zero;
        // The mouse reports (0, 0) before it has moved, which is inside this button, yet nothing
        // may be hovered or selected. The first real move, to (10, 10), selects it.
        Frames(3);
        Assert.Null(UI.Hovered);
        Assert.Null(UI.Selected);
        Script.MoveMouse(new Vector2(10, 10));
        Frame();
        Assert.Same(corner, UI.Selected);
    }

    [Fact]
    public void Keyboard_and_mouse_together_share_one_selection()
    {
        var canvas = Canvas();
        var a = Button("A", canvas, new(0, 100));
        var b = Button("B", canvas, new(0, -100));
        Hover(a);
        // Navigation starts from the button the mouse selected. The pointer still rests on A, yet
        // Enter goes to B, since the keyboard acts on the selection and not on the hovered object.
        Press(Key.DownArrow);
        Assert.Same(b, UI.Selected);
        int clicks = 0;
        b.Click.AddListener(() => clicks++);
        Press(Key.Enter);
        Assert.Equal(1, clicks);
    }
}
