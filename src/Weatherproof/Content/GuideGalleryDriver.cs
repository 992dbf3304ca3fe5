using Weatherproof.Engine.Core;
using Weatherproof.Engine.Timing;
using Weatherproof.Presentation;

namespace Weatherproof.Content;

/// <summary>Clicks a completion guide in the gallery at a steady pace, so it flashes without anyone tapping.</summary>
internal sealed class GuideGalleryDriver : Behaviour
{
    internal const float ClickSeconds = 0.8f;

    public CompleteGuide? guide;

    protected override void OnFirstFrame() => StartRoutine(Run());

    private IEnumerator<Wait> Run()
    {
        while (true)
        {
            yield return Wait.Seconds(ClickSeconds);
            guide?.ClickShow();
        }
    }
}
