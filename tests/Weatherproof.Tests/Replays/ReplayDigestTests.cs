/*
 * Checks the text a digest gives for its differences from another, and its own printed form. Each
 * case varies one recorded digest using with, so whatever the report names can come only from the
 * values changed there.
 */
using System.Numerics;
using Weatherproof.Replays;

namespace Weatherproof.Tests.Replays;

/// <summary>Two digests are equal only when every value is, floats to the bit, and a difference names each value that moved.</summary>
public class ReplayDigestTests
{
    /// <summary>
    /// Phase 2 prints as Play, 3 as GameOver and −1 as none.
    /// </summary>
    private static readonly ReplayDigest Recorded = new(600, 3, 2, 5f, new Vector3(0.25f, 0f, 120.5f), 120);

    /// <summary>
    /// The z case adds 1 to the float's bits: 0x42F10000 becomes 0x42F10001, the next float above
    /// 120.5.
    /// </summary>
    public static TheoryData<string, ReplayDigest, string?> Cases() => new()
    {
        // what changed, the digest now, the difference it must report (null: none)
        { "nothing", Recorded, null },
        { "health", Recorded with { Health = 4f }, "health: recorded 5 (0x40A00000), now 4 (0x40800000)" },
        { "the last bit of z", Recorded with { Position = new Vector3(0.25f, 0f, BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(120.5f) + 1)) }, "position z: recorded 120.5 (0x42F10000), now 120.50001 (0x42F10001)" },
        { "zero's sign", Recorded with { Position = new Vector3(0.25f, -0f, 120.5f) }, "position y: recorded 0 (0x00000000), now -0 (0x80000000)" },
        { "phase and money", Recorded with { Phase = 3, Money = 126 }, "phase: recorded Play, now GameOver; money: recorded 120, now 126" },
        { "no level any more", Recorded with { Level = 0, Phase = -1 }, "level: recorded 3, now 0; phase: recorded Play, now none" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ADifferenceNamesEveryValueThatMoved(string change, ReplayDigest now, string? expected)
    {
        // Compares the whole text, so an extra value in the report fails too, and null matches
        // only null.
        Assert.True(expected == now.DifferenceFrom(Recorded), $"{change}: \"{now.DifferenceFrom(Recorded)}\"");
    }

    [Fact]
    public void NotANumberIsTheSameAsItselfByItsBits()
    {
        var nan = Recorded with { Health = float.NaN };

        // With == a NaN differs from itself, and this would report a change.
        Assert.Null(nan.DifferenceFrom(nan));
        Assert.Equal("frame 600: level 3, phase Play, health 5, position (0.25, 0, 120.5), money 120", Recorded.ToString());
    }
}
