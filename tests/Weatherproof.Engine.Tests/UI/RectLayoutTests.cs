/*
 * Pins down how anchors, pivot, size, anchored position, scale and rotation become a rect in
 * canvas units. Parents mostly come from UiFixture.Box, whose anchors and pivot are at the
 * bottom-left, so its arguments are the rect itself when it sits under the canvas root. Children
 * are plain objects given a RectTransform, which starts with centred anchors and pivot unless a
 * test changes them. Many tests read a rect straight after an edit without running a frame, so
 * layout must answer for the current values.
 */
using System.Numerics;
using Weatherproof.Engine.UI;

namespace Weatherproof.Engine.Tests.UI;

public class RectLayoutTests
{
    // Parent panel: canvas rect (100, 200, 400, 300), so its centre is (300, 350) and its top-right (500, 500).
    // Columns: anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition → expected canvas rect (x, y, w, h).
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Cases => new()
    {
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), new(0, 0), new(250, 325, 100, 50) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), new(10, -20), new(260, 305, 100, 50) },
        { new(0, 0), new(0, 0), new(0, 0), new(100, 50), new(0, 0), new(100, 200, 100, 50) },
        { new(1, 1), new(1, 1), new(1, 1), new(100, 50), new(-10, -10), new(390, 440, 100, 50) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(0, 0), new(100, 200, 400, 300) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(-20, -40), new(0, 0), new(110, 220, 380, 260) },
        { new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f), new(0, 60), new(0, 0), new(100, 320, 400, 60) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 1), new(100, 50), new(0, 0), new(300, 300, 100, 50) },
        { new(0, 1), new(0, 1), new(0, 1), new(80, 40), new(5, -5), new(105, 455, 80, 40) },
    };

    /// <summary>
    /// Along each axis the size is the anchor span times the parent's size, plus sizeDelta, and the
    /// pivot lands on the anchor point plus the anchored position. For the row with sizeDelta (-20,
    /// -40) that gives 400 - 20 = 380 by 300 - 40 = 260, centred on (300, 350), so the corner is
    /// (110, 220).
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void AnchorsPivotAndSizePlaceTheRect(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchored, UiRect expected)
    {
        using var fx = new UiFixture();
        var panel = fx.Box("Panel", 100, 200, 400, 300);
        var child = fx.Host.CreateObject("Child", panel.Transform).AddComponent<RectTransform>(rt =>
        {
            rt.AnchorMin = anchorMin;
            rt.AnchorMax = anchorMax;
            rt.Pivot = pivot;
            rt.SizeDelta = sizeDelta;
            rt.AnchoredPosition = anchored;
        });

        AssertRect(expected, child.Rect);

        // The drawn rect agrees with the queried one.
        var image = child.SceneObject.AddComponent<Image>();
        AssertRect(expected, fx.DrawItemOf(image).ReferenceRect);
    }

    [Fact]
    public void LocalPositionMovesTheElementAndIsTheAnchoredPositionForCentreAnchors()
    {
        using var fx = new UiFixture();
        var track = fx.Box("Track", 100, 200, 400, 300);
        var trackRect = track.GetComponent<RectTransform>()!;
        // Moving the pivot keeps the anchored position (100, 200), so the rect shifts by half its
        // size: 100 - 200 = -100 and 200 - 150 = 50.
        trackRect.Pivot = new Vector2(0.5f, 0.5f);
        AssertRect(new UiRect(-100, 50, 400, 300), trackRect.Rect);
        // Puts the centre where the panel's centre would be, which brings the rect back to (100,
        // 200, 400, 300).
        trackRect.AnchoredPosition = new Vector2(300, 350);
        var knob = fx.Host.CreateObject("Knob", track.Transform).AddComponent<RectTransform>(rt => rt.SizeDelta = new Vector2(40, 40));

        // Local position counts from the parent's pivot and anchored position from the anchors.
        // Here both are the track's centre, so the two values must be equal.
        knob.Transform.LocalPosition = new Vector3(-53, -3, 0);

        Assert.Equal(new Vector2(-53, -3), knob.AnchoredPosition);
        AssertRect(new UiRect(300 - 53 - 20, 350 - 3 - 20, 40, 40), knob.Rect);
    }

    [Fact]
    public void ANewElementSitsOnItsAnchors()
    {
        using var fx = new UiFixture();
        var panel = fx.Box("Panel", 100, 200, 400, 300);
        // The anchor is the panel's bottom-right corner, (500, 200). The default centre pivot sits
        // on it, so the 20 by 20 badge starts 10 units left of and below it.
        var badge = fx.Host.CreateObject("Badge", panel.Transform).AddComponent<RectTransform>(rt =>
        {
            rt.AnchorMin = new Vector2(1, 0);
            rt.AnchorMax = new Vector2(1, 0);
            rt.SizeDelta = new Vector2(20, 20);
        });
        // Nothing is configured, so this shows the defaults: a 100 by 100 rect centred on the
        // parent's centre, (300, 350).
        var plain = fx.Host.CreateObject("Plain", panel.Transform).AddComponent<RectTransform>();

        AssertRect(new UiRect(490, 190, 20, 20), badge.Rect);
        Assert.Equal(Vector2.Zero, badge.AnchoredPosition);
        AssertRect(new UiRect(250, 300, 100, 100), plain.Rect);
    }

    [Fact]
    public void AnchoredPositionIsMeasuredFromTheAnchorReferencePoint()
    {
        using var fx = new UiFixture();
        var panel = fx.Box("Panel", 100, 200, 400, 300);
        var corner = fx.Host.CreateObject("Corner", panel.Transform).AddComponent<RectTransform>(rt =>
        {
            rt.AnchorMin = Vector2.One;
            rt.AnchorMax = Vector2.One;
            rt.AnchoredPosition = new Vector2(-10, -10);
        });

        // The panel's pivot is its bottom-left corner, so its top-right is (400, 300) from it.
        Assert.Equal(new Vector3(390, 290, 0), corner.Transform.LocalPosition);

        // Zero is the panel's bottom-left pivot, which lies 400 left of and 300 below the
        // top-right anchor.
        corner.Transform.LocalPosition = new Vector3(0, 0, 0);
        Assert.Equal(new Vector2(-400, -300), corner.AnchoredPosition);
    }

    [Fact]
    public void ScaleAndRotationTurnTheRectAboutItsPivot()
    {
        using var fx = new UiFixture();
        var box = fx.Host.CreateObject("Box", fx.Canvas.Transform).AddComponent<RectTransform>(rt => rt.SizeDelta = new Vector2(100, 40));

        // The box is centred on the canvas at (540, 960). Doubling 100 by 40 about the centre
        // gives 200 by 80, which reaches 100 and 40 units out from it.
        box.Transform.LocalScale = new Vector3(2, 2, 1);
        AssertRect(new UiRect(540 - 100, 960 - 40, 200, 80), box.Rect);

        // The scale is reset first so that the next rect shows the rotation alone.
        box.Transform.LocalScale = Vector3.One;
        // Rect is the upright box around the turned element, so a quarter turn swaps the sides to
        // 40 by 100.
        box.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        AssertRect(new UiRect(540 - 20, 960 - 50, 40, 100), box.Rect);

        // Unlike Rect, the draw item keeps the unturned size and carries the angle separately.
        var item = fx.DrawItemOf(box.SceneObject.AddComponent<Image>());
        Assert.Equal(90f, item.Rotation, 3);
        Assert.Equal(100f, item.Size.X, 3);
        Assert.Equal(40f, item.Size.Y, 3);
    }

    [Fact]
    public void ParentResizeKeepsTheAnchoredPosition()
    {
        using var fx = new UiFixture();
        var panel = fx.Box("Panel", 100, 200, 400, 300);
        var corner = fx.Host.CreateObject("Corner", panel.Transform).AddComponent<RectTransform>(rt =>
        {
            rt.AnchorMin = Vector2.One;
            rt.AnchorMax = Vector2.One;
            rt.Pivot = Vector2.One;
            rt.SizeDelta = new Vector2(50, 50);
            rt.AnchoredPosition = new Vector2(-10, -10);
        });

        // The panel's pivot is at its left edge, so it grows to the right and its top-right corner
        // moves from (500, 500) to (700, 500). Ten units in from there and 50 back gives (640,
        // 440).
        panel.GetComponent<RectTransform>()!.SizeDelta = new Vector2(600, 300);
        fx.Host.RunFrame();

        Assert.Equal(new Vector2(-10, -10), corner.AnchoredPosition);
        AssertRect(new UiRect(640, 440, 50, 50), corner.Rect);
    }

    [Fact]
    public void WorldPositionOfAnElementIsItsCanvasPosition()
    {
        using var fx = new UiFixture();
        var panel = fx.Box("Panel", 100, 200, 400, 300);
        // Position is that of the pivot, which Box puts at the bottom-left, so the offsets simply
        // add up: 100 + 30 and 200 + 40.
        var icon = fx.Box("Icon", 30, 40, 10, 10, panel.Transform);
        fx.Host.RunFrame();

        Assert.Equal(new Vector3(130, 240, 0), icon.Transform.Position);
    }

    [Fact]
    public void APlainObjectInsideACanvasIsAContainerTheSizeOfItsParent()
    {
        using var fx = new UiFixture();
        var panel = fx.Box("Panel", 100, 200, 400, 300);
        // The group has no RectTransform. Layout must hand the panel's rect through it, or the
        // stretched child would have nothing to fill.
        var group = fx.Host.CreateObject("Group", panel.Transform);
        var fill = fx.Host.CreateObject("Fill", group.Transform).AddComponent<RectTransform>(rt =>
        {
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.SizeDelta = Vector2.Zero;
        });

        AssertRect(new UiRect(100, 200, 400, 300), fill.Rect);
    }

    [Fact]
    public void OffsetsSetMarginsOfAStretchedRect()
    {
        using var fx = new UiFixture();
        var panel = fx.Box("Panel", 100, 200, 400, 300);
        var inner = fx.Host.CreateObject("Inner", panel.Transform).AddComponent<RectTransform>(rt =>
        {
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            // OffsetMin moves the bottom-left corner from its anchor and OffsetMax the top-right
            // one, so the width is 400 - 10 - 30 = 360 and the height 300 - 20 - 40 = 240. Both
            // are read back below, so setting one must not disturb the other.
            rt.OffsetMin = new Vector2(10, 20);
            rt.OffsetMax = new Vector2(-30, -40);
        });

        AssertRect(new UiRect(110, 220, 360, 240), inner.Rect);
        Assert.Equal(new Vector2(10, 20), inner.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), inner.OffsetMax);
    }

    /// <summary>
    /// Compares to two decimals because scaling and rotating in floats leaves small errors. It is
    /// internal because SliderTests uses it too.
    /// </summary>
    internal static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
