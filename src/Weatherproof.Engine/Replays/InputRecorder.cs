namespace Weatherproof.Engine.Replays;

/// <summary>
/// Keeps every frame's time and sampled input as the game got them (see <see cref="InputFrameWriter"/>). The frame
/// time is rounded to <see cref="FrameTimeGrid"/> before the clock counts it, so what is kept is exactly what ran.
/// Recording stops, and the run goes on unrecorded, once the frames take <see cref="MaxBytes"/>: a window left open
/// for days does not eat the memory.
/// </summary>
public sealed class InputRecorder : IFrameTap
{
    /// <summary>About three days of steady play at 60 frames a second; far more than any session that wants replaying.</summary>
    public const int DefaultMaxBytes = 64 << 20;

    private readonly InputFrameWriter _writer = new();
    private readonly Clock _clock;
    private int _frameUnits;

    public InputRecorder(Clock clock, int maxBytes = DefaultMaxBytes)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
        MaxBytes = maxBytes;
    }

    public int MaxBytes { get; }

    /// <summary>The frames recorded so far, one after another.</summary>
    public ByteBuffer Frames { get; } = new(64 * 1024);

    public int FrameCount { get; private set; }

    /// <summary>True once the frames reached <see cref="MaxBytes"/> and recording stopped.</summary>
    public bool IsFull { get; private set; }

    public double FrameSeconds(double measured)
    {
        _frameUnits = FrameTimeGrid.ToUnits(Math.Min(measured, _clock.MaxFrameTime));
        return FrameTimeGrid.ToSeconds(_frameUnits);
    }

    public void SampleInput(EngineHost host)
    {
        host.Platform.Input.Sample(host.Input);
        if (IsFull)
        {
            return;
        }

        if (Frames.Length >= MaxBytes)
        {
            IsFull = true;
            return;
        }

        _writer.Write(Frames, _frameUnits, host.Input);
        FrameCount++;
    }
}
