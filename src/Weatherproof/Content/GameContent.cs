using Weatherproof.Engine.Hosting;

namespace Weatherproof.Content;

/// <summary>Registers the game's content with a host: its text resources now; scenes and templates as they come.</summary>
public static class GameContent
{
    /// <summary>Manifest names of the embedded JSON files start with this (see the project file).</summary>
    internal const string EmbeddedPrefix = "Content/";

    /// <summary>Registers every embedded JSON file by its path under Content/ without ".json": "game_data", "Levels/level01".</summary>
    public static void RegisterResources(EngineHost host) =>
        host.Resources.RegisterEmbedded(typeof(GameContent).Assembly, EmbeddedPrefix, ".json");
}
