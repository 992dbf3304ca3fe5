/*
 * Keeps the clothing shapes as plain data and hands them out by slot and weather; no scene object
 * is made here. The table is filled once, when the class is initialised, and Of then only looks up
 * the ready array, throwing when a pair has no entry. Arms and legs are written for the left side
 * only, and Sleeves and Legs spread each such entry into a left and right pair. ClothingModels
 * takes the same list for both the standalone and the worn model, measures it to centre the
 * standalone one, and has FigurePainter turn each entry into a rendered object.
 */
using System.Numerics;
using Weatherproof.Engine.Rendering;
using Weatherproof.Game;
using static Weatherproof.Content.FigurePalette;

namespace Weatherproof.Content;

/// <summary>
/// The shapes of every piece of clothing, per slot and weather, in the space of the bones they hang from (see
/// <see cref="FigureLayout"/>). Each weather has a silhouette of its own, seen from behind as the player mostly
/// sees the runner: sun — a wide straw brim, a slim tee with a sun on chest and back, short shorts, sandals on bare
/// feet; rain — a sou'wester with a long back brim, a long coat with a hood folded at the neck, smooth trousers,
/// tall boots; snow — a beanie with a big pompom, a quilted puffer, padded trousers, chunky boots with fur cuffs.
/// The default look is hair, a plain shirt, plain shorts and sneakers.
/// </summary>
internal static class ClothingPieces
{
    /// <summary>
    /// A quarter turn about X, which lays a shape's own Y axis along the bone's Z. Scale is applied
    /// before the turn, so in entries using it scale Y is the length from heel to toe and scale Z
    /// the height. The plain shoe, scaled (0.44, 0.32, 0.3), ends up 0.22 wide, 0.32 long and 0.15
    /// high, as a capsule is only half a unit thick. A cylinder becomes a disc facing front and
    /// back, as the sun prints need. It must stay declared above Table: static fields are
    /// initialised in textual order, so below it the entries would copy a zero rotation.
    /// </summary>
    private static readonly Vector3 Lengthwise = new(90f, 0f, 0f);

    /// <summary>
    /// Order inside an entry matters: the first piece that is not worn-only casts the standalone
    /// model's shadow, which for sandals is SandalL, since FootL is skipped. Capsules are half as
    /// wide as their scale says, while cylinders take it in full, so compare them with care: the
    /// puffer's 1.62 gives a width of 0.81, and its quilt bands at 0.83 stand out by 0.01 on each
    /// side. Soles end at the ground, 0.62 below the hip joint: the plain one is centred at -0.6
    /// and is 0.04 high. A key written twice would silently keep the later entry, because the
    /// initialiser assigns through the indexer.
    /// </summary>
    private static readonly Dictionary<(ClothingPart, ClothingType), Piece[]> Table = new()
    {
        [(ClothingPart.Headwear, ClothingType.None)] =
        [
            P(FigureAnchor.Head, "Hair", MeshShape.Sphere, Hair, new(0f, 0.42f, -0.06f), new(0.68f, 0.52f, 0.64f)),
            P(FigureAnchor.Head, "Tuft", MeshShape.Capsule, Hair, new(0.06f, 0.66f, 0.06f), new(0.26f, 0.2f, 0.26f), new(20f, 0f, -25f)),
        ],
        [(ClothingPart.Headwear, ClothingType.Sunny)] =
        [
            P(FigureAnchor.Head, "Crown", MeshShape.Sphere, Straw, new(0f, 0.55f, 0f), new(0.66f, 0.42f, 0.66f)),
            P(FigureAnchor.Head, "Band", MeshShape.Cylinder, HatBand, new(0f, 0.55f, 0f), new(0.67f, 0.08f, 0.67f)),
            P(FigureAnchor.Head, "Brim", MeshShape.Cylinder, Straw, new(0f, 0.5f, 0f), new(1.2f, 0.045f, 1.2f)),
        ],
        [(ClothingPart.Headwear, ClothingType.Rain)] =
        [
            P(FigureAnchor.Head, "Crown", MeshShape.Sphere, RainHat, new(0f, 0.53f, -0.03f), new(0.72f, 0.6f, 0.72f)),
            P(FigureAnchor.Head, "Band", MeshShape.Cylinder, RainNavy, new(0f, 0.47f, -0.03f), new(0.73f, 0.08f, 0.73f)),

            // Raised at the front, long at the back, as a sou'wester sheds rain down the neck.
            P(FigureAnchor.Head, "Brim", MeshShape.Cylinder, RainHat, new(0f, 0.43f, -0.06f), new(0.9f, 0.035f, 1.04f), new(-14f, 0f, 0f)),
            P(FigureAnchor.Head, "Button", MeshShape.Sphere, RainNavy, new(0f, 0.83f, -0.03f), new(0.08f, 0.08f, 0.08f)),
        ],
        [(ClothingPart.Headwear, ClothingType.Snow)] =
        [
            P(FigureAnchor.Head, "Beanie", MeshShape.Sphere, Wool, new(0f, 0.54f, 0f), new(0.68f, 0.48f, 0.68f)),
            P(FigureAnchor.Head, "Cuff", MeshShape.Cylinder, WoolWhite, new(0f, 0.47f, 0f), new(0.7f, 0.1f, 0.7f)),
            P(FigureAnchor.Head, "Pompom", MeshShape.Sphere, WoolWhite, new(0f, 0.82f, -0.02f), new(0.24f, 0.24f, 0.24f)),
        ],

        [(ClothingPart.Coat, ClothingType.None)] =
        [
            P(FigureAnchor.Torso, "Shirt", MeshShape.Capsule, Shirt, new(0f, 0.38f, 0f), new(1.28f, 0.66f, 1f)),
            .. Sleeves(P(FigureAnchor.ArmL, "SleeveL", MeshShape.Capsule, Shirt, new(0f, -0.06f, 0f), new(0.46f, 0.26f, 0.46f))),
        ],
        [(ClothingPart.Coat, ClothingType.Sunny)] =
        [
            P(FigureAnchor.Torso, "Tee", MeshShape.Capsule, Tee, new(0f, 0.38f, 0f), new(1.24f, 0.64f, 0.96f)),
            P(FigureAnchor.Torso, "SunFront", MeshShape.Cylinder, SunPrint, new(0f, 0.42f, 0.235f), new(0.2f, 0.02f, 0.2f), Lengthwise),
            P(FigureAnchor.Torso, "SunBack", MeshShape.Cylinder, SunPrint, new(0f, 0.42f, -0.235f), new(0.24f, 0.02f, 0.24f), Lengthwise),
            .. Sleeves(P(FigureAnchor.ArmL, "SleeveL", MeshShape.Capsule, Tee, new(0f, -0.04f, 0f), new(0.44f, 0.2f, 0.44f))),
        ],
        [(ClothingPart.Coat, ClothingType.Rain)] =
        [
            P(FigureAnchor.Torso, "Raincoat", MeshShape.Capsule, RainBlue, new(0f, 0.3f, 0f), new(1.42f, 0.86f, 1.14f)),
            P(FigureAnchor.Torso, "Hood", MeshShape.Sphere, RainBlueDeep, new(0f, 0.66f, -0.2f), new(0.52f, 0.26f, 0.3f)),
            P(FigureAnchor.Torso, "ToggleTop", MeshShape.Sphere, RainYellow, new(0f, 0.46f, 0.285f), new(0.07f, 0.07f, 0.07f)),
            P(FigureAnchor.Torso, "ToggleLow", MeshShape.Sphere, RainYellow, new(0f, 0.26f, 0.29f), new(0.07f, 0.07f, 0.07f)),
            .. Sleeves(P(FigureAnchor.ArmL, "SleeveL", MeshShape.Capsule, RainBlue, new(0f, -0.2f, 0f), new(0.5f, 0.5f, 0.5f))),
        ],
        [(ClothingPart.Coat, ClothingType.Snow)] =
        [
            P(FigureAnchor.Torso, "Puffer", MeshShape.Capsule, Puffer, new(0f, 0.36f, 0f), new(1.62f, 0.78f, 1.36f)),
            P(FigureAnchor.Torso, "QuiltLow", MeshShape.Cylinder, PufferBand, new(0f, 0.22f, 0f), new(0.83f, 0.07f, 0.7f)),
            P(FigureAnchor.Torso, "QuiltHigh", MeshShape.Cylinder, PufferBand, new(0f, 0.44f, 0f), new(0.83f, 0.07f, 0.7f)),
            P(FigureAnchor.Torso, "Collar", MeshShape.Cylinder, PufferBand, new(0f, 0.72f, 0f), new(0.46f, 0.1f, 0.42f)),
            .. Sleeves(P(FigureAnchor.ArmL, "SleeveL", MeshShape.Capsule, Puffer, new(0f, -0.2f, 0f), new(0.64f, 0.52f, 0.64f))),
        ],

        [(ClothingPart.Trousers, ClothingType.None)] =
        [
            P(FigureAnchor.Hips, "Shorts", MeshShape.Capsule, ShortsPlain, new(0f, 0.12f, 0f), new(1.3f, 0.42f, 1.02f)),
            .. Legs(P(FigureAnchor.LegL, "ShortL", MeshShape.Capsule, ShortsPlain, new(0f, -0.1f, 0f), new(0.54f, 0.32f, 0.54f))),
        ],
        [(ClothingPart.Trousers, ClothingType.Sunny)] =
        [
            P(FigureAnchor.Hips, "Shorts", MeshShape.Capsule, ShortsSun, new(0f, 0.12f, 0f), new(1.28f, 0.4f, 1f)),
            P(FigureAnchor.Hips, "Waistband", MeshShape.Cylinder, Waistband, new(0f, 0.2f, 0f), new(0.655f, 0.04f, 0.51f)),
            .. Legs(P(FigureAnchor.LegL, "ShortL", MeshShape.Capsule, ShortsSun, new(0f, -0.07f, 0f), new(0.52f, 0.24f, 0.52f))),
        ],
        [(ClothingPart.Trousers, ClothingType.Rain)] =
        [
            P(FigureAnchor.Hips, "Trousers", MeshShape.Capsule, RainNavy, new(0f, 0.11f, 0f), new(1.34f, 0.44f, 1.06f)),
            .. Legs(P(FigureAnchor.LegL, "TrouserL", MeshShape.Capsule, RainNavy, new(0f, -0.27f, 0f), new(0.52f, 0.6f, 0.52f))),
        ],
        [(ClothingPart.Trousers, ClothingType.Snow)] =
        [
            P(FigureAnchor.Hips, "Trousers", MeshShape.Capsule, SnowPants, new(0f, 0.1f, 0f), new(1.46f, 0.46f, 1.16f)),
            .. Legs(P(FigureAnchor.LegL, "TrouserL", MeshShape.Capsule, SnowPants, new(0f, -0.27f, 0f), new(0.66f, 0.62f, 0.66f))),
            .. Legs(P(FigureAnchor.LegL, "QuiltL", MeshShape.Cylinder, WoolWhite, new(0f, -0.3f, 0f), new(0.345f, 0.05f, 0.345f))),
        ],

        [(ClothingPart.Shoes, ClothingType.None)] =
        [
            .. Legs(P(FigureAnchor.LegL, "ShoeL", MeshShape.Capsule, ShoePlain, new(0f, -0.545f, 0.05f), new(0.44f, 0.32f, 0.3f), Lengthwise)),
            .. Legs(P(FigureAnchor.LegL, "SoleL", MeshShape.Capsule, SoleWhite, new(0f, -0.6f, 0.05f), new(0.46f, 0.34f, 0.08f), Lengthwise)),
        ],
        [(ClothingPart.Shoes, ClothingType.Sunny)] =
        [
            .. Legs(P(FigureAnchor.LegL, "FootL", MeshShape.Capsule, Skin, new(0f, -0.55f, 0.06f), new(0.38f, 0.3f, 0.2f), Lengthwise) with { IsWornOnly = true }),
            .. Legs(P(FigureAnchor.LegL, "SandalL", MeshShape.Capsule, SandalSole, new(0f, -0.6f, 0.06f), new(0.46f, 0.36f, 0.08f), Lengthwise)),
            .. Legs(P(FigureAnchor.LegL, "StrapL", MeshShape.Box, SandalStrap, new(0f, -0.53f, 0.1f), new(0.22f, 0.06f, 0.07f))),
            .. Legs(P(FigureAnchor.LegL, "HeelStrapL", MeshShape.Box, SandalStrap, new(0f, -0.53f, -0.05f), new(0.22f, 0.06f, 0.06f))),
        ],
        [(ClothingPart.Shoes, ClothingType.Rain)] =
        [
            .. Legs(P(FigureAnchor.LegL, "BootL", MeshShape.Cylinder, RainYellow, new(0f, -0.42f, 0f), new(0.27f, 0.32f, 0.27f))),
            .. Legs(P(FigureAnchor.LegL, "BootFootL", MeshShape.Capsule, RainYellow, new(0f, -0.545f, 0.05f), new(0.5f, 0.34f, 0.3f), Lengthwise)),
            .. Legs(P(FigureAnchor.LegL, "BootRimL", MeshShape.Cylinder, RainNavy, new(0f, -0.27f, 0f), new(0.285f, 0.035f, 0.285f))),
        ],
        [(ClothingPart.Shoes, ClothingType.Snow)] =
        [
            .. Legs(P(FigureAnchor.LegL, "BootL", MeshShape.Capsule, SnowBoot, new(0f, -0.53f, 0.06f), new(0.56f, 0.38f, 0.38f), Lengthwise)),
            .. Legs(P(FigureAnchor.LegL, "ShaftL", MeshShape.Cylinder, SnowBoot, new(0f, -0.42f, 0f), new(0.34f, 0.24f, 0.34f))),
            .. Legs(P(FigureAnchor.LegL, "FurL", MeshShape.Sphere, Fur, new(0f, -0.3f, 0f), new(0.42f, 0.17f, 0.42f))),
            .. Legs(P(FigureAnchor.LegL, "SoleL", MeshShape.Capsule, SoleDark, new(0f, -0.605f, 0.05f), new(0.62f, 0.4f, 0.06f), Lengthwise)),
        ],
    };

    /// <summary>The pieces of one slot and weather; None is the default look.</summary>
    public static IReadOnlyList<Piece> Of(ClothingPart part, ClothingType type) =>
        Table.TryGetValue((part, type), out var pieces)
            ? pieces
            : throw new ArgumentOutOfRangeException(nameof(part), $"There is no clothing model for slot {part} and weather {type}.");

    /// <summary>
    /// Shortens the table rows. Position and scale are both vectors side by side, so swapping them
    /// still compiles. A shape is scaled first, then turned by euler, then moved to position, all
    /// in the space of its bone: the plain shirt sits 0.38 above the torso bone, which rests at
    /// 0.66, so its centre is at 1.04 and its height of 0.66 spans 0.71 to 1.37. Leaving euler out
    /// gives zero, for which FigurePainter sets no rotation. Rarer settings such as IsWornOnly are
    /// added afterwards using a with expression, before the piece is mirrored.
    /// </summary>
    private static Piece P(FigureAnchor anchor, string name, MeshShape shape, Swatch swatch, Vector3 position, Vector3 scale, Vector3 euler = default) =>
        new(anchor, name, shape, swatch, position, scale, euler);

    /// <summary>A left-arm piece and its right-arm twin.</summary>
    private static Piece[] Sleeves(Piece left) => [left, left.Mirrored(FigureAnchor.ArmR, RightName(left.Name))];

    /// <summary>A left-leg piece and its right-leg twin.</summary>
    private static Piece[] Legs(Piece left) => [left, left.Mirrored(FigureAnchor.LegR, RightName(left.Name))];

    /// <summary>
    /// Swaps only the last character, and only when it is a capital L, so "HeelStrapL" becomes
    /// "HeelStrapR" with its inner letters untouched. Any other name gets an R added, "Sole" giving
    /// "SoleR", so the twin's name always differs from the left one. A name that merely happens to
    /// end in a capital L would lose that letter. The result is just the name of the scene object:
    /// the side a piece hangs on comes from the anchor that Sleeves and Legs pass to Mirrored.
    /// </summary>
    private static string RightName(string leftName) => leftName.EndsWith('L') ? leftName[..^1] + "R" : leftName + "R";
}
