using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Weatherproof.Engine.Audio;
using Weatherproof.Hosting;

namespace Weatherproof.Desktop.Platform;

/// <summary>
/// Sound through raylib. Each clip with samples is uploaded once as a sound; each voice plays a sound alias of it
/// (sharing the samples), so one clip can sound several times at once. Voices keep time as the silent device does
/// (a voice lasts its clip's length from the end of its delay), so the game sees the same answers with and without
/// sound, and clips known only by name play silently. Without a sound device everything is refused quietly.
/// Everything raylib mixes passes a <see cref="PeakLimiter"/> on its way to the speakers, so sounds that meet at
/// their loudest are held just below full scale rather than clipped.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Where the mix is held: about −1 dB, a little room for the sound server's own conversion.</summary>
    public const float MixCeiling = 0.89f;

    // raylib mixes in 32-bit floats, two channels; the rate only sets how fast the limiter lets go.
    private const int MixChannels = 2;
    private const int MixRate = 48_000;

    // The mix callback comes from raylib's sound thread, which knows nothing of this object.
    private static readonly PeakLimiter Limiter = new(MixCeiling, MixRate);

    // Sized for every clip the game has, so the first play of each does not grow it.
    private readonly Dictionary<AudioClip, Sound> _sounds = new(64);
    private readonly HashSet<AudioClip> _unplayable = new();
    private readonly VoiceTable<SoundVoice> _voices = new();
    private readonly Action<string> _log;
    private bool _isDisposed;

    public RaylibAudioDevice(Action<string> log)
    {
        _log = log;
        if (AudioProbe.IsSurelySilent(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable, path => File.Exists(path) || Directory.Exists(path)))
        {
            return;
        }

        Raylib.InitAudioDevice();
        IsReady = Raylib.IsAudioDeviceReady();
        if (IsReady)
        {
            unsafe
            {
                Raylib.AttachAudioMixedProcessor(&LimitMix);
            }
        }
    }

    public bool IsReady { get; }

    /// <summary>The start-up line for the log: what the device found.</summary>
    public string Status => IsReady ? "Audio: sound device open" : "Audio: no sound device; running silent";

    public void Update(double now)
    {
        _voices.AdvanceTo(now);
        _voices.RemoveEnded();
        for (var i = 0; i < _voices.Count; i++)
        {
            var voice = _voices[i];
            if (voice.PausedAt is null && voice.HasSound)
            {
                // A voice paused during its delay starts that much later.
                if (!voice.IsStarted && _voices.Now >= voice.StartsAt + voice.PausedFor)
                {
                    voice.IsStarted = true;
                    Raylib.PlaySound(voice.Alias);
                }
                else if (voice.IsStarted && voice.IsLooping && !Raylib.IsSoundPlaying(voice.Alias))
                {
                    Raylib.PlaySound(voice.Alias);
                }
            }
        }
    }

    public int PlayVoice(AudioClip clip, float volume, bool loop, double delaySeconds, AudioPlayKind kind)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsReady || _isDisposed)
        {
            return 0;
        }

        var voice = _voices.Add(clip, volume, loop, delaySeconds);
        voice.IsStarted = false;
        voice.HasSound = false;
        if (SoundOf(clip) is { } sound)
        {
            voice.Alias = Raylib.LoadSoundAlias(sound);
            voice.HasSound = true;
            Raylib.SetSoundVolume(voice.Alias, Math.Clamp(volume, 0f, 1f));
            if (voice.StartsAt <= _voices.Now)
            {
                voice.IsStarted = true;
                Raylib.PlaySound(voice.Alias);
            }
        }

        return voice.Id;
    }

    public void StopVoice(int voice)
    {
        if (_voices.Stop(voice) is { HasSound: true } v)
        {
            Raylib.StopSound(v.Alias);
        }
    }

    public void PauseVoice(int voice)
    {
        if (_voices.Pause(voice) is { HasSound: true, IsStarted: true } v)
        {
            Raylib.PauseSound(v.Alias);
        }
    }

    public void ResumeVoice(int voice)
    {
        if (_voices.Resume(voice) is { HasSound: true, IsStarted: true } v)
        {
            Raylib.ResumeSound(v.Alias);
        }
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (_voices.SetVolume(voice, volume) is { HasSound: true } v)
        {
            Raylib.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
        }
    }

    public bool IsVoicePlaying(int voice) => _voices.IsPlaying(voice);

    public bool IsVoiceAlive(int voice) => _voices.IsAlive(voice);

    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        _isDisposed = true;
        _voices.Clear();
        foreach (var sound in _sounds.Values)
        {
            Raylib.UnloadSound(sound);
        }

        _sounds.Clear();
        if (IsReady)
        {
            unsafe
            {
                Raylib.DetachAudioMixedProcessor(&LimitMix);
            }

            Raylib.CloseAudioDevice();
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void LimitMix(void* buffer, uint frames) =>
        Limiter.Process(new Span<float>(buffer, (int)(frames * MixChannels)), MixChannels);

    /// <summary>The uploaded sound of a clip with samples, made on its first play; null for clips known by name only.</summary>
    private unsafe Sound? SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var existing))
        {
            return existing;
        }

        if (clip.Samples is not { Length: > 0 } samples || clip.SampleRate <= 0 || _unplayable.Contains(clip))
        {
            return null;
        }

        var data = (short*)Raylib.MemAlloc((uint)(samples.Length * sizeof(short)));
        for (var i = 0; i < samples.Length; i++)
        {
            data[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        }

        var wave = new Wave
        {
            SampleCount = (uint)samples.Length,
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 16,
            Channels = 1,
            Data = data,
        };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound))
        {
            _unplayable.Add(clip);
            _log($"Audio: could not load the sound '{clip.Name}'; it plays silently.");
            return null;
        }

        _sounds[clip] = sound;
        return sound;
    }

    private sealed class SoundVoice : TimedVoice
    {
        public Sound Alias;
        public bool HasSound;
        public bool IsStarted;

        protected override void OnReleased()
        {
            if (HasSound)
            {
                Raylib.StopSound(Alias);
                Raylib.UnloadSoundAlias(Alias);
                HasSound = false;
            }
        }
    }
}
