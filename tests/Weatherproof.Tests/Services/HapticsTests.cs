/*
 * Checks how a haptic request turns into either a phone call or a desktop pulse. Haptics keeps
 * static state: the bridge, whether the fetch was tried, and the player view it found. A test
 * therefore sets its settings and its bridge before the first Feedback call, because that call
 * fetches the platform objects and later ones reuse the outcome. With a working bridge the request
 * ends in the fake view's call journal; otherwise it ends in the host's recorded pulses.
 */
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Game;
using Weatherproof.Services;

namespace Weatherproof.Tests.Services;

public class HapticsTests : GameTest
{
    private RecordingHaptics Pulses => (RecordingHaptics)Host.Platform.Haptics;

    // Intensity asked for → the band it falls in. Columns: intensity, expected band.
    public static TheoryData<float, HapticIntensity> Bands => new()
    {
        { 0f, HapticIntensity.Light },
        { 0.2f, HapticIntensity.Light },
        { 0.3299f, HapticIntensity.Light },
        { 0.33f, HapticIntensity.Medium },
        { 0.5f, HapticIntensity.Medium },
        { -0.5f, HapticIntensity.Medium },
        { 0.6599f, HapticIntensity.Medium },
        { 0.66f, HapticIntensity.Heavy },
        { 1f, HapticIntensity.Heavy },
        { 5f, HapticIntensity.Heavy },
        { -5f, HapticIntensity.Heavy },
        { float.PositiveInfinity, HapticIntensity.Heavy },
        { float.NaN, HapticIntensity.Light },
    };

    /// <summary>
    /// Bands go by size, not sign, so -0.5 is Medium like 0.5. The edges 0.33 and 0.66 belong to
    /// the upper band, and NaN must land in Light instead of failing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bands))]
    public void OnAPhoneEachBandRequestsItsPlatformConstant(float intensity, HapticIntensity band)
    {
        var phone = new FakePhoneBridge();
        Haptics.PhoneBridge = phone;

        Haptics.Feedback(intensity);

        var constant = band switch
        {
            HapticIntensity.Light => FakePhoneBridge.LongPress,
            HapticIntensity.Medium => FakePhoneBridge.VirtualKey,
            _ => FakePhoneBridge.KeyboardTap,
        };
        // An intensity of 0.5, for example, is Medium, so the view must have received exactly
        // performHapticFeedback(1).
        Assert.Equal(new[] { $"performHapticFeedback({constant})" }, phone.View.Calls);
        // A request the phone has served must not pulse on the desktop side as well.
        Assert.Empty(Pulses.Pulses);
    }

    [Theory]
    [MemberData(nameof(Bands))]
    public void WithoutAPhoneEachBandBecomesAPulseOfItsStrength(float intensity, HapticIntensity band)
    {
        Haptics.Feedback(intensity);

        var pulse = Assert.Single(Pulses.Pulses);
        // Strength and length are read from Haptics itself, so this checks the choice of band; the
        // next test checks that the bands really differ.
        Assert.Equal(Haptics.PulseStrength(band), pulse.Intensity);
        Assert.Equal(Haptics.PulseSeconds(band), pulse.Seconds);
    }

    [Fact]
    public void StrongerBandsPulseHarderAndLonger()
    {
        Haptics.Feedback(HapticIntensity.Light);
        Haptics.Feedback(HapticIntensity.Medium);
        Haptics.Feedback(HapticIntensity.Heavy);

        var p = Pulses.Pulses;
        Assert.True(p[0].Intensity < p[1].Intensity && p[1].Intensity < p[2].Intensity, string.Join(", ", p));
        Assert.True(p[0].Seconds < p[1].Seconds && p[1].Seconds < p[2].Seconds, string.Join(", ", p));
        Assert.Equal(1f, p[2].Intensity);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(2, true)] // any value but 0 is on
    [InlineData(0, false)]
    public void TheHapticsSwitchDecidesWhetherAnythingIsRequested(int? stored, bool requested)
    {
        // A null leaves the setting unwritten, which covers a player who never touched the switch:
        // haptics are then on.
        if (stored is { } value)
        {
            Host.Settings.SetInt(G.HAPTICS, value);
        }

        var phone = new FakePhoneBridge();
        Haptics.PhoneBridge = phone;

        Haptics.Feedback(0.5f);
        Haptics.Feedback(HapticIntensity.Heavy);

        // Two requests are made, one by intensity and one by band, so both overloads must obey the
        // switch.
        Assert.Equal(requested ? 2 : 0, phone.View.Calls.Count);

        // Switched off, the platform is not even asked for its objects.
        Assert.Equal(requested, phone.Reads.Count > 0);
        Assert.Equal(requested, Haptics.androidInited);
    }

    [Fact]
    public void ThePlatformObjectsAreFetchedOnceAndTheFetchIsLogged()
    {
        var phone = new FakePhoneBridge();
        Haptics.PhoneBridge = phone;

        Haptics.Feedback(0.1f);
        Haptics.Feedback(0.4f);
        Haptics.Feedback(0.9f);

        // Five reads for three requests: the constants first, then the activity, then its view.
        // The comparison is exact, so a changed order or a second fetch fails here.
        Assert.Equal(
            new[]
            {
                "android.view.HapticFeedbackConstants.LONG_PRESS",
                "android.view.HapticFeedbackConstants.VIRTUAL_KEY",
                "android.view.HapticFeedbackConstants.KEYBOARD_TAP",
                $"{Haptics.PlayerClass}.currentActivity",
                "activity.playerView",
            },
            phone.Reads);
        Assert.Equal(new[] { "performHapticFeedback(0)", "performHapticFeedback(1)", "performHapticFeedback(3)" }, phone.View.Calls);
        Assert.Single(Lines(LogLevel.Info), l => l == "Haptics::InitVibratorAndroid!");
    }

    [Fact]
    public void APlatformWhoseObjectsCannotBeHadIsTriedOnceAndThenLeftAlone()
    {
        var phone = new FakePhoneBridge { Fails = true };
        Haptics.PhoneBridge = phone;

        for (var i = 0; i < 5; i++)
        {
            Haptics.Feedback(0.5f);
        }

        // The fake journals a read before it throws, so one entry means that the first constant
        // failed, the rest of the fetch was dropped, and the four later requests did not try
        // again.
        Assert.Single(phone.Reads);
        Assert.Empty(phone.View.Calls);
        Assert.Null(Haptics.PlayerView);
        Assert.DoesNotContain("Haptics::InitVibratorAndroid!", Lines(LogLevel.Info));
        Assert.Single(Lines(LogLevel.Info), l => l.StartsWith("Haptics: no class", StringComparison.Ordinal));

        // The desktop form still answers every request.
        Assert.Equal(5, Pulses.Pulses.Count);
    }

    [Fact]
    public void TheDefaultBridgeReportsThatThereIsNoPhone()
    {
        Haptics.Feedback(HapticIntensity.Medium);

        // The flag means that the fetch was tried, not that it worked: it is true here although
        // there is no player view.
        Assert.True(Haptics.androidInited);
        Assert.Null(Haptics.PlayerView);
        Assert.Contains(Lines(LogLevel.Info), l => l.Contains(NoPhonePlatform.Reason, StringComparison.Ordinal));
    }
}
