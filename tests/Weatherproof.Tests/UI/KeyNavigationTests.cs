using Weatherproof.Content;
using Weatherproof.Game;
using Weatherproof.UI;

namespace Weatherproof.Tests.UI;

/// <summary>Every screen without a mouse: start, pause, settings, result and unlock by the keyboard and a gamepad.</summary>
public class KeyNavigationTests : ResultScreenTest
{
    private PanelHotkeys Keys => Host.Find("Canvas")!.GetComponent<PanelHotkeys>()!;

    private string? Focused => Keys.FocusedButton?.Name;

    public static TheoryData<string> StartPresses => ["Space", "Enter", "Enter within a frame", "A"];

    [Theory]
    [MemberData(nameof(StartPresses))]
    public void SpaceEnterOrThePadsAStartTheRun(string press)
    {
        Begin(1);
        Press(press);
        Assert.True(Host.RunUntil(() => GameScene.instance!.m_character!.m_bIsMoveForward, 10), "The run did not start.");
        Assert.False(Host.Find(PlayScene.StartControlName) is { ActiveSelf: true });
    }

    [Fact]
    public void ThePausePanelAndTheSettingsWorkByTheKeysAlone()
    {
        Begin(1);
        Press("Enter");
        Host.RunFrames(5);
        Press("Esc");
        Assert.Equal(PauseBuilder.ResumeButtonName, Focused);
        Assert.False(Keys.IsFocusShown);

        // Down to the settings, whose screen opens on its close button; Tab wraps round to the sound switch.
        Press("Down");
        Assert.Equal(PauseBuilder.SettingsButtonName, Focused);
        Assert.True(Keys.IsFocusShown);
        Assert.Same(Keys.FocusedButton!.Transform, Keys.focusRing!.Transform.Parent);
        Press("Enter");
        Assert.True(GameManager.instance!.settingsUI!.SceneObject.ActiveSelf);
        Assert.Equal(SettingsBuilder.CloseButtonName, Focused);
        Press("Tab");
        Assert.Equal(SettingsBuilder.AudioSwitchName, Focused);
        Press("Enter");
        Assert.Equal(0, Host.Settings.GetInt(G.AUDIO, 1));

        // Back to the pause panel, which starts again on resume; up wraps round to retry.
        Press("B");
        Assert.False(GameManager.instance.settingsUI.SceneObject.ActiveSelf);
        Assert.Equal(PauseBuilder.ResumeButtonName, Focused);
        Press("Up");
        Assert.Equal(PauseBuilder.RetryButtonName, Focused);

        // A press of the mouse takes the ring away; the keys keep working.
        Input.MouseMoveTo(new System.Numerics.Vector2(30f, 30f)).MouseClick(new System.Numerics.Vector2(30f, 30f));
        Host.RunFrames(3);
        Assert.False(Keys.IsFocusShown);
        Press("Esc");
        Assert.False(Host.Clock.IsPaused);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ShiftTabStepsBackEvenWhenShiftAndTabComeAndGoWithinOneFrame(bool isWithinFrame)
    {
        Begin(1);
        Press("Enter");
        Host.RunFrames(5);
        Press("Esc");
        Assert.Equal(PauseBuilder.ResumeButtonName, Focused);

        // A quick Shift+Tab (a key macro, a remote desktop, xdotool) presses and lets go of both between two frames:
        // Shift is never seen held, only pressed.
        if (isWithinFrame)
        {
            Input.Frame(f =>
            {
                f.KeyTapsWithinFrame.Add(Engine.Input.Key.LeftShift);
                f.KeyTapsWithinFrame.Add(Engine.Input.Key.Tab);
            });
        }
        else
        {
            Input.KeyDown(Engine.Input.Key.LeftShift).KeyTap(Engine.Input.Key.Tab).KeyUp(Engine.Input.Key.LeftShift);
        }

        Host.RunFrames(4);
        Assert.Equal(PauseBuilder.RetryButtonName, Focused);
    }

    [Theory]
    [InlineData(false, "Enter")]
    [InlineData(true, "A")]
    public void TheResultsDefaultButtonAnswersEnterAndA(bool isSuccess, string press)
    {
        var gm = Begin(3);
        gm.ShowResult(isSuccess);
        Host.RunFrame();
        Assert.Equal(isSuccess ? ResultScreenBuilder.NextButtonName : ResultScreenBuilder.RetryButtonName, Focused);

        var loads = Host.Scenes.LoadCount;
        Press(press);
        Assert.True(Result.isBtnClick);
        Assert.True(Host.RunUntil(() => Host.Scenes.LoadCount > loads, 300), "The level did not move on.");
        Assert.Equal(isSuccess ? 4 : 3, Host.Settings.GetInt(G.LEVEL, 1));
    }

    // A result panel has no way back, so Esc does there what B does: nothing. It must not fall through to what Esc
    // means with no panel open (the settings); nor may the unlock panel's back before "No, thanks" turns up.
    [Theory]
    [InlineData("success")]
    [InlineData("fail")]
    [InlineData("unlock")]
    public void EscOnAResultPanelWithoutAWayBackOpensNothing(string panel)
    {
        var gm = Begin(2);
        gm.ShowResult(panel != "fail");
        Host.RunFrame();
        if (panel == "unlock")
        {
            Press("Enter");
            Assert.True(Host.RunUntil(() => Unlock.showObj!.ActiveInHierarchy, 200));
        }

        Press("Esc");

        Assert.False(gm.settingsUI!.SceneObject.ActiveSelf);
        Assert.Equal(2, Host.Settings.GetInt(G.LEVEL, 1));
    }

    [Fact]
    public void TheUnlockPanelOffersItsAdvertisementFirstAndGoesBackByNoThanksOnceThatIsThere()
    {
        var gm = Begin(2);
        gm.ShowResult(true);
        Host.RunFrame();
        Press("Enter");
        Assert.True(Host.RunUntil(() => Unlock.showObj!.ActiveInHierarchy, 200));
        Assert.Equal(ResultScreenBuilder.AdsButtonName, Focused);

        // Before "No, thanks" turns up, back does nothing.
        Press("Esc");
        Host.RunSeconds(1);
        Assert.Equal(2, Host.Settings.GetInt(G.LEVEL, 1));

        Host.RunSeconds(2.1);
        Press("Esc");
        Assert.Equal(3, Host.Settings.GetInt(G.LEVEL, 1));
    }

    private void Press(string what)
    {
        PanelDriver.Queue(Input, what);
        Host.RunFrames(3);
    }
}
