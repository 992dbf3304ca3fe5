namespace Weatherproof.Engine.Audio;

/// <summary>
/// A device that plays nothing but keeps time like a real one: a voice lasts its clip's length (forever when
/// looping) from the end of its delay, measured in the host time handed to <see cref="Update"/>, so
/// <see cref="AudioSource.IsPlaying"/> means the same in a headless run as with sound. It remembers the requests
/// it heard in <see cref="Events"/> (the oldest are dropped beyond <see cref="MaxEvents"/>, so a long run stays small).
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly VoiceTable<TimedVoice> _voices = new();
    // A whole run of the bot through every level asks for a few hundred sounds: room for them from the start, so
    // hearing one does not grow the list in the middle of a frame.
    private readonly List<AudioEvent> _events = new(512);
    private int _maxEvents = 10_000;

    /// <summary>True unless a test sets it false to stand for a machine without sound.</summary>
    public bool IsReady { get; set; } = true;

    /// <summary>The host time of the last <see cref="Update"/>.</summary>
    public double Now => _voices.Now;

    public int MaxEvents
    {
        get => _maxEvents;
        set => _maxEvents = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "At least one event must be kept.");
    }

    /// <summary>Every play, stop, pause and resume heard, oldest first.</summary>
    public IReadOnlyList<AudioEvent> Events => _events;

    /// <summary>Voices that have neither ended nor been stopped, paused ones included.</summary>
    public int AliveVoiceCount => _voices.AliveCount;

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
        _voices.AdvanceTo(now);
        _voices.RemoveEnded();
    }

    public int PlayVoice(AudioClip clip, float volume, bool loop, double delaySeconds, AudioPlayKind kind)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsReady)
        {
            return 0;
        }

        var voice = _voices.Add(clip, volume, loop, delaySeconds);
        var eventKind = kind switch
        {
            AudioPlayKind.Delayed => AudioEventKind.PlayDelayed,
            AudioPlayKind.OneShot => AudioEventKind.PlayOneShot,
            _ => AudioEventKind.Play,
        };
        Record(new AudioEvent(eventKind, clip.Name, volume, Now, TimedVoice.DelayOf(delaySeconds), voice.Id));
        return voice.Id;
    }

    public void StopVoice(int voice) => Record(AudioEventKind.Stop, _voices.Stop(voice));

    public void PauseVoice(int voice) => Record(AudioEventKind.Pause, _voices.Pause(voice));

    public void ResumeVoice(int voice) => Record(AudioEventKind.Resume, _voices.Resume(voice));

    public void SetVoiceVolume(int voice, float volume) => _voices.SetVolume(voice, volume);

    public bool IsVoicePlaying(int voice) => _voices.IsPlaying(voice);

    public bool IsVoiceAlive(int voice) => _voices.IsAlive(voice);

    /// <summary>The volume a live voice plays at now, or null once it is over.</summary>
    public float? VoiceVolume(int voice) => _voices.FindAlive(voice)?.Volume;

    private void Record(AudioEventKind kind, TimedVoice? voice)
    {
        if (voice is not null)
        {
            Record(new AudioEvent(kind, voice.Clip.Name, voice.Volume, Now, 0.0, voice.Id));
        }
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
}
