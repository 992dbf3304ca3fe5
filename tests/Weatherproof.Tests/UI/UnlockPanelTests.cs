/*
 * Checks how the unlock panel opens from the result screen, how its timed parts move, and how its
 * two buttons lead to the next level. A test starts a level with Begin, opens the panel by
 * pressing next or by calling Unlock.Show directly, then runs the host's frames and reads the
 * panel's objects. The scene load count and the stored level tell whether the game has moved on.
 * Hooks on Host.AfterFrame record values between assertions, so they must be added before the
 * frames they are to see.
 */
using System.Numerics;
using Weatherproof.Content;
using Weatherproof.Engine.UI;
using Weatherproof.Game;
using Weatherproof.UI;

namespace Weatherproof.Tests.UI;

/// <summary>
/// The unlock panel after levels 2 and 4. Timeline of an opening (frames of 1/60 s from the frame it opens):
/// the mask runs from 1 to 0 over the first second, the advertisement button grows in at once, the plain next
/// button turns up at 3 s.
/// </summary>
public class UnlockPanelTests : ResultScreenTest
{
    // Columns: level played, the picture the panel opens with.
    [Theory]
    [InlineData(2, 0)]
    [InlineData(4, 1)]
    public void NextOnLevelsTwoAndFourOpensTheUnlockPanelAfterOnePointEightSeconds(int level, int picture)
    {
        var gm = Begin(level);
        gm.m_iRewardTimes = 2;
        gm.ShowResult(true);
        var reward = Result.m_iReward;
        // Counted before the press, so that a scene load at any later point shows up as a
        // difference.
        var loads = Host.Scenes.LoadCount;

        Click(Part(ResultScreenBuilder.NextButtonName));
        // The two runs bracket the delay: after 1.7 s the panel must still be closed, and 0.1 s
        // more makes the 1.8 s at which it must be open.
        Host.RunSeconds(1.7);
        Assert.False(Unlock.showObj!.ActiveSelf);

        Host.RunSeconds(0.1);
        Assert.True(Unlock.showObj.ActiveInHierarchy);
        Assert.Equal(Unlock.weathers[picture], Unlock.unlockIcon!.Sprite);
        Assert.Equal(ResultScreenBuilder.UnlockPictures[picture], Unlock.unlockIcon.Sprite);

        // Paid already, but the level waits for the panel.
        Assert.Equal(reward, G.dc.GetMoney());
        Assert.Equal(level, Host.Settings.GetInt(G.LEVEL, 1));
        // Five seconds is well past the moment the plain next button turns up, so the panel must
        // wait for a press and not load the next level by itself.
        Host.RunSeconds(5);
        Assert.Equal(loads, Host.Scenes.LoadCount);
        Assert.True(gm.IsAlive);
    }

    // Columns: level played. Every other level goes straight on.
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(6)]
    public void NoOtherLevelOpensTheUnlockPanel(int level)
    {
        var gm = Begin(level);
        gm.ShowResult(true);
        // Held in a local so that the hook keeps watching this level's panel; once the next level
        // replaces the scene, the IsAlive test stops it from reading a panel that is gone.
        var unlock = Unlock;
        var opened = false;
        // The flag is only ever set, so a panel that opened for a single frame and closed again
        // would still fail the test.
        Host.AfterFrame += () => opened |= unlock.IsAlive && unlock.showObj!.ActiveSelf;

        Result.NextBtnOnClick();
        // The old GameManager also meets the pattern, so the reference check is what makes the
        // wait last until the next level's own instance is ready.
        Assert.True(Host.RunUntil(() => GameManager.instance is { IsAlive: true, userInput: not null } next && !ReferenceEquals(next, gm), 200));

        Assert.False(opened);
        Assert.Equal(level + 1, GameManager.instance!.curLevel);
    }

    [Fact]
    public void TheMaskRunsFromFullToEmptyInOneSecond()
    {
        Begin(level: 2);
        var fills = new List<float>();
        var mask = Unlock.mask!;
        Unlock.Show(0);
        Assert.Equal(1f, mask.FillAmount);
        // Hooked after Show, so fills[0] is the value after the first frame run and fills[29] the
        // one after the thirtieth, about half a second in and so close to 0.5.
        Host.AfterFrame += () => fills.Add(mask.FillAmount);

        Host.RunSeconds(1.5);

        // Falling every frame over the first second, then empty; the last partial frame may fall a hair short.
        var empty = fills.IndexOf(0f);
        // One second is sixty frames, which puts the first zero at index 59, give or take
        // rounding. If the mask never reached zero, IndexOf would give -1 and fail here too.
        Assert.InRange(empty, 59, 61);
        Assert.InRange(fills[29], 0.49f, 0.52f);
        for (var i = 1; i <= empty; i++)
        {
            Assert.True(fills[i] < fills[i - 1], $"frame {i}: {fills[i - 1]} → {fills[i]}");
        }

        Assert.All(fills.Skip(empty), f => Assert.Equal(0f, f));
    }

    [Fact]
    public void TheNextButtonTurnsUpAtThreeSecondsAndNotBefore()
    {
        Begin(level: 4);
        var next = Unlock.nextBtn!.SceneObject;
        Unlock.Show(1);

        Host.RunSeconds(2.95);
        Assert.False(next.ActiveSelf);

        Host.RunSeconds(0.1);
        Assert.True(next.ActiveInHierarchy);
    }

    [Fact]
    public void ThePanelsTimersStandStillWhileTheGameIsPaused()
    {
        Begin(level: 2);
        Unlock.Show(0);
        Host.RunSeconds(0.5);
        var fill = Unlock.mask!.FillAmount;

        Host.Clock.TimeScale = 0f;
        Host.RunSeconds(5);
        Assert.Equal(fill, Unlock.mask.FillAmount);
        Assert.False(Unlock.nextBtn!.SceneObject.ActiveSelf);

        Host.Clock.TimeScale = 1f;
        // Half a second before the pause plus 2.6 s after it makes 3.1 s of game time, just enough
        // for the button; the five paused seconds add nothing.
        Host.RunSeconds(2.6);
        Assert.True(Unlock.nextBtn.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheAdvertisementButtonIsHiddenAtSizeZeroUntilThePanelOpensAndThenGrowsToFullSize()
    {
        Begin(level: 2);
        var ads = Unlock.adsBtn!.SceneObject;
        Assert.False(ads.ActiveSelf);
        Assert.Equal(Vector3.Zero, ads.Transform.LocalScale);

        Unlock.Show(0);
        Assert.True(ads.ActiveInHierarchy);
        Host.RunFrames(3);
        var early = ads.Transform.LocalScale.X;
        Assert.InRange(early, 0.001f, 0.6f);

        var peak = 0f;
        // The final scale is exactly one, so the overshoot can be seen only by keeping the largest
        // value of the frames in between.
        Host.AfterFrame += () => peak = MathF.Max(peak, ads.Transform.LocalScale.X);
        Host.RunSeconds(ResultScreenBuilder.AdsButtonGrowSeconds + 0.2);

        Assert.True(peak > 1.05f, $"the button should overshoot a little; it peaked at {peak}");
        Assert.Equal(Vector3.One, ads.Transform.LocalScale);
    }

    [Fact]
    public void ThePlainNextButtonGoesToTheNextLevelAndAPressAgainChangesNothing()
    {
        var gm = Begin(level: 2);
        var unlock = Unlock;
        unlock.Show(0);
        Host.RunSeconds(3.1);
        var loads = Host.Scenes.LoadCount;

        // The second press comes in the frame the first one was taken, before the scene has gone.
        Input.MousePress(Ui.CanvasToScreen(Host, unlock.nextBtn!.GetComponent<RectTransform>()!.Rect.Center)).MouseRelease();
        // The click is not delivered in this frame, which leaves room to add a listener before it
        // arrives in the next one.
        Host.RunFrame();
        Assert.Equal(loads, Host.Scenes.LoadCount);
        var taken = false;
        // Calls both handlers again from inside the click. The load count and the level may still
        // rise by just one, and one tap sound may play, whichever button the repeat comes from.
        unlock.nextBtn.OnClick.AddListener(() =>
        {
            taken = true;
            unlock.NextBtnOnClick();
            unlock.AdsBtnOnClick();
        });
        ClearSounds();
        Host.RunFrame();
        Assert.True(taken);
        Assert.Equal(1, Taps);

        Assert.Equal(3, Host.Settings.GetInt(G.LEVEL, 1));
        Assert.Equal(loads + 1, Host.Scenes.LoadCount);
        Host.RunFrame();
        Assert.NotSame(gm, GameManager.instance);
        Assert.Equal(3, GameManager.instance!.curLevel);
    }

    [Fact]
    public void WithoutAdvertisingTheAdvertisementButtonGoesOnAtOnce()
    {
        Begin(level: 4);
        Unlock.Show(1);
        Host.RunSeconds(0.5);
        var loads = Host.Scenes.LoadCount;

        Click(Unlock.adsBtn!.SceneObject);

        Assert.Equal(5, Host.Settings.GetInt(G.LEVEL, 1));
        Assert.Equal(loads + 1, Host.Scenes.LoadCount);
        Assert.Empty(AppEvents(G.REWARDE_ADS + "_" + UnlockPanel.GET_UNLOCK));
    }

    [Fact]
    public void APictureTheSceneDataDoesNotHoldIsAnErrorNamingIt()
    {
        Begin(level: 2);

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => Unlock.Show(2));

        Assert.Contains("no unlock picture 2", error.Message, StringComparison.Ordinal);
        // The bad index has to be refused before the panel is switched on, or the player would
        // face a panel without a picture.
        Assert.False(Unlock.showObj!.ActiveSelf);
    }
}
