/*
 * Forwards frame time, input, audio and haptics to a wrapped HeadlessPlatform and answers the
 * remaining calls itself, without quitting or opening anything. Entries land in Journal in call
 * order, so whatever else appends to the list can be compared with the draws.
 */
using Weatherproof.Engine.Audio;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Input;

namespace Weatherproof.Engine.Tests;

/// <summary>A headless platform that writes "draw" into a shared journal, so tests can place drawing in the frame order.</summary>
internal sealed class RecordingPlatform : IPlatform
{
    private readonly HeadlessPlatform _inner = new();

    public List<string> Journal { get; } = new();

    public double FrameSeconds
    {
        get => _inner.FrameSeconds;
        set => _inner.FrameSeconds = value;
    }

    public bool IsQuitRequested => false;

    public IInputSource Input
    {
        get => _inner.Input;
        set => _inner.Input = value;
    }

    public IAudioDevice Audio => _inner.Audio;

    public IHaptics Haptics => _inner.Haptics;

    public void Attach(EngineHost host)
    {
    }

    /// <summary>
    /// Reads the inner FrameSeconds on each call, so a new value takes effect at the next frame.
    /// </summary>
    public double BeginFrame() => _inner.FrameSeconds;

    public void Draw(EngineHost host) => Journal.Add("draw");

    public bool OpenUrl(string url) => true;

    public void Dispose()
    {
    }
}
