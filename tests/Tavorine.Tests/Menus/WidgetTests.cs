/*
 * Runs small menu components against the canvas that the base class MenuTest sets up. A typical
 * test builds throwaway objects with Element, attaches the component, drives it by a direct call
 * or by scripted input, and lets frames pass where the component does its work in its update.
 * Results are read from plain state such as sizes, active flags and the current selection. Prompt
 * and ScrollList build the two larger set-ups, and both rest on Element.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Tavorine.Shell.Menus;

namespace Tavorine.Tests.Menus;

/// <summary>The small interface components: scaling, sort order, groups, prompts, arrows and scroll lists.</summary>
public class WidgetTests : MenuTest
{
    /// <summary>
    /// Hangs the object under the canvas unless a parent is given. With keepWorld false the new
    /// object keeps its local values instead of being shifted to hold its old world place.
    /// </summary>
    private SceneObject Element(string name, Vector2 size, Transform? parent = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent ?? Canvas.Transform, keepWorld: false);
        UIRect.Of(o).SizeDelta = size;
        return o;
    }

    /// <summary>
    /// The reference shrinks in a straight line to half size, 1920 * (1 - scale / 2): a scale of
    /// 0.5 gives 1920 * 0.75 = 1440. The last two cases show that the scale is held to 0..1, so -1
    /// acts as 0 and 3 acts as 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1920f, 1080f)]
    [InlineData(0.5f, 1440f, 810f)]
    [InlineData(1f, 960f, 540f)]
    [InlineData(-1f, 1920f, 1080f)]
    [InlineData(3f, 960f, 540f)]
    public void The_canvas_reference_shrinks_with_the_interface_scale(float scale, float w, float h)
    {
        Master.ui_scale = scale;
        Frame();
        Assert.Equal(new Vector2(w, h), Canvas.GetComponent<UIScaler>()!.ReferenceResolution);
    }

    /// <summary>
    /// The width goes from its starting value toward the maximum by the scale: 100 + 0.5 * (200 -
    /// 100) = 150. The height stays at 60 although its maximum is 120, because only scale_width is
    /// switched on.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f, 150f, 60f)]
    [InlineData(false, 0.5f, 150f, 60f)]
    public void A_sized_element_grows_toward_its_maximum_when_updated(bool layout, float scale, float w, float h)
    {
        var o = Element("Sized", new Vector2(100, 60));
        if (layout)
        {
            var le = o.AddComponent<UILayoutSize>();
            le.PreferredWidth = 100;
            le.PreferredHeight = 60;
        }
        var sized = o.AddComponent<MinMaxSizeRect>();
        sized.scale_width = true;
        sized.max_width = 200;
        sized.max_height = 120;
        Master.ui_scale = scale;
        sized.UpdateSize();

        // With a UILayoutSize present the new size lands in its preferred values, otherwise in the
        // rectangle itself. The test never assigns sized.le, so the component has to find it by
        // itself.
        var got = layout ? new Vector2(sized.le!.PreferredWidth, sized.le.PreferredHeight) : UIRect.Of(o).SizeDelta;
        Assert.Equal(new Vector2(w, h), got);
    }

    [Fact]
    public void The_menu_canvas_is_in_front_before_a_game_and_while_paused()
    {
        var canvas = Canvas.GetComponent<UICanvas>()!;
        Assert.Equal(3, canvas.SortOrder);
        PlayGame();
        Assert.Equal(0, canvas.SortOrder);
        // Unlike the check after PlayGame, this one lets a frame pass before the order is read.
        Menus.Pause();
        Frame();
        Assert.Equal(3, canvas.SortOrder);
    }

    [Fact]
    public void A_group_control_toggles_a_half_shown_group_to_shown_and_selects_its_entry()
    {
        var o = Element("Group", new Vector2(300, 300));
        var group = o.AddComponent<UIGroup>();
        var control = o.AddComponent<CanvasGroupControl>();
        var button = Element("Entry", new Vector2(100, 40), o.Transform).AddComponent<UIButton>();
        control.default_object = button;
        Frame();
        // Set after the first frame, so start-up work of the control cannot overwrite it. A
        // half-shown group counts as not shown: the first Toggle goes up to 1, and only the second
        // goes down to 0.
        group.Alpha = 0.5f;

        control.Toggle();
        Assert.Equal((1f, true, true), (group.Alpha, group.Interactable, group.BlocksPointer));
        Assert.Same(button, UI.Selected);
        control.Toggle();
        Assert.Equal((0f, false, false), (group.Alpha, group.Interactable, group.BlocksPointer));
        Assert.Equal(0f, control.GetAlpha());
    }

    [Fact]
    public void A_centred_entry_moves_its_list_when_selected()
    {
        var list = Element("List", new Vector2(400, 600));
        UISelectable? third = null;
        for (int i = 0; i < 4; i++)
        {
            // The list has no layout component and the entries get no positions, so the offset
            // expected below has to come from the entry's index among its siblings.
            var e = Element($"Entry {i}", new Vector2(300, 100), list.Transform);
            var b = e.AddComponent<UIButton>();
            e.AddComponent<CenterButton>();
            if (i == 2) third = b;
        }
        Frame();
        third!.Select();
        // Index 2 times a step of 110, less half the list's height of 600: 220 - 300 = -80.
        Assert.Equal(new Vector2(0, 2 * 110 - 300), UIRect.Of(list).AnchoredPosition);
    }

    /// <summary>
    /// The pictures are made in the same order in which they are assigned to the fields, and each
    /// object's name is what the tests expect from ShownOf. Changing one order without the other
    /// would pair names with the wrong fields.
    /// </summary>
    private (PromptPlatformUpdate Prompt, SceneObject[] Pictures) Prompt()
    {
        var o = Element("Prompt", new Vector2(64, 64));
        var p = o.AddComponent<PromptPlatformUpdate>();
        var pics = new[] { "pc", "xbox", "switch", "ps", "touch", "custom" }.Select(n => Element(n, new Vector2(64, 64), o.Transform)).ToArray();
        (p._pc, p._xbox, p._switch, p._ps, p._touch, p._custom) = (pics[0], pics[1], pics[2], pics[3], pics[4], pics[5]);
        return (p, pics);
    }

    /// <summary>
    /// Reads each picture's own active flag and returns all that are on, so comparing with a
    /// one-element array also proves that the other five are hidden.
    /// </summary>
    private static string[] ShownOf(SceneObject[] pics) => pics.Where(p => p.ActiveSelf).Select(p => p.Name).ToArray();

    /// <summary>
    /// The last case is the fallback: a pad whose name fits no family gets the xbox picture.
    /// </summary>
    [Theory]
    [InlineData("DualSense Wireless Controller", "ps")]
    [InlineData("DUALSHOCK 4", "ps")]
    [InlineData("Nintendo Switch Pro Controller", "switch")]
    [InlineData("Xbox Wireless Controller", "xbox")]
    [InlineData("Generic USB Pad", "xbox")]
    public void A_pad_shows_the_prompt_of_its_family(string padName, string shown)
    {
        var (_, pics) = Prompt();
        var pad = Script.AddGamepad(padName);
        Script.Press(pad, GamepadButton.South);
        Frames(3);
        Assert.Equal(new[] { shown }, ShownOf(pics));
    }

    [Fact]
    public void The_keyboard_shows_the_touch_prompt_and_the_test_operations_show_one_picture()
    {
        var (prompt, pics) = Prompt();
        Tap(Key.Space);
        Assert.Equal(new[] { "touch" }, ShownOf(pics));
        prompt.TestPC();
        Assert.Equal(new[] { "pc" }, ShownOf(pics));
        prompt.TestSchemeUI("gamepad");
        Assert.Equal(new[] { "xbox" }, ShownOf(pics));
    }

    /// <summary>
    /// Select shows the arrows at once, without a frame in between, while the unplugging is only
    /// noticed as frames run.
    /// </summary>
    [Fact]
    public void Unplugging_the_pad_hides_the_selection_arrows_after_that_frame()
    {
        var pad = Script.AddGamepad("Pad A");
        Script.Press(pad, GamepadButton.South);
        Frames(3);
        var play = Obj("Title Page/Panel/Play");
        var arrows = new[] { play.Transform.Find("Arrow Left")!.SceneObject, play.Transform.Find("Arrow Right")!.SceneObject };
        UI.Select(play);
        Assert.All(arrows, a => Assert.True(a.ActiveSelf));

        Script.Disconnect(pad);
        Frames(2);
        Assert.All(arrows, a => Assert.False(a.ActiveSelf));
    }

    /// <summary>
    /// Builds n entries of 100 each in a view 200 high: five entries make a content of 500, and a
    /// single one is shorter than the view. The content hangs from the top edge by its anchors and
    /// pivot.
    /// </summary>
    private (ScrollRectAutoScroll Auto, UIScrollView View, UIButton[] Entries) ScrollList(int n)
    {
        var view = Element("View", new Vector2(400, 200));
        var content = Element("Content", new Vector2(400, 100 * n), view.Transform);
        var c = UIRect.Of(content);
        c.AnchorMin = new Vector2(0, 1);
        c.AnchorMax = new Vector2(1, 1);
        c.Pivot = new Vector2(0.5f, 1);
        // Set again after the anchors: they now span the full width of the view, so a width of 0
        // means as wide as the view, and the 400 given to Element would be added on top.
        c.SizeDelta = new Vector2(0, 100 * n);
        var stack = content.AddComponent<UIStackLayout>();
        var entries = Enumerable.Range(0, n).Select(i =>
        {
            var e = Element($"Entry {i}", new Vector2(400, 100), content.Transform);
            e.AddComponent<UILayoutSize>().PreferredHeight = 100;
            return e.AddComponent<UIButton>();
        }).ToArray();
        var sv = view.AddComponent<UIScrollView>();
        sv.Content = c;
        // The view is off while the scroller is added, so scrollForKeyboard and the entries are in
        // place before the component is first enabled.
        view.SetActive(false);
        var auto = view.AddComponent<ScrollRectAutoScroll>();
        auto.scrollForKeyboard = true;
        view.SetActive(true);
        return (auto, sv, entries);
    }

    [Fact]
    public void A_scroll_list_aims_at_the_selected_entry_and_glides_there()
    {
        var (auto, view, entries) = ScrollList(5);
        Assert.Equal(5, auto.m_Selectables.Count);
        entries[3].Select();
        Tap(Key.DownArrow); // the list's own arrow key moves the selection and the aim
        Assert.Same(entries[4], UI.Selected);
        // Vertical position runs from 1 at the top to 0 at the bottom, so the last of the five
        // entries gives 0. The aim jumps there at once; the view itself needs the following second
        // to arrive.
        Assert.Equal(new Vector2(0, 0), auto.m_NextScrollPosition);
        Seconds(1f);
        Assert.Equal(0f, view.VerticalNormalizedPosition, 2);

        entries[0].Select();
        // A quick scroll needs no frames: view and aim agree as soon as the call returns.
        auto.ScrollToSelected(quickScroll: true);
        Assert.Equal(1f, view.VerticalNormalizedPosition, 3);
        Assert.Equal(view.NormalizedPosition, auto.m_NextScrollPosition);
    }

    [Fact]
    public void While_the_pointer_holds_the_list_the_aim_follows_the_view()
    {
        var (auto, view, entries) = ScrollList(3);
        entries[0].Select();
        auto.OnPointerDown(default);
        // 0.4 differs from the 1 that the selected first entry would ask for, so the check fails
        // if the selection still steers the aim.
        view.VerticalNormalizedPosition = 0.4f;
        Frame();
        Assert.Equal(0.4f, auto.m_NextScrollPosition.Y, 3);
        Script.Press(Key.DownArrow);
        Frames(2);
        Assert.False(auto.mouseOver); // a vertical push takes the list back from the pointer
    }

    [Fact]
    public void A_single_entry_list_aims_at_the_top()
    {
        var (auto, _, entries) = ScrollList(1);
        entries[0].Select();
        auto.ScrollToSelected(quickScroll: false);
        Assert.Equal(new Vector2(0, 1), auto.m_NextScrollPosition);
    }

    [Fact]
    public void A_screen_element_follows_a_world_object_through_the_camera()
    {
        // The marker is given only the target, so the camera has to be found through its tag.
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(2, 1, 0);
        var marker = Element("Marker", new Vector2(20, 20)).AddComponent<UI_CopyWorldPos>();
        marker.copy_pos = target.Transform;
        Frames(2);
        var expected = camera.WorldToScreenPoint(target.Transform.Position);
        Assert.Equal(expected.X, UIRect.Of(marker.SceneObject).Position.X, 1);
        Assert.Equal(expected.Y, UIRect.Of(marker.SceneObject).Position.Y, 1);
    }

    [Fact]
    public void A_forced_selection_clears_for_the_pointer_but_not_for_the_keyboard()
    {
        Element("Force", new Vector2(10, 10)).AddComponent<ForceUIElementToBeSelectedComponent>();
        Frame();
        Tap(Key.DownArrow);
        Assert.NotNull(UI.Selected);
        // Further frames without input show that the selection lasts, and is not just there in the
        // frame of the key press.
        Frames(2);
        Assert.NotNull(UI.Selected);

        Script.Click(MouseButton.Left, new Vector2(3, 3));
        Frames(2);
        Assert.Null(UI.Selected);
    }
}
