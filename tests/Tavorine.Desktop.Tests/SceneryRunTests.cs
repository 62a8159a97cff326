using Engine.CameraRig;
using Engine.Core;
using Engine.Scenes;
using Tavorine.Desktop;
using Tavorine.Platform;
using Tavorine.Presentation;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// The demo world's scenery played headless: the lake cabin's roof lifts while the hero is under it and comes back
/// when she leaves, and the music hears her in the tunnel under the cliff; in the quarry the closer puzzle camera
/// takes over once she stands in its east half; behind the shrine the windy corridor draws the camera back towards
/// its middle, and in the dream room a slide leaves ghosts behind (and none in the meadow, which does not).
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
        public float maxTunnel = -1f, lastTunnel = -1f;
        public float maxZoom, lastZoom, maxWind;
        public string? lastArea;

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
            foreach (var tunnel in SceneQuery.FindAll<EnterExitTunnel>())
            {
                lastTunnel = tunnel.current;
                maxTunnel = MathF.Max(maxTunnel, tunnel.current);
            }
            // the framing of the camera that shows (a room may bring its own)
            var live = Engine.Rendering.Camera.Main?.GetComponent<CameraBrain>()?.ActiveVirtualCamera;
            if (live.IsAlive() && live.GetComponent<GroupFraming>() is { } framing)
            {
                lastZoom = framing.CameraDistance;
                maxZoom = MathF.Max(maxZoom, lastZoom);
            }
            maxWind = MathF.Max(maxWind, Engine.Audio.SoundSystem.Current.GetGlobalParameter(SoftZoomOut.WindParam));
            lastArea = Tavorine.Shell.Flow.Area.active_area?.SceneObject.Name;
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
    public void The_music_hears_the_hero_in_the_tunnel_under_the_cliff_until_she_walks_out()
    {
        var w = Run("scenes/demo/lake.json", "wait:30,down,wait:120");
        Assert.Equal(1f, w.lastTunnel);
        w = Run("scenes/demo/lake.json", "wait:30,down,wait:60,up,wait:60");
        Assert.InRange(w.maxTunnel, 1f, 1.05f); // the frame that crosses 1 sends its step unclamped
        Assert.Equal(0f, w.lastTunnel);
    }

    [Fact]
    public void The_quarry_puzzle_camera_takes_over_in_its_east_half()
    {
        var w = Run("scenes/demo/valley.json", "wait:30,down,right,right,right,right,right,right,right,right,right,right,wait:60");
        Assert.True(w.zoneCameraShown);
    }

    [Fact]
    public void The_windy_corridor_draws_the_camera_back_towards_its_middle_and_lets_it_go_past_its_end()
    {
        // west out of the meadow's bottom-left corner, three cells along the corridor to its middle, then out of it
        var w = Run("scenes/demo/valley.json", "wait:30,down,down,down,left,left,wait:30,left,left,left,wait:60");
        Assert.Equal("Dream Room", w.lastArea);
        Assert.InRange(w.lastZoom, 28f, 30f);
        Assert.InRange(w.maxWind, 0.99f, 1f);
        w = Run("scenes/demo/valley.json", "wait:30,down,down,down,left,left,wait:30,left,left,left,wait:30,left,left,left,left,wait:30");
        Assert.True(w.maxZoom > 28f);
        Assert.Equal(SoftZoomOut.default_camera_distance, w.lastZoom);
    }

    [Fact]
    public void The_dream_room_dreams_and_the_meadow_does_not()
    {
        var w = Run("scenes/demo/valley.json", "wait:30,right,wait:30");
        Assert.False(w.ghostSeen);
        w = Run("scenes/demo/valley.json", "wait:30,down,down,down,left,left,wait:40,left,wait:10");
        Assert.Equal("Dream Room", w.lastArea);
        Assert.True(w.ghostSeen);
    }
}
