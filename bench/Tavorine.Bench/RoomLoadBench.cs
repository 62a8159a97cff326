using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;

namespace Tavorine.Bench;

/// <summary>
/// The load of a room scene file of 32 x 32 and 128 x 128 grass cells with a box on every third cell, as the game
/// loads a room behind its loading bar (asynchronously, a build step a frame): the whole load, frame by frame, and
/// its activation frame alone (every object of the room created and enabled at once), which is its longest.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class RoomLoadBench
{
    private const float Dt = 1f / 60f;
    private const string ScenePath = "scenes/bench/room.json";

    [Params("32x32", "128x128")]
    public string Room { get; set; } = "32x32";

    private string _content = "";
    private EngineHost? _host;
    private SceneOperation? _load;

    [GlobalSetup]
    public void Setup()
    {
        var size = Room.Split('x');
        _content = BenchRooms.ContentWithRoom(ScenePath, int.Parse(size[0]), int.Parse(size[1]));
        BenchContent.Prepare();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ContentRoot.UseDefault();
        try { Directory.Delete(_content, recursive: true); } catch (IOException) { }
    }

    [IterationSetup(Target = nameof(WholeLoad))]
    public void NewHost()
    {
        _host = new EngineHost();
        SoundSystem.Current.Recording.Enabled = false;
        Log.ClearSinks();
    }

    /// <summary>Every frame from the request to the room's activation; returns the frames it took.</summary>
    [Benchmark]
    public int WholeLoad()
    {
        var op = SceneFlow.LoadAdditiveAsync(ScenePath);
        int frames = 0;
        while (!op.IsDone && frames < 1000)
        {
            _host!.Step(Dt);
            frames++;
        }
        return op.Error == null ? frames : throw new InvalidOperationException("the room did not load: " + op.Error);
    }

    [IterationSetup(Target = nameof(ActivationFrame))]
    public void BuiltNotActive()
    {
        NewHost();
        _load = SceneFlow.LoadAdditiveAsync(ScenePath);
        while (_load.Progress < 0.9f && !_load.IsDone) _host!.Step(Dt);
    }

    /// <summary>The frame the built room goes live in.</summary>
    [Benchmark]
    public bool ActivationFrame()
    {
        _host!.Step(Dt);
        return _load!.IsDone ? true : throw new InvalidOperationException("the room was not activated in one frame");
    }

    [IterationCleanup]
    public void Dispose() => _host?.Dispose();
}
