/*
 * Checks how canvas groups pass opacity and pointer blocking to the graphics inside them.
 * UiFixture builds nested boxes; the tests then read the resulting draw items or cast a ray at a
 * canvas point.
 */
using Weatherproof.Engine.Core;
using Weatherproof.Engine.UI;

namespace Weatherproof.Engine.Tests.UI;

public class CanvasGroupTests
{
    // Columns: outer alpha, inner alpha, inner ignores parents, inner enabled → drawn alpha of an image (colour alpha 0.8) in the inner group.
    [Theory]
    [InlineData(1f, 1f, false, true, 0.8f)]
    [InlineData(0.5f, 1f, false, true, 0.4f)]
    [InlineData(0.5f, 0.5f, false, true, 0.2f)]
    [InlineData(0.25f, 0.5f, false, true, 0.1f)]
    [InlineData(0.5f, 0.5f, true, true, 0.4f)]
    [InlineData(0.5f, 0.5f, false, false, 0.4f)]
    [InlineData(0f, 1f, true, true, 0.8f)]
    public void NestedGroupsMultiplyOpacity(float outer, float inner, bool ignoreParents, bool innerEnabled, float expected)
    {
        // The rule is image alpha times the alpha of the groups that count: 0.5 × 0.5 × 0.8 = 0.2.
        // Ignoring parents drops the outer factor and disabling the inner group drops the inner
        // one, so both of those rows give 0.4, by different routes.
        using var fx = new UiFixture();
        var outerObj = fx.Box("Outer", 0, 0, 500, 500);
        outerObj.AddComponent<CanvasGroup>(g => g.Alpha = outer);
        var innerObj = fx.Box("Inner", 0, 0, 400, 400, outerObj.Transform);
        innerObj.AddComponent<CanvasGroup>(g =>
        {
            g.Alpha = inner;
            g.IgnoreParentGroups = ignoreParents;
            g.Enabled = innerEnabled;
        });
        var image = fx.ImageBox("Image", 0, 0, 100, 100, innerObj.Transform);
        image.Color = new Color(1, 1, 1, 0.8f);

        Assert.Equal(expected, fx.DrawItemOf(image).Color.A, 4);
    }

    [Fact]
    public void AFullyTransparentGroupIsLeftOutOfTheDrawListButStillTakesThePointer()
    {
        using var fx = new UiFixture();
        var panel = fx.Box("Panel", 0, 0, 500, 500);
        var group = panel.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
        var image = fx.ImageBox("Image", 0, 0, 100, 100, panel.Transform);

        Assert.DoesNotContain(fx.DrawList(), i => ReferenceEquals(i.Source, image));
        // Being invisible does not let the pointer through; hiding a panel by alpha alone still
        // blocks what lies beneath.
        Assert.Same(image, fx.Ui.Raycast(new(50, 50)));

        // BlocksRaycasts is the switch that frees the pointer, and with nothing else at that point
        // the result is null.
        group.BlocksRaycasts = false;
        Assert.Null(fx.Ui.Raycast(new(50, 50)));
    }

    /// <summary>
    /// NaN needs its own row because an ordinary clamp such as Math.Clamp lets it through.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void AlphaStaysWithinZeroAndOne(float set, float expected)
    {
        var group = new CanvasGroup { Alpha = set };
        Assert.Equal(expected, group.Alpha);
    }
}
