using Raylib_cs;
using Tavorine.Desktop;
using Tavorine.Platform;
using Xunit.Abstractions;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// The tentacle pier in a real window, reached by the trailer's fast-travel page: its sea fills the whole view, to
/// every edge and corner, with no band of the clear colour round it. With TAVORINE_SHOT_DIR set the shot is kept there.
/// </summary>
[Collection(ProcessWide.Name)]
public class TentaclePierScreenTests(ITestOutputHelper output)
{
    // the title's fourth entry opens the page; right to the second column, down to its fourth entry
    public const string ToTheTentaclePier = "wait:90,down,wait:10,down,wait:10,down,wait:10,interact,wait:40,right,wait:10,"
        + "down,wait:10,down,wait:10,down,wait:10,interact,wait:240";

    [SkippableFact]
    public void The_sea_reaches_every_edge_of_the_view()
    {
        using var display = VirtualDisplay.Acquire();
        display.UseInThisProcess();
        var keep = Environment.GetEnvironmentVariable("TAVORINE_SHOT_DIR");
        var dir = keep ?? Directory.CreateTempSubdirectory("tentacle-pier").FullName;
        Directory.CreateDirectory(dir);
        try
        {
            var shot = Path.Combine(dir, "tentacle_pier.png");
            var err = new StringWriter();
            int code = Runner.Run(["--seed", "3", "--build-type", "trailer", "--data-dir", Path.Combine(dir, "data"), "--content", TestPaths.Content,
                "--input", ToTheTentaclePier, "--screenshot", shot], GameBoot.Start, new StringWriter(), err);
            output.WriteLine(err.ToString());
            Assert.True(code == Runner.ExitOk, $"the runner exited with {code}:\n{err}");
            Assert.True(File.Exists(shot), "no screenshot was written");

            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            var image = Raylib.LoadImage(shot);
            try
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
            }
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
