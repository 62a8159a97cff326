using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Desktop;
using Engine.Rendering;

namespace Tavorine.Bench;

/// <summary>
/// One drawn frame in a real 1280 x 720 window (it needs a display: run under Xvfb), with and without what lies
/// between the world and the interface: a dim global light with eight point lights and two added ones, bloom
/// at the dream threshold, and a tint and an edge pass. The frame rate is not capped, so the mean is the frame's
/// own cost. Under Xvfb the shaders run on the CPU, so this is the worst case.
/// </summary>
[MemoryDiagnoser]
public class ScreenEffectsBench
{
    private EngineHost _host = null!;
    private DesktopWindow _window = null!;
    private readonly List<Component> _effects = new();
    private Camera _camera = null!;
    private ScreenPass _tint = null!, _edges = null!;

    [Params(false, true)]
    public bool Effects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        Log.ClearSinks();
        Screen.VSyncCount = 0;
        Screen.TargetFrameRate = 100000;
        _window = DesktopWindow.Open(null, "screen effects bench", 1280, 720);
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        _camera = cam.AddComponent<Camera>();
        _camera.OrthographicSize = 5.625f;
        _camera.BackgroundColor = new Color(0.85f, 0.8f, 0.9f);

        var global = new SceneObject("global").AddComponent<Light2D>();
        (global.Kind, global.Intensity) = (LightKind.Global, 0.4f);
        _effects.Add(global);
        for (int i = 0; i < 10; i++)
        {
            var l = new SceneObject($"light {i}").AddComponent<Light2D>();
            l.Transform.Position = new Vector3(-8f + i * 1.8f, (i % 3 - 1) * 3f, 0);
            (l.InnerRadius, l.OuterRadius, l.Color, l.BlendStyleIndex) = (0.5f, 3f, new Color(1f, 0.8f, 0.5f), i < 8 ? 0 : 1);
            _effects.Add(l);
        }
        var volume = new SceneObject("volume") { Tag = PostProcessVolume.VolumeTag }.AddComponent<PostProcessVolume>();
        (volume.BloomEnabled, volume.BloomIntensity, volume.BloomThreshold) = (true, 1f, 0.8f);
        _effects.Add(volume);
        _tint = new ScreenPass("tint", new Material(ShaderLooks.ScreenTint) { Color = new Color(1f, 0.95f, 0.9f) }, ScreenPassStage.AfterTransparent);
        _edges = new ScreenPass("edges", new Material(ShaderLooks.ScreenEdges), ScreenPassStage.AfterEverything);
    }

    [IterationSetup]
    public void Switch()
    {
        foreach (var c in _effects) c.Enabled = Effects;
        _camera.RemoveScreenPass(_tint);
        _camera.RemoveScreenPass(_edges);
        if (Effects)
        {
            _camera.AddScreenPass(_tint);
            _camera.AddScreenPass(_edges);
        }
        for (int i = 0; i < 5; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _window.Dispose();
        _host.Dispose();
    }

    [Benchmark]
    public int Frame()
    {
        _window.BeginFrame();
        _host.Step(1f / 60f);
        _window.Present();
        return _window.LastScreenPassCount;
    }
}
