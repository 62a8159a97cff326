using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// An X display for window tests: the one in DISPLAY if set, else an Xvfb this fixture starts on a free
/// display number and stops again. A machine with neither skips the test (CI installs Xvfb, so it never
/// does there); an Xvfb that will not start fails it.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private Process? _xvfb;

    private VirtualDisplay() { }

    public string Display { get; private set; } = "";

    public bool StartedOwnServer => _xvfb != null;

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    /// <summary>For a window opened in this process: the window library reads the display from the process environment.</summary>
    public void UseInThisProcess() => SetEnv("DISPLAY", Display, 1);

    /// <summary>Call from a <c>[SkippableFact]</c>: without a display or Xvfb the test is reported as skipped.</summary>
    public static VirtualDisplay Acquire()
    {
        var d = new VirtualDisplay();
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            d.Display = existing;
            return d;
        }
        var xvfb = FindOnPath("Xvfb");
        Skip.If(xvfb == null, "DISPLAY is not set and Xvfb is not installed, so no window can be opened.");
        for (int n = 90; n < 400; n++)
        {
            if (InUse(n)) continue;
            var p = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 1600x900x24 -nolisten tcp")
            {
                UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
            })!;
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (p.HasExited) continue; // lost a race for that number
            d._xvfb = p;
            d.Display = $":{n}";
            return d;
        }
        throw new InvalidOperationException("Xvfb is installed but would not start on any display from :90 to :399.");
    }

    // A lock left by a server that was killed names a dead process; Xvfb clears such a lock itself.
    private static bool InUse(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return false;
        try
        {
            if (!int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid)) return true;
            Process.GetProcessById(pid).Dispose();
            return true;
        }
        catch (ArgumentException) { return false; } // no such process
        catch (IOException) { return true; }
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        if (_xvfb == null) return;
        try
        {
            if (!_xvfb.HasExited)
            {
                // a polite stop lets the server remove its lock and socket
                using (var term = Process.Start(new ProcessStartInfo("kill", $"-TERM {_xvfb.Id}") { UseShellExecute = false })) term?.WaitForExit(2000);
                if (!_xvfb.WaitForExit(5000)) _xvfb.Kill();
            }
        }
        catch (InvalidOperationException) { }
        _xvfb.Dispose();
        _xvfb = null;
    }
}
