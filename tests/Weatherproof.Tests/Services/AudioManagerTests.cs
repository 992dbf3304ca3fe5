/*
 * Tests `AudioManager` against a silent device that records each play, stop, pause and resume.
 * `StartUp` loads a scene that builds the manager, runs its first frame and clears the device's
 * record, so a test counts only what it caused. Effects read the stored audio switch when they are
 * asked for. `PlayBgm` looks at it once per call, whereas music begun with `StartMusic` follows
 * the switch and the game's time scale frame by frame. One manager lives in the static
 * `AudioManager.instance` across scene loads, and the last tests cover its survival, its copies
 * and its replacement.
 */
using Weatherproof.Content;
using Weatherproof.Engine.Audio;
using Weatherproof.Engine.Core;
using Weatherproof.Game;
using Weatherproof.Services;

namespace Weatherproof.Tests.Services;

public class AudioManagerTests : GameTest
{
    private const string StartScene = "Start";

    /// <summary>
    /// Only registers the scenes, so a test can still choose to check the time before the first
    /// frame. The play scene has no manager of its own: one found after loading it must have come
    /// from the start scene.
    /// </summary>
    public AudioManagerTests()
    {
        Host.Scenes.Register(StartScene, h => AudioManagerBuilder.Build(h));
        Host.Scenes.Register(Scenes.PLAY_SCENE, h => h.CreateObject("Level"));
    }

    private SilentAudioDevice Device => (SilentAudioDevice)Host.Platform.Audio;

    /// <summary>
    /// Reads the static instance on each use, so tests that compare managers over time keep the
    /// first one in a local.
    /// </summary>
    private static AudioManager Manager => AudioManager.instance ?? throw new InvalidOperationException("No audio manager.");

    [Fact]
    public void TheManagerTakesTheMusicSourceFirstAndTheEffectsSourceSecond()
    {
        StartUp();

        var sources = new List<AudioSource>();
        Manager.SceneObject.GetComponents(sources);
        // The order of the components decides their roles, so a builder that added the effects
        // source first would swap music and effects.
        Assert.Equal(2, sources.Count);
        Assert.Same(sources[0], Manager.srcBgm);
        Assert.Same(sources[1], Manager.srcSfx);
        Assert.Equal(SoundSynth.MusicName, Manager.srcBgm!.Clip?.Name);
        Assert.True(Manager.srcBgm.Loop);
        Assert.Empty(Device.Plays()); // nothing starts the music by itself
    }

    /// <summary>
    /// A null row leaves the setting unstored, which has to count as on.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 1)] // any value but 0 is on
    [InlineData(0, 0)]
    public void EffectsObeyTheAudioSwitch(int? stored, int expectedPlays)
    {
        StartUp();
        if (stored is { } value)
        {
            // Stored after start-up, which shows that the manager reads the switch when an effect
            // is asked for and keeps no earlier copy.
            Host.Settings.SetInt(G.AUDIO, value);
        }

        Manager.Tap();

        Assert.Equal(expectedPlays, Device.Plays().Count);
    }

    [Theory]
    [InlineData("tap")]
    [InlineData("pick")]
    [InlineData("ticking")]
    public void EachEffectPlaysItsClipOnceAtFullVolume(string clip)
    {
        StartUp();
        Action play = clip switch
        {
            "tap" => Manager.Tap,
            "pick" => Manager.Pick,
            _ => Manager.Tick,
        };

        play();

        var sound = Assert.Single(Device.Plays());
        Assert.Equal(AudioEventKind.PlayOneShot, sound.Kind);
        Assert.Equal(clip, sound.ClipName);
        Assert.Equal(1f, sound.Volume);
    }

    // Columns: what the game asks for, the clip it must play.
    public static TheoryData<string, string> RunEffects => new()
    {
        { "wrong", SoundSynth.WrongName },
        { "door", SoundSynth.DoorName },
        { "death Sunny", SoundSynth.HeatDeathName },
        { "death Rain", SoundSynth.WetDeathName },
        { "death Snow", SoundSynth.ColdDeathName },
        { "stair 1", SoundSynth.StairName(1) },
        { "stair 6", SoundSynth.StairName(6) },
        { "stair 0", SoundSynth.StairName(1) }, // below the flight: the first stair's step
        { "stair 40", SoundSynth.StairName(SoundSynth.StairNotes) }, // past the top: the last one's
        { "crowd happy", SoundSynth.CheerName },
        { "crowd sad", SoundSynth.SighName },
        { "coins", SoundSynth.CoinsName },
    };

    [Theory]
    [MemberData(nameof(RunEffects))]
    public void EachEventOfTheRunPlaysItsOwnClipOnceAtFullVolume(string request, string clip)
    {
        // The first frame is over and the record is empty, so the one play found below belongs to
        // the request.
        StartUp();

        Ask(Manager, request);

        var sound = Assert.Single(Device.Plays());
        Assert.Equal((AudioEventKind.PlayOneShot, clip, 1f), (sound.Kind, sound.ClipName, sound.Volume));
    }

    [Theory]
    [MemberData(nameof(RunEffects))]
    public void EveryEventOfTheRunIsSilentWithTheSwitchOff(string request, string clip)
    {
        StartUp();
        // The same requests as in the test above, now with the switch at 0: no clip may reach the
        // device, neither the expected one nor another.
        Host.Settings.SetInt(G.AUDIO, 0);

        Ask(Manager, request);

        Assert.DoesNotContain(Device.Plays(), p => p.ClipName == clip);
        Assert.Empty(Device.Plays());
    }

    [Fact]
    public void TheSoundsOfTheRunsEndAreMadeOverTheFirstFramesNotBeforeTheFirst()
    {
        // Loaded directly, since `StartUp` would already run the first frame.
        Host.Scenes.LoadImmediately(StartScene);
        var manager = Manager;
        Assert.Empty(manager.deaths);
        Assert.Null(manager.cheer);

        // The first frame is start-up's own; the second makes the first of them.
        Host.RunFrame();
        Assert.Empty(manager.deaths);
        Host.RunFrame();
        // All three death sounds arrive in the same frame, while the cheer is left for a later
        // one; the work is spread out.
        Assert.Equal(3, manager.deaths.Length);
        Assert.Null(manager.cheer);

        // Built while the first manager lives, so it is a copy that removes itself; the ten frames
        // are enough for the first to finish its sounds.
        var copy = AudioManagerBuilder.Build(Host);
        Host.RunFrames(10);
        Assert.Equal(SoundSynth.StairNotes, manager.stairs.Length);
        Assert.NotNull(manager.cheer);
        Assert.NotNull(manager.sigh);
        Assert.NotNull(manager.coins);

        // A copy that removes itself makes none of them.
        Assert.Null(copy.cheer);
    }

    [Fact]
    public void ASoundOfTheRunsEndAskedForBeforeItsTurnIsMadeAtOnce()
    {
        Host.Scenes.LoadImmediately(StartScene);

        // No frame has run, so the coins sound does not exist yet. The request has to make it on
        // the spot, without a warning.
        Manager.Coins();

        Assert.Equal(SoundSynth.CoinsName, Assert.Single(Device.Plays()).ClipName);
        Assert.Empty(Lines(LogLevel.Warning));
    }

    [Fact]
    public void DyingOutsideEveryWeatherHasNoSoundAndNoComplaint()
    {
        StartUp();

        // `ClothingType.None` matches none of the death sounds; that is an accepted case and not a
        // missing clip, so nothing is logged either.
        Manager.Death(ClothingType.None);

        Assert.Empty(Device.Plays());
        Assert.Empty(Lines(LogLevel.Warning));
    }

    [Fact]
    public void EffectsWithoutADelayOverlap()
    {
        StartUp();

        Manager.Tap();
        Manager.Pick();
        Manager.Tap();

        // Each one-shot gets a voice of its own, so the second tap does not cut off the first.
        Assert.Equal(3, Device.AliveVoiceCount);
        Assert.All(Device.Plays(), e => Assert.Equal(AudioEventKind.PlayOneShot, e.Kind));
    }

    [Fact]
    public void ADelayedEffectPlaysOnTheEffectsSourceAndReplacesTheLastDelayedOne()
    {
        StartUp();

        // The arguments are clip, delay, volume: here 0.5 s and 0.4.
        Manager.PlaySfx(Manager.pick, 0.5f, 0.4f);
        Manager.PlaySfx(Manager.tap, 0.25f, 0.8f);

        var plays = Device.Plays();
        Assert.Equal(2, plays.Count);
        Assert.Equal((AudioEventKind.PlayDelayed, "pick", 0.4f, 0.5), (plays[0].Kind, plays[0].ClipName, plays[0].Volume, plays[0].DelaySeconds));
        Assert.Equal((AudioEventKind.PlayDelayed, "tap", 0.8f, 0.25), (plays[1].Kind, plays[1].ClipName, plays[1].Volume, plays[1].DelaySeconds));
        // Both delayed effects share one source, so scheduling the tap stops the voice of the
        // pick, even though the pick has not sounded yet.
        Assert.Contains(Device.Events, e => e.Kind == AudioEventKind.Stop && e.Voice == plays[0].Voice);
        Assert.Same(Manager.tap, Manager.srcSfx!.Clip);
        Assert.Equal(0.8f, Manager.srcSfx.Volume);
    }

    [Fact]
    public void PlayBgmPlaysTheMusicWhenAudioIsOnAndPausesItWhenOff()
    {
        StartUp();

        Manager.PlayBgm();
        Assert.True(Manager.srcBgm!.IsPlaying);

        // Switching the sound off leaves music that already plays alone; effects go silent.
        Host.Settings.SetInt(G.AUDIO, 0);
        Manager.Tap();
        Host.RunFrames(30);
        Assert.True(Manager.srcBgm.IsPlaying);
        // The one recorded play is the music; the tap asked for with the switch off has left
        // nothing.
        Assert.Single(Device.Plays());

        // With the switch off, the same call pauses the music instead of starting it.
        Manager.PlayBgm();
        Assert.True(Manager.srcBgm.IsPaused);

        // Back on, the tune carries on where it was instead of starting again.
        Host.Settings.SetInt(G.AUDIO, 1);
        Manager.PlayBgm();
        // A second call while the tune plays changes nothing: the record still holds one play and
        // one resume.
        Manager.PlayBgm();
        Assert.True(Manager.srcBgm.IsPlaying);
        Assert.Single(Device.Plays());
        Assert.Single(Device.Events, e => e.Kind == AudioEventKind.Resume);
    }

    [Fact]
    public void TheRunsMusicFollowsTheSwitchWithinTheFrameAndNeverStartsOver()
    {
        StartUp();

        Manager.StartMusic();
        Assert.True(Manager.srcBgm!.IsPlaying);

        Host.Settings.SetInt(G.AUDIO, 0);
        // No call to the manager is needed here; music begun with `StartMusic` picks up the switch
        // in the next frame, unlike music begun with `PlayBgm`.
        Host.RunFrame();
        Assert.True(Manager.srcBgm.IsPaused);

        Host.RunFrames(30);
        Host.Settings.SetInt(G.AUDIO, 1);
        Host.RunFrame();
        Assert.True(Manager.srcBgm.IsPlaying);

        // A later run's start carries the same tune on.
        Manager.StartMusic();
        Host.RunFrames(3);
        // The full list of music events: the second `StartMusic` must add neither a play nor a
        // resume.
        var music = Device.Events.Where(e => e.ClipName == SoundSynth.MusicName).Select(e => e.Kind).ToList();
        Assert.Equal([AudioEventKind.Play, AudioEventKind.Pause, AudioEventKind.Resume], music);
    }

    [Fact]
    public void TheRunsMusicHoldsWhileTheGameStandsStillWhateverTheSwitchDoesMeanwhile()
    {
        StartUp();
        Manager.StartMusic();

        // A time scale of 0 is how the game stands still, for instance behind an advertisement,
        // and the music must pause with it.
        Host.Clock.TimeScale = 0f;
        Host.RunFrame();
        Assert.True(Manager.srcBgm!.IsPaused);

        // Off and on again during the pause: still held, since the game still stands still.
        Host.Settings.SetInt(G.AUDIO, 0);
        // A frame between the two changes lets the manager see the switch go off; without it the
        // off and on would pass unnoticed.
        Host.RunFrame();
        Host.Settings.SetInt(G.AUDIO, 1);
        Host.RunFrames(5);
        Assert.True(Manager.srcBgm.IsPaused);

        Host.Clock.TimeScale = 1f;
        Host.RunFrame();
        Assert.True(Manager.srcBgm.IsPlaying);
        // One play in total means that the tune was resumed and not started again.
        Assert.Single(Device.Plays());
    }

    [Fact]
    public void MusicStartedWithTheSwitchOffWaitsForItAndThenBegins()
    {
        StartUp();
        Host.Settings.SetInt(G.AUDIO, 0);

        // The request is remembered although nothing can sound yet, and the frame after the switch
        // comes on carries it out.
        Manager.StartMusic();
        Host.RunFrames(10);
        Assert.False(Manager.srcBgm!.IsPlaying);
        Assert.Empty(Device.Plays());

        Host.Settings.SetInt(G.AUDIO, 1);
        Host.RunFrame();
        Assert.True(Manager.srcBgm.IsPlaying);
        Assert.Equal(SoundSynth.MusicName, Assert.Single(Device.Plays()).ClipName);
    }

    [Fact]
    public void TheRunsSoundsAllocateNothingEvenTheFirstTime()
    {
        StartUp();
        var manager = Manager;
        // The sounds made over the first frames must exist before measuring, or making them would
        // count as allocation.
        Host.RunFrames(10);

        // Prepared outside the measured part, because parsing the text and creating the delegates
        // allocate.
        var requests = RunEffects.Select(row => Request((string)row[0])).ToArray();

        // One window only: a second would no longer be the first time.
        var allocated = Allocations.Measure(
            () =>
            {
                manager.StartMusic();
                // The first round asks for each sound for the first time, the second repeats them.
                for (var round = 0; round < 2; round++)
                {
                    // Every sound of a run at once: more than ever sound together in play.
                    for (var i = 0; i < requests.Length; i++)
                    {
                        requests[i](manager);
                    }

                    manager.Pick();
                    manager.Tick();
                    manager.Tap();
                    // Frames run inside the measured window too, so the manager's work per frame
                    // must also be free of allocation.
                    Host.RunSeconds(2.5);
                }
            },
            windows: 1);

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void PauseBgmPausesWhateverTheSwitchSays()
    {
        StartUp();
        Manager.PlayBgm();

        Manager.PauseBgm();

        // Paused and playing exclude each other, so both flags are checked.
        Assert.True(Manager.srcBgm!.IsPaused);
        Assert.False(Manager.srcBgm.IsPlaying);
    }

    [Fact]
    public void OneManagerSurvivesEverySceneLoadAndALaterCopyRemovesItself()
    {
        StartUp();
        var first = Manager;
        // Keeps the references to compare later: a copy built by the start scene must not swap the
        // survivor's clips or sources for its own.
        var clips = (first.tap, first.pick, first.tab, first.ticking, first.srcBgm, first.srcSfx);

        for (var i = 0; i < 3; i++)
        {
            // The play scene brings no manager, so after each load the one that is counted has to
            // be the first.
            Host.Scenes.Load(Scenes.PLAY_SCENE);
            Host.RunFrames(2);
        }

        Assert.Same(first, AudioManager.instance);
        Assert.Equal(1, CountManagers());

        // The start-up scene again: its own manager finds one already there.
        Host.Scenes.Load(StartScene);
        Host.RunFrames(2);

        Assert.Same(first, AudioManager.instance);
        Assert.True(first.IsAlive);
        Assert.Equal(1, CountManagers());
        Assert.Equal(clips, (first.tap, first.pick, first.tab, first.ticking, first.srcBgm, first.srcSfx));

        first.Tap();
        // Exactly one play shows that no leftover copy answers the tap as well.
        Assert.Single(Device.Plays());
    }

    [Fact]
    public void ACopyIsOutOfTheWayAtOnceEvenBeforeTheFrameEnds()
    {
        StartUp();
        var first = Manager;

        var copy = AudioManagerBuilder.Build(Host);

        // Destruction only completes with the frame, so until then the copy has to be inactive to
        // stay out of the way.
        Assert.False(copy.SceneObject.ActiveSelf);
        Assert.True(copy.SceneObject.IsDestroyRequested);
        Assert.Same(first, AudioManager.instance);
        Host.RunFrame();
        Assert.False(copy.IsAlive);
        // The copy gave up before taking its audio sources, so it never held any.
        Assert.Null(copy.srcSfx);
    }

    [Fact]
    public void AManagerMadeAfterTheFirstWasDestroyedTakesItsPlace()
    {
        StartUp();
        var first = Manager;
        Host.Destroy(first.SceneObject);
        Host.RunFrame();
        // A destroyed manager must clear the static instance; if it stayed, the next manager would
        // take itself for a copy and go.
        Assert.Null(AudioManager.instance);

        var second = AudioManagerBuilder.Build(Host);
        Host.RunFrame();

        Assert.Same(second, AudioManager.instance);
        Assert.NotNull(second.srcSfx);
    }

    [Fact]
    public void TheManagerSurvivesASceneLoadAskedForBeforeItsFirstFrame()
    {
        // A start-up that moves on at once, before any frame has run.
        Host.Scenes.LoadImmediately(StartScene);
        var manager = Manager;
        // No frame lies between the two loads, so the manager's survival cannot depend on work
        // done in its first frame.
        Host.Scenes.LoadImmediately(Scenes.PLAY_SCENE);
        Host.RunFrame();

        Assert.Same(manager, AudioManager.instance);
        Assert.Equal(Scenes.PLAY_SCENE, Host.Scenes.ActiveName);
    }

    [Fact]
    public void WithoutTwoSourcesTheManagerSaysSoAndPlaysNothing()
    {
        var obj = Host.CreateObject("Bare");
        // The tap clip is supplied, so the silence below comes from the missing sources and not
        // from a missing clip.
        var manager = obj.AddComponent<AudioManager>(m => m.tap = SoundSynth.Tap());
        Host.RunFrame();

        manager.Tap();
        manager.PlayBgm();

        Assert.Empty(Device.Plays());
        // One error for the manager as a whole: the two calls above neither throw nor add a
        // complaint of their own.
        Assert.Single(Lines(LogLevel.Error), l => l.Contains("needs two audio sources", StringComparison.Ordinal));
    }

    private static void Ask(AudioManager manager, string request) => Request(request)(manager);

    /// <summary>What a row of <see cref="RunEffects"/> asks the manager for.</summary>
    private static Action<AudioManager> Request(string request)
    {
        // "death Sunny" becomes "death" and "Sunny", while "coins" has no second word, so only the
        // arms that need `words[1]` may read it.
        var words = request.Split(' ');
        // The `when ... is var` clauses match whatever they parse; they are there to read the
        // argument while the delegate is being built. The delegate itself then does no parsing,
        // which the allocation test depends on. A malformed argument throws here and not when the
        // sound is played.
        return words[0] switch
        {
            "wrong" => m => m.Wrong(),
            "door" => m => m.Door(),
            "death" when Enum.Parse<ClothingType>(words[1]) is var weather => m => m.Death(weather),
            "stair" when int.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture) is var step => m => m.Stair(step),
            "crowd" => words[1] == "happy" ? m => m.Crowd(true) : m => m.Crowd(false),
            "coins" => m => m.Coins(),
            _ => throw new ArgumentException($"No such request: {request}", nameof(request)),
        };
    }

    private void StartUp()
    {
        Host.Scenes.LoadImmediately(StartScene);
        Host.RunFrame();
        // Drops whatever the load and the first frame recorded, so counts in the tests start from
        // zero.
        Device.ClearEvents();
    }

    private int CountManagers()
    {
        var count = 0;
        foreach (var root in Host.Roots)
        {
            // Inactive objects are included so that a copy which has only been switched off is
            // still counted, while roots already destroyed are passed over. A root counts once,
            // however many managers it holds.
            if (root.IsAlive && root.GetComponentInChildren<AudioManager>(includeInactive: true) is not null)
            {
                count++;
            }
        }

        return count;
    }
}
