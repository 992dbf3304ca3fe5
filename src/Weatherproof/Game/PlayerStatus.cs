namespace Weatherproof.Game;

/// <summary>The character's condition as the player sees it.</summary>
public enum PlayerStatus
{
    Normal = 0,
    Health = 1,
    Weak = 2,
}
