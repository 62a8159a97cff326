using System.Text.Json;
using Engine.Core;
using Orbalux.Games;
using Orbalux.Games.Progression.Achievements;

namespace Tavorine.Platform;

/// <summary>
/// The desktop's achievements: the ids unlocked so far, in the order they were unlocked, kept in one small file of
/// the data folder (<c>achievements.json</c>). An unlock is written before it is confirmed; unlocking twice is one
/// unlock. A file that does not read is set aside and the list starts empty. The panel is the game's own.
/// </summary>
public sealed class DesktopAchievementsApi : IAchievementsApi
{
    public const string FileName = "achievements.json";
    public const int MaxIdLength = 64;

    private readonly object _gate = new();
    private List<string>? _unlocked;

    public DesktopAchievementsApi(string dataDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        FilePath = Path.Combine(Path.GetFullPath(dataDirectory), FileName);
    }

    public string FilePath { get; }

    /// <summary>Opens the in-game list of what is unlocked; the game sets it (nothing without one).</summary>
    public static Action<IReadOnlyList<string>>? PanelOpener { get; set; }

    /// <summary>The achievement ids that an id of the game's catalogue may be: letters, digits and '_'.</summary>
    public static bool IsAchievementId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxIdLength) return false;
        foreach (char c in id)
            if (!(c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '_')) return false;
        return true;
    }

    public Task<OrbaluxResult<Achievement>> UnlockAchievement(string achievementName) =>
        Task.Run(() => UnlockNow(achievementName));

    public Task<OrbaluxResult<List<Achievement>>> GetAchievements() =>
        Task.Run(() => new OrbaluxResult<List<Achievement>>(Unlocked().Select(id => new Achievement(id, false)).ToList()));

    public void ShowAchievementsPanel() => PanelOpener?.Invoke(Unlocked());

    /// <summary>The ids unlocked so far, oldest first.</summary>
    public IReadOnlyList<string> Unlocked()
    {
        lock (_gate) return Load().ToArray();
    }

    private OrbaluxResult<Achievement> UnlockNow(string id)
    {
        if (!IsAchievementId(id))
            return new OrbaluxResult<Achievement>(ErrorCodes.Common.Internal, $"\"{Printable(id)}\" is not an achievement id.");
        lock (_gate)
        {
            var list = Load();
            if (list.Contains(id, StringComparer.Ordinal)) return new OrbaluxResult<Achievement>(new Achievement(id, false));
            var next = new List<string>(list) { id };
            try
            {
                LocalDataFile.WriteAtomically(FilePath, JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, List<string>> { ["unlocked"] = next }));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Achievement {id} could not be kept in {FilePath}: {ex.Message}");
                return new OrbaluxResult<Achievement>(ErrorCodes.Common.DiskAccess, $"Could not write {FilePath}: {ex.Message}");
            }
            _unlocked = next;
            return new OrbaluxResult<Achievement>(new Achievement(id, false));
        }
    }

    // read once per process; a damaged file is set aside and the list starts empty
    private List<string> Load()
    {
        if (_unlocked != null) return _unlocked;
        var list = new List<string>();
        try
        {
            if (File.Exists(FilePath))
            {
                var why = Parse(File.ReadAllBytes(FilePath), list);
                if (why != null)
                {
                    list.Clear();
                    LocalDataFile.SetAside(FilePath, why);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // not read this time: nothing is overwritten, the next use tries again
            Log.Error($"{FilePath} could not be read: {ex.Message}");
            return list;
        }
        _unlocked = list;
        return list;
    }

    // null when the bytes are a list of unlocked ids; otherwise what is wrong with them
    private static string? Parse(byte[] bytes, List<string> into)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("unlocked", out var ids) || ids.ValueKind != JsonValueKind.Array)
                return "no list of unlocked achievements";
            foreach (var e in ids.EnumerateArray())
            {
                var id = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
                if (!IsAchievementId(id)) return "an entry that is no achievement id";
                if (!into.Contains(id!, StringComparer.Ordinal)) into.Add(id!);
            }
            return null;
        }
        catch (JsonException ex)
        {
            return "not JSON: " + ex.Message;
        }
    }

    private static string Printable(string? s) =>
        s == null ? "null" : string.Concat((s.Length > MaxIdLength ? s[..MaxIdLength] + "..." : s).Select(c => char.IsControl(c) ? '?' : c));
}
