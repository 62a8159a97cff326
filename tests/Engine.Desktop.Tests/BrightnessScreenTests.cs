/*
 * Runs the game's runner twice on a virtual display, with brightness 1 and then 0 in its settings
 * record, and compares the mean light of the two screenshots. Both runs share one temporary
 * directory, deleted at the end even when an assertion fails.
 */
using Raylib_cs;
using Xunit.Abstractions;

namespace Engine.Desktop.Tests;

/// <summary>The brightness setting in a real window: the same room at the setting's top and at its middle.</summary>
[Collection(ProcessWide.Name)]
public class BrightnessScreenTests(ITestOutputHelper output)
{
    [Fact]
    public void Brightness_at_its_middle_draws_the_room_at_half_the_light_of_its_top()
    {
        using var display = VirtualDisplay.Acquire();
        if (display.Display == null)
        {
            // Returning here makes the test pass on a machine without a display; only this output
            // line tells that nothing was checked.
            output.WriteLine($"SKIPPED: {display.Reason}, so no window can be opened.");
            return;
        }
        var dir = Directory.CreateTempSubdirectory("brightness").FullName;
        try
        {
            double top = MeanLight(display.Display, dir, 1), middle = MeanLight(display.Display, dir, 0);
            output.WriteLine($"mean light: {top:0.0} at the top, {middle:0.0} at the middle");
            // Checked before the ratio, which means little when the divisor is close to zero.
            Assert.True(top > 20, $"the room at full brightness is nearly black ({top:0.0})");
            // With a top of 80, a middle from 32 to 48 passes.
            Assert.InRange(middle / top, 0.4, 0.6);
        }
        finally { Directory.Delete(dir, true); }
    }

    // plays into the meadow with a settings record of the given brightness and averages the screenshot
    private double MeanLight(string display, string dir, float brightness)
    {
        // The brightness in the directory and screenshot names keeps the second run from meeting
        // the first one's files.
        var data = Path.Combine(dir, $"data{brightness}");
        Directory.CreateDirectory(Path.Combine(data, "blobs"));
        // Written before the runner starts, since it gets its settings through --data-dir. The
        // doubled dollar sign leaves the JSON's single braces literal.
        File.WriteAllText(Path.Combine(data, "blobs", "TavorineConfig.blob"),
            $$"""{"language":"","resolution_x":1280,"resolution_y":720,"fullscreen":false,"brightness":{{brightness}},"screenshake":true,"master_volume":1,"music_volume":1,"sfx_volume":1,"controls":"","ui_scale":0,"ignore_vibration":false,"performanceMode":false,"lastUsedSlotIndex":0}""");
        var shot = Path.Combine(dir, $"shot{brightness}.png");
        var (code, log) = WindowSmokeTests.RunRunner(display, "--input", "down,interact,interact,interact,wait:120",
            "--screenshot", shot, "--data-dir", data, "--content", SpriteDefinitionTests.ContentDirectory);
        Assert.True(code == 0, $"the runner exited with {code}:\n{log}");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(shot);
        try
        {
            long sum = 0, n = 0;
            // Samples one pixel in nine: a 1280 x 720 image gives 427 x 240 points. Since n counts
            // channels, the mean lies between 0 and 255.
            for (int y = 0; y < image.Height; y += 3)
            for (int x = 0; x < image.Width; x += 3)
            {
                var c = Raylib.GetImageColor(image, x, y);
                sum += c.R + c.G + c.B;
                n += 3;
            }
            return (double)sum / n;
        }
        finally { Raylib.UnloadImage(image); }
    }
}
