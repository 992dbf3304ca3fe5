namespace Weatherproof.Graphics.Rendering;

/// <summary>
/// Whether a saved frame shows a picture: at least <see cref="MinColours"/> distinct colours and no colour covering
/// more than <see cref="MaxShare"/> of it. A blank window, a cleared screen or a lone gradient fails.
/// </summary>
public static class PictureVariety
{
    public const int MinColours = 50;
    public const double MaxShare = 0.9;

    /// <summary>Distinct colours among <paramref name="pixels"/> (one packed RGBA value each) and the share the commonest covers.</summary>
    public static (int Distinct, double TopShare) Measure(ReadOnlySpan<uint> pixels)
    {
        if (pixels.IsEmpty)
        {
            return (0, 0d);
        }

        var counts = new Dictionary<uint, int>();
        var top = 0;
        foreach (var key in pixels)
        {
            counts.TryGetValue(key, out var n);
            counts[key] = ++n;
            top = Math.Max(top, n);
        }

        return (counts.Count, (double)top / pixels.Length);
    }

    public static bool IsPicture(int distinct, double topShare) => distinct >= MinColours && topShare <= MaxShare;
}
