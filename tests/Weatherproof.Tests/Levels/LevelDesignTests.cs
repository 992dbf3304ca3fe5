using Weatherproof.Content;
using Weatherproof.Content.Levels;
using Weatherproof.Content.World;
using Weatherproof.Game;

namespace Weatherproof.Tests.Levels;

/// <summary>
/// The shipped levels against the dress rule. Entering an area costs a point for every piece worn, and a piece of the
/// kind a slot already holds gives nothing. From outside every area the first area starts at 2 points whatever is
/// picked in it (each piece it gives is taken back at the next border); after that, every piece not replaced in an
/// area costs a point at the next border for good. So a player who dresses right reaches 6 only when every area
/// after the first, and the last one in any case, offers a suiting piece for each of the four slots.
/// </summary>
public class LevelDesignTests : GameTest
{
    private static readonly ClothingPart[] AllParts = [ClothingPart.Headwear, ClothingPart.Coat, ClothingPart.Trousers, ClothingPart.Shoes];

    public static TheoryData<int> ShippedLevels() => LevelLayoutLoaderTests.ShippedLevels();

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void EveryAreaButALeadingOneIsSureToOfferASuitingPieceForEverySlot(int level)
    {
        var layout = Load(level);
        for (var i = 0; i < layout.Areas.Count; i++)
        {
            if (i == 0 && layout.Areas.Count > 1)
            {
                continue;
            }

            var area = layout.Areas[i];
            Assert.True(AllParts.All(SureSlots(layout, area).Contains), $"Level {level}: the {area.Weather} area at {area.Start} offers only {string.Join(", ", SureSlots(layout, area))}.");
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void NeighbouringAreasNeedDifferentWeathers(int level)
    {
        var areas = Load(level).Areas;
        for (var i = 1; i < areas.Count; i++)
        {
            Assert.NotEqual(areas[i - 1].Weather, areas[i].Weather);
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void TheFirstAreaOffersTwoWrongPiecesToDieOf(int level)
    {
        // The run starts at 2 points: two wrong pieces before anything suits end it.
        var layout = Load(level);
        var first = layout.Areas[0];
        var wrong = 0;
        foreach (var row in layout.Rows)
        {
            if (first.Contains(row.Z) && (row.Count >= 2 || !row.IsSureToHold(first.Weather)))
            {
                wrong++;
            }
        }

        wrong += layout.Pieces.Count(p => first.Contains(p.Z) && p.Weather != first.Weather);
        wrong += layout.Gates.Count(g => first.Contains(g.Z));

        Assert.True(wrong >= 2, $"Level {level}: {wrong} wrong choices in the first area.");
    }

    [Fact]
    public void EachLevelAsksForAtLeastAsManyChoicesOnAtLeastAsLongATrack()
    {
        var levels = Enumerable.Range(1, PlayScene.LevelCount).Select(Load).ToList();
        for (var i = 1; i < levels.Count; i++)
        {
            Assert.True(Choices(levels[i]) >= Choices(levels[i - 1]), $"Level {i + 1} asks fewer choices than level {i}.");
            Assert.True(levels[i].TrackLength >= levels[i - 1].TrackLength, $"Level {i + 1} is shorter than level {i}.");
        }
    }

    [Fact]
    public void TheFirstLevelTeachesSteeringOntoASuitingPieceBeforeAnyWrongOneCanBeReached()
    {
        var layout = Load(1);

        var sun = Assert.Single(layout.Areas).Weather;
        Assert.All(layout.Rows, r => Assert.True(r.Count <= 2 && r.IsSureToHold(sun)));
        Assert.Empty(layout.Gates);

        // Everything before the first wrong piece is a suiting piece on its own, and the first of them stands off the
        // middle line, where a player who does not steer runs past it.
        var firstWrong = layout.Rows.Where(r => r.Count >= 2).Select(r => r.Z)
            .Concat(layout.Pieces.Where(p => p.Weather != sun).Select(p => p.Z))
            .Min();
        var before = layout.Pieces.Where(p => p.Z < firstWrong).OrderBy(p => p.Z).ToList();
        Assert.NotEmpty(before);
        Assert.All(before, p => Assert.Equal(sun, p.Weather));
        Assert.DoesNotContain(layout.Rows, r => r.Z < firstWrong);
        Assert.True(MathF.Abs(before[0].X) >= 1f, $"The first piece stands at x {before[0].X}, in the way of a player who does not steer.");
    }

    [Fact]
    public void LaterLevelsMixWeathersPutWrongPiecesOnTheEasyLineChainGatesAndBringSnowAfterSun()
    {
        var levels = Enumerable.Range(2, PlayScene.LevelCount - 1).Select(Load).ToList();

        Assert.Contains(levels, l => l.Areas.Count >= 3);
        Assert.Contains(levels, l => l.Pieces.Any(p => p.X == 0f && l.AreaAt(p.Z) is { } area && area.Weather != p.Weather));
        Assert.Contains(levels, l => l.Gates.Zip(l.Gates.Skip(1)).Count(g => g.Second.Z - g.First.Z <= 10f) >= 2);
        Assert.Contains(levels, l => l.Areas.Zip(l.Areas.Skip(1)).Any(a => a.First.Weather == ClothingType.Sunny && a.Second.Weather == ClothingType.Snow));
    }

    // Columns: the level after which the unlock panel opens, the picture it opens with.
    [Theory]
    [InlineData(2, 0)]
    [InlineData(4, 1)]
    public void TheUnlockPanelShowsTheWeatherTheNextLevelBringsForTheFirstTime(int level, int picture)
    {
        var seen = Enumerable.Range(1, level).SelectMany(l => Load(l).Areas).Select(a => a.Weather).ToHashSet();
        var brought = Load(level + 1).Areas.Select(a => a.Weather).Where(w => !seen.Contains(w)).Distinct();

        var weather = Assert.Single(brought);
        Assert.Equal(SelectDoorBuilder.Icons[(int)weather - 1], ResultScreenBuilder.UnlockPictures[picture]);
    }

    [Fact]
    public void TheFirstTwoLevelsShareOneWeatherAndEveryLevelFromTheSixthMixesAllThree()
    {
        Assert.Single(Load(1).Areas.Concat(Load(2).Areas).Select(a => a.Weather).Distinct());
        for (var level = 6; level <= PlayScene.LevelCount; level++)
        {
            Assert.Equal(3, Load(level).Areas.Select(a => a.Weather).Distinct().Count());
        }
    }

    [Fact]
    public void TheLevelConfigurationHasARecordForEveryLayoutInOrder()
    {
        G.dc.Load();
        var layouts = Host.Resources.Names.Count(n => n.StartsWith(LevelLayoutLoader.FOLDER, StringComparison.Ordinal));

        Assert.Equal(PlayScene.LevelCount, layouts);
        Assert.Equal(Enumerable.Range(1, layouts), G.dc.gd.levels.Select(l => l.id));
    }

    private LevelLayout Load(int level) => LevelLayoutLoader.Load(Host.Resources, LevelLayoutLoader.ResourceName(level));

    /// <summary>The slots <paramref name="area"/> is sure to offer a piece of its own weather for: rows with their slot set, and single pieces.</summary>
    private static HashSet<ClothingPart> SureSlots(LevelLayout layout, AreaLayout area)
    {
        var slots = new HashSet<ClothingPart>();
        foreach (var row in layout.Rows)
        {
            if (area.Contains(row.Z) && row.Part != ClothingPart.None && row.IsSureToHold(area.Weather))
            {
                slots.Add(row.Part);
            }
        }

        foreach (var piece in layout.Pieces)
        {
            if (area.Contains(piece.Z) && piece.Weather == area.Weather)
            {
                slots.Add(piece.Part);
            }
        }

        return slots;
    }

    private static int Choices(LevelLayout layout) => layout.Rows.Count + layout.Pieces.Count + layout.Gates.Count;
}
