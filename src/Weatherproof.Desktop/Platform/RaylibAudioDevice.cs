using Raylib_cs;
using Weatherproof.Engine.Audio;
using Weatherproof.Hosting;

namespace Weatherproof.Desktop.Platform;

/// <summary>
/// Sound through raylib. Each clip with samples is uploaded once as a sound; each voice plays a sound alias of it
/// (sharing the samples), so one clip can sound several times at once. Voices keep time as the silent device does
/// (a voice lasts its clip's length from the end of its delay), so the game sees the same answers with and without
/// sound, and clips known only by name play silently. Without a sound device everything is refused quietly.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private readonly HashSet<AudioClip> _unplayable = new();
    private readonly List<Voice> _voices = new();
    private readonly Stack<Voice> _spare = new();
    private readonly Action<string> _log;
    private int _lastVoice;
    private double _now;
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
    }

    public bool IsReady { get; }

    /// <summary>The start-up line for the log: what the device found.</summary>
    public string Status => IsReady ? "Audio: sound device open" : "Audio: no sound device; running silent";

    public void Update(double now)
    {
        if (now > _now)
        {
            _now = now;
        }

        var kept = 0;
        for (var i = 0; i < _voices.Count; i++)
        {
            var voice = _voices[i];
            if (!IsAlive(voice))
            {
                Release(voice);
                continue;
            }

            if (voice.PausedAt is null && voice.HasSound)
            {
                if (!voice.IsStarted && _now >= voice.StartsAt)
                {
                    voice.IsStarted = true;
                    Raylib.PlaySound(voice.Alias);
                }
                else if (voice.IsStarted && voice.IsLooping && !Raylib.IsSoundPlaying(voice.Alias))
                {
                    Raylib.PlaySound(voice.Alias);
                }
            }

            _voices[kept++] = voice;
        }

        _voices.RemoveRange(kept, _voices.Count - kept);
    }

    public int PlayVoice(AudioClip clip, float volume, bool loop, double delaySeconds, AudioPlayKind kind)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsReady || _isDisposed)
        {
            return 0;
        }

        var voice = _spare.Count > 0 ? _spare.Pop() : new Voice();
        voice.Id = ++_lastVoice;
        voice.Clip = clip;
        voice.Volume = volume;
        voice.IsLooping = loop;
        voice.StartsAt = _now + (double.IsFinite(delaySeconds) && delaySeconds > 0.0 ? delaySeconds : 0.0);
        voice.PausedAt = null;
        voice.PausedFor = 0.0;
        voice.IsStopped = false;
        voice.IsStarted = false;
        voice.HasSound = false;
        if (SoundOf(clip) is { } sound)
        {
            voice.Alias = Raylib.LoadSoundAlias(sound);
            voice.HasSound = true;
            Raylib.SetSoundVolume(voice.Alias, Math.Clamp(volume, 0f, 1f));
            if (voice.StartsAt <= _now)
            {
                voice.IsStarted = true;
                Raylib.PlaySound(voice.Alias);
            }
        }

        _voices.Add(voice);
        return voice.Id;
    }

    public void StopVoice(int voice)
    {
        if (Find(voice) is { } v && IsAlive(v))
        {
            v.IsStopped = true;
            if (v.HasSound)
            {
                Raylib.StopSound(v.Alias);
            }
        }
    }

    public void PauseVoice(int voice)
    {
        if (Find(voice) is { PausedAt: null } v && IsAlive(v))
        {
            v.PausedAt = _now;
            if (v.HasSound && v.IsStarted)
            {
                Raylib.PauseSound(v.Alias);
            }
        }
    }

    public void ResumeVoice(int voice)
    {
        if (Find(voice) is { PausedAt: { } pausedAt } v && IsAlive(v))
        {
            // A voice paused during its delay holds what is left of the delay; one paused while sounding holds its place.
            if (v.IsStarted)
            {
                v.PausedFor += _now - pausedAt;
            }
            else
            {
                v.StartsAt += _now - pausedAt;
            }

            v.PausedAt = null;
            if (v.HasSound && v.IsStarted)
            {
                Raylib.ResumeSound(v.Alias);
            }
        }
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (Find(voice) is { } v)
        {
            v.Volume = volume;
            if (v.HasSound)
            {
                Raylib.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
            }
        }
    }

    public bool IsVoicePlaying(int voice) => Find(voice) is { PausedAt: null } v && IsAlive(v);

    public bool IsVoiceAlive(int voice) => Find(voice) is { } v && IsAlive(v);

    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        _isDisposed = true;
        foreach (var voice in _voices)
        {
            Release(voice);
        }

        _voices.Clear();
        foreach (var sound in _sounds.Values)
        {
            Raylib.UnloadSound(sound);
        }

        _sounds.Clear();
        if (IsReady)
        {
            Raylib.CloseAudioDevice();
        }
    }

    private bool IsAlive(Voice v)
    {
        if (v.IsStopped)
        {
            return false;
        }

        if (v.IsLooping || v.PausedAt is not null)
        {
            return true;
        }

        var played = _now - v.StartsAt - v.PausedFor;
        return played < v.Clip.LengthSeconds;
    }

    private Voice? Find(int id)
    {
        if (id == 0)
        {
            return null;
        }

        for (var i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].Id == id)
            {
                return _voices[i];
            }
        }

        return null;
    }

    private void Release(Voice voice)
    {
        if (voice.HasSound)
        {
            Raylib.StopSound(voice.Alias);
            Raylib.UnloadSoundAlias(voice.Alias);
            voice.HasSound = false;
        }

        voice.Clip = null!;
        _spare.Push(voice);
    }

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

    private sealed class Voice
    {
        public int Id;
        public AudioClip Clip = null!;
        public Sound Alias;
        public bool HasSound;
        public float Volume;
        public bool IsLooping;
        public double StartsAt;
        public bool IsStarted;
        public double? PausedAt;
        public double PausedFor;
        public bool IsStopped;
    }
}
