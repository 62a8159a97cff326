using System.Text.Json;
using Engine.Core;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Desktop;
using Tavorine.Platform;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// The valley's workshop played as a player would, headless: from the meadow's start through the quarry into the
/// workshop, both shapes merged, the frog fed, the bell rung and the cart dragged; the dump shows what stands where.
/// </summary>
public class WorkshopRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("workshop-run").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    // meadow start (1, -2): down, then right along row -3 through the link into the quarry; up to its top row and
    // right through the link into the workshop's top-left cell (40, 0)
    private const string ToWorkshop = "down,right,right,right,right,right,right,right,up,up,up,right,right,right,right,right,right,right";

    // right twice; up: the holder comes between its parts and the third shard next to the two that glow (both merge);
    // right: into the bell; down back to the top row, right to the last column and down it: the fly reaches the
    // frog, the hero reaches the roped cell, and the last step down pulls the cart
    private const string InWorkshop = "right,right,up,right,down,right,right,right,right,right,down,down,down,down,down,down";

    /// <summary>Counts the bell's rings from inside the run.</summary>
    public sealed class BellEar : Component
    {
        public Action? heard;
        private bool _hooked;

        protected override void OnFrame()
        {
            if (_hooked) return;
            foreach (var bump in SceneQuery.FindAll<ExecuteOnBump>())
            {
                bump.onBump.AddListener(() => heard?.Invoke());
                _hooked = true;
            }
        }
    }

    [Fact]
    public void A_scripted_run_merges_both_shapes_feeds_the_frog_rings_the_bell_and_drags_the_cart()
    {
        var dump = Path.Combine(_dir, "grid.json");
        var trace = Path.Combine(_dir, "trace.txt");
        int rings = 0;
        int code = Runner.Run(["--headless", "--data-dir", Path.Combine(_dir, "data"), "--scene", "scenes/demo/valley.json",
            "--input", $"wait:30,{ToWorkshop},{InWorkshop},wait:30", "--trace", trace, "--dump", dump], ctx =>
        {
            GameBoot.Start(ctx);
            var ear = new SceneObject("bell ear");
            SceneFlow.KeepAlive(ear);
            ear.AddComponent<BellEar>().heard = () => rings++;
        }, _out, _err);

        Assert.True(code == Runner.ExitOk, _err.ToString());
        Assert.DoesNotContain("ERROR", File.ReadAllText(trace));
        var root = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        string? At(int x, int y) => root.GetProperty("cells").EnumerateArray()
            .Single(c => c.GetProperty("x").GetInt32() == x && c.GetProperty("y").GetInt32() == y).GetProperty("content").GetString();
        var workshop = root.GetProperty("cells").EnumerateArray().Where(c => c.GetProperty("x").GetInt32() >= 40)
            .Select(c => c.GetProperty("content").GetString()).Where(n => n != null).ToArray();

        Assert.Equal("Workshop", root.GetProperty("area").GetString());
        Assert.Equal((47, -6), (root.GetProperty("hero").GetProperty("x").GetInt32(), root.GetProperty("hero").GetProperty("y").GetInt32()));
        Assert.Equal("Gear machine", At(42, -2));  // merged in the row above, then carried down with its column
        Assert.Equal("Lens lamp", At(44, -3));     // on its stand
        Assert.Equal("Frog", At(46, -4));
        Assert.Equal("Tied cart", At(40, -6));     // pulled one cell down
        Assert.Equal("Bell", At(43, -6));
        Assert.DoesNotContain("Gear part", workshop);
        Assert.DoesNotContain("Lens shard", workshop);
        Assert.DoesNotContain("Fly", workshop);
        Assert.Equal(1, rings);
    }
}
