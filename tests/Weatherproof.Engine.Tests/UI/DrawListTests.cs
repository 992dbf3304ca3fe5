/*
 * Checks the list of draw items the UI builds from a tree of scene objects: their order, which
 * graphics are dropped, and the values an item carries. Each test builds its own UiFixture, adds
 * boxes to it and only then asks for the items, either all of them through DrawList or the one of
 * a given graphic through DrawItemOf.
 */
using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.UI;

namespace Weatherproof.Engine.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void ItemsComeInHierarchyOrderDepthFirst()
    {
        using var fx = new UiFixture();
        var a = fx.ImageBox("A", 0, 0, 10, 10);
        fx.ImageBox("A1", 0, 0, 10, 10, a.Transform);
        // A2 is a box without a graphic, so it has no item of its own, yet the walk still goes
        // through it to reach A2a.
        var a2 = fx.Box("A2", 0, 0, 10, 10, a.Transform);
        fx.ImageBox("A2a", 0, 0, 10, 10, a2.Transform);
        fx.ImageBox("B", 0, 0, 10, 10);

        Assert.Equal(["A", "A1", "A2a", "B"], fx.DrawList().ConvertAll(i => i.Source.Name));
    }

    [Fact]
    public void GraphicsWithNothingToShowAreLeftOut()
    {
        // An image without a fill method ignores its fill amount, so "Unfilled" still shows.
        using var fx = new UiFixture();
        fx.ImageBox("Unfilled", 0, 0, 10, 10).FillAmount = 0f;
        fx.Box("EmptyText", 0, 0, 10, 10).AddComponent<Text>();
        fx.ImageBox("Clear", 0, 0, 10, 10).Color = Color.Clear;
        // The same fill amount of 0 that leaves "Unfilled" visible hides this bar, because a fill
        // method is set.
        var bar = fx.ImageBox("Bar", 0, 0, 10, 10);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        fx.ImageBox("Shown", 0, 0, 10, 10);

        Assert.Equal(["Unfilled", "Shown"], fx.DrawList().ConvertAll(i => i.Source.Name));
    }

    [Fact]
    public void ImageAndTextSettingsReachTheRenderer()
    {
        // On this screen size lengths come out halved: the slice border of 20 is expected as 10
        // and the font size of 40 as 20. The fill amount is a fraction and stays 0.3.
        using var fx = new UiFixture(540, 960);
        var image = fx.ImageBox("Ring", 0, 0, 100, 100);
        image.Sprite = "coin";
        image.Color = new Color(1f, 0.5f, 0f);
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = 0.3f;
        image.FillOrigin = 2;
        image.FillClockwise = false;
        image.Sliced = true;
        image.SliceBorder = 20f;
        var text = fx.Box("Label", 0, 0, 400, 100).AddComponent<Text>(t =>
        {
            t.Value = "Level 7";
            t.FontSize = 40f;
            t.Alignment = TextAlignment.UpperRight;
            t.Font = FontFace.Cjk;
            t.Bold = true;
            t.Color = Color.Black;
        });

        var ring = fx.DrawItemOf(image);
        var label = fx.DrawItemOf(text);

        Assert.Equal((UiDrawKind.Image, "coin", FillMethod.Radial360, 0.3f, 2, false, true, 10f), (ring.Kind, ring.Sprite, ring.FillMethod, ring.FillAmount, ring.FillOrigin, ring.FillClockwise, ring.Sliced, ring.SliceBorder));
        Assert.Equal(new Color(1f, 0.5f, 0f), ring.Color);
        Assert.Equal((UiDrawKind.Text, "Level 7", 20f, TextAlignment.UpperRight, FontFace.Cjk, true), (label.Kind, label.Text, label.FontSize, label.Alignment, label.Font, label.Bold));
    }

    [Fact]
    public void AMirroredElementReportsItAndItsCornersSwapSides()
    {
        using var fx = new UiFixture();
        var image = fx.ImageBox("Hand", 100, 100, 200, 100);
        // The size stays 200 by 100 under the negative scale; the flip shows in IsMirrored and in
        // the corners. Corner 0 is the pivot at x 100, and corner 1 lies at 100 - 200 = -100.
        image.Transform.LocalScale = new Vector3(-1, 1, 1);

        var item = fx.DrawItemOf(image);
        Span<Vector2> corners = stackalloc Vector2[4];
        item.GetCorners(corners);

        Assert.True(item.IsMirrored);
        Assert.Equal(new Vector2(200, 100), item.Size);

        // Pivot at the bottom-left: mirrored, the rect extends to the left of it.
        Assert.Equal(new Vector2(100, 100), corners[0]);
        Assert.Equal(new Vector2(-100, 100), corners[1]);
        Assert.Equal(new Vector2(-100, 200), corners[2]);
    }
}
