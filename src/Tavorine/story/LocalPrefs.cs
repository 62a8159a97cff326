using System.Text.Json;
using Engine.Core;
using Tavorine.Platform;
using Tavorine.Shell.Flow;

namespace Tavorine.Story;

/// <summary>
/// Small whole numbers kept on this installation, outside any save slot ("prefs.json" in the data folder).
/// A missing or unreadable file reads as empty; writes go through a temporary file so a cut-off write keeps the
/// old values.
/// </summary>
public static class LocalPrefs
{
    public const string FileName = "prefs.json";

    private sealed class PerHost
    {
        public string? Folder;
    }

    private static readonly HostLocal<PerHost> _host = new();

    /// <summary>The folder of the file; by default the platform's data folder.</summary>
    public static string Folder
    {
        get => _host.Value.Folder ?? GameMasterManager.platformManager?.GetPlatformDataPath() ?? DesktopDataPaths.DataDirectory;
        set => _host.Value.Folder = value;
    }

    public static string FilePath => Path.Combine(Folder, FileName);

    public static int GetInt(string key, int fallback = 0) =>
        Read().TryGetValue(key, out var v) ? v : fallback;

    public static void SetInt(string key, int value)
    {
        var all = Read();
        all[key] = value;
        try
        {
            Directory.CreateDirectory(Folder);
            string tmp = FilePath + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(all));
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{FilePath}: the value '{key}' could not be kept: {ex.Message}");
        }
    }

    private static Dictionary<string, int> Read()
    {
        try
        {
            if (!File.Exists(FilePath)) return new();
            return JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(FilePath)) ?? new();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"{FilePath}: unreadable ({ex.Message}); read as empty.");
            return new();
        }
    }
}
