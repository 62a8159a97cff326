using System.Numerics;
using Engine.Core;
using Engine.Desktop;
using Engine.Rendering;
using Raylib_cs;
using Xunit.Abstractions;
using EngineColor = Engine.Core.Color;
using Material = Engine.Rendering.Material;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// The light pass, bloom and the camera's full-screen passes in a real window, over a grey camera background:
/// each case sets up its lights, volume or pass, draws a few frames and reads pixels back from the screenshot.
/// Then, with everything on at once, steady frames allocate nothing.
/// </summary>
[Collection(ProcessWide.Name)]
public class ScreenEffectsTests(ITestOutputHelper output) : IDisposable
{
    private const int W = 320, H = 180;
    private readonly string _dir = Directory.CreateTempSubdirectory("screen-effects").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private sealed class Stage
    {
        public required EngineHost Host;
        public required DesktopWindow Window;
        public required Camera Camera;
        public required string Dir;
        private int _shot;

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Window.BeginFrame();
                Host.Step(1f / 60f);
                Window.Present();
            }
        }

        /// <summary>The colour at a point of the view, in units from its centre (x right, y up).</summary>
        public (int R, int G, int B)[] Read(params Vector2[] at)
        {
            var path = Path.Combine(Dir, $"shot{_shot++}.png");
            Assert.True(Window.SaveScreenshot(path));
            var image = Raylib.LoadImage(path);
            try
            {
                float ppu = H / (2f * Camera.OrthographicSize);
                return at.Select(p =>
                {
                    var c = Raylib.GetImageColor(image, (int)(W / 2f + p.X * ppu), (int)(H / 2f - p.Y * ppu));
                    return ((int)c.R, (int)c.G, (int)c.B);
                }).ToArray();
            }
            finally { Raylib.UnloadImage(image); }
        }
    }

    private static Light2D Light(LightKind kind, EngineColor colour, float intensity, float inner = 0f, float outer = 1f, int blend = 0)
    {
        var l = new SceneObject($"{kind} light").AddComponent<Light2D>();
        (l.Kind, l.Color, l.Intensity, l.InnerRadius, l.OuterRadius, l.BlendStyleIndex) = (kind, colour, intensity, inner, outer, blend);
        return l;
    }

    [SkippableFact]
    public void Lights_bloom_and_screen_passes_change_the_picture_as_set_and_steady_frames_allocate_nothing()
    {
        using var display = VirtualDisplay.Acquire();
        display.UseInThisProcess();
        using var host = new EngineHost();
        using var window = DesktopWindow.Open(null, "screen effects", W, H);
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        cam.BackgroundColor = new EngineColor(0.5f, 0.5f, 0.5f);
        var s = new Stage { Host = host, Window = window, Camera = cam, Dir = _dir };
        Vector2 centre = Vector2.Zero, corner = new(-7f, 4f), ring = new(2.5f, 0f);

        // a dark global light with a point light in the middle: full light inside its inner radius, the
        // global light's beyond its outer one
        var global = Light(LightKind.Global, EngineColor.White, 0.2f);
        var point = Light(LightKind.Point, EngineColor.White, 1f, inner: 1f, outer: 2f);
        s.Frames(3);
        var px = s.Read(centre, corner, new Vector2(1.5f, 0f));
        output.WriteLine($"point light: {string.Join(" ", px)}");
        Assert.InRange(px[0].R, 120, 135);
        Assert.InRange(px[1].R, 20, 32);
        Assert.InRange(px[2].R, px[1].R + 10, px[0].R - 10); // between the radii it falls off
        Assert.Equal(0, window.LastScreenPassCount);

        // a light of another blend style adds to the picture instead: a red one over the plain grey
        global.Enabled = false;
        point.Enabled = false;
        var added = Light(LightKind.Point, new EngineColor(1f, 0f, 0f), 0.25f, inner: 1f, outer: 2f, blend: 1);
        s.Frames(3);
        px = s.Read(centre, corner);
        output.WriteLine($"added light: {string.Join(" ", px)}");
        Assert.InRange(px[0].R, 185, 195);
        Assert.InRange(px[0].G, 122, 133);
        Assert.Equal(px[1], (px[0].G, px[0].G, px[0].G));
        added.Enabled = false;

        // bloom adds what is brighter than the threshold; at 1 nothing is, and no pass is drawn
        cam.BackgroundColor = new EngineColor(0.9f, 0.9f, 0.9f);
        var volume = new SceneObject("volume") { Tag = PostProcessVolume.VolumeTag }.AddComponent<PostProcessVolume>();
        (volume.BloomEnabled, volume.BloomIntensity, volume.BloomThreshold) = (true, 1f, 1f);
        s.Frames(3);
        Assert.InRange(s.Read(centre)[0].R, 228, 232);
        Assert.Equal(0, window.LastScreenPassCount);
        volume.BloomThreshold = 0.8f;
        s.Frames(3);
        px = s.Read(centre);
        output.WriteLine($"bloom at 0.8: {px[0]}");
        Assert.InRange(px[0].R, 250, 255); // 0.9 + (0.9 - 0.8) / 0.9 x 0.9
        Assert.Equal(1, window.LastScreenPassCount);
        volume.BloomIntensity = 0f;
        s.Frames(3);
        Assert.InRange(s.Read(centre)[0].R, 228, 232);

        // the camera's own passes: a tint, then luminance edges round a sharp white disc on black, the rest
        // faded to the edge material's background colour
        cam.BackgroundColor = new EngineColor(0.5f, 0.5f, 0.5f);
        var tint = new ScreenPass("tint", new Material(ShaderLooks.ScreenTint) { Color = new EngineColor(1f, 0.5f, 0f) }, ScreenPassStage.AfterTransparent);
        cam.AddScreenPass(tint);
        s.Frames(3);
        px = s.Read(centre);
        output.WriteLine($"tinted: {px[0]}");
        Assert.InRange(px[0].R, 126, 130);
        Assert.InRange(px[0].G, 62, 66);
        Assert.Equal(0, px[0].B);
        cam.RemoveScreenPass(tint);

        global.Enabled = true;
        global.Intensity = 0f;
        point.Enabled = true;
        (point.InnerRadius, point.OuterRadius) = (2f, 2f);
        cam.BackgroundColor = EngineColor.White;
        var edgeLook = new Material(ShaderLooks.ScreenEdges);
        edgeLook.SetFloat(ShaderLooks.EdgeBgFade, 1f);
        edgeLook.SetColor(ShaderLooks.EdgeBgColor, new EngineColor(0f, 0f, 1f));
        var edges = new ScreenPass("edges", edgeLook, ScreenPassStage.AfterEverything);
        cam.AddScreenPass(edges);
        s.Frames(3);
        var image = Path.Combine(_dir, "edges.png");
        Assert.True(window.SaveScreenshot(image));
        px = s.Read(centre, corner);
        output.WriteLine($"edges: {string.Join(" ", px)}");
        Assert.Equal((0, 0, 255), px[0]);
        Assert.Equal((0, 0, 255), px[1]);
        int dark = DarkOnRow(image, y: H / 2);
        Assert.InRange(dark, 2, 12); // the two crossings of the disc's rim

        // everything at once, steady: nothing allocated per frame
        volume.BloomIntensity = 1f;
        cam.AddScreenPass(tint);
        added.Enabled = true;
        s.Frames(30);
        using var exact = AllocationCount.Exact();
        long before = AllocationCount.Now;
        s.Frames(30);
        long bytes = AllocationCount.Now - before;
        Assert.Equal(3, window.LastScreenPassCount);
        Assert.True(bytes == 0, $"30 steady frames with lights, bloom and two passes allocated {bytes} bytes");
    }

    private static int DarkOnRow(string path, int y)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            int n = 0;
            for (int x = 0; x < image.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (c.R + c.G + c.B < 100) n++;
            }
            return n;
        }
        finally { Raylib.UnloadImage(image); }
    }
}
