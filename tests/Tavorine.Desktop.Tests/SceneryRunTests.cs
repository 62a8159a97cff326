using Engine.CameraRig;
using Engine.Core;
using Engine.Scenes;
using Tavorine.Desktop;
using Tavorine.Platform;
using Tavorine.Presentation;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// The demo world's scenery played headless: the lake cabin's roof lifts while the hero is under it and comes back
/// when she leaves; in the quarry the closer puzzle camera takes over once she stands in its east half; in the
/// dunes, which dream, a slide leaves ghosts behind (and none in the meadow, which does not).
/// </summary>
public class SceneryRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("scenery-run").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    /// <summary>Watches the roof and the zone cameras from inside the run.</summary>
    public sealed class Watcher : Component
    {
        public bool underRoofHidden;
        public float lastRoofAlpha = -1f;
        public bool lastUnder;
        public bool zoneCameraShown;
        public bool ghostSeen;

        protected override void OnFrame()
        {
            foreach (var roof in SceneQuery.FindAll<ToggleRoof>())
            {
                if (roof.renderers.Count == 0) continue;
                lastRoofAlpha = roof.renderers[0].Color.A;
                lastUnder = roof.enter;
                if (roof.enter && lastRoofAlpha == 0f) underRoofHidden = true;
            }
            if (SceneQuery.FindByName(DreamEffect.GhostName) != null) ghostSeen = true;
            foreach (var zone in SceneQuery.FindAll<SetCustomCamera>())
            {
                var brain = Engine.Rendering.Camera.Main?.GetComponent<CameraBrain>();
                if (zone.virtual_cam != null && brain != null && brain.ActiveVirtualCamera == zone.virtual_cam) zoneCameraShown = true;
            }
        }
    }

    private Watcher Run(string scene, string input)
    {
        var trace = Path.Combine(_dir, "trace.txt");
        Watcher? watcher = null;
        int code = Runner.Run(["--headless", "--data-dir", Path.Combine(_dir, "data"), "--scene", scene, "--input", input, "--trace", trace], ctx =>
        {
            GameBoot.Start(ctx);
            var o = new SceneObject("scenery watcher");
            SceneFlow.KeepAlive(o);
            watcher = o.AddComponent<Watcher>();
        }, _out, _err);
        Assert.True(code == Runner.ExitOk, _err.ToString());
        Assert.DoesNotContain("ERROR", File.ReadAllText(trace));
        return watcher!;
    }

    [Fact]
    public void The_cabin_roof_lifts_while_the_hero_is_inside_and_comes_back_when_she_leaves()
    {
        var w = Run("scenes/demo/lake.json", "wait:30,right,right,wait:90,left,left,wait:90");
        Assert.True(w.underRoofHidden);
        Assert.False(w.lastUnder);
        Assert.Equal(1f, w.lastRoofAlpha);
    }

    [Fact]
    public void The_quarry_puzzle_camera_takes_over_in_its_east_half()
    {
        var w = Run("scenes/demo/valley.json", "wait:30,down,right,right,right,right,right,right,right,right,right,right,wait:60");
        Assert.True(w.zoneCameraShown);
    }

    [Fact]
    public void The_dunes_dream_and_the_meadow_does_not()
    {
        var w = Run("scenes/demo/valley.json", "wait:30,right,wait:30");
        Assert.False(w.ghostSeen);
        w = Run("scenes/demo/valley.json", "wait:30,down,right,right,down,down,down,wait:40,right,wait:10");
        Assert.True(w.ghostSeen);
    }
}
