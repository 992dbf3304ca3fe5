using Weatherproof.Content;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Game;

namespace Weatherproof.Tests;

/// <summary>
/// Base of game tests: each starts as a fresh process would, with the game's statics forgotten
/// (<see cref="GameState.ResetForTests"/>) and a new headless host (seeded, faults thrown, quiet log)
/// with the game's content registered. <see cref="StartHost"/> replaces the host, for a data folder or a restart.
/// </summary>
public abstract class GameTest : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> _lines = new();

    protected GameTest()
    {
        Host = StartHost();
    }

    protected EngineHost Host { get; private set; }

    /// <summary>
    /// Quits and disposes the current host, forgets the game's statics and starts a new host, like quitting the
    /// game and starting it again; on the same <paramref name="dataFolder"/> that is a restart.
    /// </summary>
    protected EngineHost StartHost(string? dataFolder = null, double frameSeconds = 1.0 / 60.0, bool registerContent = true)
    {
        if (Host is not null)
        {
            Host.Quit();
            Host.Dispose();
        }

        GameState.ResetForTests();
        _lines.Clear();
        Host = new EngineHost(new HeadlessPlatform(frameSeconds), new HostOptions { Seed = 1, EchoLog = false, DataFolder = dataFolder });
        Host.Log.LineWritten += (level, text) => _lines.Add((level, text));
        if (registerContent)
        {
            GameContent.RegisterResources(Host);
        }

        return Host;
    }

    /// <summary>Log lines of one level written since the host started.</summary>
    protected List<string> Lines(LogLevel level) => _lines.Where(l => l.Level == level).Select(l => l.Text).ToList();

    public void Dispose()
    {
        Host.Dispose();
        GameState.ResetForTests();
        GC.SuppressFinalize(this);
    }
}
