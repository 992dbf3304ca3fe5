namespace Weatherproof.Game;

/// <summary>One level's record in "game_data".</summary>
public class LevelData
{
    public int id;

    /// <summary>Carried with the record; the game does not interpret it.</summary>
    public int showAd;
}
