using System.Globalization;
using Engine.Core;

namespace Tavorine.Story;

/// <summary>
/// Reads the story's variables for the interface. The dialogue layer installs <see cref="Reader"/>; until it does
/// a variable reads as false or 0 (said once per name).
/// </summary>
public static class DialogueVariables
{
    private sealed class PerHost
    {
        public Func<string, object?>? Reader;
        public readonly HashSet<string> Reported = new(StringComparer.Ordinal);
    }

    private static readonly HostLocal<PerHost> _host = new();

    /// <summary>The value of a variable (bool, number or text), or null when there is none.</summary>
    public static Func<string, object?>? Reader { get => _host.Value.Reader; set => _host.Value.Reader = value; }

    public static bool GetBool(string variable) => Read(variable) switch
    {
        bool b => b,
        double d => d != 0,
        string s => bool.TryParse(s, out var b) && b,
        _ => false,
    };

    public static int GetInt(string variable) => Read(variable) switch
    {
        int i => i,
        double d => (int)d,
        float f => (int)f,
        long l => (int)l,
        bool b => b ? 1 : 0,
        string s => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : 0,
        _ => 0,
    };

    private static object? Read(string variable)
    {
        var reader = Reader;
        if (reader == null)
        {
            if (_host.Value.Reported.Add(variable)) Log.Warning($"Variable '{variable}' needs the dialogue layer; it reads as false or 0.");
            return null;
        }
        try { return reader(variable); }
        catch (Exception ex)
        {
            Log.Error($"Variable '{variable}' could not be read: {ex.Message}");
            return null;
        }
    }
}
