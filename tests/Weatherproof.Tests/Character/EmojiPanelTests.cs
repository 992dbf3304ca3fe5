/*
 * Checks the emoji bubble over a character: its timing, its choice of face and the canvas it hangs
 * on. Each test starts from a panel built to follow a bare object and run for one frame. ShowEmoji
 * starts a bubble, and the host's frames then carry it through its animation, so tests count
 * frames or seconds to know which phase they are in. A request made before the bubble is gone is
 * ignored, so tests wait it out before asking again.
 */
using System.Numerics;
using Weatherproof.Character;
using Weatherproof.Content;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.UI;

namespace Weatherproof.Tests.Character;

public class EmojiPanelTests : GameTest
{
    private readonly SceneObject _character;
    private readonly EmojiPanel _panel;

    public EmojiPanelTests()
    {
        _character = Host.CreateObject("Character");
        _panel = EmojiBuilder.Build(Host, parent: null, follow: _character.Transform);
        Host.RunFrame();
    }

    private SceneObject Bubble => _panel.m_objEmoji;

    /// <summary>
    /// X alone stands for the size of the bubble.
    /// </summary>
    private float Scale => Bubble.Transform.LocalScale.X;

    [Fact]
    public void IdleTheBubbleIsPutAway() => Assert.False(Bubble.ActiveSelf);

    [Fact]
    public void TheBubblePopsUpSettlesWobblesAndShrinksAwayInOnePointFourSeconds()
    {
        var wobble = _panel.emojiAnimation.Transform;
        var turned = 0f;
        // Takes the largest tilt over all frames, because a single sample might catch the swing as
        // it passes through zero.
        Host.AfterFrame += () => turned = MathF.Max(turned, MathF.Abs(Signed(wobble.LocalEulerAngles.Z)));

        _panel.ShowEmoji(true);
        Assert.True(Bubble.ActiveSelf);
        Assert.Equal(0f, Scale);

        // At 60 frames a second: 0.3 s up (frame 18), 0.3 s to settle (36), 0.3 s held (54), 0.5 s away (84).
        Host.RunFrames(17);
        // Frame 17 is one short of the peak, so the scale must still be under 1.2 and the wobble
        // must not have begun.
        Assert.InRange(Scale, 1f, 1.199f);
        Assert.Equal(0f, turned);
        Host.RunFrames(1);
        Assert.Equal(1.2f, Scale, 4);

        // The wobble begins only when the pop-up has finished.
        Host.RunFrames(18);
        Assert.Equal(1f, Scale, 4);
        Assert.True(turned > 5f, $"the bubble did not wobble ({turned} degrees)");

        Host.RunFrames(18);
        Assert.Equal(1f, Scale, 4);
        // Brings the count to 18 + 18 + 18 + 29 = 83, one frame before the end: nearly shrunk away
        // but still active.
        Host.RunFrames(29);
        Assert.True(Bubble.ActiveSelf);
        Assert.InRange(Scale, 0.001f, 0.05f);

        Host.RunFrames(1);
        Assert.False(Bubble.ActiveSelf);
        Assert.Equal(0f, Scale);
        // The tilt must be back at zero, so the next bubble starts upright.
        Assert.Equal(0f, Signed(wobble.LocalEulerAngles.Z), 3);
    }

    [Fact]
    public void ARequestWhileShowingIsDroppedAndTheFirstFaceStays()
    {
        _panel.ShowEmoji(true);
        var face = _panel.m_emojiImg.Sprite;
        Host.RunSeconds(0.5);

        _panel.ShowEmoji(false);

        Assert.Equal(face, _panel.m_emojiImg.Sprite);
        Assert.Contains(face, _panel.happyemojis);

        // The first bubble keeps its own timing: gone 1.4 s after it began, not after the second request.
        Host.RunSeconds(0.95);
        // 0.5 + 0.95 = 1.45 seconds have passed since the first request. Had the second one
        // restarted the bubble, it would last until 1.9.
        Assert.False(Bubble.ActiveSelf);

        _panel.ShowEmoji(false);
        Assert.True(Bubble.ActiveSelf);
        Assert.Contains(_panel.m_emojiImg.Sprite, _panel.angryemojis);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheFaceIsDrawnAtRandomFromTheMoodsSet(bool isHappy)
    {
        var set = isHappy ? _panel.happyemojis : _panel.angryemojis;
        var seen = new HashSet<string>();
        for (var i = 0; i < 20; i++)
        {
            _panel.ShowEmoji(isHappy);
            seen.Add(_panel.m_emojiImg.Sprite!);
            // Longer than the 1.4 seconds a bubble lasts. With a shorter wait the next request
            // would be dropped and the old face counted again.
            Host.RunSeconds(1.5);
        }

        Assert.Subset(new HashSet<string>(set), seen);
        Assert.True(seen.Count > 1, "every bubble showed the same face");
    }

    [Fact]
    public void TheBubbleFloatsOverTheCharacterOnAWorldCanvas()
    {
        var canvas = Bubble.GetComponentInParent<Canvas>()!;

        Assert.Equal(RenderMode.WorldSpace, canvas.RenderMode);
        Assert.Same(_character.Transform, canvas.WorldAnchor);
        Assert.True(canvas.WorldOffset.Y > 2f);

        var other = Host.CreateObject("Other");
        // Moves an existing bubble to another target; the last argument becomes the height of the
        // offset.
        EmojiBuilder.Follow(_panel, other.Transform, 1.5f);
        Assert.Same(other.Transform, canvas.WorldAnchor);
        Assert.Equal(new Vector3(0f, 1.5f, 0f), canvas.WorldOffset);
    }

    [Fact]
    public void InsideTheScreenCanvasThePanelStaysButItsBubbleCanvasGoesToTheRoot()
    {
        var screen = Host.CreateObject("PlayUI");
        screen.AddComponent<RectTransform>();
        screen.AddComponent<Canvas>();

        var panel = EmojiBuilder.Build(Host, screen.Transform, _character.Transform);

        Assert.Same(screen.Transform, panel.Transform.Parent);
        var canvas = panel.m_objEmoji.GetComponentInParent<Canvas>()!;
        // The panel sits under the screen's canvas, but a canvas nested there would not be a root,
        // so the bubble's must hang outside it to float in the world.
        Assert.True(canvas.IsRootCanvas);
        Assert.Equal(RenderMode.WorldSpace, canvas.RenderMode);
    }

    /// <summary>
    /// Turns an angle of 0 to 360 into a signed one, so a slight swing the other way, read as 355,
    /// counts as -5 and not as a huge tilt.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
