using System.Numerics;
using Weatherproof.Content.World;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.World;

namespace Weatherproof.Content.Levels;

/// <summary>
/// Builds a level's world from its layout under the level's root: the road with its scenery, the weather areas, the
/// clothing manager with its rows, the single pieces, the gates and the finish. Everything is made in one build, so
/// it all wakes together and the clothing manager finds every row.
/// </summary>
/// <remarks>
/// The road runs the whole level and each area lays its own ground over it, so an area stands a hair above the road:
/// its wet or snowy track covers the road's surface and lane dashes instead of flickering against them. The finish
/// stands the same hair up for its run-up.
/// </remarks>
public static class LevelBuilder
{
    /// <summary>Road laid past the finish, so it never ends in view.</summary>
    public const float TRACK_BEYOND_FINISH = 60f;

    /// <summary>How far areas and the finish stand above the road.</summary>
    public const float GROUND_LIFT = 0.01f;

    public const string PIECES_NAME = "Pieces";
    public const string GATES_NAME = "Gates";

    /// <summary>Builds <paramref name="layout"/> under <paramref name="levelRoot"/>; the root's origin is the start line.</summary>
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
        TrackBuilder.Build(host, root, layout.TrackLength + TRACK_BEYOND_FINISH, layout.TrackLength + FinishBuilder.ClearFrom, layout.TrackLength + FinishBuilder.ClearTo);

        var areas = new List<Area>(layout.Areas.Count);
        for (var i = 0; i < layout.Areas.Count; i++)
        {
            var area = layout.Areas[i];
            var built = AreaBuilder.Build(host, root, area.Weather, area.Start, area.Length, width);
            Lift(built.Transform);
            areas.Add(built);
        }

        // The scene's one clothing manager is the level's, and only a level with rows needs one.
        var clothes = layout.Rows.Count > 0 ? ClothingRowBuilder.BuildManager(host, root) : null;
        var rows = clothes is null ? [] : BuildRows(host, clothes.Transform, layout);
        var pieces = BuildPieces(host, root, layout);
        var gates = BuildGates(host, root, layout);
        var finish = FinishBuilder.Build(host, root, layout.TrackLength, width);
        Lift(finish.Transform);
        return new LevelWorld(layout, root, areas, clothes, rows, pieces, gates, finish);
    }

    private static List<RandomCloths> BuildRows(EngineHost host, Transform manager, LevelLayout layout)
    {
        var rows = new List<RandomCloths>(layout.Rows.Count);
        for (var i = 0; i < layout.Rows.Count; i++)
        {
            var row = layout.Rows[i];

            // Named weathers go in as the row's assignment: its first entry, then the last unused one each time,
            // which uses every named weather once; the row still shuffles their places.
            var assigned = row.Weathers.ToArray();
            var built = ClothingRowBuilder.BuildRow(
                host,
                manager,
                row.Z,
                row.AreaType,
                row.Count,
                row.Part,
                row.First,
                assigned,
                row.FillsAtStart,
                row.X);
            built.m_fXInterval = row.Spacing;
            rows.Add(built);
        }

        return rows;
    }

    private static List<Clothing> BuildPieces(EngineHost host, Transform root, LevelLayout layout)
    {
        var parent = host.CreateObject(PIECES_NAME, root).Transform;
        var pieces = new List<Clothing>(layout.Pieces.Count);
        for (var i = 0; i < layout.Pieces.Count; i++)
        {
            var piece = layout.Pieces[i];
            pieces.Add(ClothingRowBuilder.BuildPiece(host, parent, piece.Part, piece.Weather, new Vector3(piece.X, 0f, piece.Z)));
        }

        return pieces;
    }

    private static List<SelectDoor> BuildGates(EngineHost host, Transform root, LevelLayout layout)
    {
        var parent = host.CreateObject(GATES_NAME, root).Transform;
        var gates = new List<SelectDoor>(layout.Gates.Count);
        for (var i = 0; i < layout.Gates.Count; i++)
        {
            var gate = layout.Gates[i];
            gates.Add(SelectDoorBuilder.Build(host, parent, gate.Z, gate.Assigned));
        }

        return gates;
    }

    private static void Lift(Transform transform) => transform.LocalPosition += new Vector3(0f, GROUND_LIFT, 0f);
}
