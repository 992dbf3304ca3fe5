/*
 * Builds rows with ClothingRowBuilder and reads back what RandomClothes lays out as children of
 * each row. Filling is reached in three ways: called directly, run by the host's frame for an
 * automatic row, or asked for by SceneClothesManager for one weather. The constructor registers
 * the templates and creates the level object before a row can be built. Row builds a row with free
 * choices as defaults, Pieces collects its clothing in child order, and Weather and Code translate
 * between weathers and the letters used in the test data. Tests of random choices repeat the draw
 * and collect the outcomes.
 */
using Weatherproof.Content.World;
using Weatherproof.Engine.Core;
using Weatherproof.Game;
using Weatherproof.World;

namespace Weatherproof.Tests.World;

/// <summary>
/// Clothing rows: pieces of one slot side by side, each of another weather, laid out once, and the manager that fills
/// the rows of a weather when the character enters an area of it.
/// </summary>
/// <remarks>Weathers are written "s" sunny, "r" rain, "w" snow; a row's weathers are listed in sorted order.</remarks>
public class ClothingRowTests : GameTest
{
    private readonly Transform _level;

    public ClothingRowTests()
    {
        ClothingTemplates.Register(Host);
        _level = Host.CreateObject("Level").Transform;
    }

    [Theory]
    // pieces, interval | offsets of pieces 0, 1, 2
    [InlineData(1, 1.5f, "0")]
    [InlineData(2, 1.5f, "-0.75 0.75")]
    [InlineData(3, 1.5f, "0 1.5 -1.5")]
    [InlineData(2, 2f, "-1 1")]
    [InlineData(3, 1f, "0 1 -1")]
    public void PiecesSpreadSidewaysFromTheMiddleOfTheRow(int pieces, float interval, string offsets)
    {
        // The interval is changed after the build and before RandomClothes, so the offsets checked
        // below must be worked out when the row is filled.
        var row = Row(ClothingType.Rain, pieces);
        row.m_fXInterval = interval;

        row.RandomClothes();

        // The invariant culture keeps "-0.75" readable on a machine that writes decimals with a
        // comma. Three pieces at 1.5 must come as 0, 1.5, -1.5: the first in the middle, the
        // others one interval to either side, compared in child order.
        var expected = offsets.Split(" ").Select(o => float.Parse(o, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(expected.Length, row.Transform.ChildCount);
        for (var i = 0; i < expected.Length; i++)
        {
            var piece = row.Transform.GetChild(i);
            Assert.Equal(expected[i], piece.LocalPosition.X, 5);
            Assert.Equal(0f, piece.LocalPosition.Y);
            Assert.Equal(0f, piece.LocalPosition.Z);
        }
    }

    /// <summary>
    /// The allowed sets fix which assignments are used, not just how many. With "srw" and two
    /// pieces the set must be s and w, never r; with Rain as first type the same list must give r
    /// and w.
    /// </summary>
    [Theory]
    // first type,        assigned, pieces | every row's weathers are one of these
    [InlineData(ClothingType.None, "", 2, "rs rw sw")]
    [InlineData(ClothingType.None, "", 3, "rsw")]
    [InlineData(ClothingType.None, "", 1, "r s w")]
    [InlineData(ClothingType.Snow, "", 2, "sw rw")]
    [InlineData(ClothingType.None, "rs", 2, "rs")]
    [InlineData(ClothingType.None, "srw", 2, "sw")]
    [InlineData(ClothingType.Rain, "srw", 2, "rw")]
    [InlineData(ClothingType.Rain, "srw", 3, "rsw")]
    [InlineData(ClothingType.Sunny, "", 1, "s")]
    public void ARowHoldsDifferentWeathersChosenByItsAssignments(ClothingType first, string assigned, int pieces, string allowed)
    {
        // Holds the sorted sets, so "wr" and "rw" count once; the other collection keeps the order
        // across the row and counts them as two.
        var seen = new HashSet<string>();
        var orders = new HashSet<string>();
        for (var i = 0; i < 60; i++)
        {
            // The row's own weather stays Rain whatever the first type is, so the effect checks
            // below always compare against Rain.
            var row = Row(ClothingType.Rain, pieces, areaDressType: first, assignRandoms: assigned.Select(Weather).ToArray());
            row.RandomClothes();

            var types = Pieces(row).Select(c => Code(c.type)).ToArray();
            Assert.Equal(pieces, types.Length);
            Assert.Equal(types.Length, types.Distinct().Count());
            // Sorting by character puts r before s before w, which is why the allowed sets must be
            // spelt in that order to match.
            var set = new string(types.Order().ToArray());
            Assert.Contains(set, allowed.Split(' '));
            seen.Add(set);
            orders.Add(new string(types));

            // One slot across the row; the piece of the row's weather says it suits, the others that they do not.
            Assert.Single(Pieces(row).Select(c => c.part).Distinct());
            Assert.All(Pieces(row), c =>
            {
                Assert.Equal(c.type == ClothingType.Rain, c.trueFx!.ActiveSelf);
                Assert.Equal(c.type != ClothingType.Rain, c.falseFx!.ActiveSelf);
            });
        }

        // Every allowed choice turns up, and the order across the row is shuffled.
        Assert.Equal(allowed.Split(' ').Order(), seen.Order());
        // A single piece has one order per set, so the two counts would be equal. With more
        // pieces, a higher count of orders proves that at least one set came in two arrangements,
        // such as "rs" and "sr".
        if (pieces > 1)
        {
            Assert.True(orders.Count > seen.Count, "the order of the weathers across the row never changed");
        }
    }

    /// <summary>
    /// Reading the first piece is enough, since a row keeps one slot across its pieces. The last
    /// part fixes the slot and expects it on three pieces.
    /// </summary>
    [Fact]
    public void TheSlotIsTheAssignedOneOrAnyOfTheFour()
    {
        var parts = new HashSet<ClothingPart>();
        for (var i = 0; i < 80; i++)
        {
            var row = Row(ClothingType.Snow, 2);
            row.RandomClothes();
            parts.Add(Pieces(row)[0].part);
        }

        Assert.Equal(4, parts.Count);

        var assigned = Row(ClothingType.Snow, 3, assignPart: ClothingPart.Shoes);
        assigned.RandomClothes();
        Assert.All(Pieces(assigned), c => Assert.Equal(ClothingPart.Shoes, c.part));
    }

    /// <summary>
    /// Neither a second call nor a frame of the host may add to the row: the count stays 3 instead
    /// of growing to 6.
    /// </summary>
    [Fact]
    public void ARowFillsOnlyOnce()
    {
        var row = Row(ClothingType.Sunny, 3);
        row.RandomClothes();
        row.RandomClothes();
        Host.RunFrame();

        Assert.True(row.m_bIsInit);
        Assert.Equal(3, row.Transform.ChildCount);
    }

    [Fact]
    public void AnAutomaticRowFillsBeforeTheFirstFrameAndTheManagerLeavesItBe()
    {
        SceneClothesManager? manager = null;
        RandomCloths? row = null;
        Host.Build(() =>
        {
            manager = ClothingRowBuilder.BuildManager(Host, _level);
            row = ClothingRowBuilder.BuildRow(Host, manager.Transform, 5f, ClothingType.Snow, pieces: 2, isAutoRandom: true);
        });
        // Still empty after the build, so it is the frame that fills the row and not its
        // construction.
        Assert.Equal(0, row!.Transform.ChildCount);

        Host.RunFrame();
        Assert.Equal(2, row.Transform.ChildCount);
        // Asks for the row's own weather, so the row matches and only its being filled already
        // keeps the count at 2.
        manager!.ShowRandomClothes(ClothingType.Snow);
        Assert.Equal(2, row.Transform.ChildCount);
    }

    [Fact]
    public void TheManagerFillsTheRowsOfOneWeatherAndASecondAreaOfItRefillsNothing()
    {
        SceneClothesManager? manager = null;
        var rows = new List<RandomCloths>();
        Host.Build(() =>
        {
            manager = ClothingRowBuilder.BuildManager(Host, _level);
            rows.Add(ClothingRowBuilder.BuildRow(Host, manager.Transform, 5f, ClothingType.Snow));
            rows.Add(ClothingRowBuilder.BuildRow(Host, manager.Transform, 9f, ClothingType.Rain, pieces: 3));
            // Puts a row one level deeper, so the manager has to collect rows from further down
            // than its direct children.
            var group = Host.CreateObject("Stretch", manager.Transform);
            rows.Add(ClothingRowBuilder.BuildRow(Host, group.Transform, 12f, ClothingType.Snow, pieces: 1));
        });
        Host.RunFrame();
        Assert.Same(manager, SceneClothesManager.instance);
        // Compares order as well as content: rows must be listed as they were built, with the
        // nested one last.
        Assert.Equal(rows, manager!.randomClothes);

        manager.ShowRandomClothes(ClothingType.Snow);
        // The rain row in the middle stays at 0; the snow rows get the builder's default of two
        // pieces and the single one asked for.
        Assert.Equal([2, 0, 1], rows.Select(r => r.Transform.ChildCount));
        var first = rows[0].Transform.GetChild(0);

        manager.ShowRandomClothes(ClothingType.Snow);
        Assert.Equal([2, 0, 1], rows.Select(r => r.Transform.ChildCount));
        // The count alone would not notice a row that was emptied and filled again, so the piece
        // itself must be the same object.
        Assert.Same(first, rows[0].Transform.GetChild(0));
    }

    /// <summary>
    /// Destroying the registered manager leaves the instance null even though the second is alive:
    /// a waiting manager does not move up, and the next one created takes the place.
    /// </summary>
    [Fact]
    public void TheFirstLiveManagerStaysRegistered()
    {
        var first = ClothingRowBuilder.BuildManager(Host, _level);
        var second = ClothingRowBuilder.BuildManager(Host, _level);
        Assert.Same(first, SceneClothesManager.instance);

        Host.Destroy(first.SceneObject);
        Host.RunFrame();
        Assert.Null(SceneClothesManager.instance);
        var third = ClothingRowBuilder.BuildManager(Host, _level);
        Assert.Same(third, SceneClothesManager.instance);
        Assert.True(second.IsAlive);
    }

    [Fact]
    public void ARowAskedForMoreThanThreePiecesLaysOutThreeAndSaysSo()
    {
        var row = Row(ClothingType.Rain, 3);
        // The builder refuses four pieces, so the count is raised on a finished row to reach the
        // limit inside RandomClothes.
        row.randomCloth = 4;

        row.RandomClothes();

        Assert.Equal(3, row.Transform.ChildCount);
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("at most 3", StringComparison.Ordinal));
    }

    [Fact]
    public void AssignedWeathersThatRunOutLeaveThePlaceEmptyAndSaySo()
    {
        var row = Row(ClothingType.Rain, 1);
        // The builder would refuse this pair as well, so the fields are set afterwards. Two pieces
        // are wanted but Rain, Rain holds one distinct weather: the first place gets Rain and the
        // second stays empty.
        row.randomCloth = 2;
        row.assignRandoms = [ClothingType.Rain, ClothingType.Rain];

        row.RandomClothes();

        Assert.Equal(ClothingType.Rain, Assert.Single(Pieces(row)).type);
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("give no weather", StringComparison.Ordinal));
    }

    /// <summary>
    /// The count of different weathers includes the first type: Rain with "s" makes two, too few
    /// for three pieces, while "rr" makes one, too few for two. The message must also give the
    /// row's z, so that the bad row can be found in a level.
    /// </summary>
    [Theory]
    // pieces, first type,        assigned | what is wrong
    [InlineData(4, ClothingType.None, "", "1 to 3 pieces")]
    [InlineData(0, ClothingType.None, "", "1 to 3 pieces")]
    [InlineData(2, ClothingType.None, "rr", "only 1 different")]
    [InlineData(3, ClothingType.Rain, "s", "only 2 different")]
    public void TheRowBuilderRefusesARowThatCannotBeFilled(int pieces, ClothingType first, string assigned, string problem)
    {
        var error = Assert.ThrowsAny<ArgumentException>(() =>
            ClothingRowBuilder.BuildRow(Host, _level, 7f, ClothingType.Rain, pieces, areaDressType: first, assignRandoms: assigned.Select(Weather).ToArray()));

        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
        Assert.Contains("z 7", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Letters other than s and r count as snow, so "w" needs no case of its own.
    /// </summary>
    private static ClothingType Weather(char c) => c switch
    {
        's' => ClothingType.Sunny,
        'r' => ClothingType.Rain,
        _ => ClothingType.Snow,
    };

    private static char Code(ClothingType type) => type switch
    {
        ClothingType.Sunny => 's',
        ClothingType.Rain => 'r',
        _ => 'w',
    };

    /// <summary>
    /// Expects a Clothing on each child; the order of the list is the order in which the pieces
    /// hang under the row.
    /// </summary>
    private static List<Clothing> Pieces(RandomCloths row)
    {
        var pieces = new List<Clothing>();
        for (var i = 0; i < row.Transform.ChildCount; i++)
        {
            pieces.Add(row.Transform.GetChild(i).SceneObject.GetComponent<Clothing>()!);
        }

        return pieces;
    }

    /// <summary>
    /// Leaving out the optional arguments means no assigned slot, first type or weathers. The
    /// builder takes the slot before the first type, the reverse of the order here.
    /// </summary>
    private RandomCloths Row(ClothingType areaType, int pieces, ClothingType areaDressType = ClothingType.None, ClothingType[]? assignRandoms = null, ClothingPart assignPart = ClothingPart.None) =>
        ClothingRowBuilder.BuildRow(Host, _level, 5f, areaType, pieces, assignPart, areaDressType, assignRandoms);
}
