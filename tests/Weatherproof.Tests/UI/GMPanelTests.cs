/*
 * Runs the game with its debug panel and checks what the panel's controls do to the level choice,
 * speed, ratio, display setting, camera type and fever fields. A test typically stores the
 * settings its case needs, starts the game, opens the panel, then clicks, types or sets a slider
 * value through the shared Host and Input. The outcome is read from the panel's fields and
 * captions, the stored settings, the managers and the log. Settings are stored before StartGame,
 * and the level is set before the panel opens, so that both are in place when they are first read.
 */
using System.Globalization;
using System.Numerics;
using Weatherproof.Cameras;
using Weatherproof.Content;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Input;
using Weatherproof.Engine.UI;
using Weatherproof.Game;
using Weatherproof.UI;

namespace Weatherproof.Tests.UI;

public class GMPanelTests : GameTest
{
    /// <summary>
    /// First part of the path to a control inside the panel, as in Panel + "/" + name. The corner
    /// control is clicked by its bare name, because it lies outside the panel and has to work while
    /// that is hidden.
    /// </summary>
    private const string Panel = DebugPanelBuilder.PanelName;

    /// <summary>
    /// A speed step is 0.5 within 0 to 20, a ratio step 0.05 within 0 to 2. So 19.8 up gives 20.3
    /// and is held at 20, and 0.3 down gives -0.2 and is held at 0. 0.125 up gives exactly 0.625, a
    /// true half in binary, which rounds to the even 0.62.
    /// </summary>
    public static TheoryData<string, float, string, float> StepCases => new()
    {
        // Control, value before, button, value after: steps are bounded, then rounded to hundredths (halves to even).
        { "speed", 19.8f, "up", 20f },
        { "speed", 20f, "up", 20f },
        { "speed", 0.3f, "down", 0f },
        { "speed", 0f, "down", 0f },
        { "speed", 0.125f, "up", 0.62f },
        { "speed", 3f, "up", 3.5f },
        { "ratio", 1.98f, "up", 2f },
        { "ratio", 0.1f, "down", 0.05f },
        { "ratio", 0.02f, "down", 0f },
        { "ratio", 0.5f, "up", 0.55f },
    };

    /// <summary>
    /// With nothing stored the type counts as 1, so in the first row tag 1 is no change and the
    /// manager stays on 2. The third row shows the same for a stored 3: the manager is not brought
    /// into line with a setting that already equals the tag.
    /// </summary>
    public static TheoryData<int?, int, int, int, bool> CameraCases => new()
    {
        // Stored "CameraType" (null: never stored), the button's tag, then: stored after, the manager's type after,
        // and whether the first button is the red one. The manager starts on type 2 from its first frame.
        { null, 1, 1, 2, true },
        { 1, 1, 1, 2, true },
        { 3, 3, 3, 2, false },
        { null, 2, 2, 2, false },
        { null, 3, 3, 3, false },
        { 2, 1, 1, 1, true },
    };

    /// <summary>
    /// The highest level is 20, so level 25 is shown as 20 with the slider at 20/20, and level 5
    /// puts the slider at 5/20 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(25, 20, 1f)]
    [InlineData(20, 20, 1f)]
    [InlineData(5, 5, 0.25f)]
    [InlineData(1, 1, 0.05f)]
    public void OpeningOffersTwiceTheLevelObjectsAndCapsTheLevel(int level, int shown, float slider)
    {
        var gm = StartGame();
        // Has to come before OpenPanel, which is when the panel takes over the manager's level.
        gm.curLevel = level;

        var panel = OpenPanel();

        Assert.Equal(2 * PlayScene.LevelCount, panel.MaxLevel);
        Assert.Equal(shown, panel.currentLevel);
        Assert.Equal(slider, panel.currentSlider!.Value, 5);
        Assert.Equal("前往Level " + shown.ToString(CultureInfo.InvariantCulture), panel.stipLevelText!.Value);
        // The log gives the manager's own level before the cap: 25 here, though the panel shows
        // 20.
        Assert.Contains("currentLevel " + level.ToString(CultureInfo.InvariantCulture), Lines(LogLevel.Info));
    }

    [Fact]
    public void WithNoLevelObjectsThePanelReportsItAndOffersNothing()
    {
        StartGame();
        // The highest level is derived from this list, so emptying it before the panel opens makes
        // that 0.
        GameScene.instance!.levels.Clear();

        var panel = OpenPanel();

        Assert.Equal(0, panel.MaxLevel);
        // The slider's share is level over highest level, which has no usable value when the
        // highest is 0, so the panel has to settle on 0 itself.
        Assert.Equal(0f, panel.currentSlider!.Value);
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("no level objects", StringComparison.Ordinal));
    }

    /// <summary>
    /// Surplus clicks are lost at the bounds: from 3, five clicks down pass 2 and 1 and stay at 1;
    /// from 18, four clicks up reach 20 after two and stay there.
    /// </summary>
    [Theory]
    [InlineData(1, DebugPanelBuilder.LevelDownName, 1, 1)]
    [InlineData(3, DebugPanelBuilder.LevelDownName, 5, 1)]
    [InlineData(20, DebugPanelBuilder.LevelUpName, 1, 20)]
    [InlineData(18, DebugPanelBuilder.LevelUpName, 4, 20)]
    [InlineData(5, DebugPanelBuilder.LevelUpName, 2, 7)]
    public void TheLevelButtonsStepWithinOneAndTheHighestLevel(int start, string button, int clicks, int expected)
    {
        var gm = StartGame();
        gm.curLevel = start;
        var panel = OpenPanel();

        for (var i = 0; i < clicks; i++)
        {
            PanelDriver.Click(Host, Input, Panel + "/" + button);
        }

        Assert.Equal(expected, panel.currentLevel);
        // The slider has to follow the buttons: level 7 of 20 puts it at 0.35.
        Assert.Equal(expected / 20f, panel.currentSlider!.Value, 5);
        Assert.Equal("前往Level " + expected.ToString(CultureInfo.InvariantCulture), panel.stipLevelText!.Value);
    }

    [Theory]
    [InlineData(0f, 1)] // never below 1
    [InlineData(0.125f, 1)] // 0.5 rounds to 0, then 1
    [InlineData(0.375f, 2)] // 1.5 to the even 2
    [InlineData(0.625f, 2)] // 2.5 to the even 2
    [InlineData(0.875f, 4)] // 3.5 to the even 4
    [InlineData(0.7f, 3)]
    [InlineData(1f, 4)]
    public void TheLevelSliderRoundsHalvesToEven(float value, int expected)
    {
        StartGame();
        var panel = OpenPanel();
        // With four levels the eighths in the cases multiply to exact halves, such as 0.625 * 4 =
        // 2.5, so the rounding rule is tested without float error. 0.7 * 4 = 2.8 is the ordinary
        // case.
        panel.MaxLevel = 4;

        // Setting the value is enough to make the panel recompute its level and caption; no click
        // is needed.
        panel.currentSlider!.Value = value;

        Assert.Equal(expected, panel.currentLevel);
        Assert.Equal("前往Level " + expected.ToString(CultureInfo.InvariantCulture), panel.stipLevelText!.Value);
    }

    [Fact]
    public void DraggingTheLevelSliderToItsEndsChoosesTheHighestLevelAndOne()
    {
        StartGame();
        var panel = OpenPanel();
        var rect = panel.currentSlider!.GetComponent<RectTransform>()!.Rect;
        var y = rect.Center.Y;

        // Ends 50 beyond the slider's right edge, so the value must be held at 1, which is level
        // 20. The second drag overshoots on the left, where 0 still has to mean level 1.
        Input.MouseDrag(new Vector2(rect.Center.X, y), new Vector2(rect.Max.X + 50f, y));
        // The drag is only queued by Input; these frames play it out before the level is read.
        Host.RunFrames(4);
        Assert.Equal(20, panel.currentLevel);

        Input.MouseDrag(new Vector2(rect.Center.X, y), new Vector2(rect.X - 50f, y));
        Host.RunFrames(4);
        Assert.Equal(1, panel.currentLevel);
    }

    [Fact]
    public void TheJumpStoresTheLevelAndTheReloadedSceneStartsIt()
    {
        StartGame();
        OpenPanel();
        PanelDriver.Click(Host, Input, Panel + "/" + DebugPanelBuilder.LevelUpName);
        PanelDriver.Click(Host, Input, Panel + "/" + DebugPanelBuilder.LevelUpName);
        // Kept so that the check below can tell a manager built by the reloaded scene from the one
        // that was running before the jump.
        var old = GameManager.instance;

        PanelDriver.Click(Host, Input, Panel + "/" + DebugPanelBuilder.JumpButtonName);
        // Gives the scene load that the jump asks for time to happen.
        Host.RunFrames(2);

        // The stored setting is what carries the level across the reload: two steps up from 1 give
        // 3, and the new manager starts on it.
        Assert.Equal(3, Host.Settings.GetInt(G.LEVEL));
        Assert.NotSame(old, GameManager.instance);
        Assert.Equal(3, GameManager.instance!.curLevel);
        // Passes both when no panel is found and when one is found but hidden.
        Assert.False(Host.Find(Panel) is { ActiveSelf: true });
    }

    [Theory]
    [MemberData(nameof(StepCases))]
    public void TheSpeedAndRatioButtonsStepBoundAndRound(string control, float before, string button, float expected)
    {
        StartGame();
        var panel = OpenPanel();
        var isSpeed = control == "speed";
        if (isSpeed)
        {
            // Writes the field alone, so a slider and text that match afterwards must have been
            // refreshed by the button press.
            panel.m_fCurrentSpeed = before;
        }
        else
        {
            panel.m_fCurrentRatio = before;
        }

        var name = (isSpeed, button) switch
        {
            (true, "up") => DebugPanelBuilder.SpeedUpName,
            (true, _) => DebugPanelBuilder.SpeedDownName,
            (false, "up") => DebugPanelBuilder.RatioUpName,
            _ => DebugPanelBuilder.RatioDownName,
        };
        PanelDriver.Click(Host, Input, Panel + "/" + name);

        var value = isSpeed ? panel.m_fCurrentSpeed : panel.m_fCurrentRatio;
        var slider = isSpeed ? panel.speedSlider! : panel.ratioSlider!;
        var text = isSpeed ? panel.speedText! : panel.ratioText!;
        var max = isSpeed ? panel.m_fMaxSpeed : panel.m_fMaxRatio;
        Assert.Equal(expected, value, 5);
        // The slider shows the share of the bound, not the value: a speed of 3.5 out of 20 is
        // 0.175.
        Assert.Equal(expected / max, slider.Value, 5);
        // Parsed back to a number, so the check does not depend on how many decimals the text
        // carries.
        Assert.Equal(expected, float.Parse(text.Value, CultureInfo.InvariantCulture), 5);
    }

    [Fact]
    public void TheSpeedAndRatioSlidersShowTheirShareOfTheBound()
    {
        StartGame();
        var panel = OpenPanel();

        // The bounds are 20 and 2, so half the speed slider is 10 and a quarter of the ratio
        // slider is 0.5.
        panel.speedSlider!.Value = 0.5f;
        panel.ratioSlider!.Value = 0.25f;

        Assert.Equal(10f, panel.m_fCurrentSpeed);
        Assert.Equal("10", panel.speedText!.Value);
        Assert.Equal(0.5f, panel.m_fCurrentRatio);
        Assert.Equal("0.5", panel.ratioText!.Value);
    }

    /// <summary>
    /// The caption names what a press would do, so a visible UI reads 隐藏UI (hide). On opening, just
    /// a stored 0 counts as hidden; a missing value and 3 count as shown.
    /// </summary>
    [Theory]
    [InlineData(null, "隐藏UI")]
    [InlineData(1, "隐藏UI")]
    [InlineData(3, "隐藏UI")]
    [InlineData(0, "显示UI")]
    public void TheDisplaySwitchCaptionFollowsTheStoredSetting(int? stored, string caption)
    {
        if (stored is { } value)
        {
            Host.Settings.SetInt(StoredKeys.SHOW_HIDE_UI, value);
        }

        StartGame();
        var panel = OpenPanel();

        Assert.Equal(caption, panel.showHideUIBtnText!.Value);
    }

    /// <summary>
    /// A press tests for exactly 1, unlike the caption on opening. A stored 3 therefore opens with
    /// 隐藏UI, and the first press stores 1 and leaves that caption as it was.
    /// </summary>
    [Theory]
    [InlineData(null, "显示UI", 0)]
    [InlineData(1, "显示UI", 0)]
    [InlineData(0, "隐藏UI", 1)]
    [InlineData(3, "隐藏UI", 1)] // only exactly 1 counts as shown here
    public void TheDisplaySwitchFlipsTheStoredSettingAndTwoPressesComeBack(int? stored, string captionAfterOne, int storedAfterOne)
    {
        if (stored is { } value)
        {
            Host.Settings.SetInt(StoredKeys.SHOW_HIDE_UI, value);
        }

        StartGame();
        var panel = OpenPanel();
        var captionBefore = panel.showHideUIBtnText!.Value;

        var groups = GameManager.instance!.playUI!.groups;
        // Assert.All passes on an empty collection, so without this the alpha checks below could
        // pass with nothing to look at.
        Assert.NotEmpty(groups);

        PanelDriver.Click(Host, Input, Panel + "/" + DebugPanelBuilder.DisplaySwitchName);
        Assert.Equal(captionAfterOne, panel.showHideUIBtnText.Value);
        Assert.Equal(storedAfterOne, Host.Settings.GetInt(StoredKeys.SHOW_HIDE_UI));
        // The stored 0 or 1 doubles as the expected alpha of the play screen's groups, which must
        // change at once and not at the next start.
        Assert.All(groups, g => Assert.Equal(storedAfterOne, g.Alpha));

        PanelDriver.Click(Host, Input, Panel + "/" + DebugPanelBuilder.DisplaySwitchName);
        Assert.Equal(1 - storedAfterOne, Host.Settings.GetInt(StoredKeys.SHOW_HIDE_UI));
        Assert.All(groups, g => Assert.Equal(1 - storedAfterOne, g.Alpha));
        // A stored 3 is left out because it does not come back: the first press makes it 1 and the
        // second 0, so it ends hidden with the other caption.
        if (stored is null or 0 or 1)
        {
            // Back where it started: caption, setting and the play screen's visibility.
            Assert.Equal(captionBefore, panel.showHideUIBtnText.Value);
            Assert.Equal(stored ?? 1, Host.Settings.GetInt(StoredKeys.SHOW_HIDE_UI));
        }
    }

    [Theory]
    [MemberData(nameof(CameraCases))]
    public void ACameraButtonStoresAndAppliesANewTypeOnly(int? stored, int tag, int storedAfter, int managerType, bool isFirstRed)
    {
        if (stored is { } value)
        {
            Host.Settings.SetInt(StoredKeys.CAMERA_TYPE, value);
        }

        StartGame();
        var cameras = CameraManager.instance!;
        // The manager starts on this type whatever is stored, which is why the cases can expect 2
        // beside a stored 1 or 3.
        Assert.Equal(CameraManager.FIRST_FRAME_CAMERA_TYPE, cameras.m_iCameraType);
        var panel = OpenPanel();

        panel.ChangeCamera(tag);
        Host.RunSeconds(0.6);

        // Reads with the default as fallback, so the case with nothing stored compares as type 1.
        Assert.Equal(storedAfter, Host.Settings.GetInt(StoredKeys.CAMERA_TYPE, StoredKeys.DEFAULT_CAMERA_TYPE));
        Assert.Equal(managerType, cameras.m_iCameraType);
        // There are two buttons to colour for three types: type 1 reddens the first, and types 2
        // and 3 both redden the second.
        Assert.Equal(isFirstRed ? Color.Red : Color.White, panel.cameraChangeBtnsImg[0].Color);
        Assert.Equal(isFirstRed ? Color.White : Color.Red, panel.cameraChangeBtnsImg[1].Color);
        Assert.Empty(Lines(LogLevel.Warning));
    }

    [Fact]
    public void TheCameraButtonsSwingTheShowCameraBehindAndBackToTheRight()
    {
        // Starts from 2 so that the first button brings a new type. With nothing stored the type
        // would count as 1, and that press would move nothing.
        Host.Settings.SetInt(StoredKeys.CAMERA_TYPE, 2);
        StartGame();
        var cameras = CameraManager.instance!;
        OpenPanel();

        PanelDriver.Click(Host, Input, Panel + "/" + DebugPanelBuilder.FirstCameraName);
        // Lets the swing finish; the pose is compared with the end position, so a shorter wait
        // could catch the camera on its way.
        Host.RunSeconds(0.6);
        Assert.Equal(1, Host.Settings.GetInt(StoredKeys.CAMERA_TYPE));
        AssertPose(CameraManager.BehindPosition, CameraManager.BehindAngle, cameras.showCamera!);

        PanelDriver.Click(Host, Input, Panel + "/" + DebugPanelBuilder.SecondCameraName);
        Host.RunSeconds(0.6);
        Assert.Equal(2, Host.Settings.GetInt(StoredKeys.CAMERA_TYPE));
        AssertPose(CameraManager.RightPosition, CameraManager.RightAngle, cameras.showCamera!);
    }

    [Fact]
    public void WithoutACameraManagerTheTypeIsStoredAndTheGapReported()
    {
        StartGame();
        // Removed after the start but before the panel is used, so the button finds no manager to
        // pass the type to. The setting must be stored all the same.
        Host.Destroy(CameraManager.instance!);
        var panel = OpenPanel();

        panel.ChangeCamera(2);

        Assert.Equal(2, Host.Settings.GetInt(StoredKeys.CAMERA_TYPE));
        Assert.Contains(Lines(LogLevel.Warning), l => l.Contains("camera manager", StringComparison.Ordinal));
    }

    /// <summary>
    /// With nothing stored the fields show 12 and 5. The stored values are chosen with decimals to
    /// check that the texts keep them.
    /// </summary>
    [Theory]
    [InlineData(null, null, "12", "5")]
    [InlineData(7.5f, 2.25f, "7.5", "2.25")]
    public void TheFeverFieldsShowTheStoredValuesAndEditingThemChangesNothing(float? max, float? duration, string maxText, string durationText)
    {
        if (max is { } m)
        {
            Host.Settings.SetFloat(StoredKeys.FEVER_MAX, m);
        }

        if (duration is { } d)
        {
            Host.Settings.SetFloat(StoredKeys.FEVER_DURATION, d);
        }

        StartGame();
        var panel = OpenPanel();
        Assert.Equal(maxText, panel.feverBombs!.Text);
        Assert.Equal(durationText, panel.feverDuration!.Text);

        PanelDriver.Click(Host, Input, Panel + "/" + DebugPanelBuilder.FeverMaxName);
        // The 9 is added at the end, so 12 becomes 129 and 7.5 becomes 7.59. Enter finishes the
        // edit, which shows that even a completed one stores nothing.
        Input.Type("9").KeyTap(Key.Enter);
        Host.RunFrames(3);

        Assert.Equal(maxText + "9", panel.feverBombs.Text);
        // The key must exist exactly when the case stored it, so showing the default of 12 must
        // not write it either. The line below then expects 0 for the missing key.
        Assert.Equal(max is null, !Host.Settings.HasKey(StoredKeys.FEVER_MAX));
        Assert.Equal(max ?? 0f, Host.Settings.GetFloat(StoredKeys.FEVER_MAX));
    }

    [Fact]
    public void TheCornerControlAndF1OpenThePanelAndF1AndTheCrossCloseIt()
    {
        StartGame();
        // Looked up through the canvas's transform, which finds the panel while it is still
        // inactive.
        var panel = Host.Find("Canvas")!.Transform.Find(Panel)!.SceneObject;
        Assert.False(panel.ActiveSelf);

        PanelDriver.Click(Host, Input, DebugPanelBuilder.CornerControlName);
        Assert.True(panel.ActiveSelf);
        PanelDriver.Click(Host, Input, Panel + "/" + DebugPanelBuilder.CloseButtonName);
        Assert.False(panel.ActiveSelf);

        PanelDriver.Key(Host, Input, Key.F1);
        Assert.True(panel.ActiveSelf);
        PanelDriver.Key(Host, Input, Key.F1);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void EscClosesTheTopmostPanelFirst()
    {
        var gm = StartGame();
        gm.ShowSettings();
        PanelDriver.Key(Host, Input, Key.F1);
        // Both panels are open from here on, and each Esc may close just one: the debug panel
        // first, then the settings beneath it.
        var debug = Host.Find(Panel)!;
        Assert.True(gm.settingsUI!.SceneObject.ActiveSelf);

        PanelDriver.Key(Host, Input, Key.Escape);
        Assert.False(debug.ActiveSelf);
        Assert.True(gm.settingsUI.SceneObject.ActiveSelf);

        PanelDriver.Key(Host, Input, Key.Escape);
        Assert.False(gm.settingsUI.SceneObject.ActiveSelf);

        // Nothing open: Esc does nothing.
        PanelDriver.Key(Host, Input, Key.Escape);
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Fact]
    public void EscWhileTypingEndsTheEditAndLeavesThePanelOpen()
    {
        StartGame();
        var panel = OpenPanel();
        PanelDriver.Click(Host, Input, Panel + "/" + DebugPanelBuilder.FeverDurationName);
        Input.Type("77");
        Host.RunFrame();
        // Typing is added to the default 5 and shows at once, before the edit is ended.
        Assert.Equal("577", panel.feverDuration!.Text);

        PanelDriver.Key(Host, Input, Key.Escape);
        Assert.True(panel.SceneObject.ActiveSelf);
        // Esc drops the typed text and restores the 5 from before the edit. It also gives up the
        // focus, which leaves the next Esc free to close the panel.
        Assert.Equal("5", panel.feverDuration.Text);
        Assert.Null(Host.GetSystem<UiSystem>().FocusedInputField);

        PanelDriver.Key(Host, Input, Key.Escape);
        Assert.False(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ThePanelsTextsFitTheirBoxesAndItsControlsStayInside()
    {
        var gm = StartGame();
        // The highest level gives the jump caption two digits, its longest form, so the fit is
        // tested at its tightest.
        gm.curLevel = 20;
        var panel = OpenPanel();
        var frame = panel.GetComponent<RectTransform>()!.Rect;
        var measurer = ApproximateTextMeasurer.Instance;
        var texts = new List<Text>();
        panel.SceneObject.GetComponentsInChildren(texts, includeInactive: false);
        Assert.Contains(texts, t => t.Value == "前往Level 20");
        Assert.All(texts, t => Assert.Equal(FontFace.Cjk, t.Font));

        var items = new List<UiDrawItem>();
        Host.GetSystem<UiSystem>().BuildDrawList(items);
        foreach (var text in texts)
        {
            var box = text.GetComponent<RectTransform>()!.Size;
            // Measures at the size the text would pick for its box, so this fails when even the
            // fitted size is too big.
            var drawn = measurer.Measure(text.Value, text.FitFontSize(measurer, box), text.Font, text.Bold);
            Assert.True(drawn.X <= box.X && drawn.Y <= box.Y, $"\"{text.Value}\" overflows its box.");
        }

        var rects = new List<RectTransform>();
        panel.SceneObject.GetComponentsInChildren(rects, includeInactive: false);
        // The close button and its direct children are exempt from staying inside the frame; the
        // other active rectangles must lie wholly within it.
        foreach (var rect in rects.Where(r => r.Name != DebugPanelBuilder.CloseButtonName && r.Transform.Parent?.SceneObject.Name != DebugPanelBuilder.CloseButtonName))
        {
            var r = rect.Rect;
            Assert.True(r.X >= frame.X && r.Max.X <= frame.Max.X && r.Y >= frame.Y && r.Max.Y <= frame.Max.Y, $"'{rect.Name}' leaves the panel.");
        }
    }

    /// <summary>A camera type's pose: its angles, and its position stepped two units back along the line of sight.</summary>
    private static void AssertPose(Vector3 position, Vector3 angles, Transform show)
    {
        var expected = position - (show.Forward * 2f);
        // Allows 0.001 units for the position and 0.01 degrees for the angles. Angles are compared
        // as plain numbers, so the expected ones must be in the form LocalEulerAngles reports,
        // where 0 and 360 differ.
        Assert.True(Vector3.Distance(expected, show.LocalPosition) < 1e-3f, $"Expected {expected}, got {show.LocalPosition}.");
        Assert.True(Vector3.Distance(angles, show.LocalEulerAngles) < 1e-2f, $"Expected {angles}, got {show.LocalEulerAngles}.");
    }

    /// <summary>
    /// Needs a started game. It calls ShowPanel directly, so these tests do not depend on the key
    /// or corner control, and then runs a frame so the opened panel is updated before it is read.
    /// </summary>
    private GMPanel OpenPanel()
    {
        var panel = Host.Find("Canvas")!.Transform.Find(Panel)!.SceneObject.GetComponent<GMPanel>()!;
        panel.ShowPanel();
        Host.RunFrame();
        return panel;
    }
}
