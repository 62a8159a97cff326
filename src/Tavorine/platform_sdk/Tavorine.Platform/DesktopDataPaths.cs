namespace Tavorine.Platform;

/// <summary>
/// Where the desktop build keeps its data: the --data-dir folder when one is given, else $TAVORINE_DATA_DIR,
/// else $XDG_DATA_HOME/Tavorine, else ~/.local/share/Tavorine (the per-user application data folder off Linux).
/// </summary>
public static class DesktopDataPaths
{
    public const string AppFolderName = "Tavorine";
    public const string BlobFolderName = "blobs";
    public const string DataDirEnvironmentVariable = "TAVORINE_DATA_DIR";

    private static string? _override;

    private sealed class HostOverride
    {
        public bool Set;
        public string? Folder;
    }

    // a run keeps the folder it was given even while another run in the process sets its own
    private static readonly Engine.Core.HostLocal<HostOverride> _host = new();

    /// <summary>Set by the runner's --data-dir option (and by tests); null goes back to the default.</summary>
    public static string? Override
    {
        get
        {
            var host = _host.Value;
            return host.Set ? host.Folder : Volatile.Read(ref _override);
        }
        set
        {
            var folder = string.IsNullOrWhiteSpace(value) ? null : Path.GetFullPath(value);
            Volatile.Write(ref _override, folder);
            var host = _host.Value;
            host.Folder = folder;
            host.Set = true;
        }
    }

    public static string DataDirectory => Override ?? Resolve(Environment.GetEnvironmentVariable, HomeDirectory());

    public static string BlobDirectory => BlobDirectoryIn(DataDirectory);

    public static string BlobDirectoryIn(string dataDirectory) => Path.Combine(dataDirectory, BlobFolderName);

    internal static string Resolve(Func<string, string?> environment, string home)
    {
        var explicitDir = environment(DataDirEnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(explicitDir)) return Path.GetFullPath(explicitDir);

        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            // A relative XDG_DATA_HOME is invalid and must be ignored.
            var xdg = environment("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
            return Path.Combine(home, ".local", "share", AppFolderName);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolderName);
    }

    private static string HomeDirectory()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
    }
}
