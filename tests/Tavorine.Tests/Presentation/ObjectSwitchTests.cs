/*
 * Tests small components that switch, fade, remove or mark objects, and the shader values, gamepad
 * hint and end screen that go with menus and props. Most tests add the component to a plain
 * object, let frames pass and read the object's state. When the component is added matters: on an
 * active object it wakes at once, so settings it reads on enabling are made while the object is
 * switched off. Destruction is checked after a frame.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Tavorine.Presentation;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Presentation;

public class ObjectSwitchTests : PresentationTest
{
    /// <summary>
    /// Returns an object that is already switched on, so a component added to it later wakes
    /// immediately. A child takes its position relative to the parent.
    /// </summary>
    private static SceneObject Sprite(string name, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, keepWorld: false);
        o.AddComponent<SpriteRenderer>().SpriteName = "hero";
        return o;
    }

    [Fact]
    public void Switches_turn_their_own_object_or_their_list_on_and_off_and_hidden_sprites_start_hidden()
    {
        TestGrid.Build("H");
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var list = new SceneObject("list").AddComponent<EnableDisableObjects>();
        // The empty entry checks that a list with a missing object is still worked through to the
        // end, as b comes after it.
        list.objects = new SceneObject?[] { a, null, b };
        list.DisableObjects();
        Assert.False(a.ActiveSelf || b.ActiveSelf);
        list.EnableObjects();
        Assert.True(a.ActiveSelf && b.ActiveSelf);

        var toggle = a.AddComponent<ToggleObjectState>();
        toggle.SetInactive();
        Assert.False(a.ActiveSelf);
        toggle.SetActive();
        Assert.True(a.ActiveSelf);

        var guide = Sprite("guide");
        Sprite("guide child", guide.Transform);
        guide.AddComponent<DisableOnAwake>();
        // Read without a frame in between, so the renderers go off while the component is being
        // added. The child's renderer has to be found too, not just the one on the object itself.
        Assert.All(guide.GetComponentsInChildren<SpriteRenderer>(true), r => Assert.False(r.Enabled));
    }

    [Theory]
    [InlineData(true, true)]   // enabled, then switched off: gone
    [InlineData(false, false)] // made switched off and never on: kept
    public void An_object_that_ends_when_switched_off_must_have_been_on_first(bool enableFirst, bool destroyed)
    {
        TestGrid.Build("H");
        var o = new SceneObject("copy");
        // On an object that is already off, the component is never enabled. The second
        // SetActive(false) then changes nothing, and there is no switching off for it to react to.
        if (!enableFirst) o.SetActive(false);
        o.AddComponent<OnDisableDestroy>();
        o.SetActive(false);
        Frame();
        Assert.Equal(destroyed, !o.IsAlive());
    }

    [Fact]
    public void A_fade_added_at_run_time_fades_over_its_own_duration_then_ends_the_object()
    {
        TestGrid.Build("H");
        var o = Sprite("ghost");
        var fade = o.AddComponent<FadeDestroy>();
        fade.myRenderer = o.GetComponent<SpriteRenderer>();
        fade.duration = 0.5f;
        fade.easing = Engine.Tweening.Ease.Linear;
        // The renderer, duration and easing are set after the component was added, so the fade
        // must not read them before its first frame.
        Frame();
        Seconds(0.25f);
        // Half of the 0.5 seconds has passed, so a linear fade stands near 0.5. The range allows
        // for the length of a frame.
        Assert.InRange(fade.myRenderer!.Color.A, 0.4f, 0.6f);
        Assert.True(o.IsAlive());
        Seconds(0.3f);
        Assert.True(fade.done);
        Assert.False(o.IsAlive());
    }

    [Fact]
    public void Fading_in_and_out_keeps_the_object_and_ending_it_early_stops_its_fade()
    {
        TestGrid.Build("H");
        var o = Sprite("lamp");
        var fade = o.AddComponent<FadeDestroy>();
        // Turned off before the first frame, or the component would begin its own fade and end the
        // object.
        fade.on_start = false;
        var sprite = fade.myRenderer = o.GetComponent<SpriteRenderer>()!;
        Frame();
        fade.JustFadeOut(0.2f);
        Seconds(0.3f);
        Assert.Equal(0f, sprite.Color.A);
        fade.JustFadeIn(0.2f);
        Seconds(0.3f);
        Assert.Equal(1f, sprite.Color.A);
        Assert.True(o.IsAlive());

        var keep = Sprite("kept sprite");
        // The fader works on a sprite that belongs to another object. Destroying the fader leaves
        // that sprite alive, and a fade that went on running would still change its alpha.
        var other = new SceneObject("fader").AddComponent<FadeDestroy>();
        other.myRenderer = keep.GetComponent<SpriteRenderer>();
        Frame();
        Seconds(0.3f);
        SceneObject.Destroy(other.SceneObject);
        Frame();
        float left = keep.GetComponent<SpriteRenderer>()!.Color.A;
        Seconds(1f);
        Assert.Equal(left, keep.GetComponent<SpriteRenderer>()!.Color.A);
    }

    /// <summary>
    /// Nearly transparent is not enough: 0.001 keeps the copy and only 0 removes it.
    /// </summary>
    [Theory]
    [InlineData(0.001f, true)]
    [InlineData(0.5f, true)]
    [InlineData(0f, false)]
    public void A_copy_goes_only_once_its_sprite_is_fully_transparent(float alpha, bool parentStays)
    {
        TestGrid.Build("H");
        var copy = new SceneObject("copy");
        var sprite = Sprite("sprite", copy.Transform);
        // The component sits on the child that has the sprite, but it is the parent, the copy as a
        // whole, that it removes.
        sprite.AddComponent<DestroyDummy>();
        sprite.GetComponent<SpriteRenderer>()!.Color = new Color(1, 1, 1, alpha);
        Frames(2);
        Assert.Equal(parentStays, copy.IsAlive());
    }

    [Fact]
    public void A_second_overlay_or_origin_marker_removes_itself()
    {
        TestGrid.Build("H");
        var first = new SceneObject("overlay");
        first.AddComponent<UIImage>();
        var overlay = first.AddComponent<Overlay>();
        var second = new SceneObject("overlay 2");
        second.AddComponent<Overlay>();
        var zero = new SceneObject("zero").AddComponent<AbsoluteZero>();
        var zero2 = new SceneObject("zero 2");
        // The first marker keeps its place in the static instance, and each later one has to
        // remove its whole object and leave that reference alone.
        zero2.AddComponent<AbsoluteZero>();
        Frame();
        Assert.False(second.IsAlive());
        Assert.False(zero2.IsAlive());
        Assert.Same(overlay, Overlay.instance);
        Assert.Same(zero, AbsoluteZero.instance);
        Assert.Same(first.GetComponent<UIImage>(), overlay.image);

        overlay.DiscreteFade(0f);
        Assert.Equal(0f, overlay.image!.Color.A);
        overlay.ContinuousFade(1f, 1f);
        Seconds(0.5f);
        Assert.InRange(overlay.image!.Color.A, 0.2f, 0.8f);
        // Set in the middle of a one-second fade towards 1. If that fade were still running, the
        // wait below would carry the alpha away from 0.25.
        overlay.DiscreteFade(0.25f);
        Seconds(1f);
        Assert.Equal(0.25f, overlay.image.Color.A); // the running fade was stopped
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_gamepad_hint_shows_the_gamepads_present_when_it_is_enabled(int pads, bool shown)
    {
        TestGrid.Build("H");
        for (int i = 0; i < pads; i++) InputSystem.Current.AddGamepad();
        Frame(); // connected from the next sample
        var hint = new SceneObject("hint");
        var o = new SceneObject("menu");
        o.SetActive(false);
        // The checking component is on the menu and the hint is a separate object. The menu is off
        // while the field is set, because the check is made once, when it is enabled.
        o.AddComponent<EnableForGamepad>().gamepad_check_object = hint;
        o.SetActive(true);
        Assert.Equal(shown, hint.ActiveSelf);
        InputSystem.Current.AddGamepad(); // a later connection changes nothing
        Frame();
        Assert.Equal(shown, hint.ActiveSelf);
    }

    [Fact]
    public void A_prop_collider_is_on_only_while_the_prop_is_on_screen()
    {
        MainCamera();
        TestGrid.Build("H");
        var prop = Sprite("prop");
        var box = prop.AddComponent<BoxCollider>();
        prop.AddComponent<EnableOnVisible>();
        prop.Transform.Position = new Vector3(400, 0, 0);
        Frame();
        // The visibility is written into the object's name as well as the collider, so a prop with
        // this component can't be looked up by the name it was given.
        Assert.Equal(EnableOnVisible.InvisibleName, prop.Name);
        Assert.False(box.Enabled);
        prop.Transform.Position = Vector3.Zero;
        Frame();
        Assert.Equal(EnableOnVisible.VisibleName, prop.Name);
        Assert.True(box.Enabled);
    }

    /// <summary>
    /// Each row holds the shader property, the action that adds and sets the component, and the
    /// value expected on the renderer. Switches become numbers: true is 1 and false is 0. The
    /// actions run while the object is off.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>, float> Flags => new()
    {
        { OffsetProperty.Property, o => o.AddComponent<OffsetProperty>().offset = 0.3f, 0.3f },
        { OffsetProperty.Property, o => o.AddComponent<OffsetProperty>().SetOffset(-2f), -2f },
        { SkewedProperty.Property, o => o.AddComponent<SkewedProperty>().is_skewed = true, 1f },
        { WindyProperty.Property, o => o.AddComponent<WindyProperty>().SetToggle(true), 1f },
        { WindyProperty.Property, o => o.AddComponent<WindyProperty>().SetToggle(false), 0f },
    };

    [Theory]
    [MemberData(nameof(Flags))]
    public void Shader_flags_go_onto_the_renderer_of_their_object(string property, Action<SceneObject> add, float value)
    {
        TestGrid.Build("H");
        var o = Sprite("tree");
        o.SetActive(false);
        var renderer = o.GetComponent<SpriteRenderer>()!;
        var tint = new PropertyBlock();
        tint.SetFloat("_Other", 5f);
        // Gives the renderer a value of its own before the component is enabled, so a component
        // that wrote a new block without reading the old one first would lose the 5.
        renderer.SetPropertyBlock(tint);
        add(o);
        o.SetActive(true);
        // Reads into a separate block, so the values checked come from the renderer and not from
        // the block written above.
        var read = new PropertyBlock();
        renderer.GetPropertyBlock(read);
        Assert.Equal(value, read.GetFloat(property));
        Assert.Equal(5f, read.GetFloat("_Other")); // what else the renderer carries stays
    }

    [Fact]
    public void The_demo_end_screen_selects_its_third_child_and_quits_with_a_log_line()
    {
        TestGrid.Build("H");
        var screen = new SceneObject("end demo");
        screen.AddComponent<UICanvas>();
        var buttons = new UIButton[3];
        // The buttons become children in this order, so index 2 is the third child. They are all
        // in place before EndDemoControl is added, which selects by position among the children.
        for (int i = 0; i < 3; i++)
        {
            var b = new SceneObject("button " + i);
            b.Transform.SetParent(screen.Transform, keepWorld: false);
            b.AddComponent<UIRect>();
            buttons[i] = b.AddComponent<UIButton>();
        }
        var end = screen.AddComponent<EndDemoControl>();
        Frame();
        Assert.Same(buttons[2], UISystem.Current.Selected);
        end.Quit();
        // Quitting only sets a request that can be read here, so the test goes on and can check
        // the log line as well.
        Assert.True(AppState.QuitRequested);
        Assert.Contains(LogSink.Entries, e => e.Message == EndDemoControl.QuitLine);
    }
}
