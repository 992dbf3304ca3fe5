namespace Weatherproof.Desktop.Text;

/// <summary>
/// Every fixed text the game draws, so the fonts can load exactly the glyphs needed
/// (a glyph that was not loaded silently draws as "?"). Numbers and names built at run time
/// use only the printable ASCII range, which is always loaded. Add new captions here.
/// </summary>
public static class GameTexts
{
    /// <summary>Printable ASCII, space to tilde.</summary>
    public static string Ascii { get; } = BuildAscii();

    /// <summary>Punctuation beyond ASCII that captions and numbers use.</summary>
    public const string ExtraPunctuation = "…’‘“”×·—–°";

    /// <summary>The debug panel's captions and messages (drawn with the CJK font).</summary>
    public static IReadOnlyList<string> Debug { get; } =
    [
        "前往Level ",
        "隐藏UI",
        "显示UI",
        "对象已在池中不能销毁",
        "：",
        "，",
        "。",
    ];

    /// <summary>Player-facing captions (drawn with the display font).</summary>
    public static IReadOnlyList<string> Captions { get; } =
    [
        "Weatherproof",
        "Level ",
        "Tap to start",
        "Next",
        "Retry",
        "Settings",
        "Sound",
        "Music",
        "Vibration",
        "Privacy",
        "Terms",
        "+1",
        "-1",
    ];

    /// <summary>All of the above, ASCII first.</summary>
    public static IEnumerable<string> All
    {
        get
        {
            yield return Ascii;
            yield return ExtraPunctuation;
            foreach (var text in Captions)
            {
                yield return text;
            }

            foreach (var text in Debug)
            {
                yield return text;
            }
        }
    }

    private static string BuildAscii()
    {
        var chars = new char[0x7F - 0x20];
        for (var i = 0; i < chars.Length; i++)
        {
            chars[i] = (char)(0x20 + i);
        }

        return new string(chars);
    }
}
