using System.Globalization;
using Tavorine.Shell.Flow;

namespace Tavorine.Desktop;

/// <summary>The runner's command line.</summary>
public sealed record RunnerOptions
{
    public const string Usage = """
        Usage: Tavorine.Desktop [options]
          --headless          no window, no sound device, a fixed 1/60 s frame
          --frames N          stop after N frames
          --seed S            seed the game's random numbers
          --scene PATH        start in this scene file (default: the boot scene, build index 0)
          --build-type NAME   play as this build: full_game, demo, demo_quenvra, demo_event or trailer
                              (default: the main scene's own)
          --dev-tools         a development run: fast travel and the developer tools work in any build
          --input SCRIPT      play comma-separated steps: right|left|up|down, hold:DIR:N, key:NAME:N
                              (NAME: shift, tab, 1, g, shift+g, ...), wait:N, interact, cancel, pause,
                              quest (the run ends after them unless --frames is given)
          --input-file FILE   play the steps written in FILE (commas or new lines between steps, '#' starts
                              a comment line), for scripts too long for a command line
          --screenshot FILE   write the last frame as a PNG (window mode)
          --zones             start with the trigger-zone overlay shown (F3 shows and hides it)
          --trace FILE        write every log line with its frame number
          --dump FILE         at the end, write the grid (cells, tiles, contents, hero, area) and story variables as JSON
          --record-audio FILE record the mixed sound to a WAV file (also headless; the window still plays it)
          --data-dir DIR      keep the saves in DIR/blobs (default: $TAVORINE_DATA_DIR, else $XDG_DATA_HOME/Tavorine)
          --platform NAME     desktop (default), or android-fake: the Android platform over a fake Java layer
                              whose saves go to DIR/fake-java of the data folder (development builds only)
          --deeplink URL      start as if the system opened the game through this link (scheme://...)
          --content DIR       the content folder (default: $TAVORINE_CONTENT, else the nearest content/build.json above)
          --help              this text
        """;

    public bool Headless { get; init; }
    /// <summary>A development run: fast travel and the developer tools work in any build type.</summary>
    public bool DevTools { get; init; }
    public int? Frames { get; init; }
    public int? Seed { get; init; }
    public string? ScenePath { get; init; }
    public GameMasterManager.build_type? BuildType { get; init; }
    public string? InputScriptText { get; init; }
    public IReadOnlyList<InputStep> Input { get; init; } = Array.Empty<InputStep>();
    public string? ScreenshotPath { get; init; }
    public bool Zones { get; init; }
    public string? TracePath { get; init; }
    public string? DumpPath { get; init; }
    public string? RecordAudioPath { get; init; }
    public string? ContentDirectory { get; init; }
    public string? DataDirectory { get; init; }
    public RunnerPlatform Platform { get; init; } = RunnerPlatform.Desktop;
    public string? DeepLink { get; init; }
    public bool Help { get; init; }

    /// <summary>Reads the arguments; anything wrong throws <see cref="FormatException"/> with a message for the user.</summary>
    public static RunnerOptions Parse(IReadOnlyList<string> args)
    {
        var o = new RunnerOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // a second value would silently win over the first
            if (!seen.Add(a == "-h" ? "--help" : a)) throw new FormatException($"{a} is given twice.");
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"{a} needs a value.");
                return args[++i];
            }
            o = a switch
            {
                "--headless" => o with { Headless = true },
                "--dev-tools" => o with { DevTools = true },
                "--frames" => o with { Frames = Int(a, Value(), 1) },
                "--seed" => o with { Seed = Int(a, Value(), int.MinValue) },
                "--scene" => o with { ScenePath = Value() },
                "--build-type" => o with { BuildType = Build(a, Value()) },
                "--input" => ParseInput(o, Value()),
                "--input-file" => ReadInputFile(o, a, Value()),
                "--screenshot" => o with { ScreenshotPath = Value() },
                "--zones" => o with { Zones = true },
                "--trace" => o with { TracePath = Value() },
                "--dump" => o with { DumpPath = Value() },
                "--record-audio" => o with { RecordAudioPath = Value() },
                "--content" => o with { ContentDirectory = Value() },
                "--data-dir" => o with { DataDirectory = Value() },
                "--platform" => o with { Platform = PlatformNamed(a, Value()) },
                "--deeplink" => o with { DeepLink = Link(a, Value()) },
                "--help" or "-h" => o with { Help = true },
                _ => throw new FormatException($"Unknown option '{a}'."),
            };
        }
        if (o.Headless && o.ScreenshotPath != null)
            throw new FormatException("--screenshot needs a window; it cannot be used with --headless.");
        if (seen.Contains("--input") && seen.Contains("--input-file"))
            throw new FormatException("--input and --input-file both give a script; use one.");
        return o;
    }

    /// <summary>Whether this build carries the fake Java layer; release builds run on the desktop platform only.</summary>
    public static bool HasFakeAndroid =>
#if DEVELOPMENT_BUILD
        true;
#else
        false;
#endif

    /// <summary>The longest link taken: what the systems pass on is far shorter.</summary>
    public const int MaxDeepLinkLength = 2048;

    private static string Link(string option, string value)
    {
        if (value.Length > MaxDeepLinkLength) throw new FormatException($"{option}: the link is longer than {MaxDeepLinkLength} characters.");
        if (value.Any(char.IsControl) || !Uri.TryCreate(value, UriKind.Absolute, out var uri) || uri.IsFile || string.IsNullOrEmpty(uri.Scheme))
            throw new FormatException($"{option}: '{string.Concat(value.Select(c => char.IsControl(c) ? '?' : c))}' is not a link (scheme://...).");
        return value;
    }

    private static RunnerPlatform PlatformNamed(string option, string value) => value switch
    {
        "desktop" => RunnerPlatform.Desktop,
        "android-fake" when HasFakeAndroid => RunnerPlatform.AndroidFake,
        "android-fake" => throw new FormatException($"{option} android-fake is only in development builds."),
        _ => throw new FormatException($"{option}: unknown platform '{value}' (desktop or android-fake)."),
    };

    /// <summary>
    /// The files the run writes must be writable before it starts: a folder or a read-only place found only at the
    /// end would lose the run's trace, dump or recording. Throws <see cref="FormatException"/> naming the option.
    /// </summary>
    public void CheckOutputs()
    {
        CheckOutput("--trace", TracePath);
        CheckOutput("--dump", DumpPath);
        CheckOutput("--record-audio", RecordAudioPath);
        CheckOutput("--screenshot", ScreenshotPath);
    }

    private static void CheckOutput(string option, string? path)
    {
        if (path == null) return;
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new FormatException($"{option}: '{path}' is not a file path ({ex.Message}).");
        }
        if (Directory.Exists(full)) throw new FormatException($"{option}: '{path}' is a folder; give a file name.");
        try
        {
            if (File.Exists(full))
            {
                // opened for writing without truncating: the run replaces it later
                using (new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { }
                return;
            }
            // the run makes missing folders; the nearest one that exists must take a new file
            var dir = Path.GetDirectoryName(full);
            while (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir))
            {
                if (File.Exists(dir)) throw new FormatException($"{option}: '{path}' cannot be written: '{dir}' is a file, not a folder.");
                dir = Path.GetDirectoryName(dir);
            }
            if (string.IsNullOrEmpty(dir)) throw new FormatException($"{option}: '{path}' has no folder that exists.");
            var probe = Path.Combine(dir, $".tavorine-write-check-{Environment.ProcessId}-{Guid.NewGuid():N}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"{option}: '{path}' cannot be written: {ex.Message}");
        }
    }

    private static RunnerOptions ParseInput(RunnerOptions o, string script) =>
        o with { InputScriptText = script, Input = InputScript.Parse(script) };

    /// <summary>A script file: steps split by commas or lines; blank lines and '#' lines are skipped.</summary>
    private static RunnerOptions ReadInputFile(RunnerOptions o, string option, string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new FormatException($"{option}: '{path}' cannot be read: {ex.Message}");
        }
        var lines = text.Split('\n')
            .Select(l => l.Trim().TrimEnd(','))
            .Where(l => l.Length > 0 && !l.StartsWith('#'));
        try { return ParseInput(o, string.Join(",", lines)); }
        catch (FormatException ex) { throw new FormatException($"{option} {path}: {ex.Message}"); }
    }

    private static GameMasterManager.build_type Build(string option, string name)
    {
        foreach (var b in Enum.GetValues<GameMasterManager.build_type>())
            if (b.ToString() == name) return b;
        throw new FormatException($"{option}: '{name}' is not a build type (one of {string.Join(", ", Enum.GetNames<GameMasterManager.build_type>())}).");
    }

    private static int Int(string option, string text, int min)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) || v < min)
            throw new FormatException(min == int.MinValue ? $"{option}: '{text}' is not a whole number." : $"{option}: '{text}' is not a whole number of at least {min}.");
        return v;
    }
}
