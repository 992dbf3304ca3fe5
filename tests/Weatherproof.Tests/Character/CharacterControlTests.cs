/*
 * Plays scripted input into the full play scene and checks where the character, the camera and the
 * progress bar end up. StartGame brings up the scene with the character waiting, and StartRun goes
 * on until it is running; tests then queue input, advance frames and read positions. Queued input
 * plays back one step per frame, so a test has to run at least as many frames as it has queued
 * steps. Unless UseFrameSeconds changes it, a frame lasts 0.02 s and holds one physics step.
 */
using System.Numerics;
using Weatherproof.Cameras;
using Weatherproof.Content;
using Weatherproof.Engine.Input;
using Weatherproof.Game;

namespace Weatherproof.Tests.Character;

/// <summary>
/// The character's run through the real play scene: forward speed, steering by the pointer's drag and by the keys,
/// the steering band, the progress report and the states before the run and after death. Screen 1080 pixels wide,
/// so a drag of 135 pixels is an eighth of the screen, one unit at the default 8 units per screen width.
/// </summary>
public class CharacterControlTests : RunTest
{
    private const float Tolerance = 1e-4f;

    [Fact]
    public void SetUpPutsTheBandAroundTheStartAndTheHealthAtTwoOfSix()
    {
        StartGame();
        var c = Character;

        Assert.Equal(PlayScene.SteeringBand * 0.5f, c.m_fMaxLimit, Tolerance);
        Assert.Equal(-PlayScene.SteeringBand * 0.5f, c.m_fMinLimit, Tolerance);
        Assert.Equal(2f, c.m_fCurrentHealth);
        Assert.Equal(6f, c.m_fMaxHealthyValue);
        Assert.Equal(0f, c.m_fStartZRecord);
        // The bar shows health over maximum, 2 / 6.
        Assert.Equal(1f / 3f, c.m_hpPrgress!.m_healthProgress.FillAmount, Tolerance);
        Assert.Same(c.cameraLookAtTarget, CameraManager.instance!.followCamera!.cameraTarget);

        // The play screen's parts the character works with.
        var screen = GameManager.instance!.playUI!;
        Assert.Same(screen.m_progress, c.m_progress);
        Assert.Same(screen.m_tipBoard, c.m_tipBoard);
        Assert.Same(screen.m_emojiPanel, c.m_emojiPanel);
    }

    [Fact]
    public void BeforeTheRunTheCharacterStandsStillAndADragOnlyTracksThePress()
    {
        StartGame();
        var start = Character.Transform.Position;

        // Press, move and 20 idle frames make the 22 frames run below. During a run these 360
        // pixels would steer 360 / 1080 * 8 = 2.67 units, so an unchanged position shows that
        // steering is off.
        Input.MousePress(new Vector2(540f, 400f)).MouseMoveTo(new Vector2(900f, 400f)).Idle(20);
        Host.RunFrames(22);

        Assert.Equal(start, Character.Transform.Position);
        Assert.True(Character.m_bLBtnDown);
        Assert.False(Character.m_bIsMoveForward);
        Assert.False(Character.m_bIsMoveHorizontal);
    }

    [Fact]
    public void StartingTheRunRunsAnimatesShowsTheHealthBarAndSwapsTheLevelLabelForTheProgressBar()
    {
        var c = StartRun();
        var screen = GameManager.instance!.playUI!;

        Assert.True(c.m_bIsMoveHorizontal);
        // While the animator blends, the state it is heading for is in NextStateName; once the
        // blend is over that is null and the current state counts.
        Assert.Equal("Run", c.m_animator!.NextStateName ?? c.m_animator.CurrentStateName);
        Assert.True(c.m_hpPrgress!.m_fIsShow);
        Assert.Equal("Normal", c.m_hpPrgress.m_statusText.Value);
        Assert.False(screen.levelbg!.ActiveSelf);
        Assert.False(screen.guide!.ActiveSelf);
        Assert.False(screen.tipBg!.ActiveSelf);
        Assert.True(screen.m_progress!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.9f)]
    [InlineData(0.6f)]
    public void TheForwardSpeedIsSixAndAHalfTimesTheSpeedFactor(float ratio)
    {
        var c = StartRun();
        // The factor is set after the run has begun, so the test covers a change taking effect
        // mid-run.
        c.m_fSlowSpeepRatio = ratio;
        var z = c.Transform.Position.Z;

        Host.RunFrames(50);

        // 50 frames of 0.02 s make one second, so the distance equals the speed: a factor of 0.6
        // gives 3.9 units.
        Assert.Equal(6.5f * ratio, c.Transform.Position.Z - z, 1e-3f);
        Assert.Equal(0f, c.Transform.Position.X);
    }

    [Theory]
    [InlineData(135f, 1f)]
    [InlineData(-270f, -2f)]
    [InlineData(81f, 0.6f)]
    [InlineData(600f, PlayScene.SteeringBand / 2f)]
    [InlineData(-1080f, -PlayScene.SteeringBand / 2f)]
    public void ADragSteersEightUnitsPerScreenWidthWithinTheBand(float dx, float expectedX)
    {
        // In the data, 81 pixels give 81 / 1080 * 8 = 0.6 units. The last two rows ask for 4.44
        // and -8 units, which the band cuts off at its edges.
        var c = StartRun();

        Drag(dx);
        Host.RunFrames(3);

        Assert.Equal(expectedX, c.Transform.Position.X, Tolerance);
    }

    [Fact]
    public void ADragFromEdgeToEdgeMovesEightUnitsWhenTheBandAllowsIt()
    {
        var c = StartRun();
        // The normal band would stop the character before 8 units, so it is widened to let the
        // whole drag through.
        c.m_fMaxLimit = 20f;
        c.m_fMinLimit = -20f;

        Input.MousePress(new Vector2(0f, 500f)).MouseMoveTo(new Vector2(1080f, 500f));
        Host.RunFrames(3);

        Assert.Equal(8f, c.Transform.Position.X, Tolerance);
    }

    [Fact]
    public void AtTheBandsEdgeTheCharacterRestsThereWhileTheDragGoesOn()
    {
        var c = StartRun();

        Input.MousePress(new Vector2(100f, 500f));
        // Nine moves of 100 pixels ask for 6.67 units in total, more than the band allows. With
        // the press that is ten input steps, so the 12 frames below play all of them and leave the
        // button held.
        for (var x = 200f; x <= 1000f; x += 100f)
        {
            Input.MouseMoveTo(new Vector2(x, 500f));
        }

        Host.RunFrames(12);

        Assert.Equal(c.m_fMaxLimit, c.Transform.Position.X, Tolerance);

        // Coming back steers from the edge at once: the drag is measured step by step, not from the press.
        Input.MouseMoveTo(new Vector2(865f, 500f));
        // Moving from 1000 back to 865 is 135 pixels, one unit to the left. Measured from the
        // press at 100 the finger would still be far to the right and the character would stay at
        // the edge.
        Host.RunFrame();
        Assert.Equal(c.m_fMaxLimit - 1f, c.Transform.Position.X, Tolerance);
    }

    [Theory]
    [InlineData(0.02)]
    [InlineData(0.04)]
    [InlineData(0.06)]
    public void SeveralPhysicsStepsInOneFrameSteerOnlyOnceForTheFramesDrag(double frameSeconds)
    {
        // The frame length has to be set before the run starts. Frames of 0.04 and 0.06 s hold two
        // and three physics steps, so a drag applied on each step would end at 2 or 3 units
        // instead of 1.
        UseFrameSeconds(frameSeconds);
        var c = StartRun();

        Drag(135f);
        Host.RunFrames(2);

        Assert.Equal(1f, c.Transform.Position.X, Tolerance);
    }

    [Fact]
    public void AVerticalDragDoesNotSteerAndAStillFingerRunsStraight()
    {
        var c = StartRun();
        // Press, move and 30 idle frames fill the 32 frames run below, in which the character
        // covers 6.5 * 32 * 0.02 = 4.16 units forward.
        Input.MousePress(new Vector2(540f, 200f)).MouseMoveTo(new Vector2(540f, 1500f)).Idle(30);
        var z = c.Transform.Position.Z;

        Host.RunFrames(32);

        Assert.Equal(0f, c.Transform.Position.X);
        Assert.Equal(6.5f * 32 * 0.02f, c.Transform.Position.Z - z, 1e-3f);
    }

    [Fact]
    public void ATouchDragSteersLikeTheMouse()
    {
        var c = StartRun();

        // Two moves of 135 pixels each add up to 270 pixels, two units, so the steps of one touch
        // accumulate.
        Input.TouchPress(1, new Vector2(300f, 500f)).TouchMoveTo(1, new Vector2(435f, 500f)).TouchMoveTo(1, new Vector2(570f, 500f));
        Host.RunFrames(3);

        Assert.Equal(2f, c.Transform.Position.X, Tolerance);
    }

    [Fact]
    public void ADragThatBeginsOnAScreenControlSteersToo()
    {
        var c = StartRun();
        // This holds the play screen, not the button; the button is its nextButton.
        var next = GameManager.instance!.playUI!;
        next.ShowNextButton();
        // The frame runs before the rectangle is read, so the press below is aimed at the button
        // as it is shown.
        Host.RunFrame();
        var button = next.nextButton!.GetComponent<Engine.UI.RectTransform>()!.Rect;
        // Half the width and height are added to the rectangle's corner, so the press lands on the
        // centre of the button and not beside it.
        var onButton = new Vector2(button.X + (button.Width / 2f), button.Y + (button.Height / 2f));

        Input.MousePress(onButton).MouseMoveTo(onButton + new Vector2(135f, 0f));
        Host.RunFrames(2);

        Assert.Equal(1f, c.Transform.Position.X, Tolerance);
    }

    [Theory]
    [InlineData(Key.Right, 1f)]
    [InlineData(Key.D, 1f)]
    [InlineData(Key.Left, -1f)]
    [InlineData(Key.A, -1f)]
    public void AHeldArrowKeySteersHalfAScreenWidthPerSecond(Key key, float sign)
    {
        var c = StartRun();

        // 25 physics steps of 0.02 s: half a second, a quarter of the screen, two units.
        Input.KeyDown(key).Idle(24).KeyUp(key);
        // The key script takes 26 frames. The four left over show that steering ends with the
        // release, since any further drift would push X past two units.
        Host.RunFrames(30);

        Assert.Equal(sign * 2f, c.Transform.Position.X, Tolerance);
    }

    // The D-pad steers as the arrows do; the stick steers as far as it leans past its dead zone of 0.25, so 0.625
    // (halfway from the dead zone to the rim) steers at half the speed and 0.2 not at all.
    [Theory]
    [InlineData(PadButton.DpadRight, 0f, 1f)]
    [InlineData(PadButton.DpadLeft, 0f, -1f)]
    [InlineData(null, 1f, 1f)]
    [InlineData(null, -0.625f, -0.5f)]
    [InlineData(null, 0.2f, 0f)]
    public void TheGamepadSteersLikeTheArrowKeys(PadButton? button, float stickX, float sign)
    {
        var c = StartRun();

        if (button is { } held)
        {
            Input.PadDown(held).Idle(24).PadUp(held);
        }
        else
        {
            // The stick also leans 0.9 along Y. The row with X at 0.2 must still not steer, so the
            // dead zone applies to the sideways lean alone and not to the length of the whole
            // vector. The closing zero is needed because the stick keeps its last position while
            // idle.
            Input.Stick(new Vector2(stickX, 0.9f)).Idle(24).Stick(Vector2.Zero);
        }

        Host.RunFrames(30);

        Assert.Equal(sign * 2f, c.Transform.Position.X, Tolerance);
    }

    // The debug panel opens over a running level (F1, or the corner control); while it is up the arrows and the
    // D-pad move its focus, so they must not steer the character at the same time.
    [Theory]
    [InlineData(Key.Right, null)]
    [InlineData(Key.Left, null)]
    [InlineData(null, PadButton.DpadRight)]
    public void WhileAPanelTakesTheKeysTheyDoNotSteer(Key? key, PadButton? button)
    {
        var c = StartRun();
        Input.KeyTap(Key.F1);
        Host.RunFrames(3);
        var keys = Host.Find("Canvas")!.GetComponent<Weatherproof.UI.PanelHotkeys>()!;
        // The focus is recorded before the keys are pressed. Seeing it change afterwards proves
        // that the input reached the panel, so the zero X is not merely a key that went missing.
        var before = keys.FocusedButton;
        Assert.NotNull(before);

        if (key is { } k)
        {
            Input.KeyDown(k).Idle(24).KeyUp(k);
        }
        else
        {
            Input.PadDown(button!.Value).Idle(24).PadUp(button.Value);
        }

        Host.RunFrames(30);

        Assert.NotSame(before, keys.FocusedButton);
        Assert.Equal(0f, c.Transform.Position.X, Tolerance);
    }

    [Fact]
    public void BothArrowKeysCancelOutAndKeysDoNotSteerBeforeTheRun()
    {
        StartGame();
        // There is no KeyUp here on purpose of the second half: Right is still held when Left goes
        // down after the run has started, which is what makes the two cancel out.
        Input.KeyDown(Key.Right).Idle(10);
        Host.RunFrames(11);
        Assert.Equal(0f, Character.Transform.Position.X);

        Input.MouseClick(Middle);
        Assert.True(Host.RunUntil(() => Character.m_bIsMoveForward, 10));
        Input.KeyDown(Key.Left).Idle(10);
        Host.RunFrames(11);

        Assert.Equal(0f, Character.Transform.Position.X);
    }

    [Fact]
    public void TheProgressFractionIsTheDistanceRunOverTheTrackLength()
    {
        var c = StartRun();
        var bar = c.m_progress!;
        Host.RunFrame();
        Assert.True(bar.playerProgress!.FillAmount < 0.01f);

        Host.RunFrames(100);
        // Stopping the character freezes its Z, so the bar has a fixed distance to settle on
        // during the next 0.4 s. The start is at Z = 0, so the position itself is the distance
        // run.
        c.m_bIsMoveForward = false;
        var z = c.Transform.LocalPosition.Z;
        Host.RunSeconds(0.4);

        Assert.Equal(z / PlayScene.RunLength, bar.playerProgress.FillAmount, 1e-5f);
    }

    [Fact]
    public void PastTheTrackLengthTheBarShowsFull()
    {
        var c = StartRun();
        // One second covers about 6.5 units of a track now one unit long, so the plain fraction
        // would be 6.5 and must be held at 1.
        c.MaxMoveDistance = 1f;

        Host.RunSeconds(1);

        Assert.Equal(1f, c.m_progress!.playerProgress!.FillAmount);
    }

    [Fact]
    public void AfterDeathTheCharacterNeitherMovesNorFollowsThePointerNorStepsTheCamera()
    {
        var c = StartRun();
        var rig = CameraManager.instance!.followCamera!.Transform;
        Host.RunFrames(5);
        c.m_bIsDie = true;
        // The flag is cleared first, so finding it false at the end shows that the press made
        // after death was ignored.
        c.m_bLBtnDown = false;
        var at = c.Transform.Position;
        var rigAt = rig.Position;

        Input.MousePress(new Vector2(300f, 500f)).MouseMoveTo(new Vector2(700f, 500f)).KeyDown(Key.Right).Idle(10);
        // The character is pushed ahead by hand: a camera still being stepped would follow it, and
        // a character still running or steering would end somewhere else. Press, move, key and 10
        // idle frames make the 13 frames run below.
        c.Transform.Position += new Vector3(0f, 0f, 5f);
        Host.RunFrames(13);

        Assert.Equal(at + new Vector3(0f, 0f, 5f), c.Transform.Position);
        Assert.False(c.m_bLBtnDown);
        Assert.Equal(rigAt, rig.Position);
    }

    [Fact]
    public void WhileAliveTheCameraIsSteppedEveryPhysicsStepEvenBeforeTheRun()
    {
        StartGame();
        var rig = CameraManager.instance!.followCamera!.Transform;
        // The distance is taken before the jump of five units, so a single frame must be enough
        // for the camera to restore it.
        var offset = rig.Position.Z - Character.cameraLookAtTarget!.Position.Z;

        Character.Transform.Position += new Vector3(0f, 0f, 5f);
        Host.RunFrame();

        // The rig's Z is locked to the look-at point.
        Assert.Equal(offset, rig.Position.Z - Character.cameraLookAtTarget.Position.Z, Tolerance);
    }

    [Theory]
    [InlineData(ClothingType.Sunny, "sunfoottail_L", "sunfoottail_R")]
    [InlineData(ClothingType.Rain, "rainfoottail_L", "rainfoottail_R")]
    [InlineData(ClothingType.Snow, "snowfoottail_L", "snowfoottail_R")]
    public void FootstepsLeavePrintsOfTheAreasWeatherOnly(ClothingType weather, string left, string right)
    {
        var c = StartRun();
        var steps = c.animationEvent!;

        // No area has been entered yet, so the need is None and the footstep must leave nothing.
        steps.CreateLeftFootprint();
        steps.CreateRightFootprint();
        Assert.Null(Host.Find(left + "(Clone)") ?? Host.Find(left));

        // Setting the need directly stands in for walking into an area, as the prints are chosen
        // from this field.
        c.m_ctCurrentNeedType = weather;
        steps.CreateLeftFootprint();
        steps.CreateRightFootprint();

        Assert.NotNull(Host.Find(left));
        Assert.NotNull(Host.Find(right));
    }

    [Fact]
    public void DisablingTheControlUnregistersItsFootstepListeners()
    {
        var c = StartRun();
        // One listener before disabling shows that the empty lists below come from unregistering
        // and not from a control that never registered.
        Assert.Single(c.animationEvent!.FootprintLEvent);

        c.Enabled = false;

        Assert.Empty(c.animationEvent.FootprintLEvent);
        Assert.Empty(c.animationEvent.FootprintREvent);
    }

    [Fact]
    public void TheGameSceneFindsTheCharacterAndCanStartIt()
    {
        StartGame();
        var scene = GameScene.instance!;
        Assert.Same(Host.Find(CharacterBuilder.CharacterName)!.GetComponent<Weatherproof.Character.CharacterControl>(), scene.m_character);

        // This starts the run without a click on the screen.
        scene.CharaterStartMove();

        Assert.True(scene.m_character!.m_bIsMoveForward);
    }

    /// <summary>Press, then one frame later move <paramref name="dx"/> pixels to the side and hold there.</summary>
    private void Drag(float dx)
    {
        // The press is at the middle of the width, so a drag of 600 ends at 1140, beyond the
        // screen's edge; the pointer's movement is what counts. Two frames are needed before both
        // steps have been played.
        var from = new Vector2(540f, 500f);
        Input.MousePress(from).MouseMoveTo(from + new Vector2(dx, 0f));
    }
}
