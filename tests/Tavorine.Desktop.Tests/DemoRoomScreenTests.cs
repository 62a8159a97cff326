using Raylib_cs;
using Tavorine.Desktop;
using Tavorine.Platform;
using Xunit.Abstractions;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// Rooms of the demo world in a real window, reached by the trailer's fast-travel page and checked where their look
/// went wrong before. With TAVORINE_SHOT_DIR set the shots are kept there.
/// </summary>
[Collection(ProcessWide.Name)]
public class DemoRoomScreenTests(ITestOutputHelper output)
{
    // the title's fourth entry opens the page; right to the second column, down to its fourth entry
    public const string ToTheTentaclePier = "wait:90,down,wait:10,down,wait:10,down,wait:10,interact,wait:40,right,wait:10,"
        + "down,wait:10,down,wait:10,down,wait:10,interact,wait:240";

    // the first column's seventh entry; the hall's camera shows its handle's cell at (640, 320) and the cell left of
    // its bottom row, outside the room, at (436, 555)
    public const string ToTheTurningHall = "wait:90,down,wait:10,down,wait:10,down,wait:10,interact,wait:40,"
        + "down,wait:10,down,wait:10,down,wait:10,down,wait:10,down,wait:10,down,wait:10,interact,wait:240";

    /// <summary>The tentacle pier's sea fills the whole view, to every edge and corner, with no band of the clear colour.</summary>
    [SkippableFact]
    public void The_tentacle_piers_sea_reaches_every_edge_of_the_view() => Shoot("tentacle_pier", ToTheTentaclePier, image =>
    {
        int w = image.Width, h = image.Height;
        // the corners, the middle of each edge and points inside the side bands an unscaled sea left bare
        (int X, int Y)[] points = [(3, 3), (w - 4, 3), (3, h - 4), (w - 4, h - 4), (w / 2, 3), (w / 2, h - 4), (3, h / 2), (w - 4, h / 2),
            (w / 14, h / 3), (w - w / 14, h / 3)];
        foreach (var (x, y) in points)
        {
            var c = Raylib.GetImageColor(image, x, y);
            Assert.True(c.B - c.R > 40, $"({x}, {y}) is ({c.R}, {c.G}, {c.B}), not the sea");
        }
    });

    /// <summary>The Turning Hall's handle shows its brass hub, not a black blob, and nothing lit stands outside the room's left edge.</summary>
    [SkippableFact]
    public void The_turning_halls_handle_shows_and_nothing_stands_outside_its_left_edge() => Shoot("turning_hall", ToTheTurningHall, image =>
    {
        var hub = Raylib.GetImageColor(image, 640, 320);
        Assert.True(hub.R > 150 && hub.G > 110, $"the handle's hub is ({hub.R}, {hub.G}, {hub.B})");
        var outside = Raylib.GetImageColor(image, 436, 555);
        var clear = Raylib.GetImageColor(image, 5, 5);
        Assert.True(Math.Abs(outside.R - clear.R) + Math.Abs(outside.G - clear.G) + Math.Abs(outside.B - clear.B) < 20,
            $"(436, 555), outside the room, is ({outside.R}, {outside.G}, {outside.B})");
    });

    private void Shoot(string name, string input, Action<Image> check)
    {
        using var display = VirtualDisplay.Acquire();
        display.UseInThisProcess();
        var keep = Environment.GetEnvironmentVariable("TAVORINE_SHOT_DIR");
        var dir = keep ?? Directory.CreateTempSubdirectory(name).FullName;
        Directory.CreateDirectory(dir);
        try
        {
            var shot = Path.Combine(dir, name + ".png");
            var err = new StringWriter();
            int code = Runner.Run(["--seed", "3", "--build-type", "trailer", "--data-dir", Path.Combine(dir, "data"), "--content", TestPaths.Content,
                "--input", input, "--screenshot", shot], GameBoot.Start, new StringWriter(), err);
            output.WriteLine(err.ToString());
            Assert.True(code == Runner.ExitOk, $"the runner exited with {code}:\n{err}");
            Assert.True(File.Exists(shot), "no screenshot was written");

            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            var image = Raylib.LoadImage(shot);
            try { check(image); }
            finally { Raylib.UnloadImage(image); }
        }
        finally
        {
            GameIdle.Check = null;
            DesktopSdk.Install(null);
            if (keep == null) Directory.Delete(dir, true);
            else output.WriteLine($"screenshot in {dir}");
        }
    }
}
