/*
 * Lets the bot play level 1 on the headless platform, then judges the sound from the silent audio
 * device's record. The names of the clips played show what was heard, and the recorded events are
 * rendered into one mix whose peak is measured. Both need the run to be over first.
 */
using Weatherproof.Content;
using Weatherproof.Content.AutoPlay;
using Weatherproof.Engine.Audio;
using Weatherproof.Engine.Hosting;
using Weatherproof.Game;
using Weatherproof.Hosting;
using Weatherproof.Services;

namespace Weatherproof.Tests.Levels;

/// <summary>The whole mix of a level as the bot plays it: everything it should hear, and never past full scale.</summary>
public class RunMixTests : GameTest
{
    [Fact]
    public void TheBotsFirstLevelIsHeardFromStartToCoinsAndItsMixStaysBelowFullScale()
    {
        var options = new LaunchOptions { Autoplay = true };
        ((HeadlessPlatform)Host.Platform).Input = AutoPlayer.WrapInput(Input, options);
        GameBoot.Start(Host, options);

        // Reaching level 2 means the end of level 1, with its coins and the tap that leaves it, is
        // already on record.
        Assert.True(Host.RunUntil(() => GameManager.instance is { IsAlive: true, curLevel: 2 }, 60 * 150), "The bot never got past level 1.");
        var device = (SilentAudioDevice)Host.Platform.Audio;
        var manager = AudioManager.instance!;

        var heard = device.Plays().Select(p => p.ClipName).ToHashSet();
        // Other clips may be heard too; only a missing one fails.
        Assert.Superset(
            new HashSet<string> { SoundSynth.MusicName, SoundSynth.PickName, SoundSynth.StairName(1), SoundSynth.CheerName, SoundSynth.CoinsName, SoundSynth.TapName },
            heard);

        var mix = MixDown.Render(device.Events, ClipsOf(manager), new HashSet<string> { SoundSynth.MusicName }, SoundSynth.SampleRate);
        var peak = mix.Max(MathF.Abs);
        // Max returned one of these very samples, so exact comparison finds it. The time serves
        // the failure message only.
        var at = Array.FindIndex(mix, x => MathF.Abs(x) == peak) / (double)SoundSynth.SampleRate;
        // Above what the music reaches alone (a mix that lost its sounds would pass below), below full scale.
        var music = manager.srcBgm!;
        var musicAlone = music.Clip!.Samples!.Max(MathF.Abs) * music.Volume;
        Assert.True(peak > musicAlone && peak < 1f, $"the mix reaches {peak:0.000} at {at:0.00} s (the music alone {musicAlone:0.000})");
    }

    private static Dictionary<string, AudioClip> ClipsOf(AudioManager manager)
    {
        var clips = new List<AudioClip?> { manager.tap, manager.pick, manager.tab, manager.ticking, manager.wrong, manager.door, manager.cheer, manager.sigh, manager.coins, manager.srcBgm!.Clip };
        clips.AddRange(manager.deaths);
        clips.AddRange(manager.stairs);
        // OfType drops clips that are null, and ToDictionary throws if two share a name.
        return clips.OfType<AudioClip>().ToDictionary(c => c.Name);
    }
}
