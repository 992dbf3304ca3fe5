namespace Weatherproof.Engine.Audio;

/// <summary>
/// What a device knows of one voice to tell how long it lasts: it begins at <see cref="StartsAt"/> (after its
/// delay) and ends after its clip's length of unpaused time, or never while looping, unless stopped first.
/// Devices that drive real sound derive from it to hold their handles.
/// </summary>
public class TimedVoice
{
    public int Id { get; internal set; }

    public AudioClip Clip { get; internal set; } = null!;

    public float Volume { get; internal set; }

    public bool IsLooping { get; internal set; }

    /// <summary>Host time the sound begins (after its delay), before any pause.</summary>
    public double StartsAt { get; internal set; }

    public double? PausedAt { get; internal set; }

    /// <summary>Seconds spent paused so far; they push the end back (and the start, when paused during the delay).</summary>
    public double PausedFor { get; internal set; }

    public bool IsStopped { get; internal set; }

    /// <summary>The delay a play request waits: none for a bad or negative one.</summary>
    public static double DelayOf(double delaySeconds) => double.IsFinite(delaySeconds) && delaySeconds > 0.0 ? delaySeconds : 0.0;

    /// <summary>Called once the voice has ended or been stopped and leaves the table, before it is kept for reuse.</summary>
    protected virtual void OnReleased()
    {
    }

    internal void Release() => OnReleased();
}
