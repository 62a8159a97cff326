/*
 * Checks what hangs on the hero's looks: her hats, the depth zones she walks through and the
 * fishing prop. Each test builds a small room, wires the components by hand and steps frames or
 * seconds before reading the result, because zones, tweens and the prop act over time. Hatted
 * prepares the hat tests and Zone the depth tests. Rows of a room run downward, so the second row
 * has y = -1.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Contents;

public class HeroPropsTests : MoveTest
{
    /// <summary>
    /// Builds a room with the hero at (1, -1), bare-headed in her yorna form, and a hidden effect
    /// object tied to her hat. The toggle is assigned before SetYorna and the frame, so the hat and
    /// the recorded forms refer to the same looks.
    /// </summary>
    private (TestGrid G, HeroForms Forms, YornaHat Hat, SceneObject Vfx) Hatted()
    {
        var g = Room("B..", ".H.");
        var forms = new HeroForms(g.Hero!);
        var hat = g.Hero!.GetComponent<YornaHat>()!;
        hat.toggleChar = forms.Toggle;
        var vfx = new SceneObject("hat vfx");
        vfx.SetActive(false);
        hat.show_change_vfx = vfx;
        forms.Toggle.SetYorna();
        Frame();
        return (g, forms, hat, vfx);
    }

    /// <summary>
    /// The index is stored as given, even 7, while the look is hat_ok for 2 and hat_nook for the
    /// other numbers passed to Show. Show(0) therefore still draws a hat, unlike HideHat, which
    /// returns to yorna.
    /// </summary>
    public static TheoryData<string, int, string, bool> HatCalls => new()
    {
        // the call, the index after it, the form shown, whether it bounces and shows the effect
        { "ShowHat(false)", 1, "hat_nook", true },
        { "ShowHat(true)", 2, "hat_ok", true },
        { "HideHat", 0, "yorna", true },
        { "Show(2)", 2, "hat_ok", false },
        { "Show(1)", 1, "hat_nook", false },
        { "Show(0)", 0, "hat_nook", false },
        { "Show(7)", 7, "hat_nook", false },
    };

    [Theory]
    [MemberData(nameof(HatCalls))]
    public void A_hat_call_sets_the_index_and_the_look_and_only_play_bounces_and_shows_the_effect(string call, int index, string form, bool feedback)
    {
        var (g, forms, hat, vfx) = Hatted();
        // Starts from index 1 so that HideHat has something to change. The effect is then hidden
        // and moved to (9, 9), and a second passes so that the first bounce is over; a tween or a
        // visible effect found later can come from the tested call alone.
        hat.ShowHat(false);
        vfx.SetActive(false);
        vfx.Transform.Position = new Vector3(9, 9, 0);
        Seconds(1f);
        // The bounce runs on the hero's first child, not on her own transform.
        var pivot = g.Hero!.Transform.GetChild(0);
        switch (call)
        {
            case "ShowHat(false)": hat.ShowHat(false); break;
            case "ShowHat(true)": hat.ShowHat(true); break;
            case "HideHat": hat.HideHat(); break;
            // The slice drops "Show(" and the closing bracket, so "Show(7)" gives 7.
            default: hat.Show(int.Parse(call[5..^1], System.Globalization.CultureInfo.InvariantCulture)); break;
        }
        Assert.Equal(index, hat.current_hat_index);
        Assert.Equal(form, Assert.Single(forms.Shown));
        Assert.Equal(feedback, Tweens.IsTweening(pivot));
        Assert.Equal(feedback, vfx.ActiveSelf);
        // The effect was left at (9, 9), so equal positions prove that the call moved it to her.
        if (feedback) Assert.Equal(g.Hero.Transform.Position, vfx.Transform.Position);
    }

    [Fact]
    public void Hat_control_acts_on_the_controlled_content_and_a_content_without_hats_is_left_alone()
    {
        var (g, forms, hat, _) = Hatted();
        var control = new SceneObject("script").AddComponent<HatControl>();
        control.AddHat(false);
        Assert.Equal(1, hat.current_hat_index);
        control.RemoveHat();
        Assert.Equal(0, hat.current_hat_index);
        Assert.Equal("yorna", Assert.Single(forms.Shown));

        var box = g.Content(0, 0);
        // Control passes to a box without a hat component. AddHat(true) would set 2 on the hero if
        // it still reached her; her index stays 0 and a log entry tells why nothing happened.
        g.Line.ChangeMainObject(box);
        control.AddHat(true);
        Assert.Equal(0, hat.current_hat_index);
        Assert.Contains(LogSink.Entries, e => e.Message.Contains("wears no hats", StringComparison.Ordinal));
    }

    /// <summary>
    /// Index 2 must survive the change of form, since the hat state is kept apart from the look
    /// being shown.
    /// </summary>
    [Fact]
    public void A_form_switch_keeps_the_hat_index()
    {
        var (_, forms, hat, _) = Hatted();
        hat.ShowHat(true);
        forms.Toggle.SetViz();
        Assert.Equal(2, hat.current_hat_index);
    }

    [Fact]
    public void A_depth_zone_gives_the_hero_its_layer_order_and_colour_and_leaving_it_restores_nothing()
    {
        var g = Room("...", "H..");
        var hero = g.Hero!;
        var r = hero.rendererContenido!;
        // The zones lie on the next two cells of her row. Each is 0.5 wide, so they cover x from
        // 0.75 to 1.25 and from 1.75 to 2.25 and never overlap.
        Zone("under bridge", new Vector3(1, -1, 0), 4, new Color(0.5f, 0.5f, 0.6f, 1f));
        Zone("second zone", new Vector3(2, -1, 0), 7, new Color(1f, 0.8f, 0.8f, 1f));
        Frame();

        Move(g, 0, -1, MathX.Right);
        // A few frames pass after the move so that the trigger contact can be handled before the
        // renderer is read.
        Frames(3);
        Assert.Equal((4, new Color(0.5f, 0.5f, 0.6f, 1f)), (r.SortingOrder, r.Color));
        Move(g, 1, -1, MathX.Right);
        Frames(3);
        Assert.Equal((7, new Color(1f, 0.8f, 0.8f, 1f)), (r.SortingOrder, r.Color));
        // This move starts on the second zone's cell; order 7 has to remain after it, because no
        // earlier value is put back.
        Move(g, 2, -1, MathX.Right);
        Frames(3);
        Assert.Equal(7, r.SortingOrder);
    }

    [Fact]
    public void A_depth_zone_ignores_whatever_is_not_tagged_player()
    {
        var g = Room("B..", "H..");
        var box = g.Content(0, 0);
        // The collider and body let the box take part in trigger contacts, so the missing player
        // tag is what keeps its order from becoming 42.
        box.SceneObject.AddComponent<BoxCollider>().Size = new Vector2(0.9f, 0.9f);
        box.SceneObject.AddComponent<PhysicsBody>();
        int before = box.rendererContenido!.SortingOrder;
        Zone("under bridge", new Vector3(1, 0, 0), 42, Color.Black);
        Frame();
        Move(g, 0, 0, MathX.Right);
        Frames(3);
        Assert.Equal(before, box.rendererContenido.SortingOrder);
    }

    /// <summary>
    /// The order and colour are set on the zone's own renderer and nothing is set on
    /// ChangeCharDepth, so the renderer is the source of what the hero receives. The component is
    /// added last, once renderer and collider are in place.
    /// </summary>
    private static ChangeCharDepth Zone(string name, Vector3 at, int order, Color colour)
    {
        var zone = new SceneObject(name);
        zone.Transform.Position = at;
        var r = zone.AddComponent<SpriteRenderer>();
        r.SortingOrder = order;
        r.Color = colour;
        var col = zone.AddComponent<BoxCollider>();
        col.Size = new Vector2(0.5f, 0.5f);
        col.IsTrigger = true;
        return zone.AddComponent<ChangeCharDepth>();
    }

    [Fact]
    public void The_fishing_prop_shows_on_the_side_she_faces_from_the_next_frame_and_hides_when_she_stops()
    {
        var g = Room("H..");
        var parent = new SceneObject("rod");
        var left = new SceneObject("rod left");
        var right = new SceneObject("rod right");
        left.Transform.SetParent(parent.Transform, false);
        right.Transform.SetParent(parent.Transform, false);
        parent.SetActive(false);
        var fishing = g.Hero!.SceneObject.AddComponent<YornaFishing>();
        (fishing.fishing_parent, fishing.fish_left, fishing.fish_right, fishing.yorna_renderer) = (parent, left, right, g.Hero.rendererContenido);
        // FlipX true means she faces left, so the left rod is expected first.
        g.Hero.rendererContenido!.FlipX = true;
        Frame();
        Assert.False(parent.ActiveSelf);

        g.Line.is_fishing = true;
        Frame();
        Assert.Equal((true, true, false), (parent.ActiveSelf, left.ActiveSelf, right.ActiveSelf));
        g.Hero.rendererContenido.FlipX = false;
        // The flip alone changes nothing yet; the prop reads her facing on the next frame.
        Assert.True(left.ActiveSelf);
        Frame();
        Assert.Equal((false, true), (left.ActiveSelf, right.ActiveSelf));
        g.Line.is_fishing = false;
        Frame();
        Assert.False(parent.ActiveSelf);
    }
}
