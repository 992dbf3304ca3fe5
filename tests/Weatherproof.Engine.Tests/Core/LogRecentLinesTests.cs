/*
 * Checks the log's bounded memory of recent lines: what stays when more lines come than fit, what
 * a change of capacity keeps, and that a constant line allocates nothing. Echoing to standard
 * error is off in each test.
 */
using Weatherproof.Engine.Core;

namespace Weatherproof.Engine.Tests.Core;

/// <summary>The log's recent lines: the newest ones in order, kept without growing anything once the log exists.</summary>
public class LogRecentLinesTests
{
    [Theory]
    [InlineData(3, 0)]
    [InlineData(3, 2)]
    [InlineData(3, 3)]
    [InlineData(3, 7)]
    [InlineData(1, 4)]
    public void TheNewestLinesAreKeptInTheOrderTheyCame(int capacity, int written)
    {
        using var log = new Log { EchoToStandardError = false, RecentCapacity = capacity };
        for (var i = 0; i < written; i++)
        {
            log.Info($"line {i}");
        }

        var expected = Enumerable.Range(0, written).Skip(Math.Max(0, written - capacity)).Select(i => $"line {i}").ToArray();
        Assert.Equal(expected, log.RecentLines());
        // With nothing written this looks for "line -1", which must be absent.
        Assert.Equal(written > 0, log.Contains($"line {written - 1}"));
        Assert.Equal(written > 0 && written <= capacity, log.Contains("line 0"));
    }

    [Fact]
    public void ShrinkingKeepsTheNewestAndGrowingKeepsThemAll()
    {
        using var log = new Log { EchoToStandardError = false, RecentCapacity = 4 };
        foreach (var text in new[] { "a", "b", "c", "d", "e" })
        {
            log.Info(text);
        }

        log.RecentCapacity = 2;
        Assert.Equal(["d", "e"], log.RecentLines());
        log.RecentCapacity = 5;
        // Growing makes room for new lines but does not bring back a, b or c.
        log.Info("f");
        Assert.Equal(["d", "e", "f"], log.RecentLines());
        Assert.Throws<ArgumentOutOfRangeException>(() => log.RecentCapacity = 0);
    }

    [Fact]
    public void AConstantLineCostsNoBytesWhileTheRecentLinesFillOrWrapAround()
    {
        // A game logs a few constant lines during play; whichever line it is, the log must take it for nothing.
        using var log = new Log { EchoToStandardError = false, RecentCapacity = 100 };
        log.Info("warm");
        var allocated = Allocations.Measure(() =>
        {
            // After the warm line, 250 more overrun the 100 places, so both filling and
            // overwriting are measured.
            for (var i = 0; i < 250; i++)
            {
                log.Info("UpdateFreeze");
            }
        });

        Assert.Equal(0, allocated);
    }
}
