using Weatherproof.Engine.Audio;
using Weatherproof.Engine.Input;

namespace Weatherproof.Engine.Hosting;

/// <summary>
/// A platform with no window: every frame lasts exactly <see cref="FrameSeconds"/>, so runs repeat exactly.
/// Tests swap in their own input source, audio device and haptics.
/// </summary>
public sealed class HeadlessPlatform : IPlatform
{
    public HeadlessPlatform(double frameSeconds = 1.0 / 60.0)
    {
        FrameSeconds = frameSeconds;
    }

    public double FrameSeconds { get; set; }

    public bool IsQuitRequested { get; set; }

    public IInputSource Input { get; set; } = new NoInput();

    /// <summary>A silent device that keeps time and records what was played; tests read it back.</summary>
    public IAudioDevice Audio { get; set; } = new SilentAudioDevice();

    public IHaptics Haptics { get; set; } = new RecordingHaptics();

    /// <summary>Addresses handed to <see cref="OpenUrl"/>, in order.</summary>
    public List<string> OpenedUrls { get; } = new();

    /// <summary>What <see cref="OpenUrl"/> answers: false plays a system without a working opener.</summary>
    public bool HasOpener { get; set; } = true;

    public int DrawCount { get; private set; }

    public void Attach(EngineHost host)
    {
    }

    public double BeginFrame() => FrameSeconds;

    public void Draw(EngineHost host) => DrawCount++;

    public bool OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        return HasOpener;
    }

    public void Dispose()
    {
    }

    private sealed class NoInput : IInputSource
    {
        public void Sample(InputState state)
        {
        }
    }
}
