using System.Text;

namespace Weatherproof.Content;

/// <summary>Code-point helpers for choosing fonts and building glyph lists.</summary>
public static class Codepoints
{
    /// <summary>True for Chinese, Japanese and Korean characters and their full-width punctuation.</summary>
    public static bool IsCjk(int codepoint) =>
        codepoint is (>= 0x2E80 and <= 0x9FFF) // radicals, CJK punctuation, kana, unified ideographs
            or (>= 0xAC00 and <= 0xD7AF) // Hangul syllables
            or (>= 0xF900 and <= 0xFAFF) // compatibility ideographs
            or (>= 0xFE30 and <= 0xFE4F) // compatibility forms
            or (>= 0xFF00 and <= 0xFFEF) // full-width forms
            or (>= 0x20000 and <= 0x3FFFF); // supplementary ideographs

    public static bool ContainsCjk(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (IsCjk(rune.Value))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The distinct code points of <paramref name="texts"/>, ascending, without line breaks.</summary>
    public static int[] Collect(IEnumerable<string> texts)
    {
        var set = new SortedSet<int>();
        foreach (var text in texts)
        {
            foreach (var rune in text.EnumerateRunes())
            {
                if (rune.Value is not ('\n' or '\r' or '\t'))
                {
                    set.Add(rune.Value);
                }
            }
        }

        return [.. set];
    }

    /// <summary>Decodes the code point at <paramref name="index"/> and how many UTF-16 units it spans.</summary>
    public static int At(ReadOnlySpan<char> text, int index, out int length)
    {
        if (Rune.DecodeFromUtf16(text[index..], out var rune, out length) == System.Buffers.OperationStatus.Done)
        {
            return rune.Value;
        }

        length = 1;
        return Rune.ReplacementChar.Value;
    }
}
