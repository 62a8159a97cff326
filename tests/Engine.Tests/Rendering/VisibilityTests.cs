/*
 * Checks when a renderer counts as visible and how sprite bounds are worked out. IsVisible and
 * Bounds reflect the current state whenever they are read, so most tests change something and
 * assert without stepping a frame. VisibilityChanged is different: it compares states at the end
 * of a frame, and changes undone or cancelled before then go unreported. Visibility is judged
 * against Camera.Main, so a test without a tagged camera sees nothing.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>
/// Shares a collection with the other tests that touch static render tables, so that xUnit does not
/// run them side by side.
/// </summary>
[Collection(ProcessWide.Name)]
public class VisibilityTests : RenderTest
{
    // camera at (0, 0, -10), 5 units up and down, 16:9: the view spans x -8.89..8.89 and y -5..5
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(8.5f, 0f, 0f, true)]     // straddles the right edge
    [InlineData(9.5f, 0f, 0f, false)]    // just beyond it
    [InlineData(0f, 5.4f, 0f, true)]
    [InlineData(0f, 5.6f, 0f, false)]
    [InlineData(-9.3f, -5.4f, 0f, true)] // a corner overlaps
    [InlineData(0f, 0f, -9.5f, true)]    // 0.5 in front of the camera: past the near plane
    [InlineData(0f, 0f, -9.9f, false)]   // inside the near plane
    [InlineData(0f, 0f, -12f, false)]    // behind the camera
    [InlineData(0f, 0f, 995f, false)]    // beyond the far plane
    public void A_sprite_is_visible_when_its_bounds_meet_the_main_cameras_view(float x, float y, float z, bool expected)
    {
        MainCameraAt();
        // The box reaches 0.5 from its centre: at x 8.5 it starts at 8, inside the edge at 8.89,
        // while at 9.5 it starts at 9 and is out. Likewise y 5.4 starts at 4.9 and y 5.6 at 5.1.
        Assert.Equal(expected, SpriteAt("s", x, y, z).IsVisible);
    }

    [Fact]
    public void Disabled_inactive_empty_or_culled_renderers_and_a_missing_camera_mean_invisible()
    {
        var s = SpriteAt("s", 0, 0);
        Assert.False(s.IsVisible); // no main camera yet
        // A camera without the main camera tag is not used, even when it is the only one.
        var untagged = new SceneObject("other cam").AddComponent<Camera>();
        Assert.False(s.IsVisible);
        var cam = MainCameraAt();
        Assert.True(s.IsVisible);

        s.Enabled = false;
        Assert.False(s.IsVisible);
        s.Enabled = true;
        s.SceneObject.SetActive(false);
        Assert.False(s.IsVisible);
        s.SceneObject.SetActive(true);
        s.Sprite = null;
        Assert.False(s.IsVisible);
        s.Sprite = Box;
        // An empty mask shows no layer, so the sprite is hidden although it is in view.
        cam.CullingMask = 0;
        Assert.False(s.IsVisible);
        GC.KeepAlive(untagged);
    }

    [Fact]
    public void The_main_camera_is_found_again_when_it_goes_away()
    {
        var first = MainCameraAt(0, 0, name: "first");
        var second = MainCameraAt(100, 0, name: "second");
        var farSprite = SpriteAt("far", 100, 0);
        // Of two tagged cameras the one made first is chosen.
        Assert.Same(first, Camera.Main);
        Assert.False(farSprite.IsVisible);

        // The object goes only later, at the deferred destroy, but the lookup must pass over it
        // right away.
        SceneObject.Destroy(first.SceneObject);
        Assert.Same(second, Camera.Main);
        Assert.True(farSprite.IsVisible);

        second.Enabled = false;
        Assert.Null(Camera.Main);
        second.Enabled = true;
        second.SceneObject.Tag = "Untagged";
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Visibility_changes_are_reported_at_the_end_of_the_frame()
    {
        MainCameraAt();
        var s = SpriteAt("s", 0, 0);
        var seen = new List<bool>();
        s.VisibilityChanged += (_, v) => seen.Add(v);

        // A sprite that is visible from the start has not changed, so nothing is reported.
        Frame();
        Assert.Empty(seen);
        s.Transform.Position = new Vector3(30, 0, 0);
        Assert.Empty(seen);
        // The first of these frames reports false; the second sees no difference and stays silent.
        Frame();
        Frame();
        s.Transform.Position = Vector3.Zero;
        // Back in view but disabled, it is still invisible at the end of the frame, so the move
        // causes no report. Enabling it then gives the single true.
        s.Enabled = false;
        Frame();
        s.Enabled = true;
        Frame();
        Assert.Equal(new[] { false, true }, seen);
    }

    // a 2 x 1 unit sprite with its pivot at the left end, middle height
    [Theory]
    [InlineData(false, false, 0f, 1f, 0f, -0.5f, 2f, 1f)]
    [InlineData(true, false, 0f, 1f, -2f, -0.5f, 2f, 1f)]  // flipped about the pivot
    [InlineData(false, false, 90f, 1f, -0.5f, 0f, 1f, 2f)] // turned to point up
    [InlineData(false, false, 0f, 2f, 0f, -1f, 4f, 2f)]
    [InlineData(false, true, 0f, 1f, 0f, -0.5f, 2f, 1f)]   // symmetric in y: no change
    public void World_bounds_follow_pivot_flip_rotation_and_scale(bool flipX, bool flipY, float rotation, float scale,
        float x, float y, float w, float h)
    {
        // 200 x 100 pixels are 2 x 1 units; with this pivot the sprite covers x 0 to 2 and y -0.5
        // to 0.5 before flip, rotation and scale.
        var bar = new Sprite("bar", "bar", new Rect(0, 0, 200, 100), new Vector2(0f, 0.5f));
        var s = SpriteAt("s", 0, 0, sprite: bar);
        s.FlipX = flipX;
        s.FlipY = flipY;
        s.Transform.LocalRotation = rotation;
        s.Transform.LocalScale = new Vector3(scale, scale, 1);
        var b = s.Bounds;
        // Compared to four decimals because rotating by 90 degrees leaves small rounding errors.
        Assert.Equal(x, b.X, 4);
        Assert.Equal(y, b.Y, 4);
        Assert.Equal(w, b.Width, 4);
        Assert.Equal(h, b.Height, 4);
    }

    [Fact]
    public void Bounds_follow_a_moving_parent_and_a_sliced_drawn_size()
    {
        var parent = new SceneObject("p");
        var s = SpriteAt("s", 0, 0);
        s.Transform.SetParent(parent.Transform);
        Assert.Equal(new Rect(-0.5f, -0.5f, 1, 1), s.Bounds);
        parent.Transform.Position = new Vector3(3, 0, 0);
        Assert.Equal(new Rect(2.5f, -0.5f, 1, 1), s.Bounds);
        s.DrawMode = SpriteDrawMode.Sliced;
        // The drawn size replaces the sprite's own 1 x 1: around x 3 it covers 1.5 to 4.5.
        s.Size = new Vector2(3, 3);
        Assert.Equal(new Rect(1.5f, -1.5f, 3, 3), s.Bounds);
    }
}
