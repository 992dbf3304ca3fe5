using Weatherproof.Engine.Core;
using Weatherproof.Engine.Timing;
using Weatherproof.Presentation;

namespace Weatherproof.Content.Gallery;

/// <summary>
/// Feeds a fever meter in the gallery, over and over: the bar climbs in steps to full (which starts fever), the fever
/// bar drains, fever ends, and the meter is left alone until it has faded out.
/// </summary>
internal sealed class FeverGalleryDriver : Behaviour
{
    internal static ReadOnlySpan<float> Steps => [0.25f, 0.5f, 0.75f, 1f];

    internal const float StartDelay = 0.5f;
    internal const float StepSeconds = 0.7f;
    internal const float FeverSeconds = 3f;

    /// <summary>Long enough for the idle fade-out (1.5 s, then 0.5 s) to finish before the next round.</summary>
    internal const float RestSeconds = 2.6f;

    public FeverControl? fever;

    private bool _hasRun;

    // On every enable, not only the first: hiding the gallery page ends the routines, showing it again starts afresh.
    protected override void OnEnabled()
    {
        if (_hasRun && fever is { } meter)
        {
            // Left mid-round when the page was hidden: end fever and drop the flash, so the new round starts clean.
            meter.HideFever();
            meter.m_feverMask?.SceneObject.SetActive(false);
        }

        _hasRun = true;
        StartRoutine(Run());
    }

    private IEnumerator<Wait> Run()
    {
        // The meter hides itself before its first frame; start feeding only after that.
        yield return Wait.Seconds(StartDelay);
        var meter = fever ?? throw new InvalidOperationException($"FeverGalleryDriver on '{SceneObject.Name}': no fever meter to feed.");
        while (true)
        {
            for (var i = 0; i < Steps.Length; i++)
            {
                meter.UpdateProgress(Steps[i]);
                yield return Wait.Seconds(StepSeconds);
            }

            var timer = 0f;
            while (timer < FeverSeconds)
            {
                timer += Host.Clock.FrameTime;
                meter.TimeUpdateFever(MathF.Max(0f, 1f - (timer / FeverSeconds)));
                yield return Wait.NextFrame;
            }

            meter.HideFever();
            yield return Wait.Seconds(RestSeconds);
        }
    }
}
