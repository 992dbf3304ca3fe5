/*
 * Tests the checks made when audio clips are created, and the silent device that records sound
 * events instead of playing them. The device's time moves only when a test passes an absolute time
 * to Update, which decides when voices end and what time an event carries.
 */
using Weatherproof.Engine.Audio;

namespace Weatherproof.Engine.Tests.Audio;

public class AudioClipAndDeviceTests
{
    [Fact]
    public void SampledClipLengthFollowsFromItsSamples()
    {
        // 22050 samples at 44100 per second last 0.5 s.
        var clip = AudioClip.FromSamples("tap", new float[22050], 44100);

        Assert.Equal(0.5f, clip.LengthSeconds);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(22050, clip.Samples!.Length);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-8000)]
    public void SampleRateMustBePositive(int rate)
    {
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.FromSamples("tap", new float[10], rate));
        Assert.Contains("tap", ex.Message);
    }

    [Fact]
    public void NonFiniteSampleIsRefusedWithItsIndex()
    {
        var samples = new float[10];
        samples[7] = float.NaN;

        var ex = Assert.Throws<ArgumentException>(() => AudioClip.FromSamples("pick", samples, 8000));
        Assert.Contains("sample 7", ex.Message);
    }

    /// <summary>
    /// Zero is not among the refused lengths; the event log test below creates a clip of length 0.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void NegativeOrMissingLengthIsRefused(float length) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("tab", length));

    [Fact]
    public void EventLogStaysBoundedKeepingTheNewest()
    {
        var device = new SilentAudioDevice { MaxEvents = 8 };
        var clip = new AudioClip("tap", 0f);

        for (var i = 0; i < 100; i++)
        {
            device.Update(i);
            device.PlayVoice(clip, 1f, loop: false, delaySeconds: 0, AudioPlayKind.OneShot);
        }

        // The count is checked as a range, so the device is free to drop several old events at
        // once, provided the newest stays.
        Assert.InRange(device.Events.Count, 1, 8);
        Assert.Equal(99.0, device.Events[^1].Time);
    }

    [Fact]
    public void UnknownAndEndedVoicesAreIgnored()
    {
        var device = new SilentAudioDevice();
        var clip = new AudioClip("tap", 0.1f);
        var voice = device.PlayVoice(clip, 1f, loop: false, delaySeconds: 0, AudioPlayKind.Play);
        // Moves past the end of the 0.1 s clip, so the voice has ended before it is stopped.
        device.Update(1.0);

        device.StopVoice(voice);
        device.PauseVoice(0);
        device.ResumeVoice(12345);

        Assert.False(device.IsVoicePlaying(voice));
        // The one event is the original play: calls on ended or unknown voices must not be
        // recorded either.
        Assert.Single(device.Events);
    }
}
