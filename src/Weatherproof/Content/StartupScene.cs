using Weatherproof.Engine.Hosting;
using Weatherproof.Game;

namespace Weatherproof.Content;

/// <summary>The first scene of the game: it notes the login times and goes on to the play scene.</summary>
public static class StartupScene
{
    public const string Name = "Startup";

    public static void Build(EngineHost host)
    {
        // The advertising manager, which outlives every later load, joins this scene when advertising lands.
        // The audio manager outlives every load too; the copy made when this scene is built again removes itself.
        AudioManagerBuilder.Build(host);
        host.CreateObject("Prepare").AddComponent<Prepare>();
    }
}
