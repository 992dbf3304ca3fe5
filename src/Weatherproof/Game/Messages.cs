/*
 * Supplies fixed toast wording as constants, which the compiler copies into calling code.
 */
namespace Weatherproof.Game;

/// <summary>Toast texts.</summary>
public static class Messages
{
    public const string NO_ADS = "No ads now, try later :(";
    public const string NO_MONEY = "Not enough money :(";
}
