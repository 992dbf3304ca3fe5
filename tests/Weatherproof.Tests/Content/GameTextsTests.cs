/*
 * Compares three things: the code points GameTexts loads for each font face, the texts that are
 * shown, and the glyphs in the font files. One test collects the texts from the running gallery
 * scene; the others work on the lists alone. AssertLoaded is the shared check from a text to the
 * loaded list, and its message names the text to add.
 */
using Weatherproof.Content;
using Weatherproof.Content.Gallery;
using Weatherproof.Engine.UI;

namespace Weatherproof.Tests.Content;

/// <summary>
/// A glyph that is not loaded draws as "?" without a word, so the loaded lists are checked against what the scenes
/// really show, and against what the font files really contain.
/// </summary>
public class GameTextsTests : GameTest
{
    /// <summary>
    /// Feeds the theories below, so a new face is covered by them only once it is added here.
    /// </summary>
    public static TheoryData<FontFace> Faces => new() { FontFace.Display, FontFace.Cjk };

    [Fact]
    public void EveryTextTheGalleryShowsHasItsGlyphsLoaded()
    {
        GalleryContent.Register(Host);
        Host.Scenes.LoadImmediately(GalleryContent.SceneName);
        Host.RunFrames(3);

        var texts = new List<Text>();
        foreach (var root in Host.Roots)
        {
            root.GetComponentsInChildren(texts, includeInactive: true);
        }

        Assert.All(texts, text => AssertLoaded(text.Font, text.Value, text.SceneObject.Name));
        // Assert.All passes on an empty list, so this and the count below prove that texts were
        // really collected.
        Assert.Contains(texts, t => t.Font == FontFace.Cjk);
        Assert.True(texts.Count > SpriteNames.All.Count, "every sprite has a label");
    }

    [Theory]
    [MemberData(nameof(Faces))]
    public void FontFilesHaveAGlyphForEveryLoadedCodePoint(FontFace face)
    {
        var covered = TrueTypeCmap.Read(Path.Combine(RepositoryPaths.Fonts, GameTexts.FontFileFor(face)));

        // Formatted for the failure message: 0x41 appears as U+0041.
        var missing = GameTexts.CodepointsFor(face).Where(c => !covered.Contains(c)).Select(c => $"U+{c:X4}").ToList();

        Assert.Empty(missing);
    }

    [Theory]
    [MemberData(nameof(Faces))]
    public void LoadedListIsAscendingDistinctAndHasAllOfAscii(FontFace face)
    {
        var list = GameTexts.CodepointsFor(face);

        Assert.Equal(list.Distinct().Order(), list);
        // The range holds 95 values, 0x20 to 0x7E, which are the printable ASCII characters; 0x7F
        // is left out.
        Assert.All(Enumerable.Range(0x20, 0x7F - 0x20), c => Assert.Contains(c, list));
        Assert.DoesNotContain('\n', list);
    }

    [Fact]
    public void DisplayFaceLoadsNoChineseAndTheCjkFaceLoadsEveryDebugCaption()
    {
        Assert.DoesNotContain(GameTexts.CodepointsFor(FontFace.Display), Codepoints.IsCjk);
        Assert.All(GameTexts.Debug, caption => AssertLoaded(FontFace.Cjk, caption, "debug caption"));
        Assert.All(GameTexts.Captions, caption => AssertLoaded(FontFace.Display, caption, "caption"));
    }

    [Fact]
    public void ChangingTheReturnedListLeavesTheLoadedOneAlone()
    {
        var list = GameTexts.CodepointsFor(FontFace.Display);
        // Overwrites the first entry with a Chinese character, which the display face does not
        // load. If the list were shared, the change would show in IsLoaded.
        list[0] = 0x4E00;

        Assert.False(GameTexts.IsLoaded(FontFace.Display, 0x4E00));
        Assert.True(GameTexts.IsLoaded(FontFace.Display, ' '));
    }

    private static void AssertLoaded(FontFace face, string text, string where)
    {
        // Goes by rune and not by char, so a character stored as a surrogate pair is checked as
        // one code point.
        foreach (var rune in text.EnumerateRunes())
        {
            Assert.True(GameTexts.IsLoaded(face, rune.Value), $"\"{text}\" on '{where}' uses U+{rune.Value:X4}, which the {face} face does not load; add the text to GameTexts.");
        }
    }
}
