using Weatherproof.Content;
using Weatherproof.Content.Levels;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Rendering;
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
    public void PlainTrackFillsTheGapsBehindBetweenAndAfterTheAreas()
    {
        var world = BuildFixture();

        // Behind the start to the sun (−12 to 10), between sun and rain (50 to 55), rain to the finish (90 to 100).
        Assert.Equal([(-12f, 10f), (50f, 55f), (90f, 100f)], Stretches(world.Root));
    }

    [Fact]
    public void AreasThatTouchLeaveNoPlainTrackBetweenThem()
    {
        var text = LayoutEdit.With("areas[1].start", "50");
        var world = Build(LevelLayoutLoader.Parse(text, "Levels/touching"));

        Assert.Equal([(-12f, 10f), (85f, 100f)], Stretches(world.Root));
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
            var content = root.SceneObject.GetComponent<LevelContent>()!;
            var isPlayed = root.SceneObject.Name == $"Level{level}";
            Assert.Equal(isPlayed, root.SceneObject.ActiveSelf);
            Assert.Equal(isPlayed, content.world is not null);
            Assert.Equal(isPlayed, root.ChildCount > 0);
        }

        var played = levels.Find($"Level{level}")!.SceneObject.GetComponent<LevelContent>()!;
        Assert.Equal(LevelLayoutLoader.ResourceName(level), played.world!.Layout.File);
        Assert.Equal(played.world.Layout.Areas.Count, played.world.Areas.Count);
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
        var root = Host.CreateObject("Level").Transform;
        return LevelBuilder.Build(Host, root, layout);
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

    /// <summary>The plain track's stretches directly under the root, as (from, to) along the run.</summary>
    private static List<(float From, float To)> Stretches(Transform root)
    {
        var stretches = new List<(float, float)>();
        for (var i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.SceneObject.Name == LevelBuilder.TRACK_NAME)
            {
                Assert.True(child.SceneObject.CompareTag(Tag.Ground));
                Assert.Equal(MeshShape.Box, child.SceneObject.GetComponent<MeshRenderer>()!.Shape);
                var half = child.LocalScale.Z * 0.5f;
                stretches.Add((MathF.Round(child.LocalPosition.Z - half, 3), MathF.Round(child.LocalPosition.Z + half, 3)));
            }
        }

        return stretches;
    }
}
