using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Game;

namespace Weatherproof.Content;

/// <summary>
/// Where the figure's bones rest: the root stands on the ground, facing +Z, and the figure is about two units tall
/// (the health bar floats just above, at 2.3). The standalone clothing models use the same numbers, so a piece
/// on the track has the shape it has on the body.
/// </summary>
internal static class FigureLayout
{
    /// <summary>Height of the hip joints; the legs reach from here to the ground.</summary>
    public const float HipHeight = 0.62f;

    /// <summary>Height of the top of the head.</summary>
    public const float HeadTopHeight = 1.97f;

    public static readonly Vector3 HipsPosition = new(0f, HipHeight, 0f);
    public static readonly Vector3 TorsoPosition = new(0f, 0.04f, 0f);
    public static readonly Vector3 HeadPosition = new(0f, 0.68f, 0f);
    public static readonly Vector3 EyesPosition = new(0f, 0.36f, 0.28f);
    public static readonly Vector3 MouthPosition = new(0f, 0.2f, 0.3f);
    public static readonly Vector3 ArmLPosition = new(-0.36f, 0.52f, 0f);
    public static readonly Vector3 LegLPosition = new(-0.15f, 0f, 0f);

    /// <summary>The arms hang a little away from the body, so they swing clear of it.</summary>
    public const float ArmSpreadDegrees = 8f;

    /// <summary>Where the soles are, in a leg's space.</summary>
    public static readonly Vector3 SoleInLeg = new(0f, -HipHeight, 0.04f);

    /// <summary>Where the follow camera looks, in the root's space: the chest.</summary>
    public static readonly Vector3 LookAtPosition = new(0f, 1.2f, 0f);

    /// <summary>A point just over the head that stays put while the figure bobs, for floating interface.</summary>
    public static readonly Vector3 HeadTopPosition = new(0f, HeadTopHeight + 0.05f, 0f);

    public static Vector3 Mirror(Vector3 left) => left with { X = -left.X };

    public static Quaternion ArmRestRotation(bool isLeft) => Rotation.FromEuler(0f, 0f, isLeft ? -ArmSpreadDegrees : ArmSpreadDegrees);

    /// <summary>The rest placement of an anchor bone in the root's space.</summary>
    public static (Vector3 Position, Quaternion Rotation) RestInRoot(FigureAnchor anchor)
    {
        var torso = HipsPosition + TorsoPosition;
        return anchor switch
        {
            FigureAnchor.Hips => (HipsPosition, Quaternion.Identity),
            FigureAnchor.Torso => (torso, Quaternion.Identity),
            FigureAnchor.Head => (torso + HeadPosition, Quaternion.Identity),
            FigureAnchor.ArmL => (torso + ArmLPosition, ArmRestRotation(isLeft: true)),
            FigureAnchor.ArmR => (torso + Mirror(ArmLPosition), ArmRestRotation(isLeft: false)),
            FigureAnchor.LegL => (HipsPosition + LegLPosition, Quaternion.Identity),
            FigureAnchor.LegR => (HipsPosition + Mirror(LegLPosition), Quaternion.Identity),
            _ => throw new ArgumentOutOfRangeException(nameof(anchor), anchor, "Not a bone of the figure."),
        };
    }

    /// <summary>
    /// The bone a slot's model hangs from on the figure; its pieces on other bones (sleeves, trouser legs, shoes)
    /// follow the model's shown state.
    /// </summary>
    public static FigureAnchor MainAnchor(ClothingPart part) => part switch
    {
        ClothingPart.Headwear => FigureAnchor.Head,
        ClothingPart.Coat => FigureAnchor.Torso,
        ClothingPart.Trousers => FigureAnchor.Hips,
        ClothingPart.Shoes => FigureAnchor.Hips,
        _ => throw new ArgumentOutOfRangeException(nameof(part), part, "Clothing goes in the Headwear, Coat, Trousers or Shoes slot."),
    };
}
