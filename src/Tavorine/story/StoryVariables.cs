using Engine.Core;

namespace Tavorine.Story;

/// <summary>
/// The story's boolean variables as the hero's forms read and write them ("is_yorna"). The dialogue layer installs
/// <see cref="Reader"/> and <see cref="Writer"/> over its own variables; until then the values live with the run,
/// and a variable never written reads as its <see cref="Defaults"/> entry (false when it has none).
/// </summary>
public static class StoryVariables
{
    public const string IsYorna = "is_yorna";

    /// <summary>What the dialogue database starts a game with.</summary>
    public static readonly IReadOnlyDictionary<string, bool> Defaults = new Dictionary<string, bool> { [IsYorna] = true };

    private sealed class PerHost
    {
        public Func<string, bool>? Reader;
        public Action<string, bool>? Writer;
        public readonly Dictionary<string, bool> Values = new(StringComparer.Ordinal);
    }

    private static readonly HostLocal<PerHost> _host = new();

    public static Func<string, bool>? Reader { get => _host.Value.Reader; set => _host.Value.Reader = value; }

    public static Action<string, bool>? Writer { get => _host.Value.Writer; set => _host.Value.Writer = value; }

    public static bool GetBool(string name)
    {
        var h = _host.Value;
        if (h.Reader != null) return h.Reader(name);
        if (h.Values.TryGetValue(name, out var v)) return v;
        return Defaults.TryGetValue(name, out var d) && d;
    }

    public static void SetBool(string name, bool value)
    {
        var h = _host.Value;
        if (h.Writer != null) h.Writer(name, value);
        else h.Values[name] = value;
    }
}
