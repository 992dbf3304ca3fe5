/*
 * Checks canvases that live in the world: where the camera projects them, what they follow, and
 * how they rank against screen canvases. NewBoard builds a world canvas with one image stretched
 * over it, and the tests read that image's draw item. FakeCamera keeps the arithmetic simple, and
 * the main camera test swaps it for a real one. Each test owns the returned fixture and must
 * dispose it.
 */
using System.Numerics;
using Weatherproof.Engine.UI;

namespace Weatherproof.Engine.Tests.UI;

public class WorldCanvasTests
{
    /// <summary>
    /// The board is 200 by 40 reference units at a scale of 0.01, so 2 by 0.4 world units. The
    /// bar's anchors span it with no size of its own, so the bar's draw item shows the board's
    /// position and size.
    /// </summary>
    private static (UiFixture Fx, Canvas Board, Image Bar) NewBoard(Vector3 at)
    {
        var fx = new UiFixture();
        fx.Ui.WorldCamera = new FakeCamera();
        var obj = fx.Host.CreateObject("HealthBar");
        obj.Transform.Position = at;
        obj.AddComponent<RectTransform>(rt => rt.SizeDelta = new Vector2(200, 40));
        var board = obj.AddComponent<Canvas>(c =>
        {
            c.RenderMode = RenderMode.WorldSpace;
            c.WorldScale = 0.01f;
        });
        var bar = fx.Host.CreateObject("Bar", obj.Transform).AddComponent<RectTransform>(rt =>
        {
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.SizeDelta = Vector2.Zero;
        }).SceneObject.AddComponent<Image>();
        return (fx, board, bar);
    }

    [Fact]
    public void TheCanvasIsDrawnWhereTheCameraProjectsItsPoint()
    {
        var (fx, _, bar) = NewBoard(new Vector3(1, 2, 5));
        using var owner = fx;

        // The fake camera maps a world unit to 100 pixels, so a reference unit of 0.01 is one pixel.
        var item = fx.DrawItemOf(bar);
        // The position is the bar's centre: 540 + 1 × 100 and 960 + 2 × 100.
        Assert.Equal(new Vector2(640, 1160), item.Position);
        Assert.Equal(new Vector2(200, 40), item.Size);
    }

    [Fact]
    public void WithoutACameraOfItsOwnTheMainCameraProjectsTheCanvas()
    {
        var (fx, _, bar) = NewBoard(new Vector3(0, 0, 10));
        using var owner = fx;
        // With no camera set on the UI system, projection falls back to the scene camera marked as
        // main.
        fx.Ui.WorldCamera = null;
        fx.Host.CreateObject("Main Camera").AddComponent<Weatherproof.Engine.Rendering.Camera>(c => c.IsMain = true);

        var item = fx.DrawItemOf(bar);

        // Straight ahead of the camera lands in the middle of the game view.
        Assert.Equal(fx.Host.Input.ScreenWidth / 2f, item.Position.X, 0.5f);
        Assert.Equal(fx.Host.Input.ScreenHeight / 2f, item.Position.Y, 0.5f);
    }

    [Fact]
    public void ItFollowsItsObjectAndItsScale()
    {
        var (fx, board, bar) = NewBoard(new Vector3(1, 2, 5));
        using var owner = fx;

        // Nothing is rebuilt after these edits; the next draw list must pick them up. The centre
        // goes to 540 - 100 = 440, and scale 2 doubles 200 by 40.
        board.Transform.Position = new Vector3(-1, 0, 5);
        board.Transform.LocalScale = new Vector3(2, 2, 2);

        var item = fx.DrawItemOf(bar);
        Assert.Equal(new Vector2(440, 960), item.Position);
        Assert.Equal(new Vector2(400, 80), item.Size);
    }

    [Fact]
    public void AnAnchoredCanvasFollowsAnotherTransformWithAnOffset()
    {
        var (fx, board, bar) = NewBoard(Vector3.Zero);
        using var owner = fx;
        var head = fx.Host.CreateObject("Head");
        head.Transform.Position = new Vector3(2, 1, 3);
        // The anchor replaces the board's own position, which would project to (540, 960). Head
        // plus offset is (2, 1.5, 3), hence 540 + 200 and 960 + 150.
        board.WorldAnchor = head.Transform;
        board.WorldOffset = new Vector3(0, 0.5f, 0);

        Assert.Equal(new Vector2(740, 1110), fx.DrawItemOf(bar).Position);
    }

    [Fact]
    public void BehindTheCameraOrWithoutOneNothingIsDrawn()
    {
        var (fx, board, bar) = NewBoard(new Vector3(0, 0, -1));
        using var owner = fx;
        Assert.DoesNotContain(fx.DrawList(), i => ReferenceEquals(i.Source, bar));

        // Only the depth changes, so it alone decides whether the bar is drawn.
        board.Transform.Position = new Vector3(0, 0, 1);
        Assert.Contains(fx.DrawList(), i => ReferenceEquals(i.Source, bar));

        // This scene has no main camera to fall back on, so the canvas cannot be projected.
        fx.Ui.WorldCamera = null;
        Assert.DoesNotContain(fx.DrawList(), i => ReferenceEquals(i.Source, bar));
    }

    [Fact]
    public void WorldCanvasesTakeNoPointerUnlessAskedAndDrawUnderScreenCanvases()
    {
        var (fx, board, bar) = NewBoard(new Vector3(0, 0, 5));
        using var owner = fx;
        var hud = fx.ImageBox("Hud", 0, 0, 1080, 1920);
        // The HUD covers the whole screen above the board and would otherwise take the pointer
        // itself.
        hud.RaycastTarget = false;

        // The point is right on the bar, so the null comes from the board not receiving the
        // pointer by default.
        Assert.Null(fx.Ui.Raycast(new Vector2(540, 960)));
        board.ReceivesPointer = true;
        Assert.Same(bar, fx.Ui.Raycast(new Vector2(540, 960)));

        var order = fx.DrawList().ConvertAll(i => i.Source.Name);
        Assert.Equal(["Bar", "Hud"], order);
    }

    /// <summary>An orthographic camera looking down +z: 100 pixels per world unit, world origin at the screen centre.</summary>
    private sealed class FakeCamera : IWorldToScreen
    {
        public bool TryWorldToScreen(Vector3 world, out Vector2 screen)
        {
            // The point is filled in even behind the camera, so callers must go by the returned
            // flag. A depth of exactly zero counts as not visible.
            screen = new Vector2(540 + (world.X * 100), 960 + (world.Y * 100));
            return world.Z > 0;
        }
    }
}
