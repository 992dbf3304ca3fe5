/*
 * Checks that the pause flag and the time scale are kept apart in the host's clock. Each row
 * replays its steps on a new host and then runs one frame, to compare both the scale reported and
 * the time that passed.
 */
using Weatherproof.Engine.Hosting;

namespace Weatherproof.Engine.Tests.Timing;

/// <summary>The player's pause sits on top of the time scale, which advertisements set on their own.</summary>
public class ClockPauseTests
{
    // Steps: "pause"/"resume" are the player's; "ad-open"/"ad-close" set the scale to 0/1 as an advertisement does.
    [Theory]
    [InlineData("pause", 0f)]
    [InlineData("pause resume", 1f)]
    [InlineData("pause ad-open ad-close", 0f)]
    [InlineData("pause ad-open ad-close resume", 1f)]
    [InlineData("ad-open pause resume", 0f)]
    [InlineData("ad-open pause resume ad-close", 1f)]
    [InlineData("ad-open pause ad-close", 0f)]
    public void PauseAndAnAdvertisementsTimeScaleCompose(string steps, float expectedScale)
    {
        using var host = new EngineHost(new HeadlessPlatform(), new HostOptions { EchoLog = false });
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "pause":
                    host.Clock.IsPaused = true;
                    break;
                case "resume":
                    host.Clock.IsPaused = false;
                    break;
                case "ad-open":
                    host.Clock.TimeScale = 0f;
                    break;
                case "ad-close":
                    host.Clock.TimeScale = 1f;
                    break;
            }
        }

        var before = host.Clock.Time;
        host.RunFrame();

        // After "pause ad-open ad-close" the scale was last set to 1, yet it reads 0 until the
        // pause ends.
        Assert.Equal(expectedScale, host.Clock.TimeScale);
        // At 60 frames a second, scale 1 moves time by 1/60 s and scale 0 not at all; unscaled
        // time moves in both cases.
        Assert.Equal(expectedScale / 60.0, host.Clock.Time - before, 6);
        Assert.Equal(1.0 / 60.0, host.Clock.UnscaledFrameTime, 6);
    }
}
