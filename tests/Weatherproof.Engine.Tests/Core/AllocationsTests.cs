namespace Weatherproof.Engine.Tests.Core;

/// <summary>
/// The measure every allocation test relies on still sees garbage: were it to read 0 whatever ran, every one of
/// those tests would pass over real per-frame garbage.
/// </summary>
public class AllocationsTests
{
    private static object? _kept;

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void GarbageMadeInEveryWindowIsCounted(int windows)
    {
        var allocated = Allocations.Measure(() => _kept = new byte[1000], windows);

        Assert.True(allocated >= 1000, $"{allocated} bytes for a 1000-byte array");
        Assert.NotNull(_kept);
    }

    [Fact]
    public void CodeThatAllocatesNothingReadsZero()
    {
        var sum = 0;
        var allocated = Allocations.Measure(() =>
        {
            for (var i = 0; i < 1000; i++)
            {
                sum += i;
            }
        });

        Assert.Equal(0, allocated);
        Assert.Equal(499500, sum);
    }
}
