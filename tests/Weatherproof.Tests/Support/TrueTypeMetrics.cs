using System.Buffers.Binary;

namespace Weatherproof.Tests;

/// <summary>
/// How tall a font's capitals stand for a given text size, read from its "OS/2" and "hhea" tables. The desktop
/// rasterises a size as the height from the font's ascender to its descender, so that span is what the size measures.
/// </summary>
internal static class TrueTypeMetrics
{
    /// <summary>Cap height over (ascender − descender).</summary>
    public static float CapHeightPerSize(string path)
    {
        var font = File.ReadAllBytes(path);
        var hhea = Table(font, "hhea", path);
        var os2 = Table(font, "OS/2", path);
        var ascender = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(hhea + 4));
        var descender = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(hhea + 6));
        if (BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(os2)) < 2)
        {
            throw new InvalidDataException($"{path}: its OS/2 table is older than version 2 and holds no cap height.");
        }

        var capHeight = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(os2 + 88));
        return (float)capHeight / (ascender - descender);
    }

    private static int Table(byte[] font, string tag, string path)
    {
        var tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < tables; i++)
        {
            var record = 12 + (i * 16);
            if (font.AsSpan(record, 4).SequenceEqual(System.Text.Encoding.ASCII.GetBytes(tag)))
            {
                return (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8));
            }
        }

        throw new InvalidDataException($"{path} has no {tag} table.");
    }
}
