using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Raylib_cs;
using Tavorine.Desktop;
using Tavorine.Grid;
using Xunit.Abstractions;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// The first room in a real window, with one move played from the hero's cell at a tenth of the speed and the
/// run stopped half way: a slide to the right (the crate wraps round the row) and a refused move down (the
/// hero runs into the pillar). The screenshots are checked where the copies and the nudge must show; with
/// TAVORINE_SHOT_DIR set they are kept there.
/// </summary>
[Collection(ProcessWide.Name)]
public class LineMoveScreenTests(ITestOutputHelper output)
{
    // the first room's rows start at world (-4, 3); the camera at the origin shows 64 px per unit
    private static (int X, int Y) Screen(float col, float row) => ((int)(640 + (-4 + col) * 64), (int)(360 - (3 - row) * 64));

    [SkippableFact]
    public void A_slide_shows_its_wrap_copies_at_both_ends_and_a_refused_move_nudges_its_line()
    {
        using var display = VirtualDisplay.Acquire();
        display.UseInThisProcess();
        var keep = Environment.GetEnvironmentVariable("TAVORINE_SHOT_DIR");
        var dir = keep ?? Directory.CreateTempSubdirectory("line-move").FullName;
        Directory.CreateDirectory(dir);
        try
        {
            string slide = Path.Combine(dir, "slide_mid.png"), bump = Path.Combine(dir, "bump_mid.png");
            Shoot(slide, MathX.Right, refused: false);
            Shoot(bump, MathX.Down, refused: true);

            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Check(slide, image =>
            {
                var background = Raylib.GetImageColor(image, 5, 5);
                // beyond the row's right end the leaving copies fade, before its left end the crate and tile come in
                Assert.True(Differs(image, Screen(8.75f, 1), background) > 30, "no leaving copy past the front end");
                Assert.True(Differs(image, Screen(-0.75f, 1), background) > 30, "nothing coming in before the rear end");
                // the other rows have nothing outside the room
                Assert.True(Differs(image, Screen(8.75f, 3), background) < 10, "something drawn beside a row that does not move");
                Assert.True(Differs(image, Screen(-0.75f, 3), background) < 10, "something drawn beside a row that does not move");
            });
            Check(bump, image =>
            {
                var background = Raylib.GetImageColor(image, 5, 5);
                // the hero's column nudges down: its bottom tile hangs out below the room, the next column's does not
                var (x, bottom) = Screen(2, 5.5f);
                Assert.True(Differs(image, (x, bottom + 5), background) > 30, "the hero's column did not nudge");
                Assert.True(Differs(image, (x - 64, bottom + 5), background) < 10, "a column beside the hero's moved");
            });
        }
        finally
        {
            GameIdle.Check = null;
            if (keep == null) Directory.Delete(dir, true);
            else output.WriteLine($"screenshots in {dir}");
        }
    }

    private void Shoot(string path, Vector3 dir, bool refused)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Runner.Run(new[] { "--frames", "3000", "--screenshot", path, "--content", TestPaths.Content, "--scene", "scenes/first_room.json" },
            ctx =>
            {
                GameBoot.Start(ctx);
                var o = new SceneObject("move shot");
                SceneFlow.KeepAlive(o);
                var shot = o.AddComponent<MoveShot>();
                shot.dir = dir;
                shot.refused = refused;
            }, stdout, stderr);
        output.WriteLine(stderr.ToString());
        Assert.True(code == 0, $"the runner exited with {code}:\n{stderr}");
        Assert.True(File.Exists(path), "no screenshot was written");
        Assert.DoesNotContain("did not reach", stderr.ToString());
    }

    private static void Check(string path, Action<Image> check)
    {
        var image = Raylib.LoadImage(path);
        try { check(image); }
        finally { Raylib.UnloadImage(image); }
    }

    private static int Differs(Image image, (int X, int Y) at, Raylib_cs.Color c)
    {
        long r = 0, g = 0, b = 0, n = 0;
        for (int y = at.Y - 4; y <= at.Y + 4; y++)
            for (int x = at.X - 4; x <= at.X + 4; x++)
            {
                var p = Raylib.GetImageColor(image, x, y);
                r += p.R; g += p.G; b += p.B; n++;
            }
        return (int)(Math.Abs(r / n - c.R) + Math.Abs(g / n - c.G) + Math.Abs(b / n - c.B));
    }

    /// <summary>Plays one move from the hero's cell once the room is up, slowed down, and ends the run half way.</summary>
    public sealed class MoveShot : Component
    {
        public Vector3 dir;
        public bool refused;
        private int _waited;
        private bool _started;
        private Vector3 _from;
        private Engine.Core.Transform? _holder;

        protected override void OnFrame()
        {
            var line = SlotLine.instance;
            var hero = line.IsAlive() ? line!.mainObj : null;
            if (!hero.IsAlive() || !hero!.mySlot.IsAlive()) return;
            if (!_started)
            {
                // the area's cover fades out over its first second; slowed down it would dim the whole shot
                if (++_waited < 20 || EngineHost.Current.Time < 1.25 || line!.isBusy()) return;
                _started = true;
                EngineHost.Current.TimeScale = 0.1f;
                _from = hero.Transform.Position;
                _holder = hero.mySlot!.myTile!.Transform.Parent;
                line.last_input_direction = dir;
                line.movement_blocked_this_frame = false;
                line.MoveInit(hero.mySlot, dir, true);
                return;
            }
            bool halfWay = refused
                ? _holder!.LocalPosition.Length() >= 0.15f
                : (hero.Transform.Position - _from).Length() >= 0.45f;
            if (halfWay) AppState.RequestQuit();
            else if (!line!.on_movement)
            {
                Log.Error("The move did not reach half way before it ended.");
                AppState.RequestQuit();
            }
        }
    }
}
