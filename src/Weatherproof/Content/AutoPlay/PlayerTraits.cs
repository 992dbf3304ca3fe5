namespace Weatherproof.Content.AutoPlay;

/// <summary>
/// How a player-like bot falls short of the perfect one: it sees only what is on the screen and near enough to read,
/// acts on what it saw a moment ago, moves its finger at a hand's speed, aims a little off and now and then reads a
/// row the wrong way round. Levels are tuned against these numbers, so change them only with the level table in the
/// README.
/// </summary>
public sealed record PlayerTraits
{
    /// <summary>A newcomer's hand: the traits the level curve is measured with.</summary>
    public static PlayerTraits Human { get; } = new();

    /// <summary>Seconds from seeing a change to the finger starting to answer it.</summary>
    public float ReactionSeconds { get; init; } = 0.3f;

    /// <summary>How fast the finger moves the character sideways, in world units a second (the track is 6 wide).</summary>
    public float SteerSpeed { get; init; } = 4.5f;

    /// <summary>Spread (one standard deviation, world units) of where the bot lines up on what it goes for, drawn once for each line.</summary>
    public float AimError { get; init; } = 0.3f;

    /// <summary>
    /// Chance that a single piece or a gate is read the wrong way round (the wrong piece or door looks right): nothing
    /// on them says whether they suit, so the player has to know the weather and read the shape or the door's picture.
    /// </summary>
    public float MisreadRate { get; init; } = 0.1f;

    /// <summary>The same for a row, whose pieces show a tick or a cross: far rarer.</summary>
    public float MarkedMisreadRate { get; init; } = 0.03f;

    /// <summary>How far ahead of the character, in world units, a piece or door can be read; it must be on the screen as well.</summary>
    public float SightDistance { get; init; } = 20f;

    /// <summary>Seed of the bot's own generator: the game's draws stay the game's, so a seed replays the same level.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>One line for logs and tables, such as "reaction 0.3 s, steering 6 units/s, ...".</summary>
    public string Describe() => FormattableString.Invariant(
        $"reaction {ReactionSeconds} s, steering {SteerSpeed} units/s, aim error {AimError} units, misreads {MisreadRate * 100f}% of single pieces and gates and {MarkedMisreadRate * 100f}% of rows, sight {SightDistance} units");
}
