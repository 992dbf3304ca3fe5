using Weatherproof.Content.AutoPlay;
using Weatherproof.Engine.Hosting;

namespace Weatherproof.Content;

/// <summary>How a host starts the game: the desktop program and headless runs go through here.</summary>
public static class GameBoot
{
    /// <summary>
    /// Registers the game's content and loads the first scene: "Startup" (which goes on to "PlayScene"), or
    /// <paramref name="sceneName"/> when given. With <see cref="AutoPlayer.IsEnabled"/> a bot plays from the start.
    /// With <see cref="ScreenshotAid.Requested"/> set, the aid that opens that screen comes first and stays across the loads.
    /// </summary>
    /// <exception cref="ArgumentException">No scene of that name is registered; the message lists the known ones.</exception>
    public static void Start(EngineHost host, string? sceneName = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        GameContent.Register(host);
        if (AutoPlayer.IsEnabled)
        {
            AutoPlayer.Start(host);
        }

        if (ScreenshotAid.Requested is { } shown)
        {
            var aid = host.CreateObject(ScreenshotAid.ObjectName);
            aid.AddComponent<ScreenshotAid>(a => a.screen = shown);
            host.Scenes.KeepAcrossLoads(aid);
        }

        host.Scenes.LoadImmediately(string.IsNullOrEmpty(sceneName) ? StartupScene.Name : sceneName);
    }
}
