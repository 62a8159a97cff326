using System.Globalization;
using Engine.Core;

namespace Tavorine.Story;

/// <summary>
/// Reads the story's variables for the interface: the dialogue layer's Lua variables, or what <see cref="Reader"/>
/// gives when one is set (a test's story). A variable that is not there reads as false or 0.
/// </summary>
public static class DialogueVariables
{
    private sealed class PerHost
    {
        public Func<string, object?>? Reader;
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
        try { return Reader is { } reader ? reader(variable) : StoryLayer.System.Lua.GetVar(variable); }
        catch (Exception ex)
        {
            Log.Error($"Variable '{variable}' could not be read: {ex.Message}");
            return null;
        }
    }
}
