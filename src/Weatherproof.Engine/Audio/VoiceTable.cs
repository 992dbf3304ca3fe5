namespace Weatherproof.Engine.Audio;

/// <summary>
/// The voices of one device and the time they are measured against, so every device answers alike whether a
/// voice is alive or playing. Ended voices are kept for reuse, so playing does not allocate once warm.
/// The operations that change a voice return it (null when the call does nothing), for the device to follow
/// with its own output.
/// </summary>
public sealed class VoiceTable<TVoice>
    where TVoice : TimedVoice, new()
{
    /// <summary>Voices made ready up front: more than the game ever has sounding at once.</summary>
    public const int ReadyVoices = 32;

    private readonly List<TVoice> _voices = new(ReadyVoices);
    private readonly Stack<TVoice> _spare = new(ReadyVoices);
    private int _lastVoice;

    public VoiceTable()
    {
        // Made now rather than on the first busy moment of a run, so playing allocates nothing even then.
        for (var i = 0; i < ReadyVoices; i++)
        {
            _spare.Push(new TVoice());
        }
    }

    /// <summary>The latest host time handed to <see cref="AdvanceTo"/>; it never goes back.</summary>
    public double Now { get; private set; }

    public int Count => _voices.Count;

    public TVoice this[int index] => _voices[index];

    /// <summary>Voices that have neither ended nor been stopped, paused ones included.</summary>
    public int AliveCount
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

    public void AdvanceTo(double now)
    {
        if (now > Now)
        {
            Now = now;
        }
    }

    /// <summary>Forgets (and releases) voices that are over, keeping the list as short as what is still sounding.</summary>
    public void RemoveEnded()
    {
        var kept = 0;
        for (var i = 0; i < _voices.Count; i++)
        {
            var voice = _voices[i];
            if (IsAlive(voice))
            {
                _voices[kept++] = voice;
            }
            else
            {
                Release(voice);
            }
        }

        _voices.RemoveRange(kept, _voices.Count - kept);
    }

    /// <summary>Releases every voice, as when the device closes.</summary>
    public void Clear()
    {
        for (var i = 0; i < _voices.Count; i++)
        {
            Release(_voices[i]);
        }

        _voices.Clear();
    }

    /// <summary>A new voice with the next id, starting after <paramref name="delaySeconds"/> (a bad or negative delay counts as none).</summary>
    public TVoice Add(AudioClip clip, float volume, bool loop, double delaySeconds)
    {
        var voice = _spare.Count > 0 ? _spare.Pop() : new TVoice();
        voice.Id = ++_lastVoice;
        voice.Clip = clip;
        voice.Volume = volume;
        voice.IsLooping = loop;
        voice.StartsAt = Now + TimedVoice.DelayOf(delaySeconds);
        voice.PausedAt = null;
        voice.PausedFor = 0.0;
        voice.IsStopped = false;
        _voices.Add(voice);
        return voice;
    }

    public TVoice? Stop(int id)
    {
        if (FindAlive(id) is not { } voice)
        {
            return null;
        }

        voice.IsStopped = true;
        return voice;
    }

    public TVoice? Pause(int id)
    {
        if (FindAlive(id) is not { PausedAt: null } voice)
        {
            return null;
        }

        voice.PausedAt = Now;
        return voice;
    }

    public TVoice? Resume(int id)
    {
        if (FindAlive(id) is not { PausedAt: { } pausedAt } voice)
        {
            return null;
        }

        voice.PausedFor += Now - pausedAt;
        voice.PausedAt = null;
        return voice;
    }

    /// <summary>Sets the volume of any voice still in the table, ended or not.</summary>
    public TVoice? SetVolume(int id, float volume)
    {
        if (Find(id) is not { } voice)
        {
            return null;
        }

        voice.Volume = volume;
        return voice;
    }

    public bool IsPlaying(int id) => FindAlive(id) is { PausedAt: null };

    public bool IsAlive(int id) => FindAlive(id) is not null;

    public TVoice? FindAlive(int id) => Find(id) is { } voice && IsAlive(voice) ? voice : null;

    /// <summary>True for a voice paused, looping, or with unpaused time of its clip still to play.</summary>
    public bool IsAlive(TVoice voice)
    {
        if (voice.IsStopped)
        {
            return false;
        }

        if (voice.IsLooping || voice.PausedAt is not null)
        {
            return true;
        }

        var played = Now - voice.PausedFor - voice.StartsAt;
        return played < voice.Clip.LengthSeconds;
    }

    private TVoice? Find(int id)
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

    private void Release(TVoice voice)
    {
        voice.Release();
        voice.Clip = null!;
        _spare.Push(voice);
    }
}
