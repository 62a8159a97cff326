/*
 * The test plays one scene twice with the same arguments: first in a window on the virtual
 * display, which leaves a screenshot, then headless in this process, where a probe component
 * records the draw commands, the selected object and the screen size. The record is handed over in
 * the probe's static fields, so RecordHeadless has to run before Rect or Text looks anything up.
 * The checks then find a rectangle by object name or text, and sample the screenshot's pixels at
 * that place. This works because both runs are 1280 by 720, so layout coordinates serve directly
 * as pixel coordinates.
 */
using Engine.Core;
using Engine.Desktop;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Raylib_cs;
using Tavorine.Desktop;
using Xunit.Abstractions;
using EngineRect = Engine.Rendering.Rect;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// The interface in a real window: the runner shows content/scenes/ui_test.json (a menu over a bit of world) under
/// a virtual display, and its screenshot is checked against the draw list the same run produces headless with
/// the same fonts, so every check looks where the layout put things.
/// </summary>
[Collection(ProcessWide.Name)]
public class MenuSmokeTests(ITestOutputHelper output)
{
    // the first push selects the first button, the second moves down to the next
    private static readonly string[] Play = { "--scene", "scenes/ui_test.json", "--frames", "40", "--input", "wait:10,down,down" };

    /// <summary>Keeps what the interface drew on the latest frame.</summary>
    private sealed class DrawListProbe : Component
    {
        /// <summary>
        /// Static because the probe is created inside the headless run, while the checks read these
        /// after Runner.Run has returned.
        /// </summary>
        public static List<(string Name, UIDrawCommand Command)> Commands = new();
        public static string? Selected;
        public static (int W, int H) Screen;

        /// <summary>
        /// Replaces the whole record on each frame rather than adding to it, so what is left after
        /// the run is the last frame alone; adding would give Rect and Text several matches and
        /// make their Single calls throw.
        /// </summary>
        protected override void OnAfterFrame()
        {
            var list = new List<UIDrawCommand>();
            UIRenderer.Collect(list);
            Commands = list.Select(c => (c.Source.SceneObject.Name, c)).ToList();
            Selected = UISystem.Current.SelectedObject?.Name;
            Screen = (Engine.Rendering.Screen.Width, Engine.Rendering.Screen.Height);
        }
    }

    [SkippableFact]
    public void A_menu_is_drawn_over_the_world_with_its_text_tints_fills_and_clips()
    {
        using var display = VirtualDisplay.Acquire();
        var dir = Directory.CreateTempSubdirectory("menu").FullName;
        try
        {
            string shot = Path.Combine(dir, "menu.png");
            var (code, log) = WindowSmokeTests.RunRunner(display.Display,
                Play.Concat(new[] { "--screenshot", shot, "--content", TestPaths.Content }).ToArray());
            // Written before the asserts, so the runner's log is in the test output when one of
            // them fails.
            output.WriteLine(log);
            Assert.True(code == 0, $"the runner exited with {code}:\n{log}");
            Assert.True(File.Exists(shot), "no screenshot was written");
            Assert.DoesNotContain("has no glyphs for", log); // the Japanese column is in no language the game offers
            RecordHeadless();
            Assert.Equal((1280, 720), DrawListProbe.Screen);
            Assert.Equal("Settings", DrawListProbe.Selected);

            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            var image = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal((1280, 720), (image.Width, image.Height));
                CheckButtons(image);
                CheckSliderAndBar(image);
                CheckClipAndTiles(image);

                // the panel is drawn over the world: the grass cell under its right edge is covered, the next one is not
                var panel = Rect("Panel");
                // The point is the centre of the 12 px square sampled next (570 + 6, 290 + 6); the
                // open square lies 64 px further right.
                Assert.True(panel.Contains(new System.Numerics.Vector2(576, 296)));
                var covered = Average(image, new EngineRect(570, 290, 12, 12));
                var open = Average(image, new EngineRect(634, 290, 12, 12));
                Assert.True(open.G > open.R + 40, $"the open grass cell should be green, got {open}");
                Assert.True(covered.G < covered.R + 30, $"the grass under the panel should be covered, got {covered}");
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally { Directory.Delete(dir, true); }
    }

    private void CheckButtons(Image image)
    {
        // Average face colour per button, compared once the loop has all three. Each sample starts
        // 16 px inside the button and ends 8 px before the label.
        var faces = new Dictionary<string, (int R, int G, int B)>();
        foreach (var name in new[] { "Play", "Settings", "Quit" })
        {
            var button = Rect(name);
            var label = Text(name).Rect;
            Assert.True(button.Contains(label.Center), $"the '{name}' label should lie in its button");
            int inside = CountBright(image, label.Expand(2));
            // Bright pixels in the button without its 12 px rim, less those in and closely around
            // the label; text drawn away from its layout rectangle raises this number.
            int stray = CountBright(image, Inset(button, 12)) - CountBright(image, label.Expand(4));
            Assert.True(inside >= 60, $"only {inside} text pixels in the '{name}' label at {label}");
            Assert.True(stray <= 3, $"{stray} text-like pixels in the '{name}' button away from its label");
            // the face left of the label, where no glyph is
            faces[name] = Average(image, new EngineRect(button.X + 16, button.Y + 16, label.X - button.X - 24, button.Height - 32));
        }
        var (play, settings, quit) = (faces["Play"], faces["Settings"], faces["Quit"]);
        Assert.True(Diff(play, quit) < 10, $"the two buttons not selected should look alike: {play} and {quit}");
        Assert.True(Diff(settings, play) > 30, $"the selected button should be tinted: {settings} against {play}");
        // Warmth is red minus blue: if Play's face gives -30, the selected one must give more than
        // -10.
        Assert.True(settings.R - settings.B > play.R - play.B + 20, $"the selected tint is warm: {settings} against {play}");
    }

    private static void CheckSliderAndBar(Image image)
    {
        var track = Rect("Volume");
        // Two objects are called Fill; the slider's is the one drawn without a sprite, the bar's
        // is found below by its sprite.
        var fill = Rect("Fill", sprite: null);
        var handle = Rect("Handle");
        int mid = (int)track.Center.Y;
        int lastGreen = LastColumn(image, track, mid, c => c.G > c.R + 60 && c.G > c.B + 40);
        float fillEnd = MathF.Min(fill.XMax, handle.XMin); // the handle is drawn over the fill's end
        // With a fill end at 400 the last green column should be 399, and 397 to 402 is accepted.
        // If no pixel is green, LastColumn gives -1 and this fails.
        Assert.InRange(lastGreen, fillEnd - 3, fillEnd + 2);
        var rest = Average(image, new EngineRect(handle.XMax + 4, track.Y + 2, track.XMax - handle.XMax - 8, track.Height - 4));
        Assert.True(rest.R + rest.G + rest.B < 100, $"the slider's track past the handle should be dark, got {rest}");
        var knob = Average(image, Inset(handle, 3));
        Assert.True(knob.R > 220 && knob.G > 220 && knob.B > 220, $"the handle should be white, got {knob}");

        // the bar shows the left 60% of its sprite, cut rather than squashed: face colour right up to the cut
        var bar = Rect("Progress");
        var barFill = Rect("Fill", sprite: "ui-button");
        mid = (int)bar.Center.Y;
        int lastLit = LastColumn(image, bar, mid, c => c.R + c.G + c.B > 120);
        Assert.InRange(lastLit, barFill.XMax - 3, barFill.XMax + 2);
        var edge = Raylib.GetImageColor(image, (int)barFill.XMax - 3, mid);
        Assert.True(edge.B > edge.R + 25 && edge.R + edge.G + edge.B is > 150 and < 450, $"the cut edge should show the button's face, got {edge}");
    }

    private static void CheckClipAndTiles(Image image)
    {
        var clip = Rect("Clipped");
        var run = Text("This line runs past the edge of its clip").Rect;
        // Guards the zero count below: a text that fitted its clip would leave nothing outside
        // whether or not clipping worked.
        Assert.True(run.XMax > clip.XMax + 100, "the test text should be longer than its clip");
        Assert.True(CountBright(image, new EngineRect(clip.X, run.Y, clip.Width, run.Height)) > 100, "no text inside the clip");
        float right = MathF.Min(1279, run.XMax);
        Assert.Equal(0, CountBright(image, new EngineRect(clip.XMax + 2, run.Y, right - clip.XMax - 2, run.Height)));

        // a tiled strip repeats the arrow at its own size instead of stretching one
        var strip = Rect("Tiled Strip");
        int y = (int)(strip.YMax - strip.Height / 4);
        // Counts changes from unlit to lit along one row, so a run of neighbouring lit pixels is
        // one arrow: off, on, on, off, on gives 2.
        int arrows = 0;
        bool on = false;
        for (int x = (int)strip.X; x < strip.XMax; x++)
        {
            bool lit = Bright(Raylib.GetImageColor(image, x, y), 180);
            if (lit && !on) arrows++;
            on = lit;
        }
        // 280 / 32 is 8.75, that is eight whole tiles and a cut ninth, with one either way
        // allowed.
        Assert.InRange(arrows, 8, 10); // 280 px of 32-px tiles
    }

    // ---- the same run, headless, for the draw list ----

    private static void RecordHeadless()
    {
        // The measurer is static and outlives the run, so it is put back in the finally, before
        // the fonts it uses are disposed at the method's end.
        var previous = UIText.Measurer;
        using var fonts = FontLibrary.Load(TestPaths.Fonts);
        UIText.Measurer = new DesktopTextMeasurer(fonts);
        var err = new StringWriter();
        try
        {
            int code = Runner.Run(Play.Concat(new[] { "--headless", "--content", TestPaths.Content }).ToArray(), ctx =>
            {
                GameBoot.Start(ctx);
                var probe = new SceneObject("Probe");
                probe.AddComponent<DrawListProbe>();
                SceneFlow.KeepAlive(probe);
            }, new StringWriter(), err);
            Assert.True(code == 0, err.ToString());
        }
        finally { UIText.Measurer = previous; }
    }

    /// <summary>
    /// The default "any" accepts whatever sprite the command has, while null matches only a command
    /// without one. Single throws on no match as well as on several, so a name drawn twice needs
    /// the sprite to tell the two apart.
    /// </summary>
    private static EngineRect Rect(string name, string? sprite = "any") =>
        DrawListProbe.Commands.Single(c => c.Name == name && c.Command.Kind == UIDrawKind.Rectangle && (sprite == "any" || c.Command.Sprite == sprite)).Command.Rect;

    private static UIDrawCommand Text(string text) =>
        DrawListProbe.Commands.Single(c => c.Command.Kind == UIDrawKind.Text && c.Command.Text == text).Command;

    // ---- pixels ----

    private static bool Bright(Raylib_cs.Color c, int over = 200) => c.R > over && c.G > over && c.B > over;

    /// <summary>
    /// Rounds outwards and stays within the image: 10.4 to 12.2 covers columns 10, 11 and 12, so
    /// glyph edges on partly covered pixels are counted.
    /// </summary>
    private static int CountBright(Image image, EngineRect r)
    {
        int n = 0;
        for (int y = Math.Max(0, (int)r.YMin); y < Math.Min(image.Height, (int)MathF.Ceiling(r.YMax)); y++)
            for (int x = Math.Max(0, (int)r.XMin); x < Math.Min(image.Width, (int)MathF.Ceiling(r.XMax)); x++)
                if (Bright(Raylib.GetImageColor(image, x, y))) n++;
        return n;
    }

    /// <summary>
    /// Cuts both ends down to whole pixels, so 10.4 to 12.2 covers columns 10 and 11 only. It does
    /// not clamp to the image, so callers must pass a rectangle inside it; one without a whole
    /// pixel fails the assert before the division by zero.
    /// </summary>
    private static (int R, int G, int B) Average(Image image, EngineRect r)
    {
        long red = 0, green = 0, blue = 0, n = 0;
        for (int y = (int)r.YMin; y < (int)r.YMax; y++)
            for (int x = (int)r.XMin; x < (int)r.XMax; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                red += c.R; green += c.G; blue += c.B; n++;
            }
        Assert.True(n > 0, $"nothing to sample in {r}");
        return ((int)(red / n), (int)(green / n), (int)(blue / n));
    }

    /// <summary>The last column of the row inside <paramref name="r"/> whose pixel passes <paramref name="test"/>.</summary>
    private static int LastColumn(Image image, EngineRect r, int y, Func<Raylib_cs.Color, bool> test)
    {
        // Stays -1 if no pixel passes. The scan does not stop at a gap, so a stray match further
        // right would win.
        int last = -1;
        for (int x = (int)r.XMin; x < (int)r.XMax; x++)
            if (test(Raylib.GetImageColor(image, x, y))) last = x;
        return last;
    }

    /// <summary>
    /// Takes the margin off all four sides; a rectangle narrower than twice the margin gets a
    /// negative width, and the pixel loops then visit nothing.
    /// </summary>
    private static EngineRect Inset(EngineRect r, float by) => new(r.X + by, r.Y + by, r.Width - 2 * by, r.Height - 2 * by);

    /// <summary>
    /// Sum of the three channel differences: (100, 110, 120) against (104, 108, 123) is 4 + 2 + 3 =
    /// 9, just within the limit of 10 for buttons that look alike.
    /// </summary>
    private static int Diff((int R, int G, int B) a, (int R, int G, int B) b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
}
