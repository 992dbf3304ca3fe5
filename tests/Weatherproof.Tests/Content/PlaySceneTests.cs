using System.Numerics;
using Weatherproof.Content;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Rendering;
using Weatherproof.Engine.UI;
using Weatherproof.Game;

namespace Weatherproof.Tests.Content;

public class PlaySceneTests : GameTest
{
    [Fact]
    public void TheSceneHoldsWhatTheGameLooksUpAndADrawableView()
    {
        StartGame();

        Assert.NotNull(Host.Find("UIRoot"));
        var canvas = Host.Find("Canvas")!.GetComponent<Canvas>()!;
        Assert.Equal(RenderMode.ScreenSpace, canvas.RenderMode);
        var toast = canvas.Transform.Find("Toast")!.SceneObject;
        Assert.False(toast.ActiveSelf);

        var world = Host.GetSystem<RenderWorld>();
        Assert.NotNull(world.MainCamera);
        Assert.NotNull(world.KeyLight);
        Assert.NotNull(world.AmbientLight);
        var sky = Assert.Single(world.Skies.ToArray());
        Assert.Same(GameScene.instance!.skyMaterial, sky.Renderer);
        Assert.True(Host.Find("Track")!.GetComponent<MeshRenderer>()!.IsActiveAndEnabled);

        // The camera sees the track ahead of it.
        var camera = world.MainCamera!.Transform;
        Assert.True(Vector3.Dot(camera.Forward, Vector3.UnitZ) > 0.8f);
        Assert.True(camera.Forward.Y < 0f);
    }

    [Fact]
    public void TheGameSceneHasTenLevelRootsInOrderAndPlaysTheProductLevel()
    {
        GameContent.Register(Host);
        Host.Scenes.LoadImmediately(Scenes.PLAY_SCENE);
        var scene = GameScene.instance!;

        Assert.True(scene.m_bIsProduct);
        Assert.Equal(Enumerable.Range(1, PlayScene.LevelCount).Select(i => $"Level{i}"), scene.levels.Select(l => l.Name));
        Assert.All(scene.levels, l => Assert.False(l.ActiveSelf));
        Assert.All(scene.levels, l => Assert.Same(scene.Transform, l.Transform.Parent));
    }

    [Fact]
    public void TheStartControlCoversTheScreenUntilTheFirstTap()
    {
        var gm = StartGame();
        Input.MouseMoveTo(new Vector2(10f, 10f));
        Host.RunFrame();
        Assert.True(Ui.IsPointerOverElement(Host));

        // A tap in a corner starts the run; the control is gone, so the next press is the first gesture.
        Input.MouseClick(new Vector2(1000f, 1800f));
        Host.RunFrames(3);
        Assert.Equal(GamePhase.Start, gm.gp);
        Assert.False(Ui.IsPointerOverElement(Host));

        Input.MousePress(new Vector2(500f, 500f));
        Assert.True(Host.RunUntil(() => gm.gp == GamePhase.Play, 3));
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Fact]
    public void TheTapToPlayLabelIsDrawnOnlyBeforeTheRun()
    {
        StartGame();
        var items = new List<UiDrawItem>();
        Host.GetSystem<UiSystem>().BuildDrawList(items);
        Assert.Contains(items, i => i.Kind == UiDrawKind.Text && i.Text == PlayScene.StartLabel);

        Input.MouseClick(new Vector2(540f, 960f));
        Host.RunFrames(3);
        Host.GetSystem<UiSystem>().BuildDrawList(items);
        Assert.DoesNotContain(items, i => i.Kind == UiDrawKind.Text && i.Text == PlayScene.StartLabel);
    }

    [Fact]
    public void PlayingWithAHeldMovingPointerAllocatesNothingPerFrame()
    {
        // The road alone: entering an area lays out its rows, which is not the per-frame work measured here.
        IsOpenRoad = true;
        var gm = StartGame();
        Input.MouseClick(new Vector2(540f, 960f)).MousePress(new Vector2(500f, 500f));
        for (var i = 0; i < 300; i++)
        {
            var x = 400f + (i % 40 * 5f);
            Input.MouseMoveTo(new Vector2(x, 500f));
        }

        // Warm up: the run starts, the sky fade ends, the advertisements finish loading (about 1.5 s after the
        // start) and the banner shows; every path has been taken once.
        Host.RunFrames(200);
        Assert.Equal(GamePhase.Play, gm.gp);

        var allocated = Allocations.Measure(() => Host.RunFrames(60));

        Assert.Equal(0, allocated);
    }
}
