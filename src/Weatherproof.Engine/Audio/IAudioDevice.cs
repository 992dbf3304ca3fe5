namespace Weatherproof.Engine.Audio;

/// <summary>
/// The sound output of the platform; a silent device stands in where there is none. Sources play through
/// voices: each play request makes a voice with its own id (never 0), which later calls name. Calls naming a
/// voice that has ended, or 0, do nothing. All calls come from the main thread.
/// </summary>
public interface IAudioDevice
{
    /// <summary>False when there is no sound output; sources then play nothing and report nothing playing.</summary>
    bool IsReady { get; }

    /// <summary>
    /// Called once a frame, before the frame's play requests, with the host's unscaled seconds since it started:
    /// the time delays and clip lengths are measured against. Starts delayed voices that have come due.
    /// </summary>
    void Update(double now);

    /// <summary>Starts a voice playing <paramref name="clip"/> after <paramref name="delaySeconds"/> (0 for at once); returns its id, or 0 when it cannot play.</summary>
    int PlayVoice(AudioClip clip, float volume, bool loop, double delaySeconds, AudioPlayKind kind);

    void StopVoice(int voice);

    /// <summary>Holds a voice where it is (a delayed voice holds its remaining delay).</summary>
    void PauseVoice(int voice);

    void ResumeVoice(int voice);

    void SetVoiceVolume(int voice, float volume);

    /// <summary>True from the request until the voice ends or is stopped, including its delay; false while paused.</summary>
    bool IsVoicePlaying(int voice);

    /// <summary>True until the voice ends or is stopped, paused or not.</summary>
    bool IsVoiceAlive(int voice);
}
