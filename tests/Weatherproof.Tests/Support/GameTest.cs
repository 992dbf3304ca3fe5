using Weatherproof.Content;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Input;
using Weatherproof.Game;

namespace Weatherproof.Tests;

/// <summary>
/// Base of game tests: each starts as a fresh process would, with the game's statics forgotten
/// (<see cref="GameState.ResetForTests"/>) and a new headless host (seeded, faults thrown, quiet log)
/// with the game's text resources registered and a scripted input source (<see cref="Input"/>, idle until a test
/// queues frames). <see cref="StartHost"/> replaces the host, for a data folder or a restart; <see cref="StartGame"/>
/// runs the game from its start-up scene.
/// </summary>
public abstract class GameTest : IDisposable
{
    // Room for a level's lines up front, so a line logged during play costs the allocation tests nothing here.
    private readonly List<(LogLevel Level, string Text)> _lines = new(4096);

    protected GameTest()
    {
        Host = StartHost();
    }

    protected EngineHost Host { get; private set; }

    /// <summary>Every level <see cref="StartGame"/> starts is the <see cref="OpenRoad"/> instead of its own layout.</summary>
    protected bool IsOpenRoad { get; set; }

    /// <summary>The current host's input: queue frames on it before running them.</summary>
    protected ScriptedInputSource Input { get; private set; } = new();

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
        Input = new ScriptedInputSource();
        Host = new EngineHost(new HeadlessPlatform(frameSeconds) { Input = Input }, new HostOptions { Seed = 1, EchoLog = false, DataFolder = dataFolder });
        Host.Log.LineWritten += (level, text) => _lines.Add((level, text));
        if (registerContent)
        {
            GameContent.RegisterResources(Host);
        }

        return Host;
    }

    /// <summary>
    /// Registers the game's content, opens the start-up scene and runs until the play scene has had its first
    /// frame (the level is set up, the phase is <see cref="GamePhase.Prepare"/>).
    /// </summary>
    protected GameManager StartGame()
    {
        GameContent.Register(Host);
        if (IsOpenRoad)
        {
            OpenRoad.Register(Host.Resources);
        }

        Host.Scenes.LoadImmediately(StartupScene.Name);
        Assert.True(Host.RunUntil(() => GameManager.instance is { IsAlive: true, userInput: not null }, 10), "The play scene did not start.");
        return GameManager.instance!;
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
