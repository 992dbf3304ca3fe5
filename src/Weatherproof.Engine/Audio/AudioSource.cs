namespace Weatherproof.Engine.Audio;

/// <summary>
/// Plays clips through the platform's audio device (<c>Host.Platform.Audio</c>). The source's own clip plays
/// with <see cref="Play"/> or <see cref="PlayDelayed"/>, each replacing what the source's own clip was doing;
/// <see cref="PlayOneShot"/> plays a clip over everything else. <see cref="Pause"/>, <see cref="UnPause"/>,
/// <see cref="Stop"/> and <see cref="Volume"/> apply to all of the source's sounds, one-shots included.
/// Disabling the source stops it. Sound runs on unscaled time: pausing the game does not pause it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    // Room for the one-shots a busy moment has sounding together, so playing them does not grow the list.
    private readonly List<OneShot> _oneShots = new(VoiceTable<TimedVoice>.ReadyVoices);
    private int _voice;
    private float _volume = 1f;
    private AudioSystem? _system;

    public AudioClip? Clip { get; set; }

    /// <summary>0 to 1; one-shots play at this times their volume scale.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (_system is null)
            {
                return;
            }

            var device = Device;
            device.SetVoiceVolume(_voice, _volume);
            for (var i = 0; i < _oneShots.Count; i++)
            {
                device.SetVoiceVolume(_oneShots[i].Voice, _volume * _oneShots[i].Scale);
            }
        }
    }

    /// <summary>The source's own clip starts again when it ends; read when it starts.</summary>
    public bool Loop { get; set; }

    /// <summary>Plays <see cref="Clip"/> whenever the source becomes enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>True while the source's own clip plays or waits out its delay; false when paused. One-shots do not count.</summary>
    public bool IsPlaying
    {
        get
        {
            if (_voice == 0 || _system is null)
            {
                return false;
            }

            _system.Sync();
            return Device.IsVoicePlaying(_voice);
        }
    }

    public bool IsPaused { get; private set; }

    private IAudioDevice Device => Host.Platform.Audio;

    /// <summary>Plays <see cref="Clip"/> from the start, at once.</summary>
    public void Play() => Start(0.0, AudioPlayKind.Play);

    /// <summary>Plays <see cref="Clip"/> from the start after <paramref name="delaySeconds"/> (unscaled), replacing what it played.</summary>
    public void PlayDelayed(float delaySeconds) => Start(float.IsFinite(delaySeconds) && delaySeconds > 0f ? delaySeconds : 0.0, AudioPlayKind.Delayed);

    /// <summary>Plays <paramref name="clip"/> once at <see cref="Volume"/> × <paramref name="volumeScale"/>, overlapping whatever plays already.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!CanPlay())
        {
            return;
        }

        ForgetEndedOneShots();
        var scale = float.IsFinite(volumeScale) ? Math.Max(volumeScale, 0f) : 0f;
        var voice = Device.PlayVoice(clip, _volume * scale, loop: false, delaySeconds: 0.0, AudioPlayKind.OneShot);
        if (voice != 0)
        {
            _oneShots.Add(new OneShot(voice, scale));
        }
    }

    public void Pause()
    {
        if (IsPaused || _system is null)
        {
            return;
        }

        IsPaused = true;
        _system.Sync();
        var device = Device;
        device.PauseVoice(_voice);
        for (var i = 0; i < _oneShots.Count; i++)
        {
            device.PauseVoice(_oneShots[i].Voice);
        }
    }

    public void UnPause()
    {
        if (!IsPaused || _system is null)
        {
            return;
        }

        IsPaused = false;
        _system.Sync();
        var device = Device;
        device.ResumeVoice(_voice);
        for (var i = 0; i < _oneShots.Count; i++)
        {
            device.ResumeVoice(_oneShots[i].Voice);
        }
    }

    public void Stop()
    {
        IsPaused = false;
        if (_system is null)
        {
            return;
        }

        _system.Sync();
        var device = Device;
        device.StopVoice(_voice);
        _voice = 0;
        for (var i = 0; i < _oneShots.Count; i++)
        {
            device.StopVoice(_oneShots[i].Voice);
        }

        _oneShots.Clear();
    }

    protected internal override void OnCreated() => _system = Host.GetSystem<AudioSystem>();

    protected internal override void OnEnabled()
    {
        if (PlayOnEnable && Clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnDisabled() => Stop();

    private void Start(double delaySeconds, AudioPlayKind kind)
    {
        if (!CanPlay())
        {
            return;
        }

        if (Clip is null)
        {
            Host.Log.Warning($"AudioSource on '{Name}': asked to play with no clip.");
            return;
        }

        var device = Device;
        device.StopVoice(_voice);
        if (IsPaused)
        {
            // Playing again ends the pause for the one-shots too.
            IsPaused = false;
            for (var i = 0; i < _oneShots.Count; i++)
            {
                device.ResumeVoice(_oneShots[i].Voice);
            }
        }

        _voice = device.PlayVoice(Clip, _volume, Loop, delaySeconds, kind);
    }

    private bool CanPlay()
    {
        if (!IsActiveAndEnabled || _system is null)
        {
            Host.Log.Warning($"AudioSource on '{Name}': cannot play while disabled or inactive.");
            return false;
        }

        _system.Sync();
        return Device.IsReady;
    }

    private void ForgetEndedOneShots()
    {
        var device = Device;
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (!device.IsVoiceAlive(_oneShots[i].Voice))
            {
                _oneShots.RemoveAt(i);
            }
        }
    }

    private readonly record struct OneShot(int Voice, float Scale);
}
