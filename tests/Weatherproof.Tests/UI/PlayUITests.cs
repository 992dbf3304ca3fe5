/*
 * Starts the real play scene and checks what the play screen shows, hides or passes on when the
 * game manager, scripted input or its own methods act on it. The stored level and display switch
 * are written to Host.Settings before StartGame, because the screen takes them up as the scene
 * starts. Several effects are there as soon as the call returns and are asserted at once. Others,
 * such as input, animation, flying coins and the guide's hiding, need frames to run first.
 */
using System.Globalization;
using System.Numerics;
using Weatherproof.Content;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.UI;
using Weatherproof.Game;
using Weatherproof.UI;

namespace Weatherproof.Tests.UI;

/// <summary>The play screen as the game manager and the scene bindings drive it, in the real play scene.</summary>
public class PlayUITests : RunTest
{
    /// <summary>
    /// The short form starts above 1000: 1000 is written in full, 1500 becomes 1.5K and 2500000
    /// becomes 2.5M.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1000")]
    [InlineData(1500, "1.5K")]
    [InlineData(2500000, "2.5M")]
    public void TheMoneyCounterShowsTheStoredMoneyInItsShortForm(int money, string shown)
    {
        // Fixes the decimal separator; a culture with a decimal comma could show "1,5K".
        using var culture = new CultureScope(CultureInfo.InvariantCulture);
        var gm = StartGame();

        gm.AddMoney(money);

        Assert.Equal(shown, gm.playUI!.coinText!.Value);
    }

    /// <summary>
    /// The left number is the level itself and the right one the level after it, so 7 gives "7" and
    /// "8".
    /// </summary>
    [Theory]
    [InlineData(1, "Level 1", "1", "2")]
    [InlineData(7, "Level 7", "7", "8")]
    [InlineData(120, "Level 120", "120", "121")]
    public void TheLevelLabelAndTheProgressBarsNumbersShowTheLevel(int level, string label, string left, string right)
    {
        Host.Settings.SetInt(G.LEVEL, level);
        var gm = StartGame();
        var screen = gm.playUI!;
        Assert.Equal(label, screen.levelText!.Value);

        screen.m_progress!.Show();

        Assert.Equal(left, screen.m_progress.m_textLeft!.Value);
        Assert.Equal(right, screen.m_progress.m_textRight!.Value);
    }

    /// <summary>
    /// Null leaves the key unset and tests the default, which is visible. Of the stored values
    /// tried, only 1 shows the display; 2 hides it just as 0 does.
    /// </summary>
    [Theory]
    [InlineData(null, 1f)]
    [InlineData(1, 1f)]
    [InlineData(0, 0f)]
    [InlineData(2, 0f)]
    public void TheStoredDisplaySwitchSetsEveryGroupsOpacityAtTheStart(int? stored, float alpha)
    {
        if (stored is { } value)
        {
            Host.Settings.SetInt(StoredKeys.SHOW_HIDE_UI, value);
        }

        var screen = StartGame().playUI!;

        // Makes sure the groups include the screen's root and the start control, since the check
        // of all opacities would pass on an empty list.
        Assert.Contains(screen.groups, g => g.SceneObject.Name == PlayScreenBuilder.RootName);
        Assert.Contains(screen.groups, g => g.SceneObject.Name == PlayScene.StartControlName);
        Assert.All(screen.groups, g => Assert.Equal(alpha, g.Alpha));
    }

    [Fact]
    public void AnInvisibleDisplayStillTakesTheTapThatStartsTheRun()
    {
        // Zero stored here gives the groups an opacity of 0, yet they must not stop the tap from
        // starting the run.
        Host.Settings.SetInt(StoredKeys.SHOW_HIDE_UI, 0);
        var gm = StartGame();

        Input.MouseClick(Middle);
        Host.RunFrames(3);

        Assert.Equal(GamePhase.Start, gm.gp);
    }

    // The start screen shows a hand dragging under "Drag to steer", so a new player often drags first: that drag
    // starts the run as a tap does (the drag rule keeps steering from pressing buttons, and this is no such case).
    [Fact]
    public void ADragOnTheStartScreenStartsTheRunAsATapDoes()
    {
        var gm = StartGame();

        Input.MouseDrag(Middle, Middle + new Vector2(150f, 0f), Middle + new Vector2(300f, 10f));
        Host.RunFrames(6);

        Assert.Equal(GamePhase.Start, gm.gp);
        Assert.True(Character.m_bIsMoveForward);
    }

    [Fact]
    public void TheFirstCoinArrivalOnlyEnablesTheCountersPopAndLaterOnesFireBlow()
    {
        var screen = StartGame().playUI!;
        var pop = screen.coinTextAnim!;
        Assert.False(pop.Enabled);

        // The first call only switches the animator on, leaving the trigger unset; firing it as
        // well could play the pop a second time.
        screen.BlowCoinText();
        Assert.True(pop.Enabled);
        Assert.False(pop.IsTriggerSet(PlayUI.BLOW_TRIGGER));

        // Its entry state is the pop itself, so even the first arrival swells the counter.
        Host.RunFrames(6);
        Assert.True(pop.Transform.LocalScale.X > 1.05f);
        // Half a second lets the pop finish, so the scale must be back at exactly one before the
        // next arrival is tried.
        Host.RunSeconds(0.5);
        Assert.Equal(Vector3.One, pop.Transform.LocalScale);

        // The animator is already enabled now, so this call has to set the trigger to replay the
        // pop.
        screen.BlowCoinText();
        Assert.True(pop.IsTriggerSet(PlayUI.BLOW_TRIGGER));
        Host.RunFrames(6);
        Assert.True(pop.Transform.LocalScale.X > 1.05f);
    }

    [Fact]
    public void ShowTipWithNoTextKeepsTheTextAndShowsTheBackdrop()
    {
        var screen = StartGame().playUI!;
        // Hidden first, so that the backdrop seen below can only come from ShowTip.
        screen.HideTip();

        screen.ShowTip(null);
        Assert.True(screen.tipBg!.ActiveSelf);
        Assert.Equal(PlayScreenBuilder.StartTip, screen.tipText!.Value);

        screen.ShowTip("Snow ahead!");
        Assert.Equal("Snow ahead!", screen.tipText.Value);
    }

    [Fact]
    public void TheCompletionGuideLetsGesturesOverTheDisplayReachTheGameWhileItShows()
    {
        var gm = StartGame();
        var screen = gm.playUI!;

        screen.ShowCompleteGuide();
        // The mask flag runs opposite to the guide: off while the guide shows, on again once it is
        // hidden.
        Assert.False(gm.m_bIsMaskUI);
        Assert.True(screen.m_objCompleteGuide!.ActiveSelf);

        screen.HideCompleteGuide();
        Assert.True(gm.m_bIsMaskUI);
        Assert.False(screen.m_objCompleteGuide.ActiveSelf);
    }

    [Fact]
    public void TheNextButtonShowsHidesAndMovesOn()
    {
        var gm = StartGame();
        var screen = gm.playUI!;
        Assert.False(screen.nextButton!.SceneObject.ActiveSelf);

        screen.ShowNextButton();
        Assert.True(screen.nextButton.SceneObject.ActiveSelf);
        // Invokes the handler directly, without a pointer, so this covers what the button does and
        // not whether it can be hit.
        screen.nextButton.OnClick.Invoke();

        Assert.Equal(2, Host.Settings.GetInt(G.LEVEL));
    }

    [Fact]
    public void TestFlyMoneyFliesATenthOfAnAmountFromFiftyTo199InCoins()
    {
        var gm = StartGame();
        var root = Host.Find(GameManager.UI_ROOT)!.Transform;

        gm.playUI!.TestFlyMoney();
        // Counted before any frame runs, while the coins just created are still children of the UI
        // root.
        var coins = root.ChildCount;
        Host.RunSeconds(0.7);

        var amount = G.dc.GetMoney();
        Assert.InRange(amount, 50, 199);
        // Integer division drops the remainder: an amount of 137 flies 13 coins, and the limits 50
        // and 199 give 5 and 19.
        Assert.Equal(amount / 10, coins);
        // A coin that was not removed on arrival would remain under the root.
        Assert.Equal(0, root.ChildCount);
    }

    [Fact]
    public void TestToastShowsTheTestMessage()
    {
        var gm = StartGame();

        gm.playUI!.TestToast();

        Assert.True(gm.toastUI!.SceneObject.ActiveSelf);
        Assert.Equal(PlayUI.TEST_TOAST, gm.toastUI.toastText!.Value);
    }

    [Fact]
    public void TestHapticsFeedbackPulses()
    {
        var screen = StartGame().playUI!;

        screen.TestHapticsFeedback(1f);

        // The cast relies on the test host's platform supplying a recording implementation of
        // haptics.
        Assert.Single(((RecordingHaptics)Host.Platform.Haptics).Pulses);
    }

    [Fact]
    public void TheStartHidesTheTipAtOnceAndTheGuideAFrameLaterAsTheBarShows()
    {
        var gm = StartGame();
        var screen = gm.playUI!;
        Assert.True(screen.tipBg!.ActiveSelf);
        Assert.True(screen.guide!.ActiveSelf);
        Assert.True(screen.levelbg!.ActiveSelf);
        Assert.False(screen.m_progress!.SceneObject.ActiveSelf);

        gm.GameStart();
        Assert.False(screen.tipBg.ActiveSelf);
        // The guide must outlast the call itself; it goes in the next frame, together with the
        // level label's background, as the bar appears.
        Assert.True(screen.guide.ActiveSelf);

        Host.RunFrame();
        Assert.False(screen.guide.ActiveSelf);
        Assert.False(screen.levelbg.ActiveSelf);
        Assert.True(screen.m_progress.SceneObject.ActiveSelf);
    }

    [Fact]
    public void EveryTextOfTheScreenFitsItsBoxEvenWithTheLongestNumbers()
    {
        using var culture = new CultureScope(CultureInfo.InvariantCulture);
        Host.Settings.SetInt(G.LEVEL, 9999);
        var gm = StartGame();
        // 999,999,999 divided by a million rounds to 1000.0 at one decimal, which gives "1000.0M",
        // longer than "999.9M".
        gm.AddMoney(999_999_999);
        gm.playUI!.m_progress!.Show();
        Host.RunFrame();

        var items = new List<UiDrawItem>();
        var ui = Host.GetSystem<UiSystem>();
        ui.BuildDrawList(items);
        var texts = items.Where(i => i.Kind == UiDrawKind.Text && !string.IsNullOrEmpty(i.Text)).ToList();
        // These three prove that the long texts were really drawn; otherwise the loop below could
        // pass without measuring them. "10000" is the bar's right number, 9999 + 1.
        Assert.Contains(texts, t => t.Text == "1000.0M");
        Assert.Contains(texts, t => t.Text == "Level 9999");
        Assert.Contains(texts, t => t.Text == "10000");
        foreach (var t in texts)
        {
            var text = (Text)t.Source;
            // Measured with the text's own font and weight at the drawn size, then compared with
            // the box allowing half a unit for rounding.
            var measured = ui.TextMeasurer.Measure(t.Text, t.FontSize, text.Font, text.Bold);
            Assert.True(measured.X <= t.Size.X + 0.5f && measured.Y <= t.Size.Y + 0.5f, $"\"{t.Text}\" ({measured}) overflows its box {t.Size}.");
        }
    }
}
