/*
 * Opens the result screen and the unlock panel in the play scene and checks their place on the
 * canvas, their draw list and what the pointer hits. Open brings up one of three views and returns
 * its panel, DrawList then takes what the UI would draw, and IsUnder narrows that to the items
 * belonging to the panel. Open has to come first, since the draw list shows only the moment at
 * which it is built. The tests of the mask and the reward text set up their own state, because
 * they look at a particular frame.
 */
using System.Numerics;
using Weatherproof.Content;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.UI;
using Weatherproof.Tests.UI;

namespace Weatherproof.Tests.Content;

/// <summary>How the result screen and the unlock panel sit on the play scene's canvas and what they draw.</summary>
public class ResultScreenBuilderTests : ResultScreenTest
{
    /// <summary>
    /// Chooses what Open brings up. Unlock is shown on top of the success view, not in place of it.
    /// </summary>
    public enum View
    {
        Success,
        Fail,
        Unlock,
    }

    [Fact]
    public void TheScreenDrawsOverThePlayControlsAndUnderTheFlyingCoinsAndTheToast()
    {
        Begin(level: 1);
        var canvas = Host.Find("Canvas")!.Transform;
        // Later siblings draw over earlier ones, so the order on the canvas is checked by
        // comparing indices.
        var result = Result.Transform.GetSiblingIndex();

        Assert.Same(canvas, Result.Transform.Parent);
        Assert.True(canvas.Find(PlayScene.StartControlName)!.GetSiblingIndex() < result);
        Assert.True(result < canvas.Find("UIRoot")!.GetSiblingIndex());
        Assert.True(result < canvas.Find("Toast")!.GetSiblingIndex());
        Assert.Same(Result.unlockPanel!.Transform.Parent, Result.Transform);
    }

    // Columns: what is on screen; the multiplier, 6 gives the widest reward (up to +114).
    [Theory]
    [InlineData(View.Success, 6)]
    [InlineData(View.Success, 1)]
    [InlineData(View.Fail, 1)]
    [InlineData(View.Unlock, 6)]
    public void EveryTextFitsItsBoxAndEveryPartStaysInsideItsPanel(View view, int multiplier)
    {
        var panel = Open(view, multiplier);
        var measurer = Host.GetSystem<UiSystem>().TextMeasurer;
        var items = DrawList();
        var texts = items.Where(i => i.Kind == UiDrawKind.Text && IsUnder(i.Source.Transform, panel.Transform)).ToList();
        // Without any text the loop below would pass without checking anything.
        Assert.NotEmpty(texts);

        var panelRect = panel.GetComponent<RectTransform>()!.Rect;
        foreach (var item in texts)
        {
            var text = (Text)item.Source;
            var box = text.RectTransform!.Size;
            // Measured at the size actually rendered, which may be smaller than the size asked
            // for.
            var measured = measurer.Measure(text.Value, text.RenderedFontSize, text.Font, text.Bold);
            Assert.True(measured.X <= box.X + 0.01f && measured.Y <= box.Y + 0.01f, $"'{text.Value}' at {text.RenderedFontSize} needs {measured}, its box is {box}");
            // A text can fit its box merely by shrinking, so a lower limit on the size keeps it
            // readable.
            Assert.True(text.RenderedFontSize >= 24f, $"'{text.Value}' shrank to {text.RenderedFontSize}");
        }

        // Every drawn part of the panel but the badge riding its top edge keeps inside the panel's rect.
        foreach (var item in items.Where(i => IsUnder(i.Source.Transform, panel.Transform) && i.Source.SceneObject.Name != "Badge"))
        {
            // Compared edge by edge in canvas reference units, with half a unit allowed for
            // rounding.
            var rect = item.ReferenceRect;
            Assert.True(
                rect.X >= panelRect.X - 0.5f && rect.Y >= panelRect.Y - 0.5f && rect.X + rect.Width <= panelRect.X + panelRect.Width + 0.5f && rect.Y + rect.Height <= panelRect.Y + panelRect.Height + 0.5f,
                $"'{item.Source.SceneObject.Name}' at {rect} leaves its panel {panelRect}");
        }

        // Only the left and right edges are held to the screen here.
        Assert.True(panelRect.X >= 0f && panelRect.X + panelRect.Width <= Canvas.ReferenceWidth, $"the panel {panelRect} leaves the screen");
    }

    // Columns: what is on screen, the picture its panel is about, the button that goes on.
    [Theory]
    [InlineData(View.Success, "coin", ResultScreenBuilder.NextButtonName, "button-green")]
    [InlineData(View.Fail, "face-angry-1", ResultScreenBuilder.RetryButtonName, "button-orange")]
    [InlineData(View.Unlock, "rain-cloud", ResultScreenBuilder.AdsButtonName, "button-green")]
    public void EachViewShowsItsPictureAndItsBigButton(View view, string picture, string buttonName, string buttonSprite)
    {
        var panel = Open(view, 3);
        var drawn = DrawList().Where(i => IsUnder(i.Source.Transform, panel.Transform)).ToList();

        Assert.Contains(drawn, i => i.Sprite == picture);
        var button = Part(buttonName);
        // The sprite must be drawn by the button object itself and sliced, so that its corners are
        // not stretched at this size.
        Assert.Contains(drawn, i => ReferenceEquals(i.Source.SceneObject, button) && i.Sprite == buttonSprite && i.Sliced);
        Assert.True(button.GetComponent<RectTransform>()!.Size.Y >= 150f, "the main button should be large and easy to hit");
    }

    [Fact]
    public void TheFailViewShowsOnePictureOfWhyTheLevelWasLost()
    {
        var panel = Open(View.Fail, 1);
        var sprites = DrawList().Where(i => IsUnder(i.Source.Transform, panel.Transform)).Select(i => i.Sprite).ToList();

        // Opened with no reason the character knows: the sad face alone, none of the weather marks beside it.
        Assert.Single(sprites, s => ResultScreenBuilder.FailReasonPictures.Contains(s));
        Assert.Contains("face-angry-1", sprites);
        Assert.DoesNotContain("coin", sprites);
    }

    [Theory]
    [InlineData(View.Success)]
    [InlineData(View.Fail)]
    [InlineData(View.Unlock)]
    public void WhileShownTheScreenTakesEveryPointerSoNothingReachesTheGameOrTheScreenBelow(View view)
    {
        Open(view, 1);
        var ui = Host.GetSystem<UiSystem>();

        // Two points near opposite corners and one in the middle high up, so the cover is tested
        // away from the panel as well.
        foreach (var point in new[] { new Vector2(5f, 5f), new Vector2(1075f, 1915f), new Vector2(540f, 1700f) })
        {
            var hit = ui.Raycast(Ui.CanvasToScreen(Host, point));
            Assert.NotNull(hit);
            Assert.True(IsUnder(hit!.Transform, Result.Transform), $"at {point} the pointer reaches '{hit.SceneObject.Name}'");
        }

        if (view == View.Unlock)
        {
            // The success panel's next button lies under the unlock panel and cannot be pressed through it.
            var below = Part(ResultScreenBuilder.NextButtonName).GetComponent<RectTransform>()!.Rect.Center;
            var hit = ui.Raycast(Ui.CanvasToScreen(Host, below));
            // The hit must lie within the unlock panel's own object; being somewhere under the
            // result screen is not enough, as the success panel is there too.
            Assert.True(IsUnder(hit!.Transform, Unlock.showObj!.Transform));
        }
    }

    [Fact]
    public void TheMaskSweepsRadiallyOverThePicture()
    {
        Begin(level: 2);
        Unlock.Show(0);
        // A single frame, so the sweep has barely begun and the fill is still just below or at 1.
        Host.RunFrame();
        var mask = DrawList().Single(i => ReferenceEquals(i.Source, Unlock.mask));
        var icon = DrawList().Single(i => ReferenceEquals(i.Source, Unlock.unlockIcon));

        Assert.Equal(FillMethod.Radial360, mask.FillMethod);
        Assert.InRange(mask.FillAmount, 0.97f, 1f);
        // Compares sizes only: a mask smaller than the picture would leave an edge of it
        // uncovered.
        Assert.True(mask.ReferenceRect.Width >= icon.ReferenceRect.Width && mask.ReferenceRect.Height >= icon.ReferenceRect.Height);
        // Each call builds a new list, so IndexOf finds the items by equality. The higher index is
        // drawn later and so lies on top.
        Assert.True(DrawList().IndexOf(mask) > DrawList().IndexOf(icon), "the mask draws over the picture");
    }

    [Fact]
    public void TheRewardTextIsWhereTheCoinsTakeOffFrom()
    {
        var gm = Begin(level: 3);
        gm.ShowResult(true);
        Host.RunFrame();

        var reward = Result.rewardText!.RectTransform!.Rect;
        // The position comes from the transform and the rect from the layout; the test ties the
        // two together.
        var position = Result.rewardText.Transform.Position;

        // On a screen canvas a world position is the canvas position in reference units.
        Assert.True(reward.Contains(new Vector2(position.X, position.Y)), $"{position} is not on the reward text {reward}");
    }

    /// <summary>
    /// Starts level 2 and opens the given view, returning the panel that the tests measure. The
    /// multiplier is set before ShowResult, so the screen opens with it already in place.
    /// </summary>
    private SceneObject Open(View view, int multiplier)
    {
        var gm = Begin(level: 2);
        gm.m_iRewardTimes = multiplier;
        if (view == View.Unlock)
        {
            // The success view is opened first, so that it lies beneath the unlock panel as the
            // pointer test expects.
            gm.ShowResult(true);
            Unlock.Show(0);
            // The other views get two frames; this one runs 3.5 seconds, so it is examined well
            // after the start of the mask's sweep.
            Host.RunSeconds(3.5);
            return Unlock.showObj!.Transform.Find("Panel")!.SceneObject;
        }

        gm.ShowResult(view == View.Success);
        Host.RunFrames(2);
        return view == View.Success ? Result.successPanel! : Result.failPanel!;
    }

    /// <summary>
    /// Built anew on each call, so it shows the state at that moment; a list taken before further
    /// frames is out of date.
    /// </summary>
    private List<UiDrawItem> DrawList()
    {
        var items = new List<UiDrawItem>();
        Host.GetSystem<UiSystem>().BuildDrawList(items);
        return items;
    }

    /// <summary>
    /// Walks up the parents until it meets root or runs out. The root counts as under itself, so a
    /// panel's own background is included.
    /// </summary>
    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, root))
            {
                return true;
            }
        }

        return false;
    }
}
