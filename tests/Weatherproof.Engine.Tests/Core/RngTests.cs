/*
 * Checks the random generator with fixed seeds, so that each run draws the same numbers. Integer
 * ranges leave out their upper bound, while float ranges may include it.
 */
using Weatherproof.Engine.Core;

namespace Weatherproof.Engine.Tests.Core;

public class RngTests
{
    [Fact]
    public void IntegerDrawsStayBelowTheUpperBoundAndReachEveryValue()
    {
        var rng = new Rng(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 1000; i++)
        {
            var v = rng.Range(15, 20);
            Assert.InRange(v, 15, 19);
            seen.Add(v);
        }

        // From 15 up to but not including 20 there are five values, and each must turn up within
        // the thousand draws.
        Assert.Equal(5, seen.Count);
    }

    [Fact]
    public void FloatDrawsCoverTheClosedRange()
    {
        var rng = new Rng(3);
        for (var i = 0; i < 1000; i++)
        {
            Assert.InRange(rng.Range(-0.5f, 0.5f), -0.5f, 0.5f);
            Assert.InRange(rng.Value, 0f, 1f);
        }
    }

    [Fact]
    public void TheSameSeedRepeatsTheSequence()
    {
        var a = new Rng(42);
        var b = new Rng(42);
        for (var i = 0; i < 100; i++)
        {
            Assert.Equal(a.NextUInt(), b.NextUInt());
        }
    }

    /// <summary>
    /// Equal bounds leave no value to draw, yet the call returns 4 and does not throw.
    /// </summary>
    [Fact]
    public void AnEmptyRangeGivesItsLowerBound() => Assert.Equal(4, new Rng(1).Range(4, 4));
}
