using Weatherproof.Content.AutoPlay;
using Weatherproof.Content.Levels;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Tweening;
using Weatherproof.Engine.UI;
using Weatherproof.Game;
using Weatherproof.Hosting;

namespace Weatherproof.Content;

/// <summary>How a host starts the game: the desktop program and headless runs go through here.</summary>
public static class GameBoot
{
    /// <summary>
    /// Launches <paramref name="host"/> with <paramref name="options"/> (kept on the host, see <see cref="GameLaunch"/>),
    /// registers the game's content and loads the first scene: "Startup" (which goes on to "PlayScene"), or the
    /// options' scene when given. With <see cref="LaunchOptions.Autoplay"/> a bot plays from the start. With
    /// <see cref="LaunchOptions.Show"/> set, the aid that opens that screen comes first and stays across the loads.
    /// </summary>
    /// <exception cref="ArgumentException">No scene of that name is registered; the message lists the known ones.</exception>
    public static void Start(EngineHost host, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        GameLaunch.Set(host, options);

        // Systems come into being on first use, and the tween system makes its spare tweens then: made now, in the
        // order the first screen would make them, the first pop in play allocates nothing.
        host.GetSystem<UiSystem>();
        host.GetSystem<TweenSystem>();
        var sceneName = options.Scene;
        GameContent.Register(host);
        if (options.Stretch is > 1 and var times)
        {
            // Past the last, levels cycle through all but the first, as the game scene picks them.
            var level = host.Settings.GetInt(G.LEVEL, 1);
            RepeatedLevel.Register(host, level <= 1 ? 1 : ((level - 2) % (PlayScene.LevelCount - 1)) + 2, times);
        }

        if (options.Autoplay)
        {
            AutoPlayer.Start(host);
        }

        if (options.Show is { } shown)
        {
            var aid = host.CreateObject(ScreenshotAid.ObjectName);
            aid.AddComponent<ScreenshotAid>(a => a.screen = shown);
            host.Scenes.KeepAcrossLoads(aid);
        }

        host.Scenes.LoadImmediately(string.IsNullOrEmpty(sceneName) ? StartupScene.Name : sceneName);
    }

    /// <summary>Starts the game with the options the host was launched with, in <paramref name="sceneName"/> when given.</summary>
    /// <exception cref="ArgumentException">No scene of that name is registered; the message lists the known ones.</exception>
    public static void Start(EngineHost host, string? sceneName = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        Start(host, GameLaunch.Of(host) with { Scene = sceneName });
    }
}
