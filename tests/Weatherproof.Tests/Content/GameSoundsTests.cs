/*
 * Plays the real scene against an audio device that records events instead of making sound, and
 * compares the record with what a player should hear. Tests of gameplay sounds start a run, build
 * a small level on the character's path, clear the record and run until something happens. The
 * order matters: clearing after the run has started keeps earlier sounds out of the comparison.
 * The music is followed both through the device's events and through the state of its AudioSource,
 * and Effects leaves it out so that the other sounds can be listed exactly.
 */
using System.Numerics;
using Weatherproof.Content;
using Weatherproof.Content.World;
using Weatherproof.Engine.Audio;
using Weatherproof.Game;
using Weatherproof.Services;
using Weatherproof.Tests.UI;
using Weatherproof.World;

namespace Weatherproof.Tests.Content;

/// <summary>What a player hears in the real play scene: the music from the run's start, and each event's own sound.</summary>
public class GameSoundsTests : RunTest
{
    /// <summary>
    /// These paths name a button below its screen or panel, in the form PanelDriver.Click is given.
    /// </summary>
    private const string AudioSwitch = SettingsBuilder.ScreenName + "/" + SettingsBuilder.AudioSwitchName;
    private const string Close = SettingsBuilder.ScreenName + "/" + SettingsBuilder.CloseButtonName;
    private const string Resume = PauseBuilder.PanelName + "/" + PauseBuilder.ResumeButtonName;
    private const string Settings = PauseBuilder.PanelName + "/" + PauseBuilder.SettingsButtonName;

    /// <summary>
    /// The cast fails at once if the host was made with another audio device, since only this one
    /// offers the record the tests read.
    /// </summary>
    private SilentAudioDevice Device => (SilentAudioDevice)Host.Platform.Audio;

    private AudioSource Music => AudioManager.instance!.srcBgm!;

    [Fact]
    public void TheMusicBeginsWithTheRunAndNotBefore()
    {
        StartGame();
        Host.RunFrames(60);
        // Sixty frames before the run starts give music that begins too early the chance to show
        // itself.
        Assert.DoesNotContain(Device.Plays(), p => p.ClipName == SoundSynth.MusicName);

        StartRun();

        var music = Assert.Single(Device.Plays(), p => p.ClipName == SoundSynth.MusicName);
        Assert.Equal(AudioEventKind.Play, music.Kind);
        Assert.True(Music.IsPlaying);
        Assert.True(Music.Loop);
    }

    [Fact]
    public void ThePauseHoldsTheMusicAndTheSoundSwitchKeepsItOffAfterwardsUntilItIsOnAgain()
    {
        StartRun();
        Host.RunFrames(10);

        // The gear pauses the run, and the music with it; the sound goes off, silently, on the settings screen.
        PanelDriver.Click(Host, Input, SettingsBuilder.GearName);
        Assert.True(Music.IsPaused);
        PanelDriver.Click(Host, Input, Settings);
        // Cleared once and not again in this test, so the checks at the end cover everything from
        // the first press of the switch.
        Device.ClearEvents();
        PanelDriver.Click(Host, Input, AudioSwitch);
        Assert.Empty(Device.Plays());
        PanelDriver.Click(Host, Input, Close);
        PanelDriver.Click(Host, Input, Resume);
        Host.RunFrames(30);
        // The clock runs again but the music stays paused, so here it is the switch that holds it
        // and not the pause.
        Assert.False(Host.Clock.IsPaused);
        Assert.True(Music.IsPaused);

        // On again, heard at once; the tune goes on where it stood once the run does.
        PanelDriver.Click(Host, Input, SettingsBuilder.GearName);
        PanelDriver.Click(Host, Input, Settings);
        PanelDriver.Click(Host, Input, AudioSwitch);
        // The last sound played is the tap of the press that turned the sound on, so the switch
        // takes effect before its own tap is played.
        Assert.Equal(SoundSynth.TapName, Device.Plays()[^1].ClipName);
        Assert.True(Music.IsPaused);
        PanelDriver.Click(Host, Input, Close);
        PanelDriver.Click(Host, Input, Resume);

        Assert.True(Music.IsPlaying);
        // No new Play and a single Resume since the record was cleared: the tune continued instead
        // of starting over, and closing the pause with the sound off did not resume it.
        Assert.DoesNotContain(Device.Plays(), p => p.ClipName == SoundSynth.MusicName);
        Assert.Single(Device.Events, e => e.Kind == AudioEventKind.Resume && e.ClipName == SoundSynth.MusicName);
    }

    [Fact]
    public void TheMusicStandsStillWhileTheGameDoesAndGoesOnWithIt()
    {
        StartRun();

        // What the pause and an open advertisement both do to the clock.
        Host.Clock.TimeScale = 0f;
        Host.RunFrame();
        Assert.True(Music.IsPaused);
        Host.RunSeconds(2);
        Assert.True(Music.IsPaused);

        Host.Clock.TimeScale = 1f;
        Host.RunFrame();
        Assert.True(Music.IsPlaying);
        // Still the one Play from the run's start, so stopping and starting the clock never
        // restarted the tune.
        Assert.Single(Device.Plays(), p => p.ClipName == SoundSynth.MusicName);
    }

    // Columns: the area's weather (None: no area), the piece's weather, the sound of putting it on.
    [Theory]
    [InlineData(ClothingType.Rain, ClothingType.Rain, SoundSynth.PickName)]
    [InlineData(ClothingType.Snow, ClothingType.Snow, SoundSynth.PickName)]
    [InlineData(ClothingType.Rain, ClothingType.Sunny, SoundSynth.WrongName)]
    [InlineData(ClothingType.Sunny, ClothingType.Snow, SoundSynth.WrongName)]
    [InlineData(ClothingType.None, ClothingType.Snow, SoundSynth.PickName)] // outside every area any piece suits
    public void APiecePutOnChimesWhenItSuitsAndSoundsWrongWhenItDoesNot(ClothingType area, ClothingType piece, string clip)
    {
        var character = StartRun();
        var start = character.Transform.Position;
        Host.Build(() =>
        {
            var level = Host.CreateObject("TestLevel").Transform;
            if (area != ClothingType.None)
            {
                AreaBuilder.Build(Host, level, area, start.Z + 3f, 20f, 6f);
            }

            // The piece has the character's own X, so it is met by running straight on, without
            // steering.
            ClothingRowBuilder.BuildPiece(Host, level, ClothingPart.Coat, piece, new Vector3(start.X, 0f, start.Z + 8f));
        });
        // Taken before the pick-up, to compare with the health afterwards.
        var health = character.m_fCurrentHealth;
        Device.ClearEvents();

        Assert.True(Host.RunUntil(() => character.Worn(ClothingPart.Coat) == piece, 300), "The piece never reached the character.");

        // The list must match as a whole, so a second sound beside the expected one fails too.
        Assert.Equal([clip], Effects());
        // Health must rise exactly when the suiting sound is expected; with the wrong sound it may
        // stay or fall, but not rise.
        Assert.Equal(clip == SoundSynth.PickName, character.m_fCurrentHealth > health);
    }

    [Fact]
    public void AGateSoundsItsDoorAndThenThePieceItGives()
    {
        var character = StartRun();
        var start = character.Transform.Position;
        // Assigned inside the build callback, so it is null until Host.Build has run.
        SelectDoor? gate = null;
        Host.Build(() =>
        {
            var level = Host.CreateObject("TestLevel").Transform;
            AreaBuilder.Build(Host, level, ClothingType.Rain, start.Z + 3f, 20f, 6f);
            gate = SelectDoorBuilder.Build(Host, level, start.Z + 10f, ClothingType.Rain);
        });
        // Waits until the character needs rain clothing, so the gate is passed inside the area,
        // and takes the health and clears the record only then.
        Assert.True(Host.RunUntil(() => character.m_ctCurrentNeedType == ClothingType.Rain, 200));
        var health = character.m_fCurrentHealth;
        Device.ClearEvents();

        Assert.True(Host.RunUntil(() => gate!.m_bIsUsed, 300), "The character never passed the gate.");

        // The test does not fix which piece the gate gives. Whether health rose tells if it
        // suited, and so which sound must follow the door's.
        var piece = character.m_fCurrentHealth > health ? SoundSynth.PickName : SoundSynth.WrongName;
        Assert.Equal([SoundSynth.DoorName, piece], Effects());
        // RunUntil has just stopped on the gate being used, so equal times mean that the door and
        // the piece sounded at that same moment.
        Assert.All(Device.Plays(), p => Assert.Equal(Device.Now, p.Time));
    }

    // Columns: the weather that kills, two pieces that do not suit it, the death's sound.
    [Theory]
    [InlineData(ClothingType.Sunny, ClothingType.Rain, ClothingType.Snow, SoundSynth.HeatDeathName)]
    [InlineData(ClothingType.Rain, ClothingType.Sunny, ClothingType.Snow, SoundSynth.WetDeathName)]
    [InlineData(ClothingType.Snow, ClothingType.Sunny, ClothingType.Rain, SoundSynth.ColdDeathName)]
    public void EachWeatherKillsWithItsOwnSoundOnceAsTheDeathBegins(ClothingType weather, ClothingType first, ClothingType second, string clip)
    {
        var character = StartRun();
        var start = character.Transform.Position;
        Host.Build(() =>
        {
            var level = Host.CreateObject("TestLevel").Transform;
            AreaBuilder.Build(Host, level, weather, start.Z + 3f, 30f, 6f);
            // Two pieces for different parts of the body, so the second does not replace the first
            // and both count against the character.
            ClothingRowBuilder.BuildPiece(Host, level, ClothingPart.Coat, first, new Vector3(start.X, 0f, start.Z + 8f));
            ClothingRowBuilder.BuildPiece(Host, level, ClothingPart.Shoes, second, new Vector3(start.X, 0f, start.Z + 12f));
        });
        Device.ClearEvents();

        Assert.True(Host.RunUntil(() => character.m_bIsDie, 400), "The character never died.");
        // Kept now because the host runs on to the level's result, and the death sound must carry
        // this earlier time.
        var diedAt = Device.Now;
        Assert.True(Host.RunUntil(() => GameManager.instance!.LevelResult is not null, 300));

        // Only the first three effects are compared; what sounds between the death and the result
        // is not part of this test.
        Assert.Equal([SoundSynth.WrongName, SoundSynth.WrongName, clip], Effects().Take(3));
        var death = Assert.Single(Device.Plays(), p => p.ClipName == clip);
        Assert.Equal(diedAt, death.Time);
        // The or belongs to the pattern, so this reads as any of the three death sounds, and not
        // the expected one.
        Assert.DoesNotContain(Device.Plays(), p => p.ClipName is SoundSynth.HeatDeathName or SoundSynth.WetDeathName or SoundSynth.ColdDeathName && p.ClipName != clip);
    }

    // Columns: health at the finish, whether it arrives weak, the crowd's sound.
    [Theory]
    [InlineData(1, true, SoundSynth.SighName)]
    [InlineData(2, false, SoundSynth.CheerName)]
    [InlineData(4, false, SoundSynth.CheerName)]
    [InlineData(6, false, SoundSynth.CheerName)]
    public void AtTheFinishTheCrowdReactsAndEveryStairClimbedIsAStepANoteHigher(int health, bool isWeak, string crowd)
    {
        var character = StartRun();
        var start = character.Transform.Position;
        Host.Build(() => FinishBuilder.Build(Host, Host.CreateObject("TestLevel").Transform, start.Z + 6f));
        // Health and status are set by hand, separately, so each row must give a pair that fits
        // together.
        character.m_fCurrentHealth = health;
        character.playerStatus = isWeak ? PlayerStatus.Weak : PlayerStatus.Normal;
        Device.ClearEvents();

        Assert.True(Host.RunUntil(() => GameManager.instance!.LevelResult is not null, 600), "The finish never handed over its result.");

        // One step per point of health, numbered from 1: health 2 gives the cheer, stair 1, stair
        // 2 and then the tap.
        var expected = new List<string> { crowd };
        for (var stair = 1; stair <= health; stair++)
        {
            expected.Add(SoundSynth.StairName(stair));
        }

        // The result screen's tap comes last.
        Assert.Equal([.. expected, SoundSynth.TapName], Effects());
    }

    /// <summary>The effects played since the events were cleared, oldest first: every play but the music's.</summary>
    private List<string> Effects() =>
        Device.Plays().Where(p => p.ClipName != SoundSynth.MusicName).Select(p => p.ClipName).ToList();
}
