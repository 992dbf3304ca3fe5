using Weatherproof.Content.World;
using Weatherproof.Engine.Hosting;
using Weatherproof.Game;

namespace Weatherproof.Content;

/// <summary>Registers the game's content with a host: its text resources, templates and scenes.</summary>
public static class GameContent
{
    /// <summary>Manifest names of the embedded JSON files start with this (see the project file).</summary>
    internal const string EmbeddedPrefix = "Content/";

    /// <summary>Everything the game needs to run: text resources, templates, and the scenes "Startup" and "PlayScene".</summary>
    public static void Register(EngineHost host)
    {
        RegisterResources(host);

        // Templates.
        NumberTemplates.Register(host);
        FootprintTemplates.Register(host);
        FlyCoinTemplate.Register(host);
        ClothingTemplates.Register(host);
        host.Scenes.Register(StartupScene.Name, StartupScene.Build);
        host.Scenes.Register(Scenes.PLAY_SCENE, PlayScene.Build);
    }

    /// <summary>Registers every embedded JSON file by its path under Content/ without ".json": "game_data", "Levels/level01".</summary>
    public static void RegisterResources(EngineHost host) =>
        host.Resources.RegisterEmbedded(typeof(GameContent).Assembly, EmbeddedPrefix, ".json");
}
