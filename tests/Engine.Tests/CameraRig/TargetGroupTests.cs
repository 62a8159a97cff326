/*
 * Checks that a target group yields the weighted centre of its members and that GroupFraming picks
 * a size to fit them. A camera follows the group's transform for its position; the framing
 * component on that camera then widens the view around that centre. Size is half the view's
 * height, so a horizontal need is divided by the aspect. The camera's own size acts as a lower
 * bound, and the framing limits are applied to the result.
 */
using System.Numerics;
using Engine.CameraRig;
using Engine.Core;

namespace Engine.Tests.CameraRig;

public class TargetGroupTests : CameraRigTest
{
    /// <summary>
    /// Builds a group from "x,y,weight,radius" entries split by semicolons, naming the targets M0,
    /// M1 and so on. Parsing is culture-invariant, so "0.5" reads the same on every machine.
    /// </summary>
    private TargetGroup Group(string members)
    {
        var g = new SceneObject("Group").AddComponent<TargetGroup>();
        int i = 0;
        foreach (var m in members.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var f = m.Split(',').Select(s => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            g.Add(Point($"M{i++}", f[0], f[1]), f[2], f[3]);
        }
        return g;
    }

    /// <summary>
    /// The default limits of 0 and 1000 lie outside every size these tests expect, so they only
    /// matter where a test sets them.
    /// </summary>
    private VirtualCamera FramingCamera(TargetGroup group, float ownSize, float padding = 1f, float min = 0f, float max = 1000f)
    {
        var v = Vcam("Group Cam", 10, group.Transform, size: ownSize);
        var framing = v.SceneObject.AddComponent<GroupFraming>();
        framing.Padding = padding;
        framing.MinSize = min;
        framing.MaxSize = max;
        return v;
    }

    /// <summary>
    /// In the second row the centre is (0 * 1 + 10 * 3) / 4 = 7.5. The member at 0 needs 7.5 +
    /// radius 1 + padding 1 = 9.5, and the one at 10 only 4.5. At aspect 2 the same width takes
    /// half the height, 4.75.
    /// </summary>
    public static TheoryData<string, string, float, float, float, float, float, float, float> Framings => new()
    {
        // members "x,y,weight,radius; ...", what, own size, padding, min, max, aspect, expected centre x, expected size
        { "2,3,1,0", "one member: the camera's own size wins", 5f, 1f, 0f, 1000f, 1f, 2f, 5f },
        { "0,0,1,1; 10,0,3,1", "weights pull the centre; the far circle sets the size", 2f, 1f, 0f, 1000f, 1f, 7.5f, 9.5f },
        { "0,0,1,1; 10,0,3,1", "a wider view needs less height", 2f, 1f, 0f, 1000f, 2f, 7.5f, 4.75f },
        { "0,-4,1,0; 0,4,1,0", "vertical spread on a wide view", 1f, 1f, 0f, 1000f, 2f, 0f, 5f },
        { "0,0,1,6", "a radius alone", 2f, 0f, 0f, 1000f, 1f, 0f, 6f },
        { "0,0,1,0; 100,100,0,50", "weight 0 counts for nothing", 2f, 1f, 0f, 1000f, 1f, 0f, 2f },
        { "0,0,1,1; 10,0,3,1", "the maximum caps the zoom", 2f, 1f, 0f, 8f, 1f, 7.5f, 8f },
        { "2,3,1,0", "the minimum lifts it", 5f, 1f, 7f, 1000f, 1f, 2f, 7f },
        { "2,3,1,0", "crossed limits: the minimum wins", 5f, 1f, 9f, 4f, 1f, 2f, 9f },
    };

    [Theory]
    [MemberData(nameof(Framings))]
    public void Group_framing_centres_on_the_weighted_centre_and_fits_every_circle_within_the_limits(
        string members, string what, float ownSize, float padding, float min, float max, float aspect, float centreX, float size)
    {
        Cam.AspectOverride = aspect;
        var group = Group(members);
        FramingCamera(group, ownSize, padding, min, max);
        Frame(Dt);

        Assert.True(MathF.Abs(centreX - Shown.X) < 1e-4f, $"{what}: centre x {Shown.X}, expected {centreX}");
        Assert.True(MathF.Abs(size - Cam.OrthographicSize) < 1e-4f, $"{what}: size {Cam.OrthographicSize}, expected {size}");
        // At the maximum the circles need not all fit, so only the centre and size are checked.
        // The crossed limits end here too, since 9 is above the maximum of 4.
        if (size >= max) return;
        var view = Cam.ViewRect;
        for (int i = 0; i < group.Count; i++)
        {
            // A member that does not count, such as one of weight 0, may lie outside the view.
            if (!group.Counts(i)) continue;
            var p = group[i].Target!.Position;
            float reach = group[i].Radius + padding - 1e-4f;
            Assert.True(view.XMin <= p.X - reach && view.XMax >= p.X + reach && view.YMin <= p.Y - reach && view.YMax >= p.Y + reach,
                $"{what}: member {i} sticks out of {view}");
        }
    }

    [Fact]
    public void Destroyed_and_inactive_members_are_skipped_and_an_empty_group_holds_the_view()
    {
        var group = Group("0,0,1,0; 10,0,1,0; -30,0,1,0");
        var v = FramingCamera(group, 1f, padding: 0f);
        // The members at 0 and 10 remain, so the centre is 5 and, without radius or padding, the
        // size is 5. If the one at -30 still counted, both would differ.
        group[2].Target!.SceneObject.SetActive(false);
        Frame(Dt);
        AssertShown(5, 0);
        Assert.Equal(5f, Cam.OrthographicSize, 4);

        // One point is left and needs no room, so the centre goes to 0 and the camera's own size
        // of 1 takes over.
        SceneObject.Destroy(group[1].Target!.SceneObject);
        Frame(Dt);
        AssertShown(0, 0);
        Assert.Equal(1f, Cam.OrthographicSize, 4); // back to the camera's own size
        Assert.Equal(3, group.Count);                 // skipped, not removed

        group[0].Target!.SceneObject.SetActive(false);
        v.Transform.Position = new Vector3(0, 0, -10);
        Frames(2, Dt);
        AssertShown(0, 0); // nothing to look at: no jump to the group object's origin or anywhere else
    }

    [Fact]
    public void Without_group_framing_the_group_only_sets_the_centre_and_the_zoom_can_be_damped()
    {
        var group = Group("0,0,1,0; 20,0,1,0");
        var v = Vcam("Plain", 10, group.Transform, size: 3f);
        Frame(Dt);
        AssertShown(10, 0);
        Assert.Equal(3f, Cam.OrthographicSize);

        var framing = v.SceneObject.AddComponent<GroupFraming>();
        framing.Padding = 0f;
        framing.SizeDamping = 0.5f;
        Frame(Dt);
        // The spread of 20 asks for size 10. Damping starts from the current 3, and one step
        // closes 22% of the gap, about 4.55.
        Assert.InRange(Cam.OrthographicSize, 3.01f, 9.99f); // on its way to 10
        Frames(40, Dt);
        Assert.Equal(10f, Cam.OrthographicSize, 3);

        v.OrthographicSize = 25f; // the framing distance, written by the game, still wins when larger
        // Five seconds are ten time constants, leaving 15 / e^10 of the gap, under 0.001.
        Frames(40, Dt);
        Assert.Equal(25f, Cam.OrthographicSize, 2);
    }

    [Fact]
    public void Members_are_added_without_a_duplicate_check_and_removed_by_first_match_or_index()
    {
        var g = new SceneObject("Group").AddComponent<TargetGroup>();
        var a = Point("A", 0, 0);
        var b = Point("B", 1, 0);
        g.Add(a, 1f, 5f);
        g.Add(b);
        g.Add(a, 2f, 1f);
        Assert.Equal(3, g.Count);
        Assert.Equal(0, g.IndexOf(a));
        Assert.Equal(-1, g.IndexOf(null));
        Assert.Equal(5f, g[0].Radius);

        // Only the first entry for a goes. Its second one, weight 2, moves from index 2 to 1
        // behind b, so RemoveAt(0) below takes b.
        Assert.True(g.Remove(a));
        Assert.Equal(1, g.IndexOf(a));
        Assert.Equal(2f, g[g.IndexOf(a)].Weight);
        Assert.False(g.Remove(Point("C", 0, 0)));
        g.RemoveAt(0);
        Assert.Same(a, Assert.Single(g.Members).Target);
        g.Clear();
        Assert.Equal(0, g.Count);
        // An empty group reports that it has no centre instead of offering a position to follow.
        Assert.False(g.TryGetCentre(out _));
        Assert.Throws<ArgumentNullException>(() => g.Add(null!));
    }
}
