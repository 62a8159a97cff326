using Engine.Audio;
using Engine.Core;
using Engine.Desktop;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tavorine.Platform;

namespace Tavorine.Desktop;

/// <summary>
/// Option parsing and the play loop. Exit codes: 0 for a clean run, 1 when the run hit an unhandled error
/// (an exception the engine caught and logged, one that ended the run, or a failure reported through
/// <see cref="GameBootContext.Fail"/>, such as a first scene that would not load, or an error the game showed
/// and went on from, <see cref="GameBootContext.Report"/>, such as a scene file that would not load), 2 for bad options.
/// </summary>
public static class Runner
{
    public const int ExitOk = 0;
    public const int ExitError = 1;
    public const int ExitUsage = 2;
    public const float HeadlessDeltaTime = 1f / 60f;
    public const string ContentEnvironmentVariable = "TAVORINE_CONTENT";
    private const float MaxDeltaTime = 0.1f;

    /// <summary>
    /// The desktop platform keeps its saves in a folder on the disk (--data-dir, else the user's data folder); the
    /// fake Android one sends them through the Android bridge to a fake Java layer over a folder beside them.
    /// </summary>
    private static void InstallPlatform(RunnerOptions options)
    {
#if DEVELOPMENT_BUILD
        if (options.Platform == RunnerPlatform.AndroidFake)
        {
            DesktopDataPaths.Override = options.DataDirectory;
            var runtime = Tavorine.Development.FakeJava.FakeAndroidPlatform.Install(DesktopDataPaths.DataDirectory);
            Log.Info($"Platform: Android over the fake Java layer, blobs in {runtime.BlobFolder}.");
            return;
        }
#endif
        DesktopSdk.Install(options.DataDirectory);
    }

    /// <param name="boot">Sets up the game; <see cref="GameBoot.Start"/> unless a test brings its own.</param>
    public static int Run(string[] args, Action<GameBootContext>? boot = null, TextWriter? stdout = null, TextWriter? stderr = null)
    {
        stdout ??= Console.Out;
        stderr ??= Console.Error;
        RunnerOptions options;
        try
        {
            options = RunnerOptions.Parse(args);
            if (!options.Help) options.CheckOutputs();
        }
        catch (FormatException ex)
        {
            stderr.WriteLine(ex.Message);
            stderr.WriteLine(RunnerOptions.Usage);
            return ExitUsage;
        }
        if (options.Help)
        {
            stdout.WriteLine(RunnerOptions.Usage);
            return ExitOk;
        }

        var console = new WriterLogSink(stderr);
        TraceLogSink? trace = null;
        var errors = new List<Exception>();
        bool fatal = false;
        void OnException(Exception ex) { lock (errors) errors.Add(ex); }
        void Fail(Exception ex)
        {
            lock (errors) if (!errors.Contains(ex)) errors.Add(ex);
            fatal = true;
        }
        void Report(Exception ex) { lock (errors) if (!errors.Contains(ex)) errors.Add(ex); }
        Log.ExceptionLogged += OnException;
        Log.AddSink(console);
        EngineHost? host = null;
        DesktopWindow? window = null;
        bool setContent = false;
        try
        {
            // the platform, the data folder and the seed chosen below belong to this run alone
            EngineHost.BeginSetUp();
            if (options.TracePath != null)
            {
                trace = new TraceLogSink(options.TracePath);
                Log.AddSink(trace);
            }
            if (GivenContentDirectory(options, Environment.GetEnvironmentVariable) is { } given)
            {
                ContentRoot.Path = given;
                setContent = true;
            }
            InstallPlatform(options);
            string content = ContentRoot.Path;
            var sheet = SpriteSheet.LoadDirectory(Path.Combine(content, "sprites"));
            sheet.Register();
            GameAnimators.Load(content);
            if (options.Seed is { } seed) GameRandom.Seed(seed);

            host = new EngineHost();
            // nothing in a played session reads the list of what sounded, which would grow for the whole session
            host.GetSystem<SoundSystem>().Recording.Enabled = false;
            AppState.ReportLaunchAddress(options.DeepLink);
#if DEVELOPMENT_BUILD
            Tavorine.Persistence.SaveManager.DevelopmentBuild = true;
#endif
            var input = host.GetSystem<InputSystem>();
            Log.Info($"Run started: {(options.Headless ? "headless" : "window")}, {sheet.Entries.Count} sprites on {sheet.Pages.Count} page(s), seed {GameRandom.CurrentSeed}.");
            if (!options.Headless)
            {
                window = DesktopWindow.Open(sheet);
                window.AttachInput(input);
                // the sound layer disposes its output with the host; without a device it stays silent
                if (RaylibAudioOutput.TryOpen() is { } audio) host.GetSystem<SoundSystem>().Output = audio;
            }
            if (options.RecordAudioPath != null) RecordAudio(host.GetSystem<SoundSystem>(), options.RecordAudioPath);
            InputScriptPlayer? script = options.Input.Count > 0 ? new InputScriptPlayer(options.Input, new ScriptedInput(input)) : null;

            // the build list and the text tables are read now, so a bad one stops the run before its first frame
            _ = SceneFlow.SceneCountInBuild;
            // (read again: another run in this process may have read another content folder's)
            Localization.Clear();
            _ = Localization.Tables;

            var context = new GameBootContext(host, options, content, sheet, Fail, window, Report);
            (boot ?? GameBoot.Start)(context);
            window?.ReportMissingGlyphs(context.OfferedLanguages);
            Loop(host, window, script, options, () => fatal);
            GameBoot.Finish(context);

            if (options.ScreenshotPath != null && window != null && window.SaveScreenshot(options.ScreenshotPath))
                Log.Info($"Screenshot written to {Path.GetFullPath(options.ScreenshotPath)}.");
        }
        catch (ContentException ex)
        {
            // a bad file is the content's fault, not the program's: its message says all, without a stack
            Log.Error(ex.Message);
            Report(ex);
        }
        catch (SpriteDefinitionException ex)
        {
            Log.Error($"{Path.Combine(ContentRoot.Path, "sprites")}: {ex.Message}");
            Report(ex);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Runner");
        }
        finally
        {
            int count;
            lock (errors) count = errors.Count;
            Log.Info(count == 0
                ? $"Run ended after {host?.FrameCount ?? 0} frames."
                : $"Run ended after {host?.FrameCount ?? 0} frames with {count} unhandled error(s).");
            window?.Dispose();
            host?.Dispose();
            if (setContent) ContentRoot.UseDefault();
            Log.ExceptionLogged -= OnException;
            Log.RemoveSink(console);
            if (trace != null)
            {
                Log.RemoveSink(trace);
                trace.Dispose();
            }
        }
        lock (errors)
        {
            if (errors.Count == 0) return ExitOk;
            stderr.WriteLine($"The run hit {errors.Count} unhandled error(s); the first: {errors[0].GetType().Name}: {errors[0].Message}");
            return ExitError;
        }
    }

    /// <summary>
    /// The content folder the run is given: --content, else $TAVORINE_CONTENT. Null leaves the engine's own
    /// search (the nearest content/build.json above the program or the working folder). A folder without a
    /// build.json is an error naming where it came from.
    /// </summary>
    public static string? GivenContentDirectory(RunnerOptions options, Func<string, string?> environment)
    {
        string dir, source;
        if (options.ContentDirectory != null) (dir, source) = (options.ContentDirectory, "--content");
        else if (environment(ContentEnvironmentVariable) is { Length: > 0 } env) (dir, source) = (env, "$" + ContentEnvironmentVariable);
        else return null;
        if (!File.Exists(Path.Combine(dir, "build.json")))
            throw new DirectoryNotFoundException($"{source} {dir}: no build.json there.");
        return dir;
    }

    private static void Loop(EngineHost host, DesktopWindow? window, InputScriptPlayer? script, RunnerOptions options, Func<bool> failed)
    {
        while (!failed())
        {
            if (window != null)
            {
                if (window.CloseRequested) break;
                window.BeginFrame();
            }
            if (script != null)
            {
                script.BeforeFrame(host.FrameCount);
                if (script.Finished && options.Frames == null) break;
            }
            if (AppState.QuitRequested) break;

            float dt = window == null ? HeadlessDeltaTime : Math.Clamp(window.FrameTime, 0f, MaxDeltaTime);
            if (dt <= 0f) dt = HeadlessDeltaTime; // Raylib's first frame has no measured time yet
            host.Step(dt);
            if (failed()) break;
            window?.Present();
            if (options.Frames is { } n && host.FrameCount >= n) break;
        }
    }

    /// <summary>The mix also goes to a WAV file; the sound layer closes it (and writes its sizes) when the host shuts down.</summary>
    private static void RecordAudio(SoundSystem sound, string path)
    {
        var wav = new WavFileAudioOutput(path);
        sound.Output = sound.Output.DiscardsSamples ? wav : new TeeOutput(sound.Output, wav);
        Log.Info($"Recording the sound to {Path.GetFullPath(path)}.");
    }

    /// <summary>Hands every mixed block to the device and to the recording.</summary>
    private sealed class TeeOutput(IAudioOutput first, IAudioOutput second) : IAudioOutput, IDisposable
    {
        public void Submit(ReadOnlySpan<float> interleavedStereo)
        {
            first.Submit(interleavedStereo);
            second.Submit(interleavedStereo);
        }

        public void Dispose()
        {
            try { (first as IDisposable)?.Dispose(); }
            finally { (second as IDisposable)?.Dispose(); }
        }
    }

    /// <summary>Warnings and errors to the runner's error stream.</summary>
    private sealed class WriterLogSink(TextWriter writer) : ILogSink
    {
        public void Write(in LogEntry e)
        {
            if (e.Level == LogLevel.Info) return;
            var ctx = e.Context == null ? "" : $" [{e.Context}]";
            lock (writer) writer.WriteLine($"{e.Level.ToString().ToUpperInvariant()} (frame {e.Frame}): {e.Message}{ctx}");
        }
    }
}
