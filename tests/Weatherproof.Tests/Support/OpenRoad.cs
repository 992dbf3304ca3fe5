using Weatherproof.Content;
using Weatherproof.Content.Levels;
using Weatherproof.Engine.Storage;

namespace Weatherproof.Tests;

/// <summary>
/// A level of nothing but the road and the finish at <see cref="PlayScene.RunLength"/>, for tests of the run itself
/// that lay out their own areas and pieces, or none.
/// </summary>
internal static class OpenRoad
{
    public static readonly string Layout = $$"""{ "name": "Open road", "trackLength": {{PlayScene.RunLength}}, "finish": { "stairs": 6 } }""";

    /// <summary>Puts the open road in place of every level's layout.</summary>
    public static void Register(TextResources resources)
    {
        for (var level = 1; level <= PlayScene.LevelCount; level++)
        {
            resources.Register(LevelLayoutLoader.ResourceName(level), Layout);
        }
    }
}
