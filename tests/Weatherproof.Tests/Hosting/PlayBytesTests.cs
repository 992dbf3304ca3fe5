using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Hosting;

namespace Weatherproof.Tests.Hosting;

/// <summary>
/// Which frames the windowed bench's bytes of play count: the frames of play after the warm-up, none of the warm-up,
/// none after play ends (its last frame included), and a warm-up again each time play starts anew.
/// </summary>
public class PlayBytesTests : IDisposable
{
    private const int WarmUp = 3;

    // Well above the counter's own noise (at most one 8 KB allocation quantum), so a counted frame cannot be missed
    // nor an uncounted one mistaken for it.
    private const int Bytes = 50_000;

    private readonly EngineHost _host = new(new HeadlessPlatform(), new HostOptions { Seed = 1, EchoLog = false });
    private readonly Allocator _allocator;
    private readonly PlayBytes _meter;
    private bool _isInPlay;

    public PlayBytesTests()
    {
        _meter = new PlayBytes(() => _isInPlay, WarmUp);
        _host.AfterFrame += () => _meter.AfterFrame(_host.FrameCount);
        _allocator = _host.CreateObject("allocator").AddComponent<Allocator>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Play runs from the end of frame <c>start</c> to the end of frame <c>end</c> (the first frame not in play).</summary>
    [Theory]
    [InlineData(2, 20, 10, true)] // well inside play
    [InlineData(2, 20, 6, true)] // the first frame after the warm-up (frames 3, 4 and 5)
    [InlineData(2, 20, 5, false)] // the last frame of the warm-up
    [InlineData(2, 20, 2, false)] // the frame that started play
    [InlineData(2, 20, 19, true)] // the last frame of play
    [InlineData(2, 20, 20, false)] // the frame that ended play (a result handed over)
    [InlineData(2, 20, 25, false)] // after play
    public void CountsOnlyFramesOfPlayAfterTheWarmUp(int start, int end, int allocateIn, bool isCounted)
    {
        _allocator.Frame = allocateIn;
        for (var frame = 1; frame <= 30; frame++)
        {
            _isInPlay = frame >= start && frame < end;
            _host.RunFrame();
        }

        Assert.Equal(end - start - 1 - WarmUp, _meter.Frames);
        if (isCounted)
        {
            Assert.InRange(_meter.MainThreadBytes, Bytes, long.MaxValue);
            Assert.InRange(_meter.ProcessBytes, Bytes, long.MaxValue);
            Assert.Equal(allocateIn, _meter.WorstFrame);
        }
        else
        {
            Assert.InRange(_meter.MainThreadBytes, long.MinValue, Bytes - 1);
        }
    }

    [Fact]
    public void APlayStartedAnewWarmsUpAgainAndTheCountGoesOn()
    {
        // Play in frames 2–9 (counted 6–9), a pause, then again from frame 15: frames 16–18 warm up, 19 on count.
        _allocator.Frame = 17;
        for (var frame = 1; frame <= 25; frame++)
        {
            _isInPlay = frame is >= 2 and < 10 or >= 15;
            _host.RunFrame();
        }

        Assert.Equal(4 + 7, _meter.Frames);
        Assert.InRange(_meter.MainThreadBytes, long.MinValue, Bytes - 1);

        _allocator.Frame = 26;
        _host.RunFrame();
        Assert.InRange(_meter.MainThreadBytes, Bytes, long.MaxValue);
        Assert.Equal(26, _meter.WorstFrame);
        Assert.Contains("12 frames after a warm-up of 3", _meter.Describe(), StringComparison.Ordinal);
    }

    [Fact]
    public void SaysSoWhenNoFrameWasCounted()
    {
        _host.RunFrames(10);

        Assert.Equal(0, _meter.Frames);
        Assert.StartsWith("In play: no frame counted", _meter.Describe(), StringComparison.Ordinal);
    }

    private sealed class Allocator : Behaviour
    {
        public long Frame = -1;

        public byte[]? Kept;

        protected internal override void OnFrame()
        {
            if (Host.FrameCount == Frame)
            {
                Kept = new byte[Bytes];
            }
        }
    }
}
