/*
 * Builds a headless engine host for one test, which must dispose it.
 */
using Weatherproof.Engine.Hosting;

namespace Weatherproof.Engine.Tests.Rendering;

internal static class TestHosts
{
    public static EngineHost Create(int seed = 1) => new(new HeadlessPlatform(), new HostOptions { Seed = seed, EchoLog = false });
}
