using Weatherproof.Engine.UI;

namespace Weatherproof.Content;

/// <summary>
/// Every fixed text the game draws, by the face it is drawn in, so each font loads exactly the glyphs it needs
/// (a glyph that was not loaded draws as "?"). Numbers and names built at run time use only printable ASCII,
/// which both faces always load. Add new captions here; a test checks that every text the scenes show is covered.
/// </summary>
public static class GameTexts
{
    /// <summary>Printable ASCII, space to tilde.</summary>
    public static string Ascii { get; } = BuildAscii();

    /// <summary>The bundled font file of each face, relative to the fonts folder beside the executable.</summary>
    public static string FontFileFor(FontFace face) =>
        face == FontFace.Cjk ? "NotoSansSC/NotoSansSC_700Bold.ttf" : "Fredoka/Fredoka_700Bold.ttf";

    /// <summary>Punctuation beyond ASCII that captions and numbers use.</summary>
    public const string ExtraPunctuation = "…’‘“”×·—–°";

    /// <summary>The debug panel's captions and messages, drawn in the CJK face.</summary>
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

    /// <summary>Player-facing captions, drawn in the display face.</summary>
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

    // Static initialisers run in the order written: these need the lists above.
    private static readonly int[] DisplayCodepoints = Codepoints.Collect(TextsFor(FontFace.Display));
    private static readonly int[] CjkCodepoints = Codepoints.Collect(TextsFor(FontFace.Cjk));

    /// <summary>The texts a face loads glyphs for: ASCII and the extra punctuation, then that face's captions.</summary>
    public static IEnumerable<string> TextsFor(FontFace face)
    {
        yield return Ascii;
        yield return ExtraPunctuation;
        var texts = face == FontFace.Cjk ? Debug : Captions;
        foreach (var text in texts)
        {
            yield return text;
        }
    }

    /// <summary>Every text of both faces, ASCII first.</summary>
    public static IEnumerable<string> All => TextsFor(FontFace.Display).Concat(TextsFor(FontFace.Cjk));

    /// <summary>The distinct code points a face loads, ascending: exactly the list the desktop hands the font loader.</summary>
    public static int[] CodepointsFor(FontFace face) => (int[])(face == FontFace.Cjk ? CjkCodepoints : DisplayCodepoints).Clone();

    /// <summary>True when the face loads a glyph for <paramref name="codepoint"/>; line breaks and tabs need none.</summary>
    public static bool IsLoaded(FontFace face, int codepoint) =>
        codepoint is '\n' or '\r' or '\t' || Array.BinarySearch(face == FontFace.Cjk ? CjkCodepoints : DisplayCodepoints, codepoint) >= 0;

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
