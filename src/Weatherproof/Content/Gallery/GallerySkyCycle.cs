using Weatherproof.Engine.Core;
using Weatherproof.Engine.Rendering;

namespace Weatherproof.Content.Gallery;

/// <summary>Steps the sky through the weather colour sets, holding each and blending briefly into the next.</summary>
internal sealed class GallerySkyCycle : Behaviour
{
    public float HoldSeconds = 2f;
    public float BlendSeconds = 0.4f;

    /// <summary>The material drawn as the sky (the sky renderer's own).</summary>
    public Material? Sky;

    /// <summary>The index of the set shown (or being blended away from).</summary>
    public int Current { get; private set; }

    protected override void OnFrame()
    {
        if (Sky is null)
        {
            return;
        }

        var sets = GalleryContent.SkySets;
        var period = HoldSeconds;
        var t = (float)Host.Clock.Time;
        var step = (int)(t / period);
        Current = step % sets.Count;
        var next = (Current + 1) % sets.Count;
        var into = (t - (step * period)) - (period - BlendSeconds);
        var blend = into <= 0f ? 0f : Smooth(into / BlendSeconds);
        Sky.SetColor(Material.TopId, Color.Lerp(sets[Current].Top, sets[next].Top, blend));
        Sky.SetColor(Material.BottomId, Color.Lerp(sets[Current].Bottom, sets[next].Bottom, blend));
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - (2f * x));
    }
}
