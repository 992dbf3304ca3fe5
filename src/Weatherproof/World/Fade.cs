namespace Weatherproof.World;

/// <summary>The step of a timed fade: linear in timer ÷ duration, and exactly the end value once the duration has passed.</summary>
internal static class Fade
{
    public static float At(float start, float end, float timer, float duration)
    {
        var fraction = duration > 0f ? timer / duration : 1f;

        // Returning the end value itself, not start + (end − start) × 1, so the last write is exact whatever the rounding.
        return fraction >= 1f ? end : start + ((end - start) * MathF.Max(fraction, 0f));
    }
}
