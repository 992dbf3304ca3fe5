using Weatherproof.Engine.Core;

namespace Weatherproof.Content.World;

/// <summary>The colours of the level world: soft pastels for the ground, bright toy colours for the finish.</summary>
internal static class WorldPalette
{
    public static readonly Color Verge = Hex("#BFE9C9");
    public static readonly Color SunnyTrack = Hex("#F7E6C4");
    public static readonly Color SunnyVerge = Hex("#D9EFA8");
    public static readonly Color RainTrack = Hex("#C9D8E8");
    public static readonly Color RainVerge = Hex("#A9DCCB");
    public static readonly Color SnowTrack = Hex("#EEF5FF");
    public static readonly Color SnowVerge = Hex("#DCEBFA");
    public static readonly Color SnowMound = Hex("#FFFFFF");

    public static readonly Color RainStreak = new(0.78f, 0.87f, 1f, 0.75f);
    public static readonly Color RainStreakEnd = new(0.78f, 0.87f, 1f, 0.45f);
    public static readonly Color Flake = new(1f, 1f, 1f, 0.95f);
    public static readonly Color FlakeEnd = new(0.92f, 0.96f, 1f, 0.6f);
    public static readonly Color Sun = Hex("#FFE58A");
    public static readonly Color SunHalo = new(1f, 0.86f, 0.45f, 0.28f);
    public static readonly Color SunMote = new(1f, 0.85f, 0.45f, 0.45f);
    public static readonly Color SunMoteEnd = new(1f, 0.7f, 0.35f, 0f);

    private static readonly Color[] BrightColors =
    [
        Hex("#FF7A6B"), Hex("#FFC23D"), Hex("#6FDB7A"), Hex("#5CC8FF"), Hex("#9B7BFF"), Hex("#FF8FC8"),
    ];

    private static readonly Color[] SkinColors = [Hex("#FFD9B8"), Hex("#E8B48C"), Hex("#B9825A"), Hex("#F5C9A0")];

    private static readonly Color[] ConfettiColors = [Hex("#FF8FC8"), Hex("#FFC23D"), Hex("#5CC8FF"), Hex("#6FDB7A")];

    public static readonly Color Landing = Hex("#FFF3DC");
    public static readonly Color RunUp = Hex("#F7E6C4");
    public static readonly Color ArchPost = Hex("#FFFFFF");
    public static readonly Color ArchBanner = Hex("#FF8A5C");
    public static readonly Color Eye = Hex("#33354A");
    public static readonly Color RoadLight = Hex("#FFE9A8");

    /// <summary>The stairs from the bottom up, and the crowd's shirts.</summary>
    public static ReadOnlySpan<Color> Bright => BrightColors;

    public static ReadOnlySpan<Color> Skin => SkinColors;

    public static ReadOnlySpan<Color> Confetti => ConfettiColors;

    private static Color Hex(string text) =>
        Color.TryParseHex(text, out var color) ? color : throw new FormatException($"World palette: '{text}' is not a colour.");
}
