using Weatherproof.Engine.Audio;
using Weatherproof.Engine.Core;
using Weatherproof.Game;

namespace Weatherproof.Services;

/// <summary>
/// Plays the game's short sound effects on one audio source and holds another for the music; both obey the
/// player's "Audio" switch, read from the stored settings on every use. One manager lives for the whole run: the
/// first one made keeps itself across scene loads, and a later copy (the start-up scene built again) removes
/// itself before it can play or take anything. Callers reach it through <see cref="instance"/> and skip the
/// sound when that is null.
/// </summary>
public class AudioManager : Behaviour
{
    private static AudioManager? s_instance;

    public AudioClip? tap;
    public AudioClip? pick;

    /// <summary>Kept with the scene data; nothing plays it.</summary>
    public AudioClip? tab;

    public AudioClip? ticking;

    /// <summary>A piece put on that does not suit the weather: softer and lower than <see cref="pick"/>.</summary>
    public AudioClip? wrong;

    /// <summary>Running through a gate's door.</summary>
    public AudioClip? door;

    /// <summary>The deaths by weather index: heat, wet, cold.</summary>
    public AudioClip?[] deaths = [];

    /// <summary>A step on each finish stair, the first stair first; stairs past the last reuse the last.</summary>
    public AudioClip[] stairs = [];

    /// <summary>The crowd at the finish: cheering a healthy arrival, sighing at a weak one.</summary>
    public AudioClip? cheer;

    public AudioClip? sigh;

    /// <summary>The reward's coins reaching the counter.</summary>
    public AudioClip? coins;

    /// <summary>The music: the first audio source on the manager's own object.</summary>
    public AudioSource? srcBgm;

    /// <summary>The effects: the second audio source on the manager's own object.</summary>
    public AudioSource? srcSfx;

    private bool _hasTakenSources;

    // Clips still to be made, one a frame after start-up; see MakeClipLater.
    private readonly List<Action> _clipsToMake = new();
    private bool _isFirstFrameDrawn;

    // Set by the first run's start; from then on the music follows the switch and the clock every frame.
    private bool _isMusicStarted;

#pragma warning disable IDE1006 // the game's own name for the singleton
    /// <summary>The surviving manager; null before the first one is made and once it is gone.</summary>
    public static AudioManager? instance => s_instance is { IsAlive: true } manager ? manager : null;
#pragma warning restore IDE1006

    public void Tap() => PlaySfx(tap, 0f, 1f);

    public void Pick() => PlaySfx(pick, 0f, 1f);

    public void Tick() => PlaySfx(ticking, 0f, 1f);

    public void Wrong() => PlaySfx(wrong, 0f, 1f);

    public void Door() => PlaySfx(door, 0f, 1f);

    /// <summary>The sound of dying of <paramref name="weather"/>; none outside every weather.</summary>
    public void Death(ClothingType weather)
    {
        MakeClipsNow();
        var index = (int)weather - 1;
        if ((uint)index < (uint)deaths.Length)
        {
            PlaySfx(deaths[index], 0f, 1f);
        }
    }

    /// <summary>The step onto finish stair <paramref name="step"/>, counted from 1.</summary>
    public void Stair(int step)
    {
        MakeClipsNow();
        if (stairs.Length > 0)
        {
            PlaySfx(stairs[Math.Clamp(step, 1, stairs.Length) - 1], 0f, 1f);
        }
    }

    /// <summary>The crowd's reaction to the arrival: a cheer, or a sigh when <paramref name="isHappy"/> is false.</summary>
    public void Crowd(bool isHappy)
    {
        MakeClipsNow();
        PlaySfx(isHappy ? cheer : sigh, 0f, 1f);
    }

    public void Coins()
    {
        MakeClipsNow();
        PlaySfx(coins, 0f, 1f);
    }

    /// <summary>
    /// Has <paramref name="make"/> fill in clips later, one such step a frame from this manager's second frame on,
    /// so the sounds heard only deep into a run (the deaths, the finish, the coins) do not hold up start-up. A sound
    /// asked for before its turn has every step still waiting done at once, so none is ever missing.
    /// </summary>
    public void MakeClipLater(Action make)
    {
        ArgumentNullException.ThrowIfNull(make);
        _clipsToMake.Add(make);
    }

    /// <summary>
    /// Starts the music for the run through <see cref="PlayBgm"/> and from then on keeps it in step with the
    /// "Audio" switch and the game's clock, every frame: paused while the switch is off or the game stands still
    /// (time scale 0: the pause, an advertisement), going on from where it was as soon as neither holds. Calling it
    /// again changes nothing, so the tune carries on from level to level instead of starting over.
    /// </summary>
    public void StartMusic()
    {
        _isMusicStarted = true;
        FollowMusic();
    }

    /// <summary>
    /// Plays an effect unless the "Audio" switch is off. With a delay the effects source plays the clip after it,
    /// replacing whatever that source was playing; without one the clip plays once over anything still sounding.
    /// </summary>
    public void PlaySfx(AudioClip? clip, float delay, float volumn)
    {
        if (!IsAudioOn())
        {
            return;
        }

        if (clip is null)
        {
            Host.Log.Warning($"AudioManager on '{Name}': asked to play an effect with no clip.");
            return;
        }

        TakeSourcesOnce();
        if (srcSfx is not { } source)
        {
            return;
        }

        source.Clip = clip;
        source.Volume = volumn;
        if (delay > 0f)
        {
            source.PlayDelayed(delay);
        }
        else
        {
            source.PlayOneShot(clip, 1f);
        }
    }

    /// <summary>
    /// Plays the music when the "Audio" switch is on, else pauses it. Paused music carries on from where it
    /// stopped and music already playing is left alone, so calling this again never restarts the tune.
    /// </summary>
    public void PlayBgm()
    {
        TakeSourcesOnce();
        if (srcBgm is not { } music)
        {
            return;
        }

        if (!IsAudioOn())
        {
            music.Pause();
        }
        else if (music.IsPaused)
        {
            music.UnPause();
        }
        else if (!music.IsPlaying)
        {
            music.Play();
        }
    }

    public void PauseBgm()
    {
        TakeSourcesOnce();
        srcBgm?.Pause();
    }

    internal static void ResetForTests() => s_instance = null;

    protected override void OnCreated()
    {
        if (instance is null)
        {
            s_instance = this;

            // Kept from the start rather than from the first frame: a scene load asked for before then must
            // not take the one manager with it.
            Host.Scenes.KeepAcrossLoads(SceneObject);
            return;
        }

        if (!ReferenceEquals(instance, this))
        {
            // Destruction waits for the end of the frame; deactivating now keeps the copy from waking further,
            // taking sources or playing anything until then.
            SceneObject.SetActive(false);
            Destroy(SceneObject);
        }
    }

    protected override void OnFirstFrame()
    {
        if (ReferenceEquals(s_instance, this))
        {
            TakeSourcesOnce();
        }
    }

    protected override void OnLateFrame()
    {
        if (!_isFirstFrameDrawn)
        {
            // The first frame is left alone: it is the one start-up is waiting to see.
            _isFirstFrameDrawn = true;
        }
        else if (_clipsToMake.Count > 0)
        {
            var make = _clipsToMake[0];
            _clipsToMake.RemoveAt(0);
            make();
        }

        // Late, so a switch flipped or a pause taken anywhere in this frame is heard in this frame.
        if (_isMusicStarted)
        {
            FollowMusic();
        }
    }

    private void FollowMusic()
    {
        TakeSourcesOnce();
        if (srcBgm is not { } music)
        {
            return;
        }

        var isAudioOn = IsAudioOn();
        var shouldPlay = isAudioOn && Host.Clock.TimeScale != 0f;
        if (shouldPlay == music.IsPlaying)
        {
            return;
        }

        if (shouldPlay || !isAudioOn)
        {
            // Plays or resumes with the switch on, pauses with it off.
            PlayBgm();
        }
        else
        {
            PauseBgm();
        }
    }

    private void MakeClipsNow()
    {
        for (var i = 0; i < _clipsToMake.Count; i++)
        {
            _clipsToMake[i]();
        }

        _clipsToMake.Clear();
    }

    private bool IsAudioOn() => Host.Settings.GetInt(G.AUDIO, StoredKeys.DEFAULT_AUDIO) != 0;

    private void TakeSourcesOnce()
    {
        if (_hasTakenSources)
        {
            return;
        }

        _hasTakenSources = true;
        var sources = new List<AudioSource>(2);
        SceneObject.GetComponents(sources);
        srcBgm = sources.Count > 0 ? sources[0] : null;
        srcSfx = sources.Count > 1 ? sources[1] : null;
        if (sources.Count < 2)
        {
            Host.Log.Error($"AudioManager on '{Name}' needs two audio sources on its object (music first, effects second); it has {sources.Count}.");
        }
    }
}
