/*
 * Checks how UI rectangles are computed from anchors, pivots, offsets, parent scale, the screen
 * scaler and stack layouts. A test builds a small tree with the Canvas, Element and Text helpers
 * of UITest, then compares the resulting rects with numbers worked out by hand. Two spaces matter
 * throughout: canvas units, and screen pixels, which are canvas units times the scale factor, with
 * y counted upwards from the bottom. Rects are read straight after a change, with no frame in
 * between, so the tests also require values to be current at the moment they are read.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class RectLayoutTests : UITest
{
    /// <summary>
    /// Equals the first screen size tried in the anchor test, so the scale factor there is 1 and
    /// canvas units coincide with pixels.
    /// </summary>
    private static readonly Vector2 Reference = new(1920, 1080);

    // Worked out by hand on a 1920 x 1080 canvas; a 1280 x 720 screen shows the same canvas at 2/3.
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Anchored => new()
    {
        { "centred point", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new Rect(860, 490, 200, 100) },
        { "top-right corner, pivot in the corner", new(1, 1), new(1, 1), new(1, 1), new(-20, -10), new(300, 50), new Rect(1600, 1020, 300, 50) },
        { "bottom bar stretched across", new(0, 0), new(1, 0), new(0.5f, 0), new(0, 40), new(-100, 80), new Rect(50, 40, 1820, 80) },
        { "full stretch with a 20 margin", new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, new(-40, -40), new Rect(20, 20, 1880, 1040) },
        { "left edge, pivot at left", new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(30, 0), new(100, 60), new Rect(30, 510, 100, 60) },
    };

    /// <summary>
    /// An edge comes from the anchor point plus the offset, with the size spread around the pivot.
    /// For the top-right row the pivot lands at 1920 - 20 = 1900 and 1080 - 10 = 1070, so the rect
    /// starts at 1600, 1020. Where the anchors differ on an axis the size is added to the span
    /// between them: the bottom bar is 1920 - 100 = 1820 wide, centred on 960, so it starts at 50.
    /// </summary>
    [Theory]
    [MemberData(nameof(Anchored))]
    public void Anchors_pivot_and_size_place_the_rect_in_canvas_units_and_the_scaler_maps_them_to_pixels(
        string _, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, Rect expected)
    {
        var canvas = Canvas(reference: Reference);
        var rect = Element("E", canvas, position, size, pivot: pivot);
        // The anchors are replaced after position and size were given, so the expected rects hold
        // only if SetAnchors leaves those two values as they are.
        rect.SetAnchors(anchorMin, anchorMax);

        foreach (var (w, h) in new[] { (1920, 1080), (1280, 720) })
        {
            // The size changes under an existing canvas, so the same element must give new pixel
            // rects while its canvas rect stays put.
            Screen.ReportSize(w, h);
            // Both screens are 16:9 like the reference, so one factor serves x and y; another
            // aspect ratio here would need the scaler's match value too.
            float k = w / 1920f;
            AssertRect(expected, rect.CanvasRect);
            AssertRect(new Rect(expected.X * k, expected.Y * k, expected.Width * k, expected.Height * k), rect.ScreenRect);
            // the top-left convention of the draw list and the mouse
            AssertRect(new Rect(expected.X * k, h - expected.YMax * k, expected.Width * k, expected.Height * k), rect.ScreenRectTopLeft);
            Assert.Equal(expected.Width, rect.Width, 3);
            Assert.Equal(expected.Height, rect.Height, 3);
        }
    }

    /// <summary>
    /// The factor blends the ratios of screen to reference for width and height. For 2560 x 1080
    /// against 1920 x 1080 these are 1.3333 and 1; match 0 takes the first, match 1 the second, and
    /// 0.5 gives the square root of their product, 1.1547, where a plain average would give 1.1667.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1920, 1080, 0f, 1f)]
    [InlineData(1280, 720, 1920, 1080, 0f, 0.6667f)]
    [InlineData(2560, 1080, 1920, 1080, 0f, 1.3333f)]   // wider than the reference: width wins at 0
    [InlineData(2560, 1080, 1920, 1080, 1f, 1f)]        // and height at 1
    [InlineData(2560, 1080, 1920, 1080, 0.5f, 1.1547f)] // blended on a log scale
    [InlineData(1920, 1080, 1440, 810, 0f, 1.3333f)]    // a smaller reference (interface scale 0.5) enlarges everything
    [InlineData(1280, 720, 1920, 1080, 7f, 0.6667f)]    // match outside 0..1 is clamped
    public void Scaler_factor_follows_screen_reference_and_match(int w, int h, float refW, float refH, float match, float expected)
    {
        Screen.ReportSize(w, h);
        var canvas = Canvas(reference: new Vector2(refW, refH), match: match);
        Assert.Equal(expected, canvas.ScaleFactor, 3);
        // The static calculation must agree with the factor the live canvas reports for the same
        // inputs.
        Assert.Equal(expected, UIScaler.ScaleFor(new Vector2(w, h), new Vector2(refW, refH), match), 3);
    }

    [Fact]
    public void Changing_the_reference_resolution_at_run_time_moves_rects_at_once()
    {
        Screen.ReportSize(1920, 1080);
        var canvas = Canvas(reference: Reference);
        var corner = Element("Corner", canvas, Vector2.Zero, new(100, 100), anchor: Vector2.One, pivot: Vector2.One);
        AssertRect(new Rect(1820, 980, 100, 100), corner.ScreenRect);

        // Halving the reference makes the canvas 960 x 540 units and the factor 1920 / 960 = 2.
        // The corner therefore starts at 960 - 100 = 860 and 540 - 100 = 440 in units, which is
        // 1720 and 880 in pixels.
        canvas.GetComponent<UIScaler>()!.ReferenceResolution = new Vector2(960, 540); // twice as big on screen
        Assert.Equal(2f, canvas.ScaleFactor, 4);
        AssertRect(new Rect(1720, 880, 200, 200), corner.ScreenRect);
        AssertRect(new Rect(860, 440, 100, 100), corner.CanvasRect);
    }

    [Fact]
    public void Children_are_laid_out_in_the_parent_rect_and_follow_its_scale_about_its_pivot()
    {
        var canvas = Canvas(); // 1280 x 720, one pixel per unit
        var panel = Element("Panel", canvas, Vector2.Zero, new(400, 200));
        // Anchor and pivot at zero measure the child from the panel's bottom left corner, 440,
        // 260, so its offset of 10 leads to 450, 270.
        var child = Element("Child", panel, new(10, 10), new(50, 20), anchor: Vector2.Zero, pivot: Vector2.Zero);
        AssertRect(new Rect(440, 260, 400, 200), panel.ScreenRect);
        AssertRect(new Rect(450, 270, 50, 20), child.ScreenRect);

        // Scaling keeps the panel's pivot at 640, 360 fixed: 800 wide starts at 240, and 100 high
        // starts at 310. The child's offset is scaled along with its size, so 10, 10 becomes 20, 5
        // and it starts at 260, 315.
        panel.Transform.LocalScale = new Vector3(2, 0.5f, 1);
        AssertRect(new Rect(240, 310, 800, 100), panel.ScreenRect);
        AssertRect(new Rect(260, 315, 100, 10), child.ScreenRect);
        Assert.Equal(new Vector2(50, 20), child.Size); // its own size is unscaled
    }

    [Fact]
    public void Setting_position_in_screen_pixels_moves_the_pivot_there_through_parent_scale()
    {
        var canvas = Canvas(reference: Reference); // 1280 x 720 screen: 2/3 pixel per unit
        var parent = Element("Parent", canvas, new(100, 0), new(300, 300));
        // Parent scale 2 times canvas scale 2/3 makes one marker unit 4/3 pixel, so the marker's
        // 10 units cover 13.33 pixels.
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var marker = Element("Marker", parent, Vector2.Zero, new(10, 10));

        // The setter has to undo both scales and the parent's offset to find the local position.
        // The centred pivot then sits at 200, 100 and the rect reaches half its size, 6.67 pixels,
        // to either side.
        marker.Position = new Vector3(200, 100, 0);
        Assert.Equal(200f, marker.Position.X, 3);
        Assert.Equal(100f, marker.Position.Y, 3);
        AssertRect(new Rect(200 - 10 * 2 / 3f, 100 - 10 * 2 / 3f, 20 * 2 / 3f, 20 * 2 / 3f), marker.ScreenRect);
    }

    [Fact]
    public void Width_and_height_setters_keep_the_anchors_and_offsets_round_trip()
    {
        var canvas = Canvas();
        var bar = Element("Bar", canvas, Vector2.Zero, new(-100, 50));
        // Stretching across the 1280 wide canvas turns the width into a difference from that span,
        // hence 1280 - 100 = 1180.
        bar.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        Assert.Equal(1180f, bar.Width, 3);
        // Only the size delta may change: 600 - 1280 = -680. Moving the anchors instead would stop
        // the bar from following the canvas width.
        bar.Width = 600;
        Assert.Equal(-680f, bar.SizeDelta.X, 3);
        Assert.Equal(600f, bar.Width, 3);

        // The offsets are distances from the anchors to the lower left and upper right corners.
        // The anchors sit at y 360, so the bar spans 340 to 380, and x runs from 10 to 1270.
        bar.OffsetMin = new Vector2(10, -20);
        bar.OffsetMax = new Vector2(-10, 20);
        AssertRect(new Rect(10, 340, 1260, 40), bar.ScreenRect);
    }

    [Fact]
    public void Stack_layout_places_children_by_preferred_size_skips_inactive_ones_and_fits_its_content()
    {
        var canvas = Canvas();
        // With the pivot on the top edge, the height set by FitContent extends the list downwards
        // and its top stays at 720. The starting height of 0 plays no part in the result.
        var list = Element("List", canvas, Vector2.Zero, new(300, 0), anchor: new Vector2(0, 1), pivot: new Vector2(0, 1));
        var stack = list.SceneObject.AddComponent<UIStackLayout>();
        stack.Spacing = 10;
        stack.PaddingTop = 5;
        stack.PaddingLeft = 20;
        stack.FitContent = true;

        // The 999 x 999 is deliberately far off: the width must give way to the 280 left after the
        // padding, and the height to the preferred 50.
        var sized = Element("Sized", list, Vector2.Zero, new(999, 999));
        sized.SceneObject.AddComponent<UILayoutSize>().PreferredHeight = 50;
        var hidden = Element("Hidden", list, Vector2.Zero, new(10, 70));
        hidden.SceneObject.SetActive(false);
        var text = Text("Text", list, "a text that wraps onto two lines", new(0, 0)); // 28 px wide (280 units) per line at size 20
        var plain = Element("Plain", list, Vector2.Zero, new(40, 30));
        var free = Element("Free", list, new(0, 0), new(10, 10), anchor: Vector2.Zero, pivot: Vector2.Zero);
        // An ignored child adds neither height nor spacing and keeps its own anchors, so it shows
        // where the list's fitted bottom edge is.
        free.SceneObject.AddComponent<UILayoutSize>().IgnoreLayout = true;

        // padding 5, 50, 10, 40 (two lines of 20), 10, 30
        Assert.Equal(145f, list.Height, 3);
        float top = 720;
        AssertRect(new Rect(20, top - 5 - 50, 280, 50), sized.ScreenRect);
        AssertRect(new Rect(20, top - 65 - 40, 280, 40), text.Rect.ScreenRect);
        Assert.Equal(2, text.LineCount);
        AssertRect(new Rect(20, top - 115 - 30, 280, 30), plain.ScreenRect);
        AssertRect(new Rect(0, top - 145, 10, 10), free.ScreenRect); // at its own anchors, at the list's bottom left

        // Reactivating the entry adds its 70 and one more gap of 10, so 145 becomes 225. It takes
        // its place in sibling order, right after the first entry, at 5 + 50 + 10 = 65 below the
        // top.
        hidden.SceneObject.SetActive(true);
        Assert.Equal(225f, list.Height, 3);
        AssertRect(new Rect(20, top - 65 - 70, 280, 70), hidden.ScreenRect);
    }

    [Fact]
    public void Horizontal_stack_with_own_sizes_aligns_children_across_it()
    {
        var canvas = Canvas();
        var row = Element("Row", canvas, Vector2.Zero, new(500, 100));
        var stack = row.SceneObject.AddComponent<UIStackLayout>();
        stack.Direction = UIStackDirection.Horizontal;
        // Without stretching, children keep their own size on both axes, which leaves free space
        // for CrossAlign to divide: A sits (100 - 40) / 2 = 30 above the row's bottom edge and B
        // sits 10 above it.
        stack.StretchCross = false;
        stack.CrossAlign = 0.5f;
        stack.MainAlign = 0.5f;
        stack.Spacing = 20;
        var a = Element("A", row, Vector2.Zero, new(100, 40));
        var b = Element("B", row, Vector2.Zero, new(60, 80));
        // content 180 wide in a 500 row: starts 160 in; row spans x 390..890, y 310..410
        AssertRect(new Rect(550, 340, 100, 40), a.ScreenRect);
        // B follows A's 100 width and the gap of 20, so 550 + 120 = 670.
        AssertRect(new Rect(670, 320, 60, 80), b.ScreenRect);
    }
}
