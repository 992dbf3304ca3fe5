namespace Weatherproof.Game;

/// <summary>Scene tag names the code compares against.</summary>
public static class Tag
{
    public const string Untagged = "Untagged";
    public const string Target = "Target";

    /// <summary>An area's entry volume.</summary>
    public const string InArea = "InArea";

    /// <summary>An area's exit volume.</summary>
    public const string OutArea = "OutArea";
    public const string Character = "Character";
    public const string Ground = "Ground";
}
