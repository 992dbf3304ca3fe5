namespace Weatherproof.Game;

/// <summary>Scene names.</summary>
public static class Scenes
{
    /// <summary>The level scene: loaded at start-up and reloaded for every level.</summary>
    public const string PLAY_SCENE = "PlayScene";

    public const string SHOP_SCENE = "ShopScene";
}
