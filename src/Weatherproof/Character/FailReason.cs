namespace Weatherproof.Character;

/// <summary>Why a level was lost, for the fail screen to say.</summary>
public enum FailReason
{
    /// <summary>Not lost, or lost in no way the character knows (a result given by other means).</summary>
    None,

    /// <summary>Died of heat in the sun.</summary>
    TooHot,

    /// <summary>Died wet in the rain.</summary>
    Soaked,

    /// <summary>Froze in the snow.</summary>
    Frozen,

    /// <summary>Reached the finish weak, without the strength to climb.</summary>
    TooWeak,
}
