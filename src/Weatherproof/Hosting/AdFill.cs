namespace Weatherproof.Hosting;

/// <summary>How the local advertising stand-in answers load requests (<c>--ads</c>).</summary>
public enum AdFill
{
    /// <summary>Every request loads an advertisement.</summary>
    Fill,

    /// <summary>Requests complete without an advertisement, as when a network has nothing to show.</summary>
    NoFill,

    /// <summary>Advertising is not started at all.</summary>
    Off,
}
