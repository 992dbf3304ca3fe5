namespace Weatherproof.Engine.Audio;

/// <summary>
/// Hands the platform's audio device the host's unscaled time once a frame, right after input, so delays and clip
/// lengths run on host time (sound carries on while the game is paused). Created by the first audio source.
/// </summary>
public sealed class AudioSystem : HostSystem
{
    private long _syncedFrame = -1;

    public IAudioDevice Device => Host.Platform.Audio;

    /// <summary>Brings the device's time up to this frame, once per frame however often it is asked.</summary>
    internal void Sync()
    {
        var frame = Host.Clock.FrameCount;
        if (frame == _syncedFrame)
        {
            return;
        }

        _syncedFrame = frame;
        Device.Update(Host.Clock.UnscaledTime);
    }

    protected internal override void AfterInput() => Sync();
}
