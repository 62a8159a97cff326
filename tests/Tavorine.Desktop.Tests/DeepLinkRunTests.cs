namespace Tavorine.Desktop.Tests;

/// <summary>A run started through a link: the handler of the main scene takes it, on the desktop and the Android path alike.</summary>
[Collection(ProcessWide.Name)]
public class DeepLinkRunTests : IDisposable
{
    // title -> slots -> new game and its comic; one step; pause -> save and quit, which loads the main scene again
    private const string PlayAndQuit = "interact,interact,interact,wait:120," + Scripts.Comic + ",right,wait:30,pause,wait:30,down,down,down,interact,wait:200";

    private readonly string _dir = Directory.CreateTempSubdirectory("deeplink-run").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        GameIdle.Check = null;
        Tavorine.Platform.DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    [Theory]
    [InlineData("desktop", "tavorine://open/lake?token=5e1d", "deeplinkURL = tavorine://open/lake?[redacted]")]
    [InlineData("android-fake", "tavorine://open/lake?token=5e1d", "deeplinkURL = tavorine://open/lake?[redacted]")]
    [InlineData("desktop", null, null)]
    public void The_launch_link_is_taken_once_and_the_handler_outlives_the_main_scene(string platform, string? link, string? line)
    {
        string trace = Path.Combine(_dir, "trace.txt");
        var args = new List<string> { "--headless", "--platform", platform, "--data-dir", Path.Combine(_dir, "data"), "--input", PlayAndQuit, "--trace", trace };
        if (link != null) args.AddRange(["--deeplink", link]);
        int code = Runner.Run(args.ToArray(), GameBoot.Start, _out, _err);
        Assert.True(code == Runner.ExitOk, _err.ToString());

        var lines = File.ReadAllLines(trace);
        // the main scene came twice (start, then back to the title); the second handler removed itself
        Assert.Equal(2, lines.Count(l => l.Contains("OrbaluxDeepLinkHandler awake", StringComparison.Ordinal)));
        Assert.Equal(link == null ? 0 : 1, lines.Count(l => l.Contains("deeplinkURL = ", StringComparison.Ordinal)));
        if (line != null) Assert.Contains(lines, l => l.Contains(line, StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("5e1d", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("GENERAL DATA SAVED!", StringComparison.Ordinal));
    }
}
