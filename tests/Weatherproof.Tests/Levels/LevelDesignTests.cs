using Weatherproof.Content;
using Weatherproof.Content.Levels;
using Weatherproof.Game;

namespace Weatherproof.Tests.Levels;

/// <summary>
/// The shipped levels against the dress rule. Entering an area costs a point for every piece worn, and a piece of the
/// kind a slot already holds gives nothing, so what decides the stairs is the last area: from 2 points it needs a
/// suiting piece for each of the four slots to reach 6.
/// </summary>
public class LevelDesignTests : GameTest
{
    private static readonly ClothingPart[] AllParts = [ClothingPart.Headwear, ClothingPart.Coat, ClothingPart.Trousers, ClothingPart.Shoes];

    public static TheoryData<int> ShippedLevels() => LevelLayoutLoaderTests.ShippedLevels();

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void TheLastAreaIsSureToOfferASuitingPieceForEverySlot(int level)
    {
        var layout = Load(level);
        var last = layout.Areas[^1];

        var slots = new HashSet<ClothingPart>();
        foreach (var row in layout.Rows)
        {
            if (last.Contains(row.Z) && row.Part != ClothingPart.None && row.IsSureToHold(last.Weather))
            {
                slots.Add(row.Part);
            }
        }

        foreach (var piece in layout.Pieces)
        {
            if (last.Contains(piece.Z) && piece.Weather == last.Weather)
            {
                slots.Add(piece.Part);
            }
        }

        Assert.Equal(AllParts, AllParts.Where(slots.Contains));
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
    public void TheFirstLevelTeachesOneWeatherWithTheRightPiecesInTheMiddleLane()
    {
        var layout = Load(1);

        var sun = Assert.Single(layout.Areas).Weather;
        Assert.NotEmpty(layout.Pieces);
        Assert.All(layout.Pieces, p => Assert.Equal((0f, sun), (p.X, p.Weather)));
        Assert.All(layout.Rows, r => Assert.True(r.Count <= 2 && r.IsSureToHold(sun)));
        Assert.Empty(layout.Gates);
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

    [Fact]
    public void TheLevelConfigurationHasARecordForEveryLayoutInOrder()
    {
        G.dc.Load();
        var layouts = Host.Resources.Names.Count(n => n.StartsWith(LevelLayoutLoader.FOLDER, StringComparison.Ordinal));

        Assert.Equal(PlayScene.LevelCount, layouts);
        Assert.Equal(Enumerable.Range(1, layouts), G.dc.gd.levels.Select(l => l.id));
    }

    private LevelLayout Load(int level) => LevelLayoutLoader.Load(Host.Resources, LevelLayoutLoader.ResourceName(level));

    private static int Choices(LevelLayout layout) => layout.Rows.Count + layout.Pieces.Count + layout.Gates.Count;
}
