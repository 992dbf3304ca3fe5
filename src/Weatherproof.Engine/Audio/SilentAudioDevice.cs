namespace Weatherproof.Engine.Audio;

/// <summary>
/// A device that plays nothing but keeps time like a real one: a voice lasts its clip's length (forever when
/// looping) from the end of its delay, measured in the host time handed to <see cref="Update"/>, so
/// <see cref="AudioSource.IsPlaying"/> means the same in a headless run as with sound. It remembers the requests
/// it heard in <see cref="Events"/> (the oldest are dropped beyond <see cref="MaxEvents"/>, so a long run stays small).
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly List<Voice> _voices = new();
    private readonly List<AudioEvent> _events = new();
    private int _lastVoice;
    private int _maxEvents = 10_000;

    /// <summary>True unless a test sets it false to stand for a machine without sound.</summary>
    public bool IsReady { get; set; } = true;

    /// <summary>The host time of the last <see cref="Update"/>.</summary>
    public double Now { get; private set; }

    public int MaxEvents
    {
        get => _maxEvents;
        set => _maxEvents = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "At least one event must be kept.");
    }

    /// <summary>Every play, stop, pause and resume heard, oldest first.</summary>
    public IReadOnlyList<AudioEvent> Events => _events;

    /// <summary>Voices that have neither ended nor been stopped, paused ones included.</summary>
    public int AliveVoiceCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < _voices.Count; i++)
            {
                if (IsAlive(_voices[i]))
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>The play requests among <see cref="Events"/> (of all three kinds), oldest first.</summary>
    public List<AudioEvent> Plays()
    {
        var plays = new List<AudioEvent>();
        foreach (var e in _events)
        {
            if (e.Kind is AudioEventKind.Play or AudioEventKind.PlayDelayed or AudioEventKind.PlayOneShot)
            {
                plays.Add(e);
            }
        }

        return plays;
    }

    public void ClearEvents() => _events.Clear();

    public void Update(double now)
    {
        if (now > Now)
        {
            Now = now;
        }

        // Forget voices that are over, keeping the list as short as what is still sounding.
        var kept = 0;
        for (var i = 0; i < _voices.Count; i++)
        {
            if (IsAlive(_voices[i]))
            {
                _voices[kept++] = _voices[i];
            }
        }

        _voices.RemoveRange(kept, _voices.Count - kept);
    }

    public int PlayVoice(AudioClip clip, float volume, bool loop, double delaySeconds, AudioPlayKind kind)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsReady)
        {
            return 0;
        }

        var delay = double.IsFinite(delaySeconds) && delaySeconds > 0.0 ? delaySeconds : 0.0;
        var id = ++_lastVoice;
        _voices.Add(new Voice(id, clip, volume, loop, Now + delay));
        var eventKind = kind switch
        {
            AudioPlayKind.Delayed => AudioEventKind.PlayDelayed,
            AudioPlayKind.OneShot => AudioEventKind.PlayOneShot,
            _ => AudioEventKind.Play,
        };
        Record(new AudioEvent(eventKind, clip.Name, volume, Now, delay, id));
        return id;
    }

    public void StopVoice(int voice)
    {
        if (Find(voice) is { } v && IsAlive(v))
        {
            v.IsStopped = true;
            Record(new AudioEvent(AudioEventKind.Stop, v.Clip.Name, v.Volume, Now, 0.0, voice));
        }
    }

    public void PauseVoice(int voice)
    {
        if (Find(voice) is { PausedAt: null } v && IsAlive(v))
        {
            v.PausedAt = Now;
            Record(new AudioEvent(AudioEventKind.Pause, v.Clip.Name, v.Volume, Now, 0.0, voice));
        }
    }

    public void ResumeVoice(int voice)
    {
        if (Find(voice) is { PausedAt: { } pausedAt } v && IsAlive(v))
        {
            v.PausedFor += Now - pausedAt;
            v.PausedAt = null;
            Record(new AudioEvent(AudioEventKind.Resume, v.Clip.Name, v.Volume, Now, 0.0, voice));
        }
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (Find(voice) is { } v)
        {
            v.Volume = volume;
        }
    }

    public bool IsVoicePlaying(int voice) => Find(voice) is { PausedAt: null } v && IsAlive(v);

    public bool IsVoiceAlive(int voice) => Find(voice) is { } v && IsAlive(v);

    /// <summary>The volume a live voice plays at now, or null once it is over.</summary>
    public float? VoiceVolume(int voice) => Find(voice) is { } v && IsAlive(v) ? v.Volume : null;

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

        var played = Now - v.PausedFor - v.StartsAt;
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

    private void Record(AudioEvent e)
    {
        if (_events.Count >= _maxEvents)
        {
            // Drop a quarter at once, so a long run does not shift the list on every event.
            _events.RemoveRange(0, _events.Count - _maxEvents + 1 + (_maxEvents / 4));
        }

        _events.Add(e);
    }

    private sealed class Voice(int id, AudioClip clip, float volume, bool isLooping, double startsAt)
    {
        public int Id { get; } = id;

        public AudioClip Clip { get; } = clip;

        public float Volume { get; set; } = volume;

        public bool IsLooping { get; } = isLooping;

        /// <summary>Host time the sound begins (after its delay), before any pause.</summary>
        public double StartsAt { get; } = startsAt;

        public double? PausedAt { get; set; }

        /// <summary>Seconds spent paused so far; they push the end back.</summary>
        public double PausedFor { get; set; }

        public bool IsStopped { get; set; }
    }
}
