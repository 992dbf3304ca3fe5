using Weatherproof.Game;

namespace Weatherproof.Content.Levels;

/// <summary>
/// A selection gate across the track showing two different weathers. Which door stands on which side is drawn when
/// the level starts.
/// </summary>
public sealed record GateLayout(float Z, ClothingType First, ClothingType Second)
{
    public bool Offers(ClothingType weather) => First == weather || Second == weather;
}
