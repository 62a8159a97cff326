using Engine.Core;
using Engine.Scenes;
using Raylib_cs;
using Tavorine.Grid;
using Tavorine.Platform;
using Tavorine.Shell.Flow;
using Xunit.Abstractions;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// The brightness setting in a real window: one run of the main scene's meadow with a settings record at the setting's
/// middle, a screenshot, then the setting at its top and a second screenshot of the same room.
/// </summary>
[Collection(ProcessWide.Name)]
public class BrightnessScreenTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brightness").FullName;

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    [SkippableFact]
    public void Brightness_at_its_middle_draws_the_room_at_half_the_light_of_its_top()
    {
        using var display = VirtualDisplay.Acquire();
        display.UseInThisProcess();
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(Path.Combine(data, "blobs"));
        File.WriteAllText(Path.Combine(data, "blobs", "TavorineConfig.blob"),
            """{"language":"","resolution_x":1280,"resolution_y":720,"fullscreen":false,"brightness":0,"screenshake":true,"master_volume":1,"music_volume":1,"sfx_volume":1,"controls":"","ui_scale":0,"ignore_vibration":false,"performanceMode":false,"lastUsedSlotIndex":0}""");
        string middle = Path.Combine(_dir, "middle.png"), top = Path.Combine(_dir, "top.png");

        var err = new StringWriter();
        // the main scene started as a room plays the meadow at once; the probe ends the run once both shots are taken
        int code = Runner.Run(["--scene", "scenes/main.json", "--frames", "3000", "--data-dir", data, "--content", TestPaths.Content],
            ctx =>
            {
                GameBoot.Start(ctx);
                var o = new SceneObject("brightness shots");
                SceneFlow.KeepAlive(o);
                var shots = o.AddComponent<BrightnessShots>();
                shots.Window = ctx.Window;
                (shots.MiddlePath, shots.TopPath) = (middle, top);
            }, new StringWriter(), err);
        output.WriteLine(err.ToString());
        Assert.True(code == Runner.ExitOk, $"the runner exited with {code}:\n{err}");
        Assert.True(File.Exists(middle) && File.Exists(top), $"the run ended before both screenshots were taken:\n{err}");

        double lightTop = MeanLight(top), lightMiddle = MeanLight(middle);
        output.WriteLine($"mean light: {lightTop:0.0} at the top, {lightMiddle:0.0} at the middle");
        Assert.True(lightTop > 20, $"the room at full brightness is nearly black ({lightTop:0.0})");
        Assert.InRange(lightMiddle / lightTop, 0.4, 0.6);
    }

    /// <summary>
    /// Once the hero stands in the meadow and the area's cover has faded, shoots the room as the saved setting
    /// draws it, turns the setting to its top, and shoots again.
    /// </summary>
    public sealed class BrightnessShots : Component
    {
        public Engine.Desktop.DesktopWindow? Window;
        public string MiddlePath = "", TopPath = "";
        private int _settled = -1, _raised = -1;

        protected override void OnFrame()
        {
            if (_raised >= 0)
            {
                // the window keeps the frame before this one: wait until it was drawn at the new setting
                if (++_raised < 3) return;
                Window!.SaveScreenshot(TopPath);
                AppState.RequestQuit();
                return;
            }
            var line = SlotLine.instance;
            if (_settled < 0)
            {
                if (line.IsAlive() && line!.mainObj.IsAlive() && GameIdle.IsIdle) _settled = 0;
                return;
            }
            if (++_settled < 120) return;
            Window!.SaveScreenshot(MiddlePath);
            GameMasterManager.SetBrightness(1f);
            _raised = 0;
        }
    }

    // the average of every third pixel's channels
    private static double MeanLight(string shot)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(shot);
        try
        {
            long sum = 0, n = 0;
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
