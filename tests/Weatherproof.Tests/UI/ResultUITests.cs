/*
 * Drives the result screen from the report of a win or a loss to the reload of the play scene. The
 * tests start a level with Begin, report through GameManager.ShowResult or straight to the screen,
 * and press next or retry. They then step simulated time past the delays and compare money, stored
 * level and the scene load count. Two guards recur: a level takes one result, and isBtnClick, once
 * set by a press, makes later presses do nothing until a new level brings a fresh screen.
 */
using Weatherproof.Content;
using Weatherproof.Engine.Core;
using Weatherproof.Game;
using Weatherproof.Services;
using Weatherproof.UI;

namespace Weatherproof.Tests.UI;

/// <summary>The result screen without advertising: nothing is ever due, so every press goes on at once.</summary>
public class ResultUITests : ResultScreenTest
{
    // Columns: seed given to the generator just before the result, reward multiplier (health at the finish),
    // the coins the success panel shows. Seeds 4 and 5 give the two ends of the draw, 15 and 19.
    [Theory]
    [InlineData(4, 1, 15)]
    [InlineData(5, 1, 19)]
    [InlineData(3, 2, 36)]
    [InlineData(7, 3, 48)]
    [InlineData(1, 6, 102)]
    [InlineData(13, 6, 114)]
    public void ASuccessPaysFifteenToNineteenTimesTheMultiplierAndShowsItWithAPlusSign(int seed, int multiplier, int reward)
    {
        var gm = Begin(level: 3);
        gm.m_iRewardTimes = multiplier;

        // The seed is set after Begin, so random numbers used while building the level cannot
        // shift the draw. The reward is draw times multiplier: seed 3 draws 18 and pays 18 × 2 =
        // 36, seed 13 draws 19 and pays 19 × 6 = 114.
        Host.Rng.Seed(seed);
        gm.ShowResult(true);

        Assert.Equal(reward, Result.m_iReward);
        Assert.Equal("+" + reward, Result.rewardText!.Value);
        Assert.True(Result.successPanel!.ActiveInHierarchy);
        Assert.True(Result.resultMask!.ActiveInHierarchy);
        Assert.False(Result.failPanel!.ActiveSelf);
    }

    [Fact]
    public void OverManySeedsTheDrawTakesEveryValueFromFifteenToNineteenAndNoOther()
    {
        var gm = Begin(level: 3);
        gm.m_iRewardTimes = 3;
        var canvas = Host.Find("Canvas")!.Transform;
        var seen = new SortedSet<int>();
        for (var seed = 1; seed <= 60; seed++)
        {
            // A screen accepts one result only, so every seed needs a newly built one.
            var screen = ResultScreenBuilder.Build(Host, canvas);
            Host.Rng.Seed(seed);
            screen.ShowResult(true);
            // With a multiplier of 3 the reward must divide evenly, and dividing by 3 gives the
            // draw back, for example 45 / 3 = 15.
            Assert.Equal(0, screen.m_iReward % 3);
            seen.Add(screen.m_iReward / 3);
        }

        // The sorted set drops repeats and keeps ascending order, so a plain sequence comparison
        // proves both that all five values came up and that no other did.
        Assert.Equal(new[] { 15, 16, 17, 18, 19 }, seen);
    }

    [Fact]
    public void AFailShowsTheFailPanelAndEarnsNothing()
    {
        var gm = Begin(level: 5);

        gm.ShowResult(false);

        Assert.True(Result.failPanel!.ActiveInHierarchy);
        Assert.True(Result.resultMask!.ActiveInHierarchy);
        Assert.False(Result.successPanel!.ActiveSelf);
        Assert.Equal(0, Result.m_iReward);
        // A loss is reported twice over, once as a level progression with the fail status and once
        // as an app event, and neither may be doubled.
        Assert.Single(Progressions(ServiceEvent.FailStatus));
        Assert.Single(AppEvents(SDKManager.RESULT_FAIL_EVENT));
    }

    [Fact]
    public void UntilTheLevelEndsNothingOfTheScreenIsShown()
    {
        Begin(level: 2);
        Host.RunFrames(5);

        Assert.False(Result.resultMask!.ActiveSelf);
        Assert.False(Result.successPanel!.ActiveSelf);
        Assert.False(Result.failPanel!.ActiveSelf);
        Assert.False(Unlock.showObj!.ActiveSelf);
        Assert.False(Result.isBtnClick);
    }

    // Columns: the first report, the second report. The first stands; the second changes nothing and is logged.
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ALevelEndsWithExactlyOneResult(bool first, bool second)
    {
        var gm = Begin(level: 3);
        gm.m_iRewardTimes = 4;
        gm.ShowResult(first);
        // Kept before the second report, because a second draw could change the reward without
        // changing which panel shows.
        var reward = Result.m_iReward;
        Host.RunFrames(3);

        gm.ShowResult(second);
        Host.RunFrames(3);

        Assert.Equal(reward, Result.m_iReward);
        Assert.Equal(first, Result.successPanel!.ActiveSelf);
        Assert.Equal(!first, Result.failPanel!.ActiveSelf);
        Assert.Single(Progressions(first ? ServiceEvent.CompleteStatus : ServiceEvent.FailStatus));
        Assert.Empty(Progressions(first ? ServiceEvent.FailStatus : ServiceEvent.CompleteStatus));
        Assert.Contains(Lines(LogLevel.Warning), l => l.StartsWith("GameManager: the level already has its result", StringComparison.Ordinal));
    }

    [Fact]
    public void TheScreenItselfAlsoOpensOnlyOnce()
    {
        var gm = Begin(level: 3);
        gm.m_iRewardTimes = 5;
        // Calling the screen directly goes round GameManager's own check for an existing result,
        // so this tests the screen's check by itself.
        Result.ShowResult(true);
        var reward = Result.m_iReward;

        Result.ShowResult(true);
        Result.ShowResult(false);

        Assert.Equal(reward, Result.m_iReward);
        Assert.False(Result.failPanel!.ActiveSelf);
        // One warning for each of the two refused calls, whichever result they carried.
        Assert.Equal(2, Lines(LogLevel.Warning).Count(l => l.StartsWith("ResultUI: the result is already shown", StringComparison.Ordinal)));
    }

    // Columns: reward, coins that fly. One per ten, at least five; nothing flies for nothing.
    [Theory]
    [InlineData(45, 5)]
    [InlineData(120, 12)]
    [InlineData(30, 5)]
    [InlineData(59, 5)]
    [InlineData(60, 6)]
    [InlineData(114, 11)]
    [InlineData(0, 0)]
    public void CoinsFlownAreTheLargerOfFiveAndATenthOfTheReward(int reward, int coins)
    {
        // The tenth is rounded down before the comparison: 59 gives 5, 114 gives 11, and 30 gives
        // 3, which the minimum lifts to 5. Zero is the exception to that minimum.
        Assert.Equal(coins, ResultUI.CoinsToFly(reward));
    }

    // Levels other than 2 and 4: next pays, saves and loads the next level 1.8 s after the press.
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(9)]
    public void NextPaysTheRewardSavesItAndLoadsTheNextLevel(int level)
    {
        var gm = Begin(level);
        // Money already in hand shows that the reward is added to the balance and does not replace
        // it.
        G.dc.AddMoney(7);
        gm.m_iRewardTimes = 3;
        gm.ShowResult(true);
        var reward = Result.m_iReward;
        var loads = Host.Scenes.LoadCount;

        Click(Part(ResultScreenBuilder.NextButtonName));
        Assert.True(Result.isBtnClick);

        // The coins arrive after their flight and a tenth of a second; the money is saved then.
        Host.RunSeconds(0.7);
        Assert.Equal(7 + reward, G.dc.GetMoney());
        // The stored string holds the balance between square brackets, so the match cannot be
        // satisfied by a longer number that merely contains it.
        Assert.Contains("[" + (7 + reward) + "]", Host.Settings.GetString(G.DATA_CENTER), StringComparison.Ordinal);
        // At 0.7 s the money is saved but the level is not yet raised; that happens together with
        // the load.
        Assert.Equal(level, Host.Settings.GetInt(G.LEVEL, 1));
        Assert.Equal(loads, Host.Scenes.LoadCount);

        // Brings the total to 1.9 s, just past the 1.8 s at which the next level loads.
        Host.RunSeconds(1.2);
        Assert.Equal(level + 1, Host.Settings.GetInt(G.LEVEL, 1));
        Assert.Equal(loads + 1, Host.Scenes.LoadCount);
        Assert.False(gm.IsAlive);
        // The old manager is already gone after the load; a frame passes before the new one is
        // asked for its level.
        Host.RunFrame();
        Assert.Equal(level + 1, GameManager.instance!.curLevel);
        Assert.Equal(7 + reward, G.dc.GetMoney());
    }

    [Fact]
    public void PressingNextAgainWhileLeavingPaysOnceAndRaisesTheLevelByOne()
    {
        var gm = Begin(level: 3);
        gm.m_iRewardTimes = 2;
        gm.ShowResult(true);
        var reward = Result.m_iReward;
        var next = Part(ResultScreenBuilder.NextButtonName);
        var loads = Host.Scenes.LoadCount;

        Click(next);
        Click(next);
        Host.RunSeconds(1f);
        // These calls skip the button and come a second after the press, when the coins are paid
        // but the level is not yet loaded. Neither may pay again nor bring a second load.
        Result.NextBtnOnClick();
        Result.NextLevel();
        Host.RunSeconds(1f);

        Assert.Equal(reward, G.dc.GetMoney());
        Assert.Equal(4, Host.Settings.GetInt(G.LEVEL, 1));
        Assert.Equal(loads + 1, Host.Scenes.LoadCount);
        // Extra time, so that a late second payment or load from the repeated calls would still be
        // caught.
        Host.RunSeconds(2f);
        Assert.Equal(4, GameManager.instance!.curLevel);
        Assert.Equal(reward, G.dc.GetMoney());
    }

    [Fact]
    public void RetryReloadsTheSameLevelAfterEightTenthsOfASecondAndReportsItOnce()
    {
        var gm = Begin(level: 5);
        gm.ShowResult(false);
        var loads = Host.Scenes.LoadCount;
        var retry = Part(ResultScreenBuilder.RetryButtonName);

        Click(retry);
        Assert.True(Result.isBtnClick);
        Click(retry);
        // Just short of the 0.8 s delay nothing has loaded. The 0.1 s that follows completes it,
        // and the second click must not have restarted the wait.
        Host.RunSeconds(0.7);
        Assert.Equal(loads, Host.Scenes.LoadCount);
        Assert.True(gm.IsAlive);

        Host.RunSeconds(0.1);
        Assert.Equal(loads + 1, Host.Scenes.LoadCount);
        Host.RunFrame();
        Assert.Equal(5, GameManager.instance!.curLevel);
        Assert.Equal(5, Host.Settings.GetInt(G.LEVEL, 1));
        Assert.Equal(0, G.dc.GetMoney());

        // The game reports a retry under the success event's name, as its analytics expect.
        var sent = AppEvents(SDKManager.RESULT_SUCCESS_EVENT);
        var single = Assert.Single(sent);
        Assert.Equal("5", single.Param(SDKManager.LEVEL_PARAMETER));
    }

    [Fact]
    public void NextAfterRetryHasBegunIsIgnored()
    {
        var gm = Begin(level: 3);
        gm.m_iRewardTimes = 3;
        gm.ShowResult(true);

        // Retry is called on a won level, where a reward is waiting. It claims the screen first,
        // so next may neither pay nor raise the level; 2.5 s outlasts both the 0.8 s and the 1.8 s
        // delay.
        Result.RetryBtnOnClick();
        Result.NextBtnOnClick();
        Host.RunSeconds(2.5f);

        Assert.Equal(0, G.dc.GetMoney());
        Assert.Equal(3, Host.Settings.GetInt(G.LEVEL, 1));
        Assert.Equal(3, GameManager.instance!.curLevel);
    }

    [Fact]
    public void ANewLevelStartsWithTheScreenReadyForPressesAgain()
    {
        var gm = Begin(level: 3);
        gm.ShowResult(false);
        Result.RetryBtnOnClick();
        // The old manager is still the instance, and alive, until the load happens, so being alive
        // is not enough: the wait must also see a different object.
        Assert.True(Host.RunUntil(() => GameManager.instance is { IsAlive: true } next && !ReferenceEquals(next, gm), 120));
        Host.RunFrame();

        // Retry set this flag on the old screen. If it carried over, the new level's buttons would
        // be dead.
        Assert.False(Result.isBtnClick);
        GameManager.instance!.ShowResult(false);
        Click(Part(ResultScreenBuilder.RetryButtonName));
        Assert.True(Result.isBtnClick);
    }
}
