/*
 * Checks which clips the silent audio device records around the end of a level, and when. The
 * tests start a level with Begin, drive the result screen or unlock panel with clicks and
 * simulated time, then filter Device.Plays() by clip name. Where sounds are counted from a certain
 * moment, ClearSounds comes just before it, so that what played earlier stays out. The last test
 * follows the music source itself through an interstitial.
 */
using System.Numerics;
using Weatherproof.Content;
using Weatherproof.Engine.Audio;
using Weatherproof.Game;
using Weatherproof.Services;
using Weatherproof.Services.LocalAds;
using Weatherproof.UI;

namespace Weatherproof.Tests.UI;

/// <summary>The sounds after a run: the coins reaching the counter, the unlock panel's countdown, the music under an advertisement.</summary>
public class ResultSoundsTests : ResultScreenTest
{
    private SilentAudioDevice Device => (SilentAudioDevice)Host.Platform.Audio;

    [Fact]
    public void TheCoinsAreHeardOnceAsTheyReachTheCounter()
    {
        var gm = Begin(level: 1);
        gm.m_iRewardTimes = 3;
        gm.ShowResult(true);
        ClearSounds();

        Click(Part(ResultScreenBuilder.NextButtonName));
        var pressedAt = Device.Now;
        // Stopping 0.1 s short of the delay keeps the next level from loading, so its start can
        // add nothing to the recorded plays.
        Host.RunSeconds(ResultUI.NEXT_LEVEL_DELAY - 0.1);

        var coins = Assert.Single(Device.Plays(), p => p.ClipName == SoundSynth.CoinsName);
        Assert.InRange(coins.Time - pressedAt, G.FLY_COINS_DURATION - 0.05, G.FLY_COINS_DURATION + 0.05);
    }

    [Fact]
    public void TheUnlockPanelTicksEachSecondOfItsCountdownAndStopsWhenTheNextButtonShows()
    {
        Begin(level: 2);
        var unlock = Unlock;
        ClearSounds();

        unlock.Show(0);
        var openedAt = Device.Now;
        // Three seconds beyond the button's delay leave room for a fourth tick to show up. The
        // three expected ones fall at 0, 1 and 2 times TICK_INTERVAL after opening.
        Host.RunSeconds(UnlockPanel.NEXT_BUTTON_DELAY + 3);

        var ticks = Device.Plays().Where(p => p.ClipName == SoundSynth.TickingName).Select(p => p.Time - openedAt).ToList();
        Assert.Equal(3, ticks.Count);
        for (var i = 0; i < ticks.Count; i++)
        {
            Assert.InRange(ticks[i], (i * UnlockPanel.TICK_INTERVAL) - 0.02, (i * UnlockPanel.TICK_INTERVAL) + 0.02);
        }

        Assert.True(unlock.nextBtn!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheCountdownsTicksStandStillWhileTheRewardedAdvertisementIsOpen()
    {
        Begin(level: 2, withAds: true);
        var unlock = Unlock;
        unlock.Show(0);
        Host.RunSeconds(0.5);
        // The first tick sounds on opening, so it is dropped here and only ticks during the
        // advertisement can fail the test.
        ClearSounds();

        Click(unlock.adsBtn!.SceneObject);
        Assert.IsType<RewardedAd>(Network.ShownAd);
        // As long as the whole countdown: a countdown still running would tick in this time.
        Host.RunSeconds(UnlockPanel.NEXT_BUTTON_DELAY);

        Assert.DoesNotContain(Device.Plays(), p => p.ClipName == SoundSynth.TickingName);
    }

    [Fact]
    public void AnInterstitialHoldsTheMusicAndItsCloseLetsItGoOn()
    {
        var gm = Begin(level: 3, withAds: true);
        Input.MouseClick(new Vector2(540f, 960f));
        Assert.True(Host.RunUntil(() => GameScene.instance!.m_character!.m_bIsMoveForward, 30), "The run did not start.");
        var music = AudioManager.instance!.srcBgm!;
        Assert.True(music.IsPlaying);
        MakeInterstitialDue();

        gm.ShowResult(true);
        Host.RunFrames(2);
        Assert.IsType<InterstitialAd>(Network.ShownAd);
        Assert.True(music.IsPaused);

        WatchAndClose();
        Assert.True(Host.RunUntil(() => Host.Clock.TimeScale > 0f, 10));
        Host.RunFrame();
        Assert.True(music.IsPlaying);
        // One play of the music clip in the whole test shows that the close resumed the paused
        // source and did not start it afresh.
        Assert.Single(Device.Plays(), p => p.ClipName == SoundSynth.MusicName);
    }
}
