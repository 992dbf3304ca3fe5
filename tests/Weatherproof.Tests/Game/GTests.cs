/*
 * Pins down the static helpers of G: texts for numbers and times, colour conversion, array
 * logging, chance and the clearing of containers. It also fixes the numbering of the game's
 * enumerations and the defaults of absent settings. Most tests compare a returned value directly,
 * while those on logging, object destruction and settings go through the inherited host. Number
 * tests set the culture for their own duration, because the decimal separator follows it.
 */
using System.Globalization;
using Weatherproof.Engine.Core;
using Weatherproof.Game;

namespace Weatherproof.Tests.Game;

public class GTests : GameTest
{
    /// <summary>
    /// A threshold must be passed, not just reached: 1000 stays whole and 1001 becomes 1.0K. The
    /// unit is chosen before rounding, so 999999 gives 999.999 thousand and prints as 1000.0K, not
    /// 1.0M.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(-42, "-42")]
    [InlineData(999, "999")]
    [InlineData(1000, "1000")]
    [InlineData(1001, "1.0K")]
    [InlineData(1500, "1.5K")]
    [InlineData(1250, "1.3K")] // halves go away from zero
    [InlineData(999999, "1000.0K")]
    [InlineData(1000000, "1000.0K")]
    [InlineData(1000001, "1.0M")]
    [InlineData(2500000, "2.5M")]
    [InlineData(1000000000, "1000.0M")]
    [InlineData(1000000001, "1.0B")]
    [InlineData(int.MaxValue, "2.1B")]
    public void FormatNumShortensPastEachThreshold(int num, string expected)
    {
        // Without a fixed culture, the expected points would fail on a machine that writes a
        // decimal comma.
        using var culture = new CultureScope(CultureInfo.InvariantCulture);
        Assert.Equal(expected, G.FormatNum(num));
    }

    [Fact]
    public void FormatNumUsesTheDevicesDecimalSeparator()
    {
        using var culture = new CultureScope("de-DE");
        Assert.Equal("1,5K", G.FormatNum(1500));
        Assert.Equal("1000", G.FormatNum(1000));
    }

    /// <summary>
    /// Minutes never roll over into hours: 6000 s is 100 minutes, and the field widens to three
    /// digits.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(61, "01:01")]
    [InlineData(3600, "60:00")]
    [InlineData(6000, "100:00")]
    public void FormatTimeWritesMinutesAndSeconds(int seconds, string expected) => Assert.Equal(expected, G.FormatTime(seconds));

    /// <summary>
    /// Eight digits carry alpha in the last pair; with six, alpha is full.
    /// </summary>
    [Theory]
    [InlineData("#2882FE", 0x28, 0x82, 0xFE, 0xFF)]
    [InlineData("#A2D6FF", 0xA2, 0xD6, 0xFF, 0xFF)]
    [InlineData("#00000080", 0x00, 0x00, 0x00, 0x80)]
    public void Color16ToColorParsesHtmlColours(string text, int r, int g, int b, int a)
    {
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, a / 255f), G.Color16ToColor(text));
    }

    /// <summary>
    /// The rows lack the leading #, have five digits, use letters outside the hexadecimal range, or
    /// are empty. The warning quotes the rejected text, so the empty row looks for a bare pair of
    /// quotes.
    /// </summary>
    [Theory]
    [InlineData("2882FE")]
    [InlineData("#2882F")]
    [InlineData("#GG0000")]
    [InlineData("")]
    public void Color16ToColorGivesWhiteAndAWarningForTextThatIsNoColour(string text)
    {
        Assert.Equal(Color.White, G.Color16ToColor(text));
        Assert.Contains(Lines(LogLevel.Warning), line => line.Contains($"'{text}'", StringComparison.Ordinal));
    }

    [Fact]
    public void ColorToColor16WritesSixUpperCaseDigitsWithoutAlpha()
    {
        Assert.Equal("2882FE", G.ColorToColor16(G.Color16ToColor("#2882FE")));
        Assert.Equal("FF0000", G.ColorToColor16(new Color(1f, 0f, 0f, 0.2f)));
        // Channels outside 0 to 1 are clamped before they are written: 2 becomes FF and -1 becomes
        // 00.
        Assert.Equal("FF0000", G.ColorToColor16(new Color(2f, -1f, 0f)));
    }

    /// <summary>
    /// An empty name drops the colon along with it, and an empty array leaves a single space
    /// between the brackets.
    /// </summary>
    [Theory]
    [InlineData("xs", new[] { 1, 2 }, "xs: [ 1 2 ]")]
    [InlineData("", new int[0], "[ ]")]
    [InlineData("", new[] { 7 }, "[ 7 ]")]
    public void DebugArrayWritesOneLine(string name, int[] elements, string expected)
    {
        G.DebugArray(elements, name);
        Assert.Equal(expected, Host.Log.RecentLines()[^1]);
    }

    [Fact]
    public void GuessOfZeroIsNeverTrueAndOfOneIsTrue()
    {
        // Guess is random, so one draw would prove little; many repetitions give a wrong
        // comparison at either end a chance to show.
        for (var i = 0; i < 2000; i++)
        {
            Assert.False(G.Guess(0f));
            Assert.True(G.Guess(1f));
        }
    }

    [Fact]
    public void GuessFollowsTheProbability()
    {
        var hits = 0;
        for (var i = 0; i < 10000; i++)
        {
            hits += G.Guess(0.25f) ? 1 : 0;
        }

        // The mean is 2500 and the standard deviation about 43, so a margin of 200 is over four
        // deviations and a correct Guess very rarely falls outside it.
        Assert.InRange(hits, 2300, 2700);
    }

    [Fact]
    public void CleanContentContainerDestroysEveryChildAtTheEndOfTheFrame()
    {
        var container = Host.CreateObject("content");
        var children = Enumerable.Range(0, 3).Select(i => Host.CreateObject("item" + i, container)).ToList();

        G.CleanContentContainer(container.Transform);
        // Destruction takes effect at the end of the frame, so the children can only be checked
        // after one has run.
        Host.RunFrame();

        Assert.All(children, c => Assert.False(c.IsAlive));
        Assert.True(container.IsAlive);
    }

    /// <summary>
    /// Names stand in the order of their values, so a name's position is its expected number.
    /// Inserting or moving a member changes the numbers after it and has to be reflected here.
    /// </summary>
    public static TheoryData<Type, string[]> Enumerations => new()
    {
        { typeof(ClothingType), new[] { "None", "Sunny", "Rain", "Snow" } },
        { typeof(ClothingPart), new[] { "None", "Headwear", "Coat", "Trousers", "Shoes" } },
        { typeof(PlayerStatus), new[] { "Normal", "Health", "Weak" } },
        { typeof(GamePhase), new[] { "Prepare", "Start", "Play", "GameOver", "DoNothing" } },
    };

    /// <summary>Names are text forms elsewhere (pool names such as Sunny_L), values index arrays.</summary>
    [Theory]
    [MemberData(nameof(Enumerations))]
    public void EnumerationsAreNumberedFromZeroInOrder(Type type, string[] names)
    {
        Assert.Equal(typeof(int), Enum.GetUnderlyingType(type));
        Assert.Equal(names, Enum.GetNames(type));
        // The name list alone would also match an enumeration that starts at 1 or has gaps.
        // Converting each index back catches that, since an undefined value prints as its number
        // instead of a name.
        for (var i = 0; i < names.Length; i++)
        {
            Assert.Equal(names[i], Enum.ToObject(type, i).ToString());
        }
    }

    [Fact]
    public void AbsentSwitchesAndLevelReadAsOne()
    {
        // Nothing is stored under these keys, so GetInt returns its second argument; the test
        // thereby fixes each default constant at 1.
        var settings = Host.Settings;
        Assert.Equal(1, settings.GetInt(G.LEVEL, StoredKeys.DEFAULT_LEVEL));
        Assert.Equal(1, settings.GetInt(G.AUDIO, StoredKeys.DEFAULT_AUDIO));
        Assert.Equal(1, settings.GetInt(G.HAPTICS, StoredKeys.DEFAULT_HAPTICS));
        Assert.Equal(1, settings.GetInt(StoredKeys.SHOW_HIDE_UI, StoredKeys.DEFAULT_SHOW_HIDE_UI));
        Assert.Equal(1, settings.GetInt(StoredKeys.CAMERA_TYPE, StoredKeys.DEFAULT_CAMERA_TYPE));
    }
}
