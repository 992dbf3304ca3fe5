using Weatherproof.Engine.Hosting;

namespace Weatherproof.Engine.Tests;

/// <summary>Headless hosts for engine tests: 60 fps fixed frames, seeded, faults thrown where they happen.</summary>
internal static class TestHosts
{
    public static EngineHost Create(RecordingPlatform? platform = null) =>
        new(platform ?? new RecordingPlatform(), new HostOptions { Seed = 1, EchoLog = false });
}
