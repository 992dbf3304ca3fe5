using System.Numerics;

namespace Weatherproof.Services.LocalAds;

/// <summary>
/// The size of a banner, in canvas reference units. An anchored adaptive banner takes a width (or the full
/// screen width) and gets the height that suits it, so it reads the same on every screen.
/// </summary>
public readonly record struct BannerSize
{
    /// <summary>Passed as the width: as wide as the screen.</summary>
    public const float FullWidth = -1f;

    public const float MinHeight = 100f;
    public const float MaxHeight = 180f;

    // Height per unit of width of an anchored adaptive banner in portrait.
    private const float HeightPerWidth = 0.14f;

    private BannerSize(float width)
    {
        Width = width;
    }

    /// <summary>The asked width; <see cref="FullWidth"/> (or any value of 0 or less) for the screen's width.</summary>
    public float Width { get; }

    public bool IsFullWidth => !(Width > 0f);

    public static BannerSize PortraitAnchoredAdaptive(float width) => new(width);

    /// <summary>The drawn size on a screen <paramref name="screenWidth"/> reference units wide.</summary>
    public Vector2 Resolve(float screenWidth)
    {
        var width = IsFullWidth ? screenWidth : MathF.Min(Width, screenWidth);
        var height = Math.Clamp(MathF.Round(width * HeightPerWidth), MinHeight, MaxHeight);
        return new Vector2(width, height);
    }
}
