namespace Weatherproof.Content;

/// <summary>
/// Names of the character's animated bones, as its animator binds them. The hips carry the body and legs, the
/// torso the arms and head; the eyes blink and squint, the mouth turns from a smile (scale y 1) to a frown (−1).
/// </summary>
public static class CharacterBones
{
    public const string Hips = "Hips";
    public const string Torso = "Torso";
    public const string Head = "Head";
    public const string Eyes = "Eyes";
    public const string Mouth = "Mouth";
    public const string ArmL = "ArmL";
    public const string ArmR = "ArmR";
    public const string LegL = "LegL";
    public const string LegR = "LegR";

    /// <summary>Every bone, in the controller's order.</summary>
    public static readonly IReadOnlyList<string> All = new[] { Hips, Torso, Head, Eyes, Mouth, ArmL, ArmR, LegL, LegR };
}
