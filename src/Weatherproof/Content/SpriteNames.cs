namespace Weatherproof.Content;

/// <summary>
/// The names of the pictures the desktop paints at start-up, in its catalogue order. UI images and textured
/// materials name their sprite with one of these; the desktop logs any name it cannot find.
/// </summary>
public static class SpriteNames
{
    /// <summary>The soft pictures particles are drawn with, one per particle kind.</summary>
    public const string Streak = "fx-streak";
    public const string Flake = "fx-flake";
    public const string Drop = "fx-drop";
    public const string Sparkle = "fx-sparkle";
    public const string Puff = "fx-puff";

    public static IReadOnlyList<string> All { get; } =
    [
        "coin", "sun", "rain-cloud", "snowflake", "mark-heat", "mark-wet", "mark-cold", "mark-weak",
        "face-happy-1", "face-happy-2", "face-happy-3", "face-angry-1", "face-angry-2", "face-angry-3", "hand",
        "panel", "panel-dark", "button-green", "button-blue", "button-orange", "button-grey",
        "bar-back", "bar-fill", "plate", "bar-knob", "switch-track-on", "switch-track-off", "switch-knob",
        "circle", "white", "gear", "bubble", "ring", "focus-ring", "tick", "cross", "lock", "shadow-blob", "glow",
        Streak, Flake, Drop, Sparkle, Puff,
    ];
}
