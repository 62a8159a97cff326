using System.Buffers.Binary;

namespace Engine.Desktop;

/// <summary>
/// The vertical metrics of a TrueType / OpenType file, as fractions of the em. Raylib sizes a font by its
/// ascent-to-descent height and exposes neither the em nor the line gap, so they are read from the file's
/// 'head' and 'hhea' tables.
/// </summary>
internal readonly record struct FontFileMetrics(int UnitsPerEm, float Ascent, float Descent, float LineGap)
{
    /// <summary>Raylib's size for a font of one em: the ascent-to-descent height.</summary>
    public float BoxHeight => Ascent + Descent;

    public float LineHeight => Ascent + Descent + LineGap;

    /// <param name="name">Names the file in errors.</param>
    public static FontFileMetrics Read(ReadOnlySpan<byte> data, string name)
    {
        if (data.Length < 12) throw Bad(name, "the file is too short to be a font");
        uint version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version != 0x00010000 && version != 0x4F54544F /* OTTO */ && version != 0x74727565 /* true */)
            throw Bad(name, "not a TrueType or OpenType font");
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        int head = -1, hhea = -1;
        for (int i = 0; i < tables; i++)
        {
            int at = 12 + i * 16;
            if (at + 16 > data.Length) throw Bad(name, "its table directory is cut short");
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data[(at + 8)..]);
            if (tag == 0x68656164) head = offset;      // head
            else if (tag == 0x68686561) hhea = offset; // hhea
        }
        if (head < 0 || head + 20 > data.Length) throw Bad(name, "no 'head' table");
        if (hhea < 0 || hhea + 10 > data.Length) throw Bad(name, "no 'hhea' table");
        int upem = BinaryPrimitives.ReadUInt16BigEndian(data[(head + 18)..]);
        if (upem < 16) throw Bad(name, $"units per em is {upem}");
        float ascent = BinaryPrimitives.ReadInt16BigEndian(data[(hhea + 4)..]);
        float descent = -BinaryPrimitives.ReadInt16BigEndian(data[(hhea + 6)..]);
        float gap = Math.Max((short)0, BinaryPrimitives.ReadInt16BigEndian(data[(hhea + 8)..]));
        if (ascent + descent <= 0) throw Bad(name, "its ascent and descent leave no height");
        return new FontFileMetrics(upem, ascent / upem, descent / upem, gap / upem);
    }

    private static InvalidDataException Bad(string name, string why) => new($"Font '{name}': {why}.");
}
