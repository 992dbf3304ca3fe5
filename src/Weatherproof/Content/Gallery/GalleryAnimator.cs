/*
 * Recomputes each demonstration's value from the host clock on every frame instead of adding to
 * it, so no state builds up here. GalleryContent fills the fields while building, and a null field
 * is skipped.
 */
using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Rendering;
using Weatherproof.Engine.UI;

namespace Weatherproof.Content.Gallery;

/// <summary>Keeps the gallery's UI demonstrations moving: fills, a turning sprite, a fading group, the slider, the flare.</summary>
internal sealed class GalleryAnimator : Behaviour
{
    public Image? Radial;
    public Image? Vertical;
    public Transform? Turning;
    public CanvasGroup? Fading;
    public Slider? Slider;
    public LensFlare? Flare;

    protected override void OnFrame()
    {
        var t = (float)Host.Clock.Time;
        if (Radial is not null)
        {
            // Climbs from 0.15 to just under 1 in 3 seconds, then snaps back.
            Radial.FillAmount = 0.15f + (0.85f * ((t / 3f) % 1f));
        }

        if (Vertical is not null)
        {
            Vertical.FillAmount = 0.55f + (0.4f * MathF.Sin(t * 1.3f));
        }

        if (Turning is not null)
        {
            Turning.LocalEulerAngles = new Vector3(0f, 0f, (t * 40f) % 360f);
        }

        if (Fading is not null)
        {
            Fading.Alpha = 0.55f + (0.45f * MathF.Sin(t * 2f));
        }

        // Left alone while pressed, or the wave (0.1 to 0.9) would overwrite the user's drag.
        if (Slider is not null && !Slider.IsPressed)
        {
            Slider.Value = 0.5f + (0.4f * MathF.Sin(t * 0.8f));
        }

        if (Flare is not null)
        {
            Flare.Brightness = 0.38f + (0.12f * MathF.Sin(t * 1.7f));
        }
    }
}
