/*
 * Checks that a log finds a line just written, with echoing off.
 */
using Weatherproof.Engine.Core;

namespace Weatherproof.Engine.Tests;

public class SmokeTests
{
    [Fact]
    public void LogKeepsRecentLines()
    {
        using var log = new Log { EchoToStandardError = false };
        log.Info("hello");
        Assert.True(log.Contains("hello"));
    }
}
