/*
 * Checks the loader that turns a level's JSON into layout records, from both sides: the shipped
 * levels have to load, and a small valid fixture has to read into known records. Most failing
 * cases start from that fixture and change one thing, through LayoutEdit.With or a text
 * replacement; the others pass broken text of their own or ask for an absent resource. They then
 * check the file, field, line or problem carried by the LevelLayoutException. Parse takes the text
 * directly, while Load goes through the host's resources. Many expected numbers rest on the
 * fixture's positions, so moving anything in it shifts the outcomes here.
 */
using Weatherproof.Content;
using Weatherproof.Content.Levels;
using Weatherproof.Game;

namespace Weatherproof.Tests.Levels;

public class LevelLayoutLoaderTests : GameTest
{
    /// <summary>
    /// Only a label for error reports: Parse is handed the text itself, so no resource of this name
    /// has to exist, and the valid fixture is read under it too.
    /// </summary>
    private const string File = "Levels/bad";

    /// <summary>
    /// xUnit finds this by name through MemberData, which needs a public static member.
    /// LevelPlaythroughTests takes its levels from here as well.
    /// </summary>
    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        // Levels count from 1, so the bound is inclusive; stopping short of LevelCount would leave
        // the last level untested.
        for (var i = 1; i <= PlayScene.LevelCount; i++)
        {
            data.Add(i);
        }

        return data;
    }

    /// <summary>
    /// File must be the resource name the layout was loaded by, while Name must be one of the
    /// level's own: neither blank nor a repeat of the resource name.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void EveryShippedLayoutLoads(int level)
    {
        var name = LevelLayoutLoader.ResourceName(level);
        var layout = LevelLayoutLoader.Load(Host.Resources, name);

        Assert.Equal(name, layout.File);
        Assert.False(string.IsNullOrWhiteSpace(layout.Name));
        Assert.NotEqual(name, layout.Name);
        Assert.NotEmpty(layout.Areas);
        Assert.Equal(LevelLayoutLoader.REQUIRED_STAIRS, layout.Finish.Stairs);
    }

    [Fact]
    public void TheFixtureReadsIntoTheRecordsItDescribes()
    {
        var layout = LevelLayoutLoader.Parse(LayoutEdit.Valid, File);

        Assert.Equal(("Fixture", 100f, 6f), (layout.Name, layout.TrackLength, layout.TrackWidth));
        // An area is given by start and length, not by its end: Sunny covers z 10 to 50 and Rain
        // 55 to 90. The gap from 50 to 55 is where other cases put a row or a gate outside both
        // areas.
        Assert.Equal([new AreaLayout(ClothingType.Sunny, 10f, 40f), new AreaLayout(ClothingType.Rain, 55f, 35f)], layout.Areas);

        var named = layout.Rows[0];
        // This row lists its weathers, so Count 2 follows from the two names and First stays None.
        // AreaType follows from the position: z 20 lies between 10 and 50, hence Sunny.
        Assert.Equal((20f, 0f, ClothingPart.Coat, 2, ClothingType.None, 2f, false, ClothingType.Sunny), (named.Z, named.X, named.Part, named.Count, named.First, named.Spacing, named.FillsAtStart, named.AreaType));
        Assert.Equal([ClothingType.Sunny, ClothingType.Snow], named.Weathers);

        // Left out: the slot is drawn, the spacing is the game's, the row fills on the area's entry.
        var drawn = layout.Rows[1];
        Assert.Equal((ClothingPart.None, 3, ClothingType.Rain, LevelLayoutLoader.DEFAULT_SPACING, ClothingType.Rain), (drawn.Part, drawn.Count, drawn.First, drawn.Spacing, drawn.AreaType));
        Assert.Empty(drawn.Weathers);

        // Assert.Single fails unless there is exactly one element and then returns it, so number
        // and content are checked together.
        Assert.Equal(new PieceLayout(30f, 1f, ClothingPart.Shoes, ClothingType.Sunny), Assert.Single(layout.Pieces));
        Assert.Equal(new GateLayout(75f, ClothingType.Rain), Assert.Single(layout.Gates));
    }

    /// <summary>
    /// Columns: the path to change in the fixture, the JSON to put there, the field the error must
    /// name, and a fragment of its problem. A C# null takes the member out, while the string "null"
    /// writes a JSON null in its place. The field can be narrower than the edited path: setting
    /// rows[0].weathers to Sunny and Hail is reported at rows[0].weathers[1].
    /// </summary>
    [Theory]
    // Names
    [InlineData("areas[0].weather", "\"Sunnny\"", "$.areas[0].weather", "\"Sunnny\" is no weather")]
    [InlineData("areas[0].weather", "\"sunny\"", "$.areas[0].weather", "\"sunny\" is no weather")]
    [InlineData("areas[0].weather", null, "$.areas[0].weather", "a weather is needed")]
    [InlineData("rows[0].part", "\"Hat\"", "$.rows[0].part", "\"Hat\" is no clothing slot")]
    [InlineData("rows[0].part", "\"None\"", "$.rows[0].part", "\"None\" is no clothing slot")]
    [InlineData("rows[1].first", "\"Fog\"", "$.rows[1].first", "\"Fog\" is no weather")]
    [InlineData("rows[0].weathers", "[\"Sunny\", \"Hail\"]", "$.rows[0].weathers[1]", "\"Hail\" is no weather")]
    [InlineData("pieces[0].part", null, "$.pieces[0].part", "needs its slot")]
    [InlineData("pieces[0].weather", null, "$.pieces[0].weather", "needs its weather")]
    [InlineData("gates[0].weather", "\"Drizzle\"", "$.gates[0].weather", "\"Drizzle\" is no weather")]
    // The track
    [InlineData("trackLength", null, "$.trackLength", "missing")]
    [InlineData("trackLength", "30", "$.trackLength", "too short: 30 units; a level needs at least 40")]
    [InlineData("trackLength", "5000", "$.trackLength", "at most 2000")]
    [InlineData("trackWidth", "4", "$.trackWidth", "4 units wide, but every level runs on the road, 6 units wide")]
    [InlineData("trackWidth", "8", "$.trackWidth", "8 units wide")]
    // Areas
    [InlineData("areas[1]", "null", "$.areas[1]", "cannot be null")]
    [InlineData("areas[1].start", "45", "$.areas[1].start", "overlaps areas[0], the Sunny area from 10 to 50")]
    [InlineData("areas[0].start", "2", "$.areas[0].start", "at least 5 units after the start line")]
    [InlineData("areas[0].length", "5", "$.areas[0].length", "needs at least 8")]
    [InlineData("areas[1].length", "50", "$.areas[1].length", "ends at 105, but the finish is at 100")]
    [InlineData("areas[1].length", null, "$.areas[1].length", "missing")]
    [InlineData("areas", "[{\"weather\":\"Rain\",\"start\":55,\"length\":35},{\"weather\":\"Sunny\",\"start\":10,\"length\":40}]", "$.areas[1].start", "listed in track order")]
    // Rows
    [InlineData("rows[0].weathers", "[\"Sunny\", \"Rain\", \"Snow\", \"Sunny\"]", "$.rows[0].weathers", "names 4 weathers, but a row holds at most 3")]
    [InlineData("rows[1].count", "4", "$.rows[1].count", "holds 4 pieces, but a row holds at most 3")]
    [InlineData("rows[1].count", "0", "$.rows[1].count", "needs at least 1")]
    [InlineData("rows[0].weathers", "[]", "$.rows[0].weathers", "at least one weather")]
    [InlineData("rows[0].weathers", "[\"Sunny\", \"Sunny\"]", "$.rows[0].weathers[1]", "Sunny is named twice")]
    [InlineData("rows[0].count", "2", "$.rows[0].count", "not both")]
    [InlineData("rows[0].first", "\"Sunny\"", "$.rows[0].first", "\"first\" goes with \"count\"")]
    [InlineData("rows[0].z", "52", "$.rows[0].z", "outside every area")]
    [InlineData("rows[0].z", "10.5", "$.rows[0].z", "on the border of the Sunny area")]
    [InlineData("rows[0].z", null, "$.rows[0].z", "missing")]
    [InlineData("rows[0].x", "1.8", "$.rows[0].x", "reach from x 0.8 to 2.8, outside the track")]
    [InlineData("rows[0].spacing", "0.5", "$.rows[0].spacing", "picked up together")]
    [InlineData("rows[0].fill", "\"later\"", "$.rows[0].fill", "\"later\" is no way to fill a row")]
    // Pieces
    [InlineData("pieces[0].x", "2.8", "$.pieces[0].x", "outside the track")]
    [InlineData("pieces[0].x", "-3", "$.pieces[0].x", "outside the track")]
    [InlineData("pieces[0].z", "99", "$.pieces[0].z", "off the track")]
    [InlineData("pieces[0].z", "1", "$.pieces[0].z", "off the track")]
    [InlineData("pieces[0].z", "-20", "$.pieces[0].z", "off the track")]
    [InlineData("pieces[0].z", "50.5", "$.pieces[0].z", "on the border of the Sunny area (z 50)")]
    [InlineData("pieces[0].z", "22", "$.pieces[0].z", "2 units from rows[0] (z 20)")]
    // Gates
    // A gate fixes one door at most, and inside an area that door is the area's weather.
    [InlineData("gates[0].weathers", "[\"Rain\", \"Snow\"]", "$.gates[0].weathers", "sure of one door at most; the other door is drawn")]
    [InlineData("gates[0].weathers", "[\"Rain\"]", "$.gates[0].weathers", "sure of one door at most")]
    [InlineData("gates[0].weather", null, "$.gates[0].weather", "stands in the Rain area but names no weather")]
    [InlineData("gates[0].weather", "\"Snow\"", "$.gates[0].weather", "stands in the Rain area but is sure to show Snow")]
    [InlineData("gates[0].z", "67", "$.gates[0].z", "2 units from rows[1] (z 65)")]
    // The finish
    [InlineData("finish", null, "$.finish", "the level has no finish")]
    [InlineData("finish.stairs", "5", "$.finish.stairs", "has 5 stairs; it needs one for every point of health, 6")]
    [InlineData("finish.stairs", "7", "$.finish.stairs", "has 7 stairs; it needs one for every point of health, 6")]
    // The format itself
    [InlineData("areas[0].lenght", "40", "$.areas[0].lenght", "\"lenght\" is not a member of an area")]
    [InlineData("finsh", "{}", "$.finsh", "\"finsh\" is not a member of a level")]
    [InlineData("trackLength", "\"100\"", "$.trackLength", "could not be converted")]
    [InlineData("rows", "{}", "$.rows", "could not be converted")]
    public void ABadFileIsRejectedWithItsFieldAndProblem(string path, string? json, string field, string problem)
    {
        // The numbers in a problem come from the edit and the untouched rest of the fixture.
        // Moving rows[0] to x 1.8 puts its two pieces, 2 apart, at 0.8 and 2.8, too near the edge
        // of a track that ends at 3. Stretching areas[1] to 50 makes it end at 55 + 50 = 105, past
        // the finish at 100; starting it at 45 runs into the Sunny area, which ends at 50.
        var text = LayoutEdit.With(path, json);

        var error = Assert.Throws<LevelLayoutException>(() => LevelLayoutLoader.Parse(text, File));

        Assert.Equal(File, error.File);
        Assert.Equal(field, error.Field);
        // A fragment is enough here, so the wording around it may change. File and field are
        // compared whole, and the message has to repeat both for a reader who sees only that text.
        Assert.Contains(problem, error.Problem, StringComparison.Ordinal);
        Assert.Contains(File, error.Message, StringComparison.Ordinal);
        Assert.Contains(field, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ARowHoldsUpToThreePieces(int count)
    {
        // rows[1] is the row that gives a count; rows[0] names its weathers, and a row may not
        // have both. The refused neighbours, 0 and 4, are among the bad cases above. The invariant
        // culture keeps the number valid JSON on any machine.
        var layout = LevelLayoutLoader.Parse(LayoutEdit.With("rows[1].count", count.ToString(System.Globalization.CultureInfo.InvariantCulture)), File);

        Assert.Equal(count, layout.Rows[1].Count);
    }

    /// <summary>
    /// Replaces the whole gate, moving it from z 75 in the Rain area to z 52 in the gap. Snow is
    /// accepted there although the same weather is refused at 75, and a gate without a weather
    /// reads as None instead of failing.
    /// </summary>
    [Theory]
    [InlineData("{ \"z\": 52 }", ClothingType.None)]
    [InlineData("{ \"z\": 52, \"weather\": \"Snow\" }", ClothingType.Snow)]
    public void AGateBetweenAreasMayLeaveBothDoorsToTheDraw(string gate, ClothingType assigned)
    {
        // Between areas either door is +1 now and taken back at the next border, so no draw can be unfair there.
        var layout = LevelLayoutLoader.Parse(LayoutEdit.With("gates[0]", gate), File);

        Assert.Equal(new GateLayout(52f, assigned), Assert.Single(layout.Gates));
    }

    [Fact]
    public void TheFinishTakesSixStairsWhenItDoesNotSay()
    {
        var layout = LevelLayoutLoader.Parse(LayoutEdit.With("finish.stairs", null), File);

        // The literal 6 pins the default itself, whereas the shipped levels are compared with the
        // constant.
        Assert.Equal(6, layout.Finish.Stairs);
    }

    [Fact]
    public void AFaultNamesTheLineItIsOn()
    {
        // Line 4 holds the misspelt member; line 7 the object that lacks its weather.
        const string misspelt = "{\n  \"trackLength\": 100,\n  \"areas\": [\n    { \"wether\": \"Sunny\" }\n  ]\n}";
        // The expected line is 6, where the incomplete object opens, and not 7, where its members
        // stand: an absent member has no line of its own to report.
        const string missing = "{\n  \"trackLength\": 100,\n  \"finish\": {},\n  \"areas\": [\n    { \"weather\": \"Sunny\", \"start\": 10, \"length\": 40 },\n    {\n      \"start\": 60, \"length\": 20 }\n  ]\n}";

        Assert.Equal(4, Assert.Throws<LevelLayoutException>(() => LevelLayoutLoader.Parse(misspelt, File)).Line);
        var error = Assert.Throws<LevelLayoutException>(() => LevelLayoutLoader.Parse(missing, File));
        Assert.Equal(("$.areas[1].weather", 6L), (error.Field, error.Line));
        Assert.StartsWith("Levels/bad (line 6): $.areas[1].weather: ", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{ \"trackLength\": 100, }", 1)]
    [InlineData("{\n  \"trackLength\": 100\n  \"areas\": []\n}", 3)]
    [InlineData("", 1)]
    [InlineData("[]", 1)]
    public void MalformedJsonIsReportedWithItsPosition(string text, long line)
    {
        var error = Assert.Throws<LevelLayoutException>(() => LevelLayoutLoader.Parse(text, File));

        Assert.Equal(File, error.File);
        Assert.Equal(line, error.Line);
        Assert.False(string.IsNullOrWhiteSpace(error.Problem));
    }

    [Fact]
    public void AMemberGivenTwiceIsRejected()
    {
        // A width of 8 would be refused for its value alone, so the check for "given twice" shows
        // that the repetition is what was caught. Were the replaced fragment to vanish from the
        // fixture, the text would stay valid and Assert.Throws would fail.
        var text = LayoutEdit.Valid.Replace("\"trackWidth\": 6,", "\"trackWidth\": 6, \"trackWidth\": 8,", StringComparison.Ordinal);

        var error = Assert.Throws<LevelLayoutException>(() => LevelLayoutLoader.Parse(text, File));

        Assert.Equal("$.trackWidth", error.Field);
        Assert.Contains("given twice", error.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingResourceIsReportedByName()
    {
        // Goes through Load, since Parse never looks a resource up. With no text there is no
        // member to blame, so the field is the root, "$".
        var error = Assert.Throws<LevelLayoutException>(() => LevelLayoutLoader.Load(Host.Resources, "Levels/level99"));

        Assert.Equal(("Levels/level99", "$"), (error.File, error.Field));
        Assert.Contains("no level layout", error.Problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// Padding applies to one digit only: 1 becomes 01, while 10 stays as it is.
    /// </summary>
    [Theory]
    [InlineData(1, "Levels/level01")]
    [InlineData(10, "Levels/level10")]
    public void ResourceNamesCountWithTwoDigits(int level, string name) => Assert.Equal(name, LevelLayoutLoader.ResourceName(level));
}
