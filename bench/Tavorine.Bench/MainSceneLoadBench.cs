using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Audio;

namespace Tavorine.Bench;

/// <summary>
/// The frame that loads the main scene (the title appears after it): its managers, the hero and the whole menu
/// canvas. "First" is the frame as a run meets it, once per process, with every reader and component type still
/// cold; "Again" loads it in a new host of a warm process, which is the cost of the content alone.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1, id: "First")]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 15, id: "Again")]
public class MainSceneLoadBench
{
    private EngineHost? _host;
    private SceneOperation? _load;

    [GlobalSetup]
    public void Setup()
    {
        BenchContent.Prepare();
    }

    [IterationSetup]
    public void NewHost()
    {
        _host = new EngineHost();
        SoundSystem.Current.Recording.Enabled = false;
        Log.ClearSinks();
        _load = SceneFlow.LoadSingle("scenes/main.json");
    }

    [Benchmark]
    public bool LoadFrame()
    {
        _host!.Step(1f / 60f);
        return _load!.IsDone && _load.Error == null ? true : throw new InvalidOperationException("the main scene did not load: " + _load.Error);
    }

    [IterationCleanup]
    public void Dispose() => _host?.Dispose();
}
