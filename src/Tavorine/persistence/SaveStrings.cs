/*
 * Converts the values a saver such as SlotSaver packs into generalData to text and back. The
 * reading helpers throw a FormatException that names the value, so a caller must catch it or let
 * the load fail.
 */
using System.Globalization;

namespace Tavorine.Persistence;

/// <summary>The pieces of the savers' state strings: invariant numbers, "True"/"False", empty pieces kept.</summary>
internal static class SaveStrings
{
    public const char Separator = ';';
    public const char CustomSeparator = '&';
    public const string None = "none";

    public static string Bool(bool value) => value ? "True" : "False";

    public static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Null or empty text gives one empty piece, not an empty array; callers check the length, as
    /// SlotSaver does when it stops below three.
    /// </summary>
    public static string[] Split(string? text) => (text ?? "").Split(Separator);

    /// <summary>Case-insensitive "true"/"false"; anything else throws naming the piece.</summary>
    public static bool ParseBool(string piece, string what)
    {
        if (bool.TryParse(piece, out bool value)) return value;
        throw new FormatException($"{what} must be True or False, found '{piece}'.");
    }

    public static int ParseInt(string piece, string what)
    {
        // "-3" passes, but " 3", "1,000" and numbers beyond int throw.
        if (int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)) return value;
        throw new FormatException($"{what} must be a whole number, found '{piece}'.");
    }

    public static string Piece(string[] pieces, int index, string what)
    {
        if (index < pieces.Length) return pieces[index];
        throw new FormatException($"{what} is missing from the saved entry.");
    }
}
