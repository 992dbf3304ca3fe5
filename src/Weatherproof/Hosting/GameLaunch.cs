using Weatherproof.Engine.Hosting;

namespace Weatherproof.Hosting;

/// <summary>
/// What a host was launched with, carried on the host itself so that two hosts in one process (tests side by side)
/// can be launched differently. A host nobody set options on runs with the defaults.
/// </summary>
public sealed class GameLaunch : HostSystem
{
    private static readonly LaunchOptions Defaults = new();

    public LaunchOptions Options { get; set; } = Defaults;

    /// <summary>The options <paramref name="host"/> was launched with.</summary>
    public static LaunchOptions Of(EngineHost host) => host.FindSystem<GameLaunch>()?.Options ?? Defaults;

    /// <summary>Launches <paramref name="host"/> with <paramref name="options"/>; set before the game boots.</summary>
    public static void Set(EngineHost host, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        host.GetSystem<GameLaunch>().Options = options;
    }
}
