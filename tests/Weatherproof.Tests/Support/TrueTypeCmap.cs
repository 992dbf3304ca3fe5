/*
 * Walks a font file's raw big-endian bytes: Read looks up the cmap table in the table directory,
 * then hands each Unicode subtable to the reader for its format. Both readers add to the one set
 * that Read returns, so the result is the union of the subtables and a code point listed twice
 * counts once. A code point mapped to glyph 0, the missing glyph, is left out.
 */
using System.Buffers.Binary;

namespace Weatherproof.Tests;

/// <summary>
/// The code points a TrueType or OpenType font maps to glyphs, read from its "cmap" table (Unicode subtables of
/// format 4 and 12). Just enough to check the bundled fonts cover the game's texts, without a font library.
/// </summary>
internal static class TrueTypeCmap
{
    public static HashSet<int> Read(string path)
    {
        var font = File.ReadAllBytes(path);
        var tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        var cmap = -1;
        for (var i = 0; i < tables; i++)
        {
            // Records of 16 bytes follow a 12-byte header: the third is at 12 + 2 × 16 = 44, with
            // its table's file offset at 52.
            var record = 12 + (i * 16);
            if (font.AsSpan(record, 4).SequenceEqual("cmap"u8))
            {
                cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8));
            }
        }

        if (cmap < 0)
        {
            throw new InvalidDataException($"{path} has no cmap table.");
        }

        var covered = new HashSet<int>();
        var subtables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
        for (var i = 0; i < subtables; i++)
        {
            var entry = cmap + 4 + (i * 8);
            var platform = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(entry));
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(entry + 2));
            // Subtable offsets count from the start of the cmap table, not of the file.
            var offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(entry + 4));
            // Other encodings number characters differently, so their codes would put false code
            // points in the set.
            var isUnicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!isUnicode)
            {
                continue;
            }

            // Other formats are passed over, so a font holding only those yields an empty set, not
            // an exception.
            switch (BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(offset)))
            {
                case 4:
                    ReadFormat4(font, offset, covered);
                    break;
                case 12:
                    ReadFormat12(font, offset, covered);
                    break;
            }
        }

        return covered;
    }

    private static void ReadFormat4(byte[] font, int offset, HashSet<int> covered)
    {
        // The field stores twice the segment count.
        var segments = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(offset + 6)) / 2;
        var ends = offset + 14;
        // The extra 2 skips a padding word between the end and start arrays.
        var starts = ends + (segments * 2) + 2;
        var deltas = starts + (segments * 2);
        var rangeOffsets = deltas + (segments * 2);
        for (var s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(ends + (s * 2)));
            int start = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(starts + (s * 2)));
            var delta = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(deltas + (s * 2)));
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(rangeOffsets + (s * 2)));
            // The int counter can pass 0xFFFF, where a ushort would wrap and never end; 0xFFFF
            // itself only closes the segment list.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // The sum wraps at 65536: code 65 with delta -29 gives glyph 36, and code 10
                    // with delta -20 gives 65526.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts bytes from its own place in the array, hence the s *
                    // 2; each code then takes 2 bytes.
                    var at = rangeOffsets + (s * 2) + rangeOffset + ((c - start) * 2);
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at));
                    // Zero means no glyph here, and adding the delta would make the code look
                    // covered.
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }

                if (glyph != 0)
                {
                    covered.Add(c);
                }
            }
        }
    }

    private static void ReadFormat12(byte[] font, int offset, HashSet<int> covered)
    {
        var groups = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(offset + 12));
        for (var g = 0; g < groups; g++)
        {
            var group = offset + 16 + (g * 12);
            var start = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(group));
            var end = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(group + 4));
            var glyph = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(group + 8));
            for (var c = start; c <= end; c++)
            {
                // Glyphs rise by one along the group, so only a group starting at glyph 0 loses a
                // code: from 32, code 32 is skipped and 33 maps to glyph 1.
                if (glyph + (uint)(c - start) != 0)
                {
                    covered.Add(c);
                }
            }
        }
    }
}
