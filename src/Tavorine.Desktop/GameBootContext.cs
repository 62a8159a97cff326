using Engine.Core;
using Engine.Desktop;
using Engine.Rendering;

namespace Tavorine.Desktop;

/// <summary>What the runner has set up when the game boots.</summary>
public sealed class GameBootContext
{
    private readonly Action<Exception> _fail;
    private readonly Action<Exception> _report;

    public GameBootContext(EngineHost host, RunnerOptions options, string contentDirectory, SpriteSheet sprites, Action<Exception> fail,
        DesktopWindow? window = null, Action<Exception>? report = null)
    {
        _report = report ?? fail;
        Host = host;
        Options = options;
        ContentDirectory = contentDirectory;
        Sprites = sprites;
        _fail = fail;
        Window = window;
    }

    public EngineHost Host { get; }
    public RunnerOptions Options { get; }
    public string ContentDirectory { get; }
    public SpriteSheet Sprites { get; }
    public bool Headless => Options.Headless;

    /// <summary>The open window; null in a headless run.</summary>
    public DesktopWindow? Window { get; }

    /// <summary>The languages a player can pick; the fonts are checked for these after the boot (null: every language of the tables).</summary>
    public IReadOnlyList<string>? OfferedLanguages { get; set; }

    /// <summary>Ends the run after this frame with a non-zero exit code: for failures the game cannot go on from.</summary>
    public void Fail(Exception error) => _fail(error);

    /// <summary>Counts an error the game shows and goes on from: the run plays on and still exits non-zero.</summary>
    public void Report(Exception error) => _report(error);
}
