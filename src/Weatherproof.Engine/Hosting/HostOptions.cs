namespace Weatherproof.Engine.Hosting;

public sealed class HostOptions
{
    /// <summary>Folder of settings.json, log.txt and the other files the game writes; null keeps everything in memory.</summary>
    public string? DataFolder { get; init; }

    /// <summary>
    /// Without a data folder: the stored settings start with these (in the form of settings.json, see
    /// <see cref="Storage.StoredSettings.Snapshot"/>) instead of empty. A replay starts from the settings its run had.
    /// </summary>
    public byte[]? StartingSettings { get; init; }

    /// <summary>Seed of the game's random generator; null seeds from the time.</summary>
    public int? Seed { get; init; }

    /// <summary>
    /// True in the shipped game: an exception in a hook or routine is logged and the frame goes on.
    /// False in tests, so a fault fails the test where it happens.
    /// </summary>
    public bool CatchHookExceptions { get; init; }

    /// <summary>
    /// Written before anything else the host logs (the game's name and version), so a log.txt sent with a bug report
    /// says at its top which build wrote it.
    /// </summary>
    public string? FirstLogLine { get; init; }

    /// <summary>Echo log lines to stderr.</summary>
    public bool EchoLog { get; init; } = true;
}
