/*
 * Creates an engine log and queries it while empty, which fails if its assembly cannot load.
 */
using Weatherproof.Engine.Core;

namespace Weatherproof.Tests;

public class SmokeTests
{
    [Fact]
    public void GameAssemblyLoads()
    {
        using var log = new Log { EchoToStandardError = false };
        Assert.False(log.Contains("x"));
    }
}
