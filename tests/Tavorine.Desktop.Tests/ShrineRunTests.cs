using System.Text.Json;
using Engine.Core;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Desktop;
using Tavorine.Grid;
using Tavorine.Platform;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// The meadow's shrine corner played as a player would, headless: the rune that makes her Viz, the hat on the
/// stump, under the bridge, the rune that makes her herself again, the standing stone to the lake, and fishing on
/// the pier; every move on the way shows a step.
/// </summary>
public class ShrineRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("shrine-run").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    // start (1, -2): right, up twice onto the rune of Viz (2, 0); right three times to the stump (5, 0); right, down
    // twice under the bridge (6, -2); left six times to the hero's rune (0, -2); right six times back under the
    // bridge, down twice onto the standing stone (6, -4); on the pier (43, -21) left twice to the fishing plank
    private const string Walk = "right,up,up,right,right,right,right,down,down,left,left,left,left,left,left,"
        + "right,right,right,right,right,right,down,down,wait:60,left,left,wait:10";

    /// <summary>What the hero looked like along the way, seen from inside the run.</summary>
    public sealed class LookWatcher : Component
    {
        public readonly HashSet<string> forms = new(), sprites = new();
        public bool shaded, fishing;

        protected override void OnFrame()
        {
            var hero = SlotLine.instance.IsAlive() ? SlotLine.instance.mainObj : null;
            if (!hero.IsAlive()) return;
            if (hero.GetComponent<ToggleChar>()?.CurrentForm() is { } form) forms.Add(form.Transform.Parent!.SceneObject.Name);
            if (hero.rendererContenido?.Sprite is { } s) sprites.Add(s.Name);
            shaded |= hero.rendererContenido?.Color.R < 0.9f;
            fishing |= hero.GetComponent<YornaFishing>()?.fish_left?.ActiveInHierarchy == true;
        }
    }

    [Fact]
    public void A_scripted_run_through_the_shrine_corner_changes_her_form_and_hat_shades_her_teleports_her_and_she_fishes()
    {
        var dump = Path.Combine(_dir, "grid.json");
        var trace = Path.Combine(_dir, "trace.txt");
        LookWatcher? watcher = null;
        int code = Runner.Run(["--headless", "--data-dir", Path.Combine(_dir, "data"), "--scene", "scenes/demo/valley.json",
            "--input", $"wait:30,{Walk}", "--trace", trace, "--dump", dump], ctx =>
        {
            GameBoot.Start(ctx);
            var obj = new SceneObject("look watcher");
            SceneFlow.KeepAlive(obj);
            watcher = obj.AddComponent<LookWatcher>();
        }, _out, _err);

        Assert.True(code == Runner.ExitOk, _err.ToString());
        Assert.DoesNotContain("ERROR", File.ReadAllText(trace));
        var hero = JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("hero");
        Assert.Equal((41, -21), (hero.GetProperty("x").GetInt32(), hero.GetProperty("y").GetInt32()));
        Assert.Equal("yorna", hero.GetProperty("form").GetString());
        Assert.Equal(2, hero.GetProperty("hat").GetInt32());
        Assert.Equal(new[] { "hat_ok", "viz", "yorna" }, watcher!.forms.Order(StringComparer.Ordinal));
        Assert.Contains("hero-walk0", watcher.sprites);
        Assert.Contains("hero-walk2", watcher.sprites);
        Assert.Contains(watcher.sprites, s => s.StartsWith("hero-viz-walk", StringComparison.Ordinal));
        Assert.Contains(watcher.sprites, s => s.StartsWith("hero-hat-ok-walk", StringComparison.Ordinal));
        Assert.True(watcher.shaded, "she was never shaded under the bridge");
        Assert.True(watcher.fishing, "the rod never showed on her left");
    }
}
