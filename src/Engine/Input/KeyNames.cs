namespace Engine.Input;

/// <summary>Path names of keys: the enum name with a lower-case first letter, read back case-insensitively.</summary>
internal static class KeyNames
{
    public static readonly int Count = Enum.GetValues<Key>().Length;
    private static readonly string[] _names = new string[Count];
    private static readonly Dictionary<string, Key> _byName = new(StringComparer.OrdinalIgnoreCase);

    static KeyNames()
    {
        foreach (var k in Enum.GetValues<Key>())
        {
            var n = k.ToString();
            n = char.ToLowerInvariant(n[0]) + n[1..];
            _names[(int)k] = n;
            _byName[n] = k;
        }
    }

    public static string Name(Key key) => _names[(int)key];

    public static bool TryParse(string name, out Key key) => _byName.TryGetValue(name, out key);
}
