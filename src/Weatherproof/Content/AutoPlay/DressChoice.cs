namespace Weatherproof.Content.AutoPlay;

/// <summary>Which pieces and doors the bot goes for.</summary>
public enum DressChoice
{
    /// <summary>What suits the weather the piece will meet: the bot plays to win.</summary>
    Suiting,

    /// <summary>What does not suit: the bot plays to lose, which shows a level can be lost.</summary>
    Wrong,
}
