using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;

namespace Tavorine.Tests.Fixtures;

/// <summary>A fresh host per test over the game's own content folder, with placeholder sprites and a readable log.</summary>
public abstract class GridTest : IDisposable
{
    protected readonly EngineHost Host;
    protected readonly RecordingLogSink LogSink = new();

    protected GridTest()
    {
        GameTypes.Register();
        TestSprites.EnsureRegistered();
        ContentRoot.Path = TestContent.GameContentRoot;
        Log.ClearSinks();
        Log.AddSink(LogSink);
        Host = new EngineHost();
        GameRandom.Seed(7);
    }

    protected void Frame(float dt = 1f / 60f) => Host.Step(dt);

    protected void Frames(int n, float dt = 1f / 60f) => Host.StepFrames(n, dt);

    /// <summary>Steps until the host's game time has moved on by <paramref name="seconds"/> (at least one frame).</summary>
    protected void Seconds(float seconds, float dt = 1f / 60f)
    {
        double end = Host.Time + seconds - 1e-6;
        do Frame(dt); while (Host.Time < end);
    }

    protected IReadOnlyList<string> OneShots() =>
        SoundSystem.Current.Recording.Entries.Where(e => e.Kind == SoundPlayKind.OneShot).Select(e => e.Path).ToArray();

    private ContentCopy? _content;

    /// <summary>
    /// Loads <paramref name="text"/> as the scene file <paramref name="path"/>, listed beside the valley in a copy of
    /// the game's content kept until the test ends, and steps the frame the load finishes in.
    /// </summary>
    protected SceneOperation LoadSceneText(string path, string text)
    {
        _content?.Dispose();
        _content = new ContentCopy(path, "scenes/demo/valley.json").Write(path, text);
        var op = SceneFlow.LoadAdditive(path);
        Frame();
        return op;
    }

    public virtual void Dispose()
    {
        _content?.Dispose();
        Host.Dispose();
        Log.ClearSinks();
        ContentRoot.UseDefault();
    }
}
