/*
 * Launches the desktop runner as a child process on an X display, then checks its PNG pixel by
 * pixel against the same scene JSON the runner was given. The test first makes sure the picture is
 * not blank or nearly uniform, then samples the cells of chosen symbols. Room reads the symbol
 * rows and their world offset once, Find turns a symbol into the pixel centre of its cell, and
 * Average reduces the patch around it to one colour. The pixel arithmetic holds only for a 1280 by
 * 720 image, so the size is asserted before anything is sampled.
 */
using System.Diagnostics;
using Raylib_cs;
using Tavorine.Desktop;
using Xunit.Abstractions;

namespace Tavorine.Desktop.Tests;

/// <summary>The real window under a virtual display: the runner plays the first room and its screenshot is checked.</summary>
[Collection(ProcessWide.Name)]
public class WindowSmokeTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void The_first_room_is_drawn_in_a_real_window()
    {
        using var display = VirtualDisplay.Acquire();
        var dir = Directory.CreateTempSubdirectory("smoke").FullName;
        try
        {
            string shot = Path.Combine(dir, "first_room.png"), trace = Path.Combine(dir, "trace.txt");
            var (code, log) = RunRunner(display.Display, "--frames", "60", "--screenshot", shot, "--trace", trace,
                "--content", TestPaths.Content,
                "--scene", Path.Combine(TestPaths.Content, "scenes", "first_room.json"));
            output.WriteLine(log);
            // The temporary directory is deleted even when an assertion fails, so the trace is
            // copied into the message here or it would be lost.
            Assert.True(code == 0, $"the runner exited with {code}:\n{log}\n{(File.Exists(trace) ? File.ReadAllText(trace) : "")}");
            Assert.True(File.Exists(shot), "no screenshot was written");

            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            var image = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal((1280, 720), (image.Width, image.Height));
                // The corner pixel stands for the background, and the count below is relative to
                // whatever colour it has.
                var background = Raylib.GetImageColor(image, 5, 5);
                int differ = 0;
                var colours = new HashSet<int>();
                for (int y = 0; y < image.Height; y += 4)
                    for (int x = 0; x < image.Width; x += 4)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        // Keeping the top four bits of each channel puts near shades in one
                        // bucket, so slight gradients do not inflate the count: (200, 100, 50)
                        // becomes 0xC63.
                        colours.Add((c.R >> 4) << 8 | (c.G >> 4) << 4 | c.B >> 4);
                        if (Math.Abs(c.R - background.R) + Math.Abs(c.G - background.G) + Math.Abs(c.B - background.B) > 30) differ++;
                    }
                // At 1280 by 720 this is 320 * 180 = 57600 samples, so more than 5760 must differ.
                int samples = (image.Width / 4) * (image.Height / 4);
                Assert.True(colours.Count >= 12, $"only {colours.Count} distinct colours");
                Assert.True(differ > samples / 10, $"only {differ} of {samples} samples differ from the background");

                // cells are 64 px; each one must show what the scene file puts there
                var grass = Average(image, Find('g'));
                Assert.True(grass.G > grass.R + 30 && grass.G > grass.B + 30, $"a grass cell should be green, got {grass}");
                var stone = Average(image, Find('s'));
                Assert.True(Math.Abs(stone.R - stone.G) < 30 && Math.Abs(stone.G - stone.B) < 40 && stone.G > 100, $"a stone cell should be grey, got {stone}");
                var crate = Average(image, Find('B'));
                Assert.True(crate.R > crate.G + 20 && crate.G > crate.B + 20, $"the crate cell should be wooden brown, got {crate}");
                // The patch is moved 8 pixels down from the cell's centre to land on the cloak.
                var hero = Average(image, Find('H'), below: 8);
                Assert.True(hero.R > hero.G + 40, $"the hero's cloak should be red, got {hero}");
                var pillar = Average(image, Find('P'));
                Assert.True(Math.Abs(pillar.R - stone.R) + Math.Abs(pillar.G - stone.G) + Math.Abs(pillar.B - stone.B) > 30, $"the pillar should stand out from the stone floor, got {pillar} against {stone}");
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally { Directory.Delete(dir, true); }
    }

    // The camera sits at the origin and shows 64 px per unit; the room's rows start at its parent's world position.
    private static readonly Lazy<(string[] Rows, float X, float Y)> Room = new(() =>
    {
        var file = Path.Combine(TestPaths.Content, "scenes", "first_room.json");
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file), new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip });
        var room = doc.RootElement.GetProperty("rooms")[0];
        var parentId = room.GetProperty("parent").GetString()!.TrimStart('@');
        var (x, y) = FindPosition(doc.RootElement.GetProperty("objects"), parentId, 0, 0)
            ?? throw new InvalidOperationException($"no object '{parentId}' in {file}");
        return (room.GetProperty("rows").EnumerateArray().Select(r => r.GetString()!).ToArray(), x, y);
    });

    /// <summary>
    /// Searches depth first, adding each object's position to its ancestors' sum, so a child at (1,
    /// 2) under a parent at (3, 0) gives (4, 2). Only positions count; rotation or scale on an
    /// ancestor would make the result wrong. An object without a position adds nothing, and null
    /// means the id is not in this subtree.
    /// </summary>
    private static (float, float)? FindPosition(System.Text.Json.JsonElement objects, string id, float x, float y)
    {
        foreach (var o in objects.EnumerateArray())
        {
            float ox = x, oy = y;
            if (o.TryGetProperty("transform", out var t) && t.TryGetProperty("position", out var p))
            {
                ox += p[0].GetSingle();
                oy += p[1].GetSingle();
            }
            if (o.TryGetProperty("id", out var oid) && oid.GetString() == id) return (ox, oy);
            if (o.TryGetProperty("children", out var children) && FindPosition(children, id, ox, oy) is { } found) return found;
        }
        return null;
    }

    /// <summary>
    /// Rows are scanned top to bottom and left to right, so a symbol that occurs several times
    /// yields its first cell.
    /// </summary>
    private static (int X, int Y) Find(char symbol)
    {
        var (rows, _, _) = Room.Value;
        for (int r = 0; r < rows.Length; r++)
        {
            int c = rows[r].IndexOf(symbol);
            if (c >= 0) return Cell(c, r);
        }
        throw new InvalidOperationException($"no '{symbol}' in the first room");
    }

    /// <summary>
    /// World y grows upwards and image y downwards, while later rows lie lower in both. With the
    /// parent at (0, 0), column 2 of row 1 gives (640 + 128, 360 + 64) = (768, 424).
    /// </summary>
    private static (int X, int Y) Cell(int col, int row)
    {
        var (_, x, y) = Room.Value;
        return ((int)(640 + (x + col) * 64), (int)(360 - (y - row) * 64));
    }

    /// <summary>
    /// Averages 13 by 13 = 169 pixels, which evens out texture detail and stays well inside a 64
    /// pixel cell.
    /// </summary>
    private static (int R, int G, int B) Average(Image image, (int X, int Y) centre, int below = 0)
    {
        long r = 0, g = 0, b = 0, n = 0;
        for (int y = centre.Y - 6 + below; y <= centre.Y + 6 + below; y++)
            for (int x = centre.X - 6; x <= centre.X + 6; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                r += c.R; g += c.G; b += c.B; n++;
            }
        return ((int)(r / n), (int)(g / n), (int)(b / n));
    }

    internal static (int Code, string Log) RunRunner(string display, params string[] args)
    {
        var runner = Path.Combine(AppContext.BaseDirectory, "Tavorine.Desktop.dll");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        psi.ArgumentList.Add(runner);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the runner works; a full pipe that nobody reads would block
        // it until the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "the runner did not finish within two minutes");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
