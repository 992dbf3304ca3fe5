/*
 * Follows the two tips of the board over the character through simulated time. Board() starts a
 * game and returns its board; the tests then call Show, Hide or ShowDeathTip and step frames,
 * comparing pictures, scales and active flags with the animation's timing. Whether the weather tip
 * is already active decides what Show does: an inactive tip pops up, an active one only changes
 * its picture.
 */
using System.Numerics;
using Weatherproof.Content;
using Weatherproof.UI;

namespace Weatherproof.Tests.UI;

/// <summary>The tip board over the character: the weather bubble's pop and swap, and the death mark's life.</summary>
public class TipBoardTests : RunTest
{
    [Fact]
    public void BeforeItsFirstFrameTheBoardHidesBothTips()
    {
        var board = Board();

        Assert.False(board.weatherTip!.ActiveSelf);
        Assert.False(board.deathTip!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AWeatherPopsUpAndANewWeatherOnlySwapsThePicture()
    {
        var board = Board();

        board.Show(1);
        Assert.Equal("rain-cloud", board.tipImage!.Sprite);
        Assert.True(board.weatherTip!.ActiveSelf);
        // The pop starts from nothing at once, before a frame has run, so the bubble is not seen
        // at full size first.
        Assert.Equal(Vector3.Zero, board.weatherTip.Transform.LocalScale);
        var largest = 0f;
        // Thirty frames are the 0.5 s of the whole pop. The scale is sampled every frame because
        // its peak comes partway through, and a frame may miss the exact peak, hence the tolerance
        // of 0.02.
        for (var i = 0; i < 30; i++)
        {
            Host.RunFrame();
            largest = MathF.Max(largest, board.weatherTip.Transform.LocalScale.X);
        }

        // Up to 1.2 over 0.3 s, then settling to 1 over 0.2 s.
        Assert.Equal(1.2f, largest, 0.02f);
        Assert.Equal(Vector3.One, board.weatherTip.Transform.LocalScale);

        board.Show(2);
        Host.RunFrame();

        Assert.Equal("snowflake", board.tipImage.Sprite);
        // A second pop would have put the scale near zero at this point.
        Assert.Equal(Vector3.One, board.weatherTip.Transform.LocalScale);
    }

    [Fact]
    public void AfterHideTheTipStaysActiveAtScaleZeroAndALaterShowOnlySwapsThePicture()
    {
        var board = Board();
        board.Show(0);
        Host.RunSeconds(0.6);

        board.Hide();
        Host.RunSeconds(0.4);
        // Hide shrinks the tip but leaves it active, so the Show that follows takes the path that
        // only swaps the picture, and the scale stays at zero.
        Assert.True(board.weatherTip!.ActiveSelf);
        Assert.Equal(Vector3.Zero, board.weatherTip.Transform.LocalScale);

        board.Show(2);
        Host.RunSeconds(0.6);
        Assert.Equal("snowflake", board.tipImage!.Sprite);
        Assert.Equal(Vector3.Zero, board.weatherTip.Transform.LocalScale);
    }

    [Fact]
    public void TheDeathTipPopsHoldsAndGoes()
    {
        var board = Board();

        board.ShowDeathTip(2);
        var tip = board.deathTip!;
        Assert.Equal("mark-cold", tip.Sprite);
        Assert.True(tip.SceneObject.ActiveSelf);

        // 0.3 s up, 0.3 s settling, held 1.5 s, 0.5 s down.
        Host.RunSeconds(1.0);
        Assert.Equal(Vector3.One, tip.Transform.LocalScale);
        Host.RunSeconds(1.5);
        Assert.True(tip.SceneObject.ActiveSelf);
        Host.RunSeconds(0.2);
        Assert.False(tip.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void AWeatherIndexOutsideThePicturesChangesNothing(int index)
    {
        var board = Board();
        var picture = board.tipImage!.Sprite;
        var mark = board.deathTip!.Sprite;

        // There are pictures for 0 to 2, so -1 and 3 lie just outside. The index must be refused
        // before anything is activated or swapped, as the checks below confirm.
        Assert.Throws<ArgumentOutOfRangeException>(() => board.Show(index));
        Assert.Throws<ArgumentOutOfRangeException>(() => board.UpdateTip(index));
        Assert.Throws<ArgumentOutOfRangeException>(() => board.ShowDeathTip(index));

        Assert.False(board.weatherTip!.ActiveSelf);
        Assert.False(board.deathTip.SceneObject.ActiveSelf);
        Assert.Equal(picture, board.tipImage.Sprite);
        Assert.Equal(mark, board.deathTip.Sprite);
    }

    [Fact]
    public void TheBoardFloatsOverTheCharacter()
    {
        var board = Board();
        var canvas = board.weatherTip!.GetComponentInParent<Engine.UI.Canvas>()!;

        Assert.Same(Host.Find(CharacterBuilder.CharacterName)!.Transform, canvas.WorldAnchor);
        Assert.True(canvas.WorldOffset.Y > 2f);
    }

    /// <summary>
    /// Starts a new game on every call, so a test calls it once and keeps the board.
    /// </summary>
    private TipBoard Board() => StartGame().playUI!.m_tipBoard!;
}
