using Weatherproof.Engine.Hosting;

namespace Weatherproof.Content;

/// <summary>How a host starts the game: the desktop program and headless runs go through here.</summary>
public static class GameBoot
{
    /// <summary>
    /// Registers the game's content and loads the first scene: "Startup" (which goes on to "PlayScene"), or
    /// <paramref name="sceneName"/> when given.
    /// </summary>
    /// <exception cref="ArgumentException">No scene of that name is registered; the message lists the known ones.</exception>
    public static void Start(EngineHost host, string? sceneName = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        GameContent.Register(host);
        host.Scenes.LoadImmediately(string.IsNullOrEmpty(sceneName) ? StartupScene.Name : sceneName);
    }
}
