/*
 * Checks how a camera maps between world, screen and viewport, how Screen keeps its size and
 * resolution requests, and which post-process volume is chosen. The camera tests start from a 1280
 * by 720 screen and a camera placed by MainCameraAt, then compare results with values worked out
 * from the view size. Screen is static and a new EngineHost resets it, so the class belongs to the
 * ProcessWide collection.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

[Collection(ProcessWide.Name)]
public class CameraTests : RenderTest
{
    [Fact]
    public void The_view_is_centred_on_the_camera_and_sized_by_the_screen()
    {
        var cam = MainCameraAt(2, 1);
        var r = cam.ViewRect;
        // The view is 10 high, so at 16:9 its half width is 5 * 16 / 9, about 8.89. X and Y give
        // the lower left corner.
        Assert.Equal(2 - 5f * 16 / 9, r.X, 4);
        Assert.Equal(-4f, r.Y, 4);
        Assert.Equal(10f, r.Height, 4);

        Screen.ReportSize(1000, 1000);
        Assert.Equal(10f, cam.ViewRect.Width, 4);
        cam.AspectOverride = 2f;
        // The override replaces the screen's aspect: 10 high times 2 is 20 wide, though the screen
        // is square.
        Assert.Equal(20f, cam.ViewRect.Width, 4);
    }

    /// <summary>
    /// 720 pixels cover 10 units, which is 72 per unit, so 80 / 9 units from the centre are 640
    /// pixels. The third result is the distance from the camera along z, here z + 10.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 0f, 640f, 360f, 10f)]                  // the centre
    [InlineData(2f - 80f / 9f, -4f, 0f, 0f, 0f, 10f)]          // bottom-left corner
    [InlineData(2f + 80f / 9f, 6f, 5f, 1280f, 720f, 15f)]      // top-right, farther away
    public void World_points_map_to_pixels_from_the_bottom_left(float x, float y, float z, float sx, float sy, float sz)
    {
        var cam = MainCameraAt(2, 1);
        var s = cam.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(sx, s.X, 2);
        Assert.Equal(sy, s.Y, 2);
        Assert.Equal(sz, s.Z, 4);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3.25f, -4.5f, 0f)]
    [InlineData(-20f, 7f, 2.5f)]
    [InlineData(1f, 1f, -9f)]
    public void Screen_and_viewport_conversions_round_trip_at_the_points_depth(float x, float y, float z)
    {
        var cam = MainCameraAt(2, 1);
        // A size other than the starting one shows that both directions read the current value.
        cam.OrthographicSize = 7.5f;
        var world = new Vector3(x, y, z);

        var screen = cam.WorldToScreenPoint(world);
        // The way back needs the depth in screen.Z; without it the world z could not be recovered.
        AssertClose(world, cam.ScreenToWorldPoint(screen));
        var viewport = cam.WorldToViewportPoint(world);
        AssertClose(world, cam.ViewportToWorldPoint(viewport));
        AssertClose(viewport, cam.ScreenToViewportPoint(screen));
        Assert.Equal(z + 10f, screen.Z, 4);
    }

    [Fact]
    public void Screen_to_world_at_the_cameras_distance_lands_on_the_plane()
    {
        var cam = MainCameraAt(0, 0, -20);
        // The pixel is the bottom right corner, and 20 units ahead of a camera at z = -20 is z =
        // 0.
        var p = cam.ScreenToWorldPoint(new Vector3(1280, 0, 20));
        AssertClose(new Vector3(80f / 9f, -5f, 0f), p);
    }

    [Fact]
    public void Screen_starts_headless_at_1280_by_720_and_records_requests_for_the_backend()
    {
        Assert.Equal((1280, 720), (Screen.Width, Screen.Height));
        Screen.SetResolution(1920, 1080, true, 30);
        Assert.Equal(new ResolutionRequest(1920, 1080, true, 30), Screen.PendingResolution);
        Assert.Equal(1280, Screen.Width); // nothing applied until the backend reports
        // Taking the request also clears it, so a second take returns null, while reading
        // PendingResolution above leaves it in place.
        Assert.Equal(new ResolutionRequest(1920, 1080, true, 30), Screen.TakeResolutionRequest());
        Assert.Null(Screen.TakeResolutionRequest());
        Screen.ReportSize(1920, 1080);
        Screen.ReportDisplay(new Resolution(1920, 1080, 60), new[] { new Resolution(1280, 720, 60), new Resolution(1920, 1080, 60) });
        Assert.Equal(2, Screen.Resolutions.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => Screen.SetResolution(0, 720, false));

        // Creating a host puts Screen back to its starting values, including a list of one
        // resolution instead of the two reported above.
        using (new EngineHost())
            Assert.Equal((1280, 720, 1), (Screen.Width, Screen.Height, Screen.Resolutions.Count));
    }

    [Fact]
    public void The_first_volume_is_the_one_tagged_Volume_else_the_first_enabled()
    {
        Assert.Null(PostProcessVolume.FindFirst());
        var plain = new SceneObject("plain").AddComponent<PostProcessVolume>();
        Assert.Same(plain, PostProcessVolume.FindFirst());
        // The tagged volume is created second and still wins, so the tag outranks creation order;
        // once inactive it is passed over and the plain one is found again.
        var tagged = new SceneObject("tagged") { Tag = PostProcessVolume.VolumeTag }.AddComponent<PostProcessVolume>();
        Assert.Same(tagged, PostProcessVolume.FindFirst());
        tagged.SceneObject.SetActive(false);
        Assert.Same(plain, PostProcessVolume.FindFirst());
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        // Compares the straight-line distance, so errors on the three axes count together against
        // 0.001.
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
