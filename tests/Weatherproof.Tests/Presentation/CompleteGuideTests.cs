/*
 * Checks CompleteGuide, which on ClickShow jumps to a random place and tilt below its anchor and
 * shows its image for a moment. MakeGuide builds a host with a scripted screen width and a guide
 * under an anchor, filling _guide and _image for the tests. ClickShow moves the guide and shows
 * the image at once, but the image is hidden again only by running frames. Show and Hide are
 * separate from the flash: Show leaves the image on with no time limit, and Hide merely sets a
 * flag.
 */
using System.Numerics;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Input;
using Weatherproof.Engine.UI;
using Weatherproof.Presentation;

namespace Weatherproof.Tests.Presentation;

/// <summary>The completion guide's flashes: where they land, how long they show, and overlapping clicks.</summary>
public class CompleteGuideTests : GameTest
{
    /// <summary>
    /// Twelve frames make the 0.2 s of a flash, which puts a frame of the default host at 1/60 s.
    /// RoutineFrames is longer, so waiting that long leaves the flash well behind.
    /// </summary>
    private const int FlashFrames = 12;
    private const int RoutineFrames = 18;

    private CompleteGuide _guide = null!;
    private Image _image = null!;

    /// <summary>
    /// Gives each test a guide on a screen 1080 pixels wide. The theory calls MakeGuide again with
    /// its own width, which replaces the host, the guide and the image.
    /// </summary>
    public CompleteGuideTests() => MakeGuide(1080);

    [Fact]
    public void TheImageIsHiddenFromCreation()
    {
        Assert.False(_image.Enabled);
        Host.RunFrames(10);
        Assert.False(_image.Enabled);
    }

    // d is a sixth of the screen width in whole pixels; every flash lands within d of the point d below the anchor.
    [Theory]
    [InlineData(1080, 180)]
    [InlineData(1085, 180)]
    [InlineData(540, 90)]
    [InlineData(11, 1)]
    [InlineData(5, 0)]
    public void FlashesLandWithinDOfThePointDBelowTheAnchorTiltedAtMostSixtyDegrees(int screenWidth, int d)
    {
        MakeGuide(screenWidth);
        // For a width of 1080, d is 180: the disc is centred 180 below the anchor, touches the
        // anchor at its top and reaches down to 360. For a width of 5, d is 0 and the flash must
        // land on the anchor itself.
        var centre = new Vector2(0f, -d);
        var farthest = 0f;
        var lefts = 0;
        var rights = 0;
        var tilts = new List<float>();
        for (var i = 0; i < 300; i++)
        {
            _guide.ClickShow();
            var local = _guide.Transform.LocalPosition;
            var euler = _guide.Transform.LocalEulerAngles;
            var offset = new Vector2(local.X, local.Y) - centre;

            Assert.Equal(0f, local.Z);
            // The small allowance covers float rounding for flashes at the very edge.
            Assert.True(offset.Length() <= d + 1e-3f, $"flash {i} at {local}, {offset.Length()} from the centre");
            Assert.Equal(0f, euler.X);
            Assert.Equal(0f, euler.Y);
            // The angle has to read back with its sign; a left or right tilt reported as 300 to
            // 360 degrees would fail.
            Assert.InRange(euler.Z, -60f, 60f);
            farthest = MathF.Max(farthest, offset.Length());
            lefts += offset.X < 0f ? 1 : 0;
            rights += offset.X > 0f ? 1 : 0;
            tilts.Add(euler.Z);
            // Lets the flash finish before the next click, so that no two of them overlap.
            Host.RunFrames(RoutineFrames + 1);
        }

        // Spread over the whole disc and both ways of tilt, not bunched at the centre.
        if (d > 0)
        {
            Assert.True(farthest > 0.9f * d, $"farthest flash only {farthest} from the centre");
            // With even odds about 150 of the 300 flashes fall on each side. The limits lie almost
            // six standard deviations away, so a fair spread practically never fails.
            Assert.InRange(lefts, 100, 200);
            Assert.InRange(rights, 100, 200);
        }

        Assert.True(tilts.Min() < -45f && tilts.Max() > 45f, $"tilts {tilts.Min()} to {tilts.Max()}");
    }

    [Fact]
    public void AFlashShowsTheImageForATwoTenthsOfASecond()
    {
        _guide.ClickShow();
        Assert.True(_image.Enabled);

        // The image is still on after frame 11 and goes off in frame 12.
        Host.RunFrames(FlashFrames - 1);
        Assert.True(_image.Enabled);
        Host.RunFrame();
        Assert.False(_image.Enabled);
        Assert.False(_guide.m_bIsClick);
    }

    [Fact]
    public void AClickDuringAFlashJumpsButIsCutShortWhenTheFirstFlashEnds()
    {
        _guide.ClickShow();
        var first = _guide.Transform.LocalPosition;
        Host.RunFrames(FlashFrames / 2);

        _guide.ClickShow();
        Assert.NotEqual(first, _guide.Transform.LocalPosition);
        Assert.True(_image.Enabled);

        // This is frame 12 of the first flash but only frame 6 of the second click, so the second
        // click did not extend the time. The frames after it show that it doesn't bring the image
        // back either.
        Host.RunFrames(FlashFrames / 2);
        Assert.False(_image.Enabled);
        Host.RunFrames(2 * RoutineFrames);
        Assert.False(_image.Enabled);
    }

    [Fact]
    public void TheGuideKeepsThePlaceOfItsLastFlash()
    {
        _guide.ClickShow();
        var place = _guide.Transform.LocalPosition;
        var tilt = _guide.Transform.LocalEulerAngles;

        Host.RunFrames(3 * RoutineFrames);

        Assert.Equal(place, _guide.Transform.LocalPosition);
        Assert.Equal(tilt, _guide.Transform.LocalEulerAngles);
    }

    [Fact]
    public void ShowActivatesTheGuideAndShowsTheImageUntilTheNextFlashHidesIt()
    {
        _guide.Hide();
        _guide.SceneObject.SetActive(false);

        _guide.Show();

        Assert.True(_guide.SceneObject.ActiveSelf);
        Assert.False(_guide.m_bIsStop);
        // Five times the length of a flash, to show that Show starts no countdown.
        Host.RunFrames(60);
        Assert.True(_image.Enabled);

        _guide.ClickShow();
        Host.RunFrames(FlashFrames);
        Assert.False(_image.Enabled);
    }

    [Fact]
    public void HideOnlyRecordsAStopRequest()
    {
        _guide.Show();
        _guide.Hide();
        _guide.Hide();

        Assert.True(_guide.m_bIsStop);
        Assert.True(_guide.SceneObject.ActiveSelf);
        // After Hide the guide is still active and visible; only m_bIsStop has changed, and a
        // second call makes no difference.
        Assert.True(_image.Enabled);
    }

    [Fact]
    public void DeactivatingTheGuideMidFlashLeavesTheImageAsItWas()
    {
        _guide.ClickShow();
        Host.RunFrames(3);

        _guide.SceneObject.SetActive(false);
        Host.RunFrames(RoutineFrames);
        _guide.SceneObject.SetActive(true);
        Host.RunFrames(RoutineFrames);

        // The flash was cut off in frame 3, before it could hide the image, and it doesn't go on
        // after reactivation: 18 more frames leave the image showing.
        Assert.True(_image.Enabled);
    }

    [Fact]
    public void AGuideWithoutAnImageSaysSo()
    {
        // The missing image is reported while the component is being added, and the message names
        // both the object and the field.
        var fault = Assert.Throws<InvalidOperationException>(() => Host.CreateObject("Bare").AddComponent<CompleteGuide>());

        Assert.Contains("Bare", fault.Message);
        Assert.Contains("m_img", fault.Message);
    }

    /// <summary>A fresh host on a screen of <paramref name="screenWidth"/> pixels with a guide under an anchor.</summary>
    private void MakeGuide(int screenWidth)
    {
        // Must come first, because the input source below is set on the platform of the new host.
        StartHost();
        ((HeadlessPlatform)Host.Platform).Input = new ScriptedInputSource { ScreenWidth = screenWidth };
        Host.Build(() =>
        {
            var anchor = Host.CreateObject("Anchor");
            var obj = Host.CreateObject("Guide", anchor);
            obj.AddComponent<RectTransform>();
            // The image goes on the same object and before the guide, which refuses to be created
            // without one.
            _image = obj.AddComponent<Image>(i => i.Sprite = "hand");
            _guide = obj.AddComponent<CompleteGuide>();
        });
        // Runs one frame before the width is checked. The check guards the tests that derive d
        // from the width: with another width they would measure against the wrong disc.
        Host.RunFrame();
        Assert.Equal(screenWidth, Host.Input.ScreenWidth);
    }
}
