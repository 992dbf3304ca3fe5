using System.Numerics;
using Weatherproof.Content;
using Weatherproof.Content.Levels;
using Weatherproof.Engine.Core;
using Weatherproof.Game;
using Weatherproof.World;

namespace Weatherproof.Tests.Levels;

/// <summary>A layout built under a level root: what stands where, and which levels of the play scene get built at all.</summary>
public class LevelBuilderTests : GameTest
{
    [Fact]
    public void TheAreasStandWhereTheLayoutPutsThemWithTheirVolumes()
    {
        var world = BuildFixture();

        Assert.Equal([typeof(SunnyArea), typeof(RainArea)], world.Areas.Select(a => a.GetType()));
        Assert.Equal([ClothingType.Sunny, ClothingType.Rain], world.Areas.Select(a => a.m_NeedDress));
        Assert.Equal([10f, 55f], world.Areas.Select(a => a.Transform.Position.Z));
        foreach (var area in world.Areas)
        {
            Assert.Same(world.Root, area.Transform.Parent);
            Assert.Equal(1, CountTagged(area.Transform, Tag.InArea));
            Assert.Equal(1, CountTagged(area.Transform, Tag.OutArea));
        }
    }

    [Fact]
    public void TheFinishStandsAtTheEndOfTheTrackWithAStairForEveryPointOfHealth()
    {
        var world = BuildFixture();

        Assert.Equal(100f, world.Finish.Transform.Position.Z);
        Assert.True(world.Finish.SceneObject.CompareTag(Tag.Target));
        Assert.Equal(LevelLayoutLoader.REQUIRED_STAIRS, world.Finish.stairs!.ChildCount);
    }

    [Fact]
    public void TheRoadRunsFromBehindTheStartPastTheFinishUnderTheAreas()
    {
        var world = BuildFixture();

        var road = world.Root.Find("TrackRoot/" + TrackBuilder.TrackName)!;
        var half = road.LocalScale.Z * 0.5f;
        Assert.Equal(-TrackBuilder.BackLength, road.Position.Z - half, 1e-3f);
        Assert.Equal(100f + LevelBuilder.TRACK_BEYOND_FINISH, road.Position.Z + half, 1e-3f);

        // Each area's own ground lies over the road rather than in its plane.
        var roadTop = road.Position.Y + (road.LocalScale.Y * 0.5f);
        foreach (var area in world.Areas)
        {
            var ground = area.Transform.Find("Ground/Track")!;
            Assert.True(ground.Position.Y + (ground.LossyScale.Y * 0.5f) > roadTop + 0.005f);
        }
    }

    [Fact]
    public void RowsPiecesAndGatesStandWhereTheLayoutPutsThem()
    {
        var world = BuildFixture();

        Assert.Same(world.Clothes!.Transform, world.Rows[0].Transform.Parent);
        Assert.Equal([20f, 65f], world.Rows.Select(r => r.Transform.Position.Z));
        var named = world.Rows[0];
        Assert.Equal((ClothingType.Sunny, ClothingPart.Coat, 2, 2f, false), (named.areaType, named.assignPart, named.randomCloth, named.m_fXInterval, named.bIsAutoRandom));
        Assert.Equal([ClothingType.Sunny, ClothingType.Snow], named.assignRandoms);
        var drawn = world.Rows[1];
        Assert.Equal((ClothingType.Rain, ClothingPart.None, 3, ClothingType.Rain), (drawn.areaType, drawn.assignPart, drawn.randomCloth, drawn.areaDressType));
        Assert.Empty(drawn.assignRandoms);

        var piece = Assert.Single(world.Pieces);
        Assert.Equal((ClothingPart.Shoes, ClothingType.Sunny), (piece.part, piece.type));
        Assert.Equal(new Vector3(1f, 0f, 30f), piece.Transform.Position);

        var gate = Assert.Single(world.Gates);
        Assert.Equal(75f, gate.Transform.Position.Z);
        Assert.Equal(ClothingType.Rain, gate.assignType);
    }

    [Fact]
    public void RowsFillOnTheirAreasEntryAndGatesShowTheLayoutsWeatherBesideADrawnOne()
    {
        var world = BuildFixture();
        CameraRig.Build(Host, null);
        Host.RunFrame();

        Assert.All(world.Rows, r => Assert.Equal(0, r.Transform.ChildCount));
        var gate = world.Gates[0];
        Assert.Contains(ClothingType.Rain, new[] { gate.leftType, gate.rightType });
        Assert.NotEqual(gate.leftType, gate.rightType);

        world.Clothes!.ShowRandomClothes(ClothingType.Sunny);
        var pieces = Children<Clothing>(world.Rows[0].Transform);
        Assert.Equal([ClothingType.Sunny, ClothingType.Snow], pieces.Select(p => p.type).Order());
        Assert.All(pieces, p => Assert.Equal(ClothingPart.Coat, p.part));
        Assert.Equal([-1f, 1f], pieces.Select(p => p.Transform.LocalPosition.X).Order());
        Assert.Equal(0, world.Rows[1].Transform.ChildCount);
    }

    public static TheoryData<int> ShippedLevels() => LevelLayoutLoaderTests.ShippedLevels();

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void EveryShippedGateShowsItsAreasWeatherBesideADoorDrawnFromTheOtherTwo(int level)
    {
        // Built again and again as a new level start would: the sure door never moves off the area's weather, so a
        // door that suits is always there, and the drawn door takes each of the other two weathers in turn.
        const int builds = 24;
        var layout = LevelLayoutLoader.Load(Host.Resources, LevelLayoutLoader.ResourceName(level));
        var shown = layout.Gates.Select(_ => new HashSet<ClothingType>()).ToList();
        GameContent.Register(Host);
        CameraRig.Build(Host, null);
        for (var b = 0; b < builds; b++)
        {
            var root = Host.CreateObject("Level");
            var world = LevelBuilder.Build(Host, root.Transform, layout);
            Host.RunFrame();
            for (var g = 0; g < layout.Gates.Count; g++)
            {
                var (gate, built) = (layout.Gates[g], world.Gates[g]);
                Assert.NotEqual(built.leftType, built.rightType);
                Assert.Equal(gate.Assigned, built.assignType);
                if (layout.AreaAt(gate.Z) is { } area)
                {
                    Assert.Equal(area.Weather, gate.Assigned);
                    Assert.Contains(area.Weather, new[] { built.leftType, built.rightType });
                    shown[g].Add(built.leftType == area.Weather ? built.rightType : built.leftType);
                }
                else
                {
                    shown[g].Add(built.leftType);
                    shown[g].Add(built.rightType);
                }
            }

            Host.Destroy(root);
            Host.RunFrame();
        }

        for (var g = 0; g < layout.Gates.Count; g++)
        {
            var expected = layout.AreaAt(layout.Gates[g].Z) is { } area ? 2 : 3;
            Assert.True(shown[g].Count == expected, $"Level {level}: the gate at {layout.Gates[g].Z} showed only {string.Join(", ", shown[g])} on its drawn door.");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(10)]
    public void OnlyThePlayedLevelIsBuilt(int level)
    {
        Host.Settings.SetInt(G.LEVEL, level);
        StartGame();

        var levels = GameScene.instance!.SceneObject.Transform;
        for (var i = 0; i < levels.ChildCount; i++)
        {
            var root = levels.GetChild(i);
            if (root.SceneObject.GetComponent<LevelContent>() is not { } content)
            {
                // The character runs under the game scene too.
                continue;
            }

            var isPlayed = root.SceneObject.Name == $"Level{level}";
            Assert.Equal(isPlayed, root.SceneObject.ActiveSelf);
            Assert.Equal(isPlayed, content.world is not null);
            Assert.Equal(isPlayed, root.ChildCount > 0);
        }

        var played = levels.Find($"Level{level}")!.SceneObject.GetComponent<LevelContent>()!;
        Assert.Equal(LevelLayoutLoader.ResourceName(level), played.world!.Layout.File);
        Assert.Equal(played.world.Layout.Areas.Count, played.world.Areas.Count);

        // The progress bar measures the run against the played level's track.
        Assert.Equal(played.world.Layout.TrackLength, GameScene.instance!.m_character!.MaxMoveDistance);
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Fact]
    public void ABrokenLayoutIsReportedAndPlayedAsAPlainTrackToTheFinish()
    {
        GameContent.Register(Host);
        Host.Resources.Register(LevelLayoutLoader.ResourceName(1), LayoutEdit.With("finish.stairs", "4"));
        Host.Scenes.LoadImmediately(StartupScene.Name);
        Assert.True(Host.RunUntil(() => GameManager.instance is { IsAlive: true, userInput: not null }, 10));

        var error = Assert.Single(Lines(LogLevel.Error));
        Assert.Contains("Levels/level01", error, StringComparison.Ordinal);
        Assert.Contains("$.finish.stairs", error, StringComparison.Ordinal);
        Assert.Contains("has 4 stairs", error, StringComparison.Ordinal);
        var world = Host.Find("Level1")!.GetComponent<LevelContent>()!.world!;
        Assert.Empty(world.Areas);
        Assert.Equal(LevelContent.FALLBACK_TRACK_LENGTH, world.Finish.Transform.Position.Z);
    }

    private LevelWorld BuildFixture() => Build(LevelLayoutLoader.Parse(LayoutEdit.Valid, "Levels/fixture"));

    private LevelWorld Build(LevelLayout layout)
    {
        GameContent.Register(Host);
        var root = Host.CreateObject("Level").Transform;
        return LevelBuilder.Build(Host, root, layout);
    }

    private static List<T> Children<T>(Transform parent)
        where T : Component
    {
        var found = new List<T>();
        for (var i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i).SceneObject.GetComponent<T>() is { } component)
            {
                found.Add(component);
            }
        }

        return found;
    }

    private static int CountTagged(Transform parent, string tag)
    {
        var count = 0;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            count += (child.SceneObject.CompareTag(tag) ? 1 : 0) + CountTagged(child, tag);
        }

        return count;
    }
}
