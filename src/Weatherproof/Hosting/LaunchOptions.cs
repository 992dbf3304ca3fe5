namespace Weatherproof.Hosting;

/// <summary>What the executable was asked to do at launch. Unset optional values are null.</summary>
public sealed record LaunchOptions
{
    public const int DefaultWindowWidth = 540;
    public const int DefaultWindowHeight = 960;

    /// <summary>Start in this level (1-based) instead of the saved one.</summary>
    public int? Level { get; init; }

    /// <summary>Folder for settings, logs and analytics instead of the per-user one.</summary>
    public string? DataDir { get; init; }

    /// <summary>Seed for the game's random generator, for repeatable runs.</summary>
    public int? Seed { get; init; }

    /// <summary>Run the frame loop without a window, audio or GPU.</summary>
    public bool Headless { get; init; }

    /// <summary>Quit after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Save the last drawn frame to this file.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Start in this named scene (for example "gallery").</summary>
    public string? Scene { get; init; }

    /// <summary>A bot plays, for demos and soak runs.</summary>
    public bool Autoplay { get; init; }

    /// <summary>
    /// A shown advertisement closes itself once its countdown has run, and an opened banner panel closes a moment
    /// later: nobody watches a bot play (nor its replay, where the bot's recorded input plays instead of the bot).
    /// </summary>
    public bool IsAdAutoClosing => Autoplay || IsReplayOfBot;

    /// <summary>This launch replays a run a bot played; see <see cref="IsAdAutoClosing"/>.</summary>
    public bool IsReplayOfBot { get; init; }

    /// <summary>Write the run's replay to this file (as well as last-run.replay in the data folder).</summary>
    public string? RecordPath { get; init; }

    /// <summary>Play this replay instead of the devices; the file sets the level, the seed and the settings.</summary>
    public string? ReplayPath { get; init; }

    public AdFill Ads { get; init; } = AdFill.Fill;

    public int WindowWidth { get; init; } = DefaultWindowWidth;

    public int WindowHeight { get; init; } = DefaultWindowHeight;

    /// <summary>Measure frame cost against a bare loop and report.</summary>
    public bool Bench { get; init; }

    /// <summary>Open this screen once the play scene has started (a developer aid for screenshots).</summary>
    public ShownScreen? Show { get; init; }

    /// <summary>The played level laid end to end this many times (a developer aid for measuring; see RepeatedLevel).</summary>
    public int? Stretch { get; init; }

    /// <summary>Write the draw calls of sampled frames here, for the bare-loop bench (a developer aid).</summary>
    public string? CapturePath { get; init; }

    /// <summary>Print the usage and do nothing else.</summary>
    public bool Help { get; init; }

    /// <summary>Print the game's version and do nothing else.</summary>
    public bool Version { get; init; }
}
