/*
 * Builds small canvas trees with the helpers inherited from UITest and checks the flat list of
 * UIDrawCommand that comes out: its order, pixel rectangles, colours, sprite parts and text runs.
 * Tests often change a component and call Draw() again, so the list has to follow the current
 * state of the tree. The expected numbers rest on a 1280 x 720 screen with its centre at (640,
 * 360), elements centred on their parent by default, and rectangles measured from the top-left
 * corner. The last test calls UIRenderer.Collect directly to pin down what happens to the caller's
 * list.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters because these tests
/// change the static SpriteRegistry and read the static LogSink.
/// </summary>
[Collection(ProcessWide.Name)]
public class DrawListTests : UITest
{
    /// <summary>
    /// An element that yields several commands appears several times, so a text split into two runs
    /// reads "Label Label".
    /// </summary>
    private static string Names(IEnumerable<UIDrawCommand> list) => string.Join(" ", list.Select(c => c.Source.Name));

    [Fact]
    public void Canvases_draw_by_sort_order_then_hierarchy_and_each_canvas_depth_first()
    {
        var top = Canvas("Top", sortOrder: 2);
        Image("T1", top, Vector2.Zero, new(10, 10));
        var hudB = Canvas("HudB", sortOrder: 0);
        var panel = Image("B1", hudB, Vector2.Zero, new(100, 100));
        Image("B1a", panel, Vector2.Zero, new(10, 10));
        Text("B1b", panel, "x", new(10, 10));
        Image("B2", hudB, Vector2.Zero, new(10, 10));
        var hudA = Canvas("HudA", sortOrder: 0);
        Image("A1", hudA, Vector2.Zero, new(10, 10));
        hudA.Transform.SetAsFirstSibling(); // equal sort order: hierarchy decides, not creation

        // HudA and HudB share order 0, so A1 leads by sibling position, and T1 ends the list with
        // order 2. Inside HudB a parent precedes its children and a whole subtree precedes the
        // next sibling.
        Assert.Equal("A1 B1 B1a B1b B2 T1", Names(Draw()));

        // Order -1 puts Top beneath both canvases at 0, and moving B1 to the end carries B1a and
        // B1b along behind B2.
        top.SortOrder = -1;
        panel.Transform.SetAsLastSibling();
        Assert.Equal("T1 A1 B2 B1 B1a B1b", Names(Draw()));
    }

    [Fact]
    public void A_nested_canvas_that_overrides_sorting_is_its_own_layer_and_keeps_its_place_and_groups()
    {
        var root = Canvas("Root", sortOrder: 0);
        var popupHolder = Element("Holder", root, new(100, 0), new(200, 200));
        var group = popupHolder.SceneObject.AddComponent<UIGroup>();
        group.Alpha = 0.5f;
        var nested = new SceneObject("Popup");
        nested.Transform.SetParent(popupHolder.Transform, keepWorld: false);
        UIRect.Of(nested).StretchToParent();
        var nestedCanvas = nested.AddComponent<UICanvas>();
        nestedCanvas.OverrideSorting = true;
        nestedCanvas.SortOrder = 5;
        Image("InPopup", nestedCanvas, Vector2.Zero, new(20, 20));
        Image("AfterHolder", root, Vector2.Zero, new(10, 10));
        var other = Canvas("Other", sortOrder: 1);
        Image("InOther", other, Vector2.Zero, new(10, 10));

        var list = Draw();
        Assert.Equal("AfterHolder InOther InPopup", Names(list));
        var inPopup = list[2];
        // Holder is centred 100 pixels right of the screen centre, at (740, 360), and Popup
        // stretches over it, so the 20 x 20 image starts at 740 - 10 = 730 and 360 - 10 = 350.
        // Overriding the sorting changes the layer, but neither the layout nor the inherited alpha
        // of 0.5.
        AssertRect(new Rect(730, 350, 20, 20), inPopup.Rect);
        Assert.Equal(0.5f, inPopup.Color.A, 4);

        nestedCanvas.OverrideSorting = false; // drawn in place again
        Assert.Equal("InPopup AfterHolder InOther", Names(Draw()));
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_and_hidden_or_invisible_things_are_left_out()
    {
        var canvas = Canvas();
        var outer = Element("Outer", canvas, Vector2.Zero, new(400, 400));
        outer.SceneObject.AddComponent<UIGroup>().Alpha = 0.5f;
        var inner = Element("Inner", outer, Vector2.Zero, new(200, 200));
        var innerGroup = inner.SceneObject.AddComponent<UIGroup>();
        innerGroup.Alpha = 0.5f;
        var img = Image("Img", inner, Vector2.Zero, new(10, 10), new Color(1, 0, 0, 0.8f));
        var text = Text("Label", inner, "hi <color=#00ff0080>there</color>", new(200, 20));
        var off = Image("Off", canvas, Vector2.Zero, new(10, 10));
        off.Enabled = false;
        Image("Inactive", canvas, Vector2.Zero, new(10, 10)).SceneObject.SetActive(false);
        Image("Clear", canvas, Vector2.Zero, new(10, 10), Color.Clear);

        var list = Draw();
        // Three images are missing for three different reasons: a disabled component, an inactive
        // object and a fully transparent colour. Label counts twice because its colour tag splits
        // it into two runs.
        Assert.Equal("Img Label Label", Names(list));
        // The image's own alpha times both groups: 0.8 * 0.5 * 0.5 = 0.2.
        Assert.Equal(new Color(1, 0, 0, 0.2f), list[0].Color);
        Assert.Equal(0.25f, list[1].Color.A, 4);
        Assert.Equal(0.25f * 128 / 255f, list[2].Color.A, 4); // a tag's alpha times the groups'
        Assert.Equal(1f, list[2].Color.G);

        // Ignoring the parents drops Outer's factor, so the image has 0.8 * 0.5 = 0.4. With the
        // inner alpha at 0, the image and both label runs vanish and the list is empty.
        innerGroup.IgnoreParentGroups = true;
        Assert.Equal(0.4f, Draw()[0].Color.A, 4);
        innerGroup.Alpha = 0f;
        Assert.Empty(Draw());
    }

    /// <summary>
    /// The whole image covers x 590..690 and y 310..410. RightToLeft at 0.25 keeps the last 25
    /// pixels, so x = 590 + 75 = 665 and u = 0.75. BottomToTop at 0.5 keeps the lower half, so y =
    /// 310 + 50 = 360 and v = 0.5.
    /// </summary>
    [Theory]
    [InlineData(UIFillDirection.LeftToRight, 0.25f, 590f, 310f, 25f, 100f, 0f, 0f, 0.25f, 1f)]
    [InlineData(UIFillDirection.RightToLeft, 0.25f, 665f, 310f, 25f, 100f, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(UIFillDirection.BottomToTop, 0.5f, 590f, 360f, 100f, 50f, 0f, 0.5f, 1f, 0.5f)]
    [InlineData(UIFillDirection.TopToBottom, 0.5f, 590f, 310f, 100f, 50f, 0f, 0f, 1f, 0.5f)]
    public void A_filled_image_draws_its_share_from_the_fill_side_with_the_matching_sprite_part(
        UIFillDirection dir, float amount, float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        var img = Image("Bar", Canvas(), Vector2.Zero, new(100, 100));
        img.ImageType = UIImageType.Filled;
        img.FillDirection = dir;
        img.FillAmount = amount;
        var c = Draw().Single();
        AssertRect(new Rect(x, y, w, h), c.Rect); // top-left pixels: y grows downwards
        AssertRect(new Rect(u, v, uw, vh), c.Uv);
        Assert.Equal(amount, c.FillAmount);

        // An empty bar gives no command at all, not one of zero width.
        img.FillAmount = 0f;
        Assert.Empty(Draw());
    }

    [Fact]
    public void Sprites_are_drawn_by_name_with_sliced_borders_scaled_and_aspect_kept()
    {
        // The registry is static and outlives the test, so the sprite is removed again in the
        // finally block.
        SpriteRegistry.Register(new Sprite("ui-panel", "ui", new Rect(0, 0, 64, 32), new Vector2(0.5f, 0.5f), border: new Vector4(8, 4, 12, 6)));
        try
        {
            var canvas = Canvas(reference: new Vector2(640, 360)); // 1280 x 720: 2 pixels per unit
            var panel = Image("Panel", canvas, Vector2.Zero, new(200, 100));
            panel.SpriteName = "ui-panel";
            panel.ImageType = UIImageType.Sliced;
            var icon = Image("Icon", canvas, Vector2.Zero, new(100, 100));
            icon.SpriteName = "ui-panel";
            icon.PreserveAspect = true;
            var ghost = Image("Ghost", canvas, Vector2.Zero, new(10, 10));
            ghost.SpriteName = "not-registered";

            var list = Draw();
            Assert.Equal("ui-panel", list[0].Sprite);
            // The sprite gives its border as left 8, bottom 4, right 12, top 6. At 2 pixels per
            // unit these become 16, 8, 24 and 12, and the command lists the top before the bottom.
            Assert.Equal(new Vector4(16, 12, 24, 8), list[0].Border); // left, top, right, bottom on screen
            AssertRect(new Rect(540, 310, 200, 100), list[1].Rect);     // 2:1 inside a square of 200 pixels
            // An unknown name still yields a command that carries the name, along with a warning
            // that names the object's path.
            Assert.Equal("not-registered", list[2].Sprite);
            Assert.True(LogSink.Contains("'Canvas/Ghost': no sprite named 'not-registered'", LogLevel.Warning));
            // Draws once more to prove that the warning is not repeated; otherwise a missing
            // sprite would log on each draw.
            Draw();
            Assert.Single(LogSink.Entries, e => e.Message.Contains("not-registered"));
        }
        finally { SpriteRegistry.Remove("ui-panel"); }
    }

    [Fact]
    public void Text_runs_arrive_wrapped_and_placed_in_pixels_with_their_own_size_and_style()
    {
        var canvas = Canvas(reference: new Vector2(640, 360)); // 2 pixels per unit
        var t = Text("Body", canvas, "ab <b>cd</b> <size=40>ef</size>", new(60, 100));
        t.Font = "serif";
        t.Color = new Color(0.5f, 0.5f, 0.5f, 1);
        // lines: "ab cd " and "ef"; the text rect spans x 580..700, y 260..460 in top-left pixels
        var runs = Draw();
        // A character is half its font size wide here, so "ab " takes 3 * 20 = 60 pixels. "ab cd"
        // fills 100 of the 120 available, and "ef" at 80 pixels needs another 80, so it wraps to y
        // = 260 + 40 = 300. The space after "cd" ends the line and gets no run of its own.
        Assert.Equal(new[] { "ab ", "cd", "ef" }, runs.Select(r => r.Text));
        AssertRect(new Rect(580, 260, 60, 40), runs[0].Rect);
        AssertRect(new Rect(640, 260, 40, 40), runs[1].Rect);
        AssertRect(new Rect(580, 300, 80, 80), runs[2].Rect);
        Assert.Equal(new[] { 40f, 40f, 80f }, runs.Select(r => r.FontSize));
        Assert.True(runs[1].Bold && !runs[0].Bold);
        Assert.All(runs, r => Assert.Equal("serif", r.Font));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), runs[0].Color);
    }

    [Fact]
    public void The_selected_state_tints_the_target_graphic_in_the_draw_list()
    {
        var canvas = Canvas();
        var b = Button("Play", canvas, Vector2.Zero);
        var label = Text("Label", b, "Play", new(100, 20));
        Assert.Equal(Color.White, Draw()[0].Color);
        UI.Select(b);
        var list = Draw();
        Assert.Equal(b.Colors.Selected, list[0].Color);
        Assert.Equal(Color.White, list[1].Color); // only the target graphic is tinted
        // The button is still the one selected above, so this shows that the disabled tint wins
        // over the selected one. Without a transition no state tint applies and the image's own
        // white returns.
        b.Interactable = false;
        Assert.Equal(b.Colors.Disabled, Draw()[0].Color);
        b.Transition = UITransition.None;
        Assert.Equal(Color.White, Draw()[0].Color);
        Assert.Same(label, list[1].Source);
    }

    [Fact]
    public void The_caller_list_is_reused_and_nothing_is_drawn_without_canvases()
    {
        // Starts with a leftover entry to show that Collect empties the list even when there is no
        // canvas. The two calls in a row further down must leave one command, so Collect replaces
        // the contents and does not append.
        var list = new List<UIDrawCommand> { default };
        UIRenderer.Collect(list);
        Assert.Empty(list);
        Image("Img", Canvas(), Vector2.Zero, new(10, 10));
        UIRenderer.Collect(list);
        UIRenderer.Collect(list);
        Assert.Single(list);
    }
}
