namespace Weatherproof.Tests;

public class SmokeTests
{
    [Fact]
    public void EngineLoads() => Assert.Equal(1, Weatherproof.Engine.Core.Placeholder.Value);
}
