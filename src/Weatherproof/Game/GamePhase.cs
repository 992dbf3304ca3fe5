namespace Weatherproof.Game;

/// <summary>Where the game manager is in a level.</summary>
public enum GamePhase
{
    Prepare = 0,
    Start = 1,
    Play = 2,
    GameOver = 3,
    DoNothing = 4,
}
