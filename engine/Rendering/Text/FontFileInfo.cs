/*
 * Walks the font's table directory to the 'hhea' record and reads three signed 16-bit metrics from
 * that table; when no usable table turns up, it throws instead of returning defaults.
 */
using System.Buffers.Binary;

namespace Engine.Rendering;

/// <summary>The vertical metrics of a TrueType file, from its 'hhea' table (what the rasteriser scales by).</summary>
internal readonly record struct FontFileInfo(int Ascender, int Descender, int LineGap)
{
    public static FontFileInfo Read(string name, ReadOnlySpan<byte> ttf)
    {
        if (ttf.Length < 12) throw new InvalidDataException($"font '{name}' is not a TrueType file");
        int tables = BinaryPrimitives.ReadUInt16BigEndian(ttf[4..]);
        for (int i = 0; i < tables; i++)
        {
            // Records follow the 12-byte header at 16 bytes each, so record 2 starts at 44; the
            // table's offset sits 8 bytes into its record.
            int record = 12 + 16 * i;
            if (record + 16 > ttf.Length) break;
            if (!ttf.Slice(record, 4).SequenceEqual("hhea"u8)) continue;
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(ttf[(record + 8)..]);
            if (offset < 0 || offset + 10 > ttf.Length) break;
            var hhea = ttf[offset..];
            int ascender = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
            int descender = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
            int lineGap = BinaryPrimitives.ReadInt16BigEndian(hhea[8..]);
            // A descender below the baseline is negative: 800 and -200 give a height of 1000.
            if (ascender - descender <= 0) break;
            return new FontFileInfo(ascender, descender, lineGap);
        }
        throw new InvalidDataException($"font '{name}' has no usable 'hhea' table");
    }
}
