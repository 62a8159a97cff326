/*
 * Drives the slider, toggle and stepper through scripted keys and mouse, and through their
 * properties, to check value, visuals and change events together. Each test builds its widget from
 * plain elements, wires up the optional parts such as fill, checkmark, label or arrow button, and
 * collects notifications in a list. Key presses go to the selected element, so a test selects the
 * widget or clicks it first. Press and ClickOn step the frames that deliver the input.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class WidgetTests : UITest
{
    /// <summary>
    /// Builds a 400 by 40 slider in the middle of the canvas. The listener is attached after the
    /// starting value is set without notice, so the returned list begins empty.
    /// </summary>
    private (UISlider Slider, UIRect Fill, List<float> Changes) Slider(float min, float max, bool whole, float step = 0f,
        UIFillDirection direction = UIFillDirection.LeftToRight, float value = 0f)
    {
        var canvas = Canvas();
        var rect = Element("Volume", canvas, Vector2.Zero, new(400, 40));
        rect.SceneObject.AddComponent<UIImage>(); // the track the pointer hits
        var fillArea = Element("FillArea", rect, Vector2.Zero, Vector2.Zero);
        // The fill area covers the whole track, so the anchors of the fill inside it are fractions
        // of the slider's length.
        fillArea.StretchToParent();
        var fill = Element("Fill", fillArea, Vector2.Zero, Vector2.Zero);
        fill.SceneObject.AddComponent<UIImage>();
        var slider = rect.SceneObject.AddComponent<UISlider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        slider.KeyStep = step;
        slider.Direction = direction;
        slider.FillRect = fill;
        slider.SetValueWithoutNotify(value);
        var changes = new List<float>();
        slider.ValueChanged.AddListener(changes.Add);
        return (slider, fill, changes);
    }

    /// <summary>
    /// A step of 0 selects the default: 1 for whole numbers, otherwise a tenth of the range, so two
    /// presses on 0 to 1 give 0.2. Five presses of 0.25 would reach 1.25 and stop at 1. The
    /// starting value is 0 in each row, which for the range -1 to 1 is the middle.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, true, 0f, Key.RightArrow, 3, 3f)]        // whole numbers step by 1
    [InlineData(0f, 1f, false, 0f, Key.RightArrow, 2, 0.2f)]      // a tenth of the range
    [InlineData(0f, 1f, false, 0.25f, Key.RightArrow, 5, 1f)]     // clamped at the top
    [InlineData(0f, 1f, false, 0.25f, Key.LeftArrow, 2, 0f)]      // and at the bottom
    [InlineData(-1f, 1f, false, 0.5f, Key.RightArrow, 1, 0.5f)]
    public void Left_and_right_adjust_a_selected_slider_by_its_step(float min, float max, bool whole, float step, Key key, int presses, float expected)
    {
        var (slider, _, _) = Slider(min, max, whole, step);
        UI.Select(slider);
        for (int i = 0; i < presses; i++) Press(key);
        Assert.Equal(expected, slider.Value, 4);
        // The slider uses the key itself, so the selection must not move on to another element.
        Assert.Same(slider, UI.Selected);
    }

    [Fact]
    public void Value_changed_fires_per_real_change_and_the_fill_follows()
    {
        var (slider, fill, changes) = Slider(0, 10, whole: true);
        UI.Select(slider);
        Press(Key.LeftArrow);              // at 0 already: no change
        Press(Key.RightArrow);
        Press(Key.RightArrow);
        slider.Value = 2.4f;               // rounds to 2: no change
        // Rounds to 8, and the listener receives the rounded value, not the 7.6 that was assigned.
        slider.Value = 7.6f;
        Assert.Equal(new[] { 1f, 2f, 8f }, changes);
        // 8 of 10 puts the right anchor at 0.8. The track runs from 440 to 840 on a 1280 by 720
        // screen, so the fill is 0.8 x 400 = 320 wide.
        Assert.Equal(new Vector2(0.8f, 1f), fill.AnchorMax);
        AssertRect(new Rect(440, 340, 320, 40), fill.ScreenRect);
    }

    [Fact]
    public void Up_and_down_leave_a_horizontal_slider_and_a_vertical_one_uses_them()
    {
        var (slider, _, _) = Slider(0, 1, whole: false);
        // The button sits below the slider on another canvas, so the Down key has somewhere to go
        // when the slider leaves it alone.
        var below = Button("Below", Canvas("Other"), new(0, -100));
        UI.Select(slider);
        Press(Key.DownArrow);
        Assert.Same(below, UI.Selected);

        UI.Select(slider);
        // Turned vertical, the same slider takes Up as a step of a tenth and keeps the selection.
        slider.Direction = UIFillDirection.BottomToTop;
        Press(Key.UpArrow);
        Assert.Equal(0.1f, slider.Value, 4);
        Assert.Same(slider, UI.Selected);
    }

    [Theory]
    [InlineData(UIFillDirection.LeftToRight, 0.75f, 0.75f)]
    [InlineData(UIFillDirection.RightToLeft, 0.75f, 0.25f)]
    public void The_pointer_sets_the_value_where_it_presses_and_drags(UIFillDirection dir, float at, float expected)
    {
        var (slider, _, changes) = Slider(0, 1, whole: false, direction: dir);
        var r = slider.Rect.ScreenRect; // the mouse reports y up
        // At 0.75 the point is 300 along the 400-wide track. From right to left the value is
        // measured from the other end, so the same point means 0.25.
        var p = new Vector2(r.X + r.Width * at, r.Center.Y);
        Script.Click(MouseButton.Left, p);
        Frames(2);
        Assert.Equal(expected, slider.Value, 3);
        Assert.Same(slider, UI.Selected);

        // The drag ends 50 pixels beyond the left edge, so the value must clamp: to 0 from left to
        // right, to 1 the other way.
        Script.Drag(MouseButton.Left, p, new Vector2(r.X - 50, r.Center.Y), 2);
        Frames(4);
        Assert.Equal(dir == UIFillDirection.LeftToRight ? 0f : 1f, slider.Value, 3);
        // The click and the drag each change the value at least once; the drag may also report
        // positions in between, so the exact count is left open.
        Assert.True(changes.Count >= 2);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_submit_shows_its_checkmark_and_reports_changes()
    {
        var canvas = Canvas();
        var rect = Element("Vibration", canvas, Vector2.Zero, new(60, 60));
        rect.SceneObject.AddComponent<UIImage>();
        var mark = Image("Check", rect, Vector2.Zero, new(40, 40)).SceneObject;
        var toggle = rect.SceneObject.AddComponent<UIToggle>();
        toggle.Checkmark = mark;
        // Assigning the checkmark is enough to hide it while the toggle is off; no frame is
        // needed.
        Assert.False(mark.ActiveSelf);
        var changes = new List<bool>();
        toggle.ValueChanged.AddListener(changes.Add);

        ClickOn(toggle);
        Assert.True(toggle.IsOn);
        Assert.True(mark.ActiveSelf);
        // Enter reaches the toggle without a call to Select, because the click before it has left
        // the toggle selected.
        Press(Key.Enter);
        Assert.False(toggle.IsOn);
        // The checkmark follows this change too, but the listener is not called, so three changes
        // of state leave two entries in the list.
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(mark.ActiveSelf);
        Assert.Equal(new[] { true, false }, changes);
    }

    [Fact]
    public void A_stepper_steps_with_left_right_and_its_arrows_clamps_or_wraps_and_labels_itself()
    {
        var canvas = Canvas();
        var rect = Element("Resolution", canvas, Vector2.Zero, new(300, 40));
        rect.SceneObject.AddComponent<UIImage>();
        var label = Text("Label", rect, "", new(200, 40));
        var stepper = rect.SceneObject.AddComponent<UIStepper>();
        stepper.Options = new List<string> { "1280x720", "1920x1080", "2560x1440" };
        stepper.Label = label;
        // The button stands outside the stepper, from 180 to 220 against the stepper's right edge
        // at 150, so a click on it cannot land on the stepper.
        var next = Button("Next", canvas, new(200, 0), new(40, 40));
        stepper.NextButton = next;
        var changes = new List<int>();
        stepper.IndexChanged.AddListener(changes.Add);
        // The label shows the first option as soon as it is wired up, before any step is taken.
        Assert.Equal("1280x720", label.Text);

        UI.Select(stepper);
        Press(Key.LeftArrow);                // at the start: nothing
        Press(Key.RightArrow);
        ClickOn(next);
        ClickOn(next);                       // at the end: nothing
        Assert.Equal("2560x1440", label.Text);
        // Index 1 comes from the key and 2 from the first click; the two attempts to pass an end
        // raise no event.
        Assert.Equal(new[] { 1, 2 }, changes);

        stepper.Wrap = true;
        // Selects the stepper again after the clicks on Next, so that the key goes to it. With
        // Wrap on, a step right from the last index, 2, leads to 0.
        UI.Select(stepper);
        Press(Key.RightArrow);
        Assert.Equal(("1280x720", 0), (label.Text, stepper.Index));
    }
}
