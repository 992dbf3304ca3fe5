using Weatherproof.Engine.Core;
using Weatherproof.World;

namespace Weatherproof.Content.Levels;

/// <summary>What <see cref="LevelBuilder.Build"/> made for one level, each list in the layout's order; a level without rows has no clothing manager.</summary>
public sealed record LevelWorld(
    LevelLayout Layout,
    Transform Root,
    IReadOnlyList<Area> Areas,
    SceneClothesManager? Clothes,
    IReadOnlyList<RandomCloths> Rows,
    IReadOnlyList<Clothing> Pieces,
    IReadOnlyList<SelectDoor> Gates,
    Target Finish);
