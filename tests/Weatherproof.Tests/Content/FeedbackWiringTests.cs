/*
 * Starts the real game and checks that its managers reach the silent audio device, the recording
 * haptics, the toast view and the number pool. Each test calls StartGame first, since the manager
 * instances used afterwards are expected to exist by then. The outcome is read from what the test
 * devices recorded or from whether an object is still active.
 */
using System.Numerics;
using Weatherproof.Engine.Audio;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Game;
using Weatherproof.Services;
using Weatherproof.UI;

namespace Weatherproof.Tests.Content;

/// <summary>The toast, the floating numbers, the sounds and the haptics as the running game has them.</summary>
public class FeedbackWiringTests : GameTest
{
    private SilentAudioDevice Device => (SilentAudioDevice)Host.Platform.Audio;

    [Fact]
    public void TheAudioManagerOfTheStartUpSceneLastsThroughEveryLevel()
    {
        var gm = StartGame();
        var manager = AudioManager.instance;
        Assert.NotNull(manager);

        // Both ways of changing level are used, each followed by two frames. The game manager must
        // be a new object afterwards while the audio manager is still the first one.
        gm.ReloadLevel();
        Host.RunFrames(2);
        GameManager.instance!.NextLevel();
        Host.RunFrames(2);

        Assert.Same(manager, AudioManager.instance);
        Assert.NotSame(gm, GameManager.instance);
    }

    [Fact]
    public void NextLevelTapsAndTheCoinFlightPulsesOnce()
    {
        var gm = StartGame();
        // Drops what was played during start-up, so the single tap below can only come from the
        // calls that follow.
        Device.ClearEvents();

        gm.FlyCoins(20, 5, Vector3.Zero);
        gm.NextLevel();

        Assert.Equal(SoundSynth.TapName, Assert.Single(Device.Plays()).ClipName);
        // The haptics are not cleared beforehand, so this also requires that starting the game
        // gives no pulse.
        var pulse = Assert.Single(((RecordingHaptics)Host.Platform.Haptics).Pulses);
        Assert.Equal(Haptics.PulseStrength(HapticIntensity.Medium), pulse.Intensity);
    }

    [Fact]
    public void TheGameManagersToastViewIsTheOneToastsShowOn()
    {
        var gm = StartGame();

        ToastManager.Show("This is a test toast!", 1f);

        Assert.Same(gm.toastUI, ToastManager.curToast);
        Assert.True(gm.toastUI!.SceneObject.ActiveSelf);
        // The toast has to put itself away again, and the wait gives up at its limit so a stuck
        // toast fails instead of hanging.
        Assert.True(Host.RunUntil(() => !gm.toastUI.SceneObject.ActiveSelf, 120));
    }

    [Fact]
    public void TheNumberPoolHandsOutFloatingNumbers()
    {
        StartGame();

        var obj = ObjectPoolManager.instance.GetGameObject(NumberText.PoolName, Vector3.Zero, Vector3.Zero, 0f);

        // If the pool returns nothing, number is null as well and the next assertion reports it.
        var number = obj?.GetComponent<NumberText>();
        Assert.NotNull(number);
        number!.InitFly("+1", Color.Green);
        Assert.True(Host.RunUntil(() => !obj!.ActiveSelf, 60));
    }
}
