using System.Runtime.InteropServices;
using Weatherproof.Hosting;

namespace Weatherproof.Replays;

/// <summary>
/// How a recorded run began: everything besides its input that the run depends on, so that playing it back starts
/// the same game. The settings are all of the stored settings at the start, in the form of settings.json (the level,
/// the saved money and items, the switches).
/// </summary>
public sealed record ReplayHeader
{
    /// <summary>The game version that recorded the run; only that version plays it back.</summary>
    public required string GameVersion { get; init; }

    /// <summary>
    /// The runtime platform that recorded the run, such as "linux-x64". Another one plays it too, but its maths library
    /// may round a sine or a power differently in the last bit, so a difference found there says so.
    /// </summary>
    public string Platform { get; init; } = RuntimeInformation.RuntimeIdentifier;

    /// <summary>The game's random seed (chosen at the start when none was asked for).</summary>
    public required int Seed { get; init; }

    /// <summary>The level the run started in, as the settings held it.</summary>
    public int Level { get; init; }

    public AdFill Ads { get; init; } = AdFill.Fill;

    /// <summary>Advertisements closed themselves (a bot played), so they do again in the replay.</summary>
    public bool IsAdAutoClosing { get; init; }

    /// <summary>The scene the run started in instead of the start-up scene, if any.</summary>
    public string? Scene { get; init; }

    public ShownScreen? Show { get; init; }

    /// <summary>The local time the run started: a replay's clock of the day runs from it, so its login times and events read alike.</summary>
    public DateTime StartedAt { get; init; }

    /// <summary>The stored settings at the start, as settings.json holds them.</summary>
    public required byte[] Settings { get; init; }
}
