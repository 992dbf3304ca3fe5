using Weatherproof.Engine.Core;
using Weatherproof.Engine.Timing;
using Weatherproof.Presentation;

namespace Weatherproof.Content.Gallery;

/// <summary>Clicks a completion guide in the gallery at a steady pace, so it flashes without anyone tapping.</summary>
internal sealed class GuideGalleryDriver : Behaviour
{
    /// <summary>Twice a flash's length, so the guide shows half the time.</summary>
    internal const float ClickSeconds = 0.4f;

    public CompleteGuide? guide;

    // On every enable: hiding the gallery page ends the routine, showing it again starts it afresh.
    protected override void OnEnabled() => StartRoutine(Run());

    private IEnumerator<Wait> Run()
    {
        while (true)
        {
            yield return Wait.Seconds(ClickSeconds);
            guide?.ClickShow();
        }
    }
}
