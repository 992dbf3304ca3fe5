/*
 * Keeps the level world's colours as values created once, when the class is initialised. Surfaces
 * use opaque hex colours, while weather effects use float channels with an alpha below 1. Colour
 * sets stay in private arrays and are handed out as read-only spans, so callers can index them
 * without copying or changing them.
 */
using Weatherproof.Engine.Core;

namespace Weatherproof.Content.World;

/// <summary>The colours of the level world: soft pastels for the ground, bright toy colours for the finish.</summary>
internal static class WorldPalette
{
    public static readonly Color Verge = Color.FromHex("#BFE9C9");
    public static readonly Color SunnyTrack = Color.FromHex("#F7E6C4");
    public static readonly Color SunnyVerge = Color.FromHex("#D9EFA8");
    public static readonly Color RainTrack = Color.FromHex("#C9D8E8");
    public static readonly Color RainVerge = Color.FromHex("#A9DCCB");
    public static readonly Color SnowTrack = Color.FromHex("#EEF5FF");
    public static readonly Color SnowVerge = Color.FromHex("#DCEBFA");
    public static readonly Color SnowMound = Color.FromHex("#FFFFFF");

    /// <summary>
    /// Keeps the same tint as its End partner; only alpha differs, 0.75 against 0.45.
    /// </summary>
    public static readonly Color RainStreak = new(0.78f, 0.87f, 1f, 0.75f);
    public static readonly Color RainStreakEnd = new(0.78f, 0.87f, 1f, 0.45f);
    public static readonly Color Flake = new(1f, 1f, 1f, 0.95f);
    public static readonly Color FlakeEnd = new(0.92f, 0.96f, 1f, 0.6f);
    public static readonly Color Sun = Color.FromHex("#FFE58A");
    public static readonly Color SunHalo = new(1f, 0.86f, 0.45f, 0.28f);
    public static readonly Color SunMote = new(1f, 0.85f, 0.45f, 0.45f);
    /// <summary>
    /// Alpha 0 makes this end fully transparent, and the lower green and blue shift it towards
    /// orange.
    /// </summary>
    public static readonly Color SunMoteEnd = new(1f, 0.7f, 0.35f, 0f);

    /// <summary>
    /// Order matters to callers that index it. There are six entries, so a larger index must be
    /// wrapped by the length.
    /// </summary>
    private static readonly Color[] BrightColors =
    [
        Color.FromHex("#FF7A6B"), Color.FromHex("#FFC23D"), Color.FromHex("#6FDB7A"), Color.FromHex("#5CC8FF"), Color.FromHex("#9B7BFF"), Color.FromHex("#FF8FC8"),
    ];

    private static readonly Color[] SkinColors = [Color.FromHex("#FFD9B8"), Color.FromHex("#E8B48C"), Color.FromHex("#B9825A"), Color.FromHex("#F5C9A0")];

    /// <summary>
    /// These four also appear in the bright set, but as separate values: changing one set leaves
    /// the other as it was.
    /// </summary>
    private static readonly Color[] ConfettiColors = [Color.FromHex("#FF8FC8"), Color.FromHex("#FFC23D"), Color.FromHex("#5CC8FF"), Color.FromHex("#6FDB7A")];

    public static readonly Color Landing = Color.FromHex("#FFF3DC");
    /// <summary>
    /// Equal to SunnyTrack but held separately, so the two must be edited together to keep
    /// matching.
    /// </summary>
    public static readonly Color RunUp = Color.FromHex("#F7E6C4");
    public static readonly Color ArchPost = Color.FromHex("#FFFFFF");
    public static readonly Color ArchBanner = Color.FromHex("#FF8A5C");
    public static readonly Color Eye = Color.FromHex("#33354A");
    public static readonly Color RoadLight = Color.FromHex("#FFE9A8");

    /// <summary>The stairs from the bottom up, and the crowd's shirts.</summary>
    public static ReadOnlySpan<Color> Bright => BrightColors;

    public static ReadOnlySpan<Color> Skin => SkinColors;

    public static ReadOnlySpan<Color> Confetti => ConfettiColors;
}
