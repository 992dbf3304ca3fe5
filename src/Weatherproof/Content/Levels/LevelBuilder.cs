using System.Numerics;
using Weatherproof.Content.World;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Rendering;
using Weatherproof.Game;
using Weatherproof.World;

namespace Weatherproof.Content.Levels;

/// <summary>
/// Builds a level's world from its layout under the level's root: the plain track between the weather areas, the
/// areas, the clothing rows and single pieces, the gates and the finish. Everything is made in one build, so it all
/// wakes together and the clothing manager finds every row.
/// </summary>
public static class LevelBuilder
{
    /// <summary>Plain track laid behind the start line, which the camera sees as it trails the character.</summary>
    public const float TRACK_BEHIND_START = 12f;

    /// <summary>Name of every stretch of plain track.</summary>
    public const string TRACK_NAME = "Track";

    private static readonly Color TrackColor = G.Color16ToColor("#F3D9C4");
    private static readonly Color StartLineColor = G.Color16ToColor("#FFFFFF");

    /// <summary>Builds <paramref name="layout"/> under <paramref name="levelRoot"/> (z 0 of the root is the start line).</summary>
    public static LevelWorld Build(EngineHost host, Transform levelRoot, LevelLayout layout)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(levelRoot);
        ArgumentNullException.ThrowIfNull(layout);
        LevelWorld? world = null;
        host.Build(() => world = BuildLevel(host, levelRoot, layout));
        return world!;
    }

    private static LevelWorld BuildLevel(EngineHost host, Transform root, LevelLayout layout)
    {
        var width = layout.TrackWidth;
        BuildPlainTrack(host, root, layout);

        var areas = new List<Area>(layout.Areas.Count);
        for (var i = 0; i < layout.Areas.Count; i++)
        {
            var area = layout.Areas[i];
            areas.Add(AreaBuilder.Build(host, root, area.Weather, area.Start, area.Length, width));
        }

        BuildClothing(host, root, layout);
        BuildGates(host, root, layout);
        var finish = FinishBuilder.Build(host, root, layout.TrackLength, width);
        return new LevelWorld(layout, root, areas, finish);
    }

    /// <summary>Track and grass wherever no area lays its own: behind the start, between areas, and up to the finish.</summary>
    private static void BuildPlainTrack(EngineHost host, Transform root, LevelLayout layout)
    {
        var track = Parts.Lit("Plain track", TrackColor);
        var verge = Parts.Lit("Plain verge", WorldPalette.Verge);
        var from = -TRACK_BEHIND_START;
        for (var i = 0; i < layout.Areas.Count; i++)
        {
            var area = layout.Areas[i];
            BuildTrackStretch(host, root, from, area.Start, layout.TrackWidth, track, verge);
            from = area.End;
        }

        BuildTrackStretch(host, root, from, layout.TrackLength, layout.TrackWidth, track, verge);
        Parts.Shape(host, "StartLine", root, MeshShape.Box, new Vector3(0f, 0.003f, 0f), new Vector3(layout.TrackWidth, 0.005f, 0.35f), Parts.Lit("Start line", StartLineColor));
    }

    private static void BuildTrackStretch(EngineHost host, Transform root, float from, float to, float width, Material track, Material verge)
    {
        var length = to - from;
        if (length <= 0f)
        {
            // Two areas that touch leave nothing between them.
            return;
        }

        const float thickness = 0.1f;
        var middle = from + (length * 0.5f);
        var stretch = Parts.Shape(host, TRACK_NAME, root, MeshShape.Box, new Vector3(0f, -thickness * 0.5f, middle), new Vector3(width, thickness, length), track);
        stretch.SceneObject.Tag = Tag.Ground;

        // The grass sits a hair lower, like the areas' verges, so edges never flicker.
        var side = (width + AreaBuilder.VergeWidth) * 0.5f;
        Parts.Shape(host, "VergeLeft", root, MeshShape.Box, new Vector3(-side, (-thickness * 0.5f) - 0.01f, middle), new Vector3(AreaBuilder.VergeWidth, thickness, length), verge);
        Parts.Shape(host, "VergeRight", root, MeshShape.Box, new Vector3(side, (-thickness * 0.5f) - 0.01f, middle), new Vector3(AreaBuilder.VergeWidth, thickness, length), verge);
    }

    private static void BuildClothing(EngineHost host, Transform root, LevelLayout layout)
    {
        // HOOK (clothing rows and pieces): the clothing manager, its rows and the single pieces are built by the
        // clothing builders once they join this branch.
        _ = host;
        _ = root;
        _ = layout;
    }

    private static void BuildGates(EngineHost host, Transform root, LevelLayout layout)
    {
        // HOOK (gates): the selection gates are built by the gate builder once it joins this branch.
        _ = host;
        _ = root;
        _ = layout;
    }
}
