using Weatherproof.Engine.Core;
using Weatherproof.World;

namespace Weatherproof.Content.Levels;

/// <summary>What <see cref="LevelBuilder.Build"/> made for one level: its areas in track order and its finish.</summary>
public sealed record LevelWorld(LevelLayout Layout, Transform Root, IReadOnlyList<Area> Areas, Target Finish);
