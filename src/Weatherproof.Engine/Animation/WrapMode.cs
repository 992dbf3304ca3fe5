namespace Weatherproof.Engine.Animation;

/// <summary>
/// How a curve goes on outside its keys. The numbers are those scene data stores. Values not listed read as
/// <see cref="Default"/>.
/// </summary>
public enum WrapMode
{
    /// <summary>Holds the end key's value.</summary>
    Default = 0,

    /// <summary>Holds the end key's value (the curve plays once).</summary>
    Once = 1,

    /// <summary>Repeats the keyed stretch.</summary>
    Loop = 2,

    /// <summary>Plays the keyed stretch forward, then backward, and so on.</summary>
    PingPong = 4,

    /// <summary>Holds the end key's value.</summary>
    ClampForever = 8,
}
