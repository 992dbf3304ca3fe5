/*
 * Tests how an audio source turns its calls into voices on a device. Each test runs a headless
 * host with a SilentAudioDevice, calls the source, and compares its playing state with the events
 * and live voices the device recorded. A source has one main voice, which Play and PlayDelayed
 * replace, and one-shots that sound beside it. Timed checks sit about 0.1 s before and after the
 * expected end, so they do not depend on the exact frame in which a voice finishes.
 */
using Weatherproof.Engine.Audio;
using Weatherproof.Engine.Hosting;

namespace Weatherproof.Engine.Tests.Audio;

public class AudioSourceTests
{
    private readonly AudioClip _tap = new("tap", 0.2f);
    private readonly AudioClip _tick = new("ticking", 1f);
    private readonly AudioClip _music = new("music", 8f);

    [Fact]
    public void PlayIsRecordedAndPlaysForTheClipsLength()
    {
        var (host, device) = CreateHost();
        using var _ = host;
        var source = AddSource(host, _tick, volume: 0.8f);
        host.RunSeconds(0.5);

        source.Play();

        var play = Assert.Single(device.Plays());
        // Time and Voice are copied from the event itself, so this comparison checks the remaining
        // fields; the time is checked on the next line with a tolerance.
        Assert.Equal(new AudioEvent(AudioEventKind.Play, "ticking", 0.8f, play.Time, 0.0, play.Voice), play);
        Assert.Equal(0.5, play.Time, 2);
        host.RunSeconds(0.9);
        Assert.True(source.IsPlaying);
        host.RunSeconds(0.2);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, device.AliveVoiceCount);
    }

    /// <summary>
    /// The stop of the old voice must be recorded before the new play. Delay and clip add up to 1.5
    /// s, so the source is still playing at 1.4 s and silent at 1.6 s.
    /// </summary>
    [Fact]
    public void PlayDelayedReplacesWhatTheSourcePlayedAndWaitsOutItsDelay()
    {
        var (host, device) = CreateHost();
        using var _ = host;
        var source = AddSource(host, _music);
        source.Play();
        host.RunSeconds(1);

        source.Clip = _tick;
        source.PlayDelayed(0.5f);

        Assert.Collection(
            device.Events,
            e => Assert.Equal((AudioEventKind.Play, "music"), (e.Kind, e.ClipName)),
            e => Assert.Equal((AudioEventKind.Stop, "music"), (e.Kind, e.ClipName)),
            e => Assert.Equal((AudioEventKind.PlayDelayed, "ticking", 0.5), (e.Kind, e.ClipName, e.DelaySeconds)));
        Assert.Equal(1, device.AliveVoiceCount);

        // Waiting (0.5 s) counts as playing, then the 1-second clip plays.
        host.RunSeconds(1.4);
        Assert.True(source.IsPlaying);
        host.RunSeconds(0.2);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Three starts give two stops: each later call ends the voice still waiting, so the delayed
    /// sounds cannot go off after the final Play.
    /// </summary>
    [Fact]
    public void PlayAgainReplacesAPendingDelayedPlay()
    {
        var (host, device) = CreateHost();
        using var _ = host;
        var source = AddSource(host, _tick);

        source.PlayDelayed(2f);
        source.PlayDelayed(2f);
        source.Play();

        Assert.Equal(1, device.AliveVoiceCount);
        Assert.Equal(2, device.Events.Count(e => e.Kind == AudioEventKind.Stop));
    }

    [Fact]
    public void OneShotsOverlapEachOtherAndTheSourcesOwnClip()
    {
        var (host, device) = CreateHost();
        using var _ = host;
        var source = AddSource(host, _music, volume: 0.5f);
        source.Play();

        source.PlayOneShot(_tap);
        host.RunFrame();
        source.PlayOneShot(_tap, 0.5f);

        Assert.Equal(3, device.AliveVoiceCount);
        Assert.DoesNotContain(device.Events, e => e.Kind == AudioEventKind.Stop);
        var shots = device.Plays().Where(e => e.Kind == AudioEventKind.PlayOneShot).ToList();
        // A one-shot's volume is the source's volume times its own: 0.5 * 1 = 0.5 and 0.5 * 0.5 =
        // 0.25.
        Assert.Equal(new[] { 0.5f, 0.25f }, shots.Select(e => e.Volume));
        Assert.True(source.IsPlaying);

        // Playing the source's own clip again leaves the one-shots sounding.
        source.Play();
        // Still three: the new main voice takes the place of the old one beside the two taps.
        Assert.Equal(3, device.AliveVoiceCount);
    }

    [Fact]
    public void OneShotsDoNotCountAsThePlayingClip()
    {
        var (host, _) = CreateHost();
        using var __ = host;
        var source = AddSource(host, _music);

        source.PlayOneShot(_tap);

        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// The ticking has 0.5 s left when paused. Three seconds of waiting would end it if paused time
    /// counted, but both voices stay alive and it plays out its remaining half second after
    /// UnPause.
    /// </summary>
    [Fact]
    public void PauseHoldsEverySoundAndUnPauseCarriesOnWhereItWas()
    {
        var (host, device) = CreateHost();
        using var _ = host;
        var source = AddSource(host, _tick);
        source.Play();
        source.PlayOneShot(_music);
        host.RunSeconds(0.5);

        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(2, device.Events.Count(e => e.Kind == AudioEventKind.Pause));

        host.RunSeconds(3);
        Assert.Equal(2, device.AliveVoiceCount);
        source.UnPause();
        Assert.True(source.IsPlaying);

        // Half of the 1-second clip was left.
        host.RunSeconds(0.4);
        Assert.True(source.IsPlaying);
        host.RunSeconds(0.2);
        Assert.False(source.IsPlaying);
        Assert.Equal(2, device.Events.Count(e => e.Kind == AudioEventKind.Resume));
    }

    /// <summary>
    /// Both sources use the same clip, so stopping must go by the source that owns a voice and not
    /// by the clip.
    /// </summary>
    [Fact]
    public void StopEndsEverySoundOfTheSource()
    {
        var (host, device) = CreateHost();
        using var _ = host;
        var source = AddSource(host, _music);
        var other = AddSource(host, _music);
        source.Play();
        source.PlayOneShot(_tick);
        other.Play();

        source.Stop();

        Assert.False(source.IsPlaying);
        Assert.True(other.IsPlaying);
        Assert.Equal(1, device.AliveVoiceCount);
    }

    [Fact]
    public void LoopingClipPlaysUntilStopped()
    {
        var (host, _) = CreateHost();
        using var __ = host;
        // The clip lasts 0.2 s, so the 5 s below are 25 times its length.
        var source = AddSource(host, _tap);
        source.Loop = true;
        source.Play();

        host.RunSeconds(5);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void VolumeChangesReachSoundsAlreadyPlaying()
    {
        var (host, device) = CreateHost();
        using var _ = host;
        var source = AddSource(host, _music);
        source.Play();
        source.PlayOneShot(_music, 0.5f);
        // Events are in the order of the calls, so the first holds the main voice and the second
        // the one-shot.
        var (main, shot) = (device.Events[0].Voice, device.Events[1].Voice);

        source.Volume = 0.4f;

        Assert.Equal(0.4f, device.VoiceVolume(main));
        // The one-shot keeps its own factor of 0.5 under the new source volume: 0.4 * 0.5 = 0.2.
        Assert.Equal(0.2f, device.VoiceVolume(shot));
    }

    /// <summary>
    /// PlayOnEnable is set in the callback, before the component is enabled, so the source plays as
    /// soon as it is added, without a frame. Disabling ends the voice, Play on a disabled source
    /// just logs a message, and enabling starts the clip again.
    /// </summary>
    [Fact]
    public void DisablingTheSourceStopsItAndPlayOnEnableStartsIt()
    {
        var (host, device) = CreateHost();
        using var _ = host;
        var source = host.CreateObject("Music").AddComponent<AudioSource>(s =>
        {
            s.Clip = _music;
            s.Loop = true;
            s.PlayOnEnable = true;
        });
        Assert.True(source.IsPlaying);

        source.Enabled = false;
        Assert.False(source.IsPlaying);
        Assert.Equal(0, device.AliveVoiceCount);

        source.Play();
        Assert.False(source.IsPlaying);
        Assert.True(host.Log.Contains("cannot play"));

        source.Enabled = true;
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void WithoutASoundDeviceNothingPlaysAndNothingFails()
    {
        // Built by hand instead of with CreateHost, because the device must report that it is not
        // ready before the host gets it.
        var device = new SilentAudioDevice { IsReady = false };
        using var host = new EngineHost(new HeadlessPlatform { Audio = device }, new HostOptions { Seed = 1, EchoLog = false });
        var source = AddSource(host, _tick);

        source.Play();
        source.PlayDelayed(1f);
        source.PlayOneShot(_tap);
        source.Pause();
        source.UnPause();

        Assert.False(source.IsPlaying);
        Assert.Empty(device.Events);
    }

    [Fact]
    public void PlayWithoutAClipWarnsAndPlaysNothing()
    {
        var (host, device) = CreateHost();
        using var _ = host;
        var source = host.CreateObject("Sfx").AddComponent<AudioSource>();

        source.Play();

        Assert.Empty(device.Events);
        Assert.True(host.Log.Contains("no clip"));
    }

    /// <summary>
    /// With the time scale at 0 game time stands still, yet the 1 s clip must be over after 1.2 s.
    /// Voices therefore follow unscaled time.
    /// </summary>
    [Fact]
    public void SoundRunsOnWhileTheGameIsPaused()
    {
        var (host, _) = CreateHost();
        using var __ = host;
        var source = AddSource(host, _tick);
        host.Clock.TimeScale = 0f;

        source.Play();
        host.RunSeconds(1.2);

        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void EffectsManagerPatternDelaysOrOverlaps()
    {
        // The game's effects call: set clip and volume, then a delay plays the source later, no delay plays once over the rest.
        var (host, device) = CreateHost();
        using var _ = host;
        var sfx = host.CreateObject("Sfx").AddComponent<AudioSource>();

        PlaySfx(_tap, 0f, 1f);
        PlaySfx(_tap, 0f, 1f);
        PlaySfx(_tick, 0.3f, 0.6f);

        // The third call lowers the source's volume to 0.6, but the events of the two taps keep
        // the volume they started with.
        Assert.Equal(
            new[] { (AudioEventKind.PlayOneShot, "tap", 1f), (AudioEventKind.PlayOneShot, "tap", 1f), (AudioEventKind.PlayDelayed, "ticking", 0.6f) },
            device.Plays().Select(e => (e.Kind, e.ClipName, e.Volume)));
        // No frame has run, so both taps are still alive, and the delayed ticking counts as a
        // voice while it waits.
        Assert.Equal(3, device.AliveVoiceCount);

        void PlaySfx(AudioClip clip, float delay, float volume)
        {
            sfx.Clip = clip;
            sfx.Volume = volume;
            if (delay > 0f)
            {
                sfx.PlayDelayed(delay);
            }
            else
            {
                sfx.PlayOneShot(clip, 1f);
            }
        }
    }

    /// <summary>
    /// Returns the device along with the host that uses it, so tests can read what was recorded.
    /// The caller must dispose the host.
    /// </summary>
    private static (EngineHost Host, SilentAudioDevice Device) CreateHost()
    {
        var device = new SilentAudioDevice();
        return (new EngineHost(new HeadlessPlatform { Audio = device }, new HostOptions { Seed = 1, EchoLog = false }), device);
    }

    /// <summary>
    /// Clip and volume are set in the callback, so they are in place before the source is handed
    /// back. Nothing plays until the test asks for it.
    /// </summary>
    private static AudioSource AddSource(EngineHost host, AudioClip clip, float volume = 1f) =>
        host.CreateObject("Source").AddComponent<AudioSource>(s =>
        {
            s.Clip = clip;
            s.Volume = volume;
        });
}
