using System.Globalization;

namespace Tavorine.Persistence;

/// <summary>
/// Names of the save blobs. Numbers are written in the invariant culture, so slot -1 always has an ASCII minus
/// whatever culture the thread runs in.
/// </summary>
public static class SaveBlobNames
{
    public const string URL_CLOUD_CONFIG_DATA = "TavorineConfig";
    public const string URL_CLOUD_SAVE_DATA = "TavorineSavedData";
    public const string GeneralSuffix = "_general";
    public const string SceneInfix = "_scene";

    /// <summary>
    /// The slot's copy of the scene records a save is replacing, kept until the save's general record has landed,
    /// so an interrupted save is taken back whole.
    /// </summary>
    public const string PreviousSuffix = "_previous";

    /// <summary>The throw-away slot of demo builds and fast travel.</summary>
    public const int ThrowAwaySlot = -1;

    /// <summary>Every slot a blob may belong to: the throw-away slot and the player's three slots.</summary>
    public static readonly IReadOnlyList<int> Slots = [-1, 1, 2, 3];

    public static bool IsValidSlot(int slot) => slot == ThrowAwaySlot || slot is >= 1 and <= 3;

    public static string Config => URL_CLOUD_CONFIG_DATA;

    public static string General(int slot) =>
        string.Create(CultureInfo.InvariantCulture, $"{URL_CLOUD_SAVE_DATA}{slot}{GeneralSuffix}");

    public static string Scene(int slot, int buildIndex) =>
        string.Create(CultureInfo.InvariantCulture, $"{URL_CLOUD_SAVE_DATA}{slot}{SceneInfix}{buildIndex}");

    /// <summary>What every scene blob of the slot starts with, to find them among the listed names.</summary>
    public static string ScenePrefix(int slot) =>
        string.Create(CultureInfo.InvariantCulture, $"{URL_CLOUD_SAVE_DATA}{slot}{SceneInfix}");

    public static string Previous(int slot) =>
        string.Create(CultureInfo.InvariantCulture, $"{URL_CLOUD_SAVE_DATA}{slot}{PreviousSuffix}");

    /// <summary>True for exactly the names the builders above make for valid slots and scene indices.</summary>
    public static bool IsSaveBlobName(string? name) => TryParse(name, out _) || TryParsePrevious(name, out _);

    /// <summary>The slot of a name that <see cref="Previous"/> makes.</summary>
    public static bool TryParsePrevious(string? name, out int slot)
    {
        slot = 0;
        if (name == null || !name.StartsWith(URL_CLOUD_SAVE_DATA, StringComparison.Ordinal) || !name.EndsWith(PreviousSuffix, StringComparison.Ordinal)) return false;
        var middle = name.AsSpan(URL_CLOUD_SAVE_DATA.Length, name.Length - URL_CLOUD_SAVE_DATA.Length - PreviousSuffix.Length);
        return TryCanonicalInt(middle, out slot) && IsValidSlot(slot);
    }

    public static bool TryParse(string? name, out SaveBlobName parsed)
    {
        parsed = default;
        if (name == null) return false;
        if (name == URL_CLOUD_CONFIG_DATA)
        {
            parsed = new SaveBlobName(SaveManager2.SaveDataType.Config, 0, -1);
            return true;
        }
        if (!name.StartsWith(URL_CLOUD_SAVE_DATA, StringComparison.Ordinal)) return false;
        var rest = name.AsSpan(URL_CLOUD_SAVE_DATA.Length);

        int slotLength = rest.StartsWith("-") ? 2 : 1;
        if (rest.Length < slotLength || !TryCanonicalInt(rest[..slotLength], out int slot) || !IsValidSlot(slot)) return false;
        rest = rest[slotLength..];

        if (rest.SequenceEqual(GeneralSuffix))
        {
            parsed = new SaveBlobName(SaveManager2.SaveDataType.General, slot, -1);
            return true;
        }
        if (rest.StartsWith(SceneInfix, StringComparison.Ordinal)
            && TryCanonicalInt(rest[SceneInfix.Length..], out int scene) && scene >= 0)
        {
            parsed = new SaveBlobName(SaveManager2.SaveDataType.Scene, slot, scene);
            return true;
        }
        return false;
    }

    /// <summary>The kind of record a blob holds, read from its name alone.</summary>
    public static bool TryGetKind(string? name, out SaveManager2.SaveDataType kind)
    {
        bool ok = TryParse(name, out var parsed);
        kind = parsed.Kind;
        return ok;
    }

    // Decimal digits as the builders write them: an optional '-', no leading zeros, no '+', no blanks.
    private static bool TryCanonicalInt(ReadOnlySpan<char> text, out int value)
    {
        value = 0;
        var digits = text.StartsWith("-") ? text[1..] : text;
        if (digits.Length == 0 || digits.Length > 9) return false;
        if (digits.Length > 1 && digits[0] == '0') return false;
        foreach (char c in digits) if (c is < '0' or > '9') return false;
        value = int.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        return !(text.StartsWith("-") && value == 0);
    }
}
