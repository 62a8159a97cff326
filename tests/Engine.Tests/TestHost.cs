using Engine.Core;

namespace Engine.Tests;

/// <summary>A fresh host per test, with a log sink the test can read.</summary>
public abstract class HostTest : IDisposable
{
    protected readonly EngineHost Host;
    protected readonly RecordingLogSink LogSink = new();

    protected HostTest()
    {
        Log.ClearSinks();
        Log.AddSink(LogSink);
        Host = new EngineHost();
    }

    protected void Frame(float dt = 1f / 60f) => Host.Step(dt);
    protected void Frames(int n, float dt = 1f / 60f) => Host.StepFrames(n, dt);

    public virtual void Dispose()
    {
        Host.Dispose();
        Log.ClearSinks();
    }
}

/// <summary>Appends hook names to a shared journal, so tests can check the order of callbacks.</summary>
public class Journal : Component
{
    // one journal per host, so tests on other threads keep their own
    private static readonly HostLocal<List<string>> _lines = new();
    public static List<string> Lines => _lines.Value;
    public string Label = "";

    private void Write(string what) => Lines.Add($"{(Label.Length > 0 ? Label : Name)}.{what}");
    protected override void OnCreate() => Write("create");
    protected override void OnEnable() => Write("enable");
    protected override void OnDisable() => Write("disable");
    protected override void OnFirstFrame() => Write("first");
    protected override void OnFrame() => Write("frame");
    protected override void OnAfterFrame() => Write("after");
    protected override void OnDestroyed() => Write("destroyed");
}
