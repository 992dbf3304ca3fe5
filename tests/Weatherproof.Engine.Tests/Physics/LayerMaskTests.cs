/*
 * Pins down how layer numbers map to the bits of an int mask, both when a mask is built and when
 * one is tested. Layers 0 to 31 are accepted, with 31 landing on the sign bit.
 */
using Weatherproof.Engine.Physics;

namespace Weatherproof.Engine.Tests.Physics;

public class LayerMaskTests
{
    /// <summary>
    /// Bits are combined and not added: layers 0, 2 and 2 give 1 | 4 | 4 = 5, where a sum would
    /// give 9.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 }, 1)]
    [InlineData(new[] { 0, 2, 2 }, 5)]
    [InlineData(new[] { 31 }, int.MinValue)]
    [InlineData(new int[0], 0)]
    public void ForSetsOneBitPerLayer(int[] layers, int expected) => Assert.Equal(expected, LayerMask.For(layers));

    [Fact]
    public void TheFixedFormsAgreeWithTheListAndRefuseALayerOutOfRange()
    {
        Assert.Equal(LayerMask.For([3]), LayerMask.For(3));
        Assert.Equal(LayerMask.For([0, 31]), LayerMask.For(0, 31));
        Assert.Equal(LayerMask.For([1, 2, 1]), LayerMask.For(1, 2, 1));
        Assert.Equal("second", Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.For(1, 32)).ParamName);
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.For(-1));
    }

    /// <summary>
    /// C# uses only the low five bits of an int's shift count, so without a range check layer 32
    /// would read as layer 0 and layer -1 as layer 31.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, true)]
    [InlineData(-1, 31, true)]
    [InlineData(4, 2, true)]
    [InlineData(4, 1, false)]
    [InlineData(-1, 32, false)]
    [InlineData(-1, -1, false)]
    public void IncludesTestsTheLayersBit(int mask, int layer, bool expected) => Assert.Equal(expected, LayerMask.Includes(mask, layer));
}
