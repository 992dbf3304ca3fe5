using Weatherproof.Engine.Hosting;
using Weatherproof.Game;
using Weatherproof.Hosting;
using Weatherproof.Services;

namespace Weatherproof.Content;

/// <summary>
/// The first scene of the game: the advertising manager "AdsManager", which keeps itself across every later load
/// (left out when advertising is off, <c>--ads off</c>), and <see cref="Prepare"/>, which notes the login times,
/// starts the services and goes on to the play scene.
/// </summary>
public static class StartupScene
{
    public const string Name = "Startup";

    public static void Build(EngineHost host)
    {
        // Before Prepare, so the manager is there when Prepare starts the advertising service.
        if (GameLaunch.Of(host).Ads != AdFill.Off)
        {
            host.CreateObject(AdsManager.OBJECT_NAME).AddComponent<AdsManager>();
        }

        // The audio manager outlives every load too; the copy made when this scene is built again removes itself.
        AudioManagerBuilder.Build(host);
        host.CreateObject("Prepare").AddComponent<Prepare>();
    }
}
