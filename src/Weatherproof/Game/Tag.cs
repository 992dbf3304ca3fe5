namespace Weatherproof.Game;

/// <summary>Scene tag names the code compares against.</summary>
public static class Tag
{
    public const string Untagged = "Untagged";
    public const string Target = "Target";
    public const string Character = "Character";
    public const string Ground = "Ground";
}
