/*
 * Checks Vectors.Slerp on its end points, its length and its direction, each against values worked
 * out separately. The first two tests share the same pairs of points; the third uses a quarter
 * turn whose angles are easy to state.
 */
using System.Numerics;
using Weatherproof.Game;

namespace Weatherproof.Tests.Game;

public class VectorsTests
{
    /// <summary>
    /// Includes pairs where the turn is degenerate: opposite directions, the same direction, and a
    /// zero start that has no direction at all.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Pairs => new()
    {
        { new Vector3(300f, 500f, 0f), new Vector3(900f, 1800f, 0f) },
        { new Vector3(1f, 0f, 0f), new Vector3(0f, 3f, 0f) },
        { new Vector3(2f, 0f, 0f), new Vector3(-4f, 0f, 0f) },
        { new Vector3(1f, 1f, 1f), new Vector3(2f, 2f, 2f) },
        { Vector3.Zero, new Vector3(5f, 1f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void TheEndsAreTheTwoPointsAndTheFractionIsClamped(Vector3 from, Vector3 to)
    {
        AssertNear(from, Vectors.Slerp(from, to, 0f));
        AssertNear(to, Vectors.Slerp(from, to, 1f));
        AssertNear(from, Vectors.Slerp(from, to, -2f));
        AssertNear(to, Vectors.Slerp(from, to, 3f));
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void TheLengthChangesEvenly(Vector3 from, Vector3 to)
    {
        // A step of 0.125 is exact in binary, so the loop reaches 1 without drift and takes nine
        // samples.
        for (var t = 0f; t <= 1f; t += 0.125f)
        {
            var expected = float.Lerp(from.Length(), to.Length(), t);
            // The fixed part of the tolerance keeps it above zero when the expected length is 0.
            Assert.Equal(expected, Vectors.Slerp(from, to, t).Length(), expected * 1e-4f + 1e-4f);
        }
    }

    [Fact]
    public void TheDirectionTurnsEvenly()
    {
        // A quarter turn from +X to +Y: a third of the way is 30 degrees round, halfway 45.
        var third = Vectors.Slerp(Vector3.UnitX, 2f * Vector3.UnitY, 1f / 3f);
        Assert.Equal(30f, MathF.Atan2(third.Y, third.X) * 180f / MathF.PI, 1e-3f);
        var half = Vectors.Slerp(Vector3.UnitX, 2f * Vector3.UnitY, 0.5f);
        Assert.Equal(45f, MathF.Atan2(half.Y, half.X) * 180f / MathF.PI, 1e-3f);
        // Length runs from 1 to 2, so halfway is 1.5.
        Assert.Equal(1.5f, half.Length(), 1e-4f);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{actual} is not {expected}");
}
