using System.Numerics;
using Weatherproof.Engine.Rendering;
using static Weatherproof.Content.FigurePalette;

namespace Weatherproof.Content;

/// <summary>
/// The bare figure under the clothes: a big round head with ears, rosy cheeks and hair at the nape, short rigid arms with round
/// hands, stubby legs. The body itself, the face and the clothing are placed apart (see
/// <see cref="CharacterModelBuilder"/> and <see cref="ClothingPieces"/>).
/// </summary>
internal static class FigurePieces
{
    /// <summary>The head's middle in the head bone's space, and its diameter.</summary>
    public static readonly Vector3 HeadCentre = new(0f, 0.31f, 0f);
    public const float HeadSize = 0.64f;

    /// <summary>The body: a rounded bean from the hips to the shoulders, in the torso's space.</summary>
    public static readonly Vector3 BodyPosition = new(0f, 0.3f, 0f);
    public static readonly Vector3 BodyScale = new(1.2f, 0.74f, 0.92f);

    public static readonly IReadOnlyList<Piece> Bare = Build();

    private static Piece[] Build()
    {
        var earL = new Piece(FigureAnchor.Head, "EarL", MeshShape.Sphere, Skin, new Vector3(-0.31f, 0.3f, 0f), new Vector3(0.1f, 0.13f, 0.08f));
        var cheekL = new Piece(FigureAnchor.Head, "CheekL", MeshShape.Sphere, Cheek, new Vector3(-0.19f, 0.22f, 0.25f), new Vector3(0.11f, 0.06f, 0.05f), new Vector3(0f, -35f, 0f));
        var arm = new Piece(FigureAnchor.ArmL, "UpperArmL", MeshShape.Capsule, Skin, new Vector3(0f, -0.22f, 0f), new Vector3(0.36f, 0.48f, 0.36f));
        var hand = new Piece(FigureAnchor.ArmL, "HandL", MeshShape.Sphere, Skin, new Vector3(0f, -0.47f, 0.01f), new Vector3(0.2f, 0.2f, 0.2f));
        var leg = new Piece(FigureAnchor.LegL, "ThighL", MeshShape.Capsule, Skin, new Vector3(0f, -0.28f, 0f), new Vector3(0.42f, 0.6f, 0.42f));

        // The head alone casts the blob shadow: it is always shown and sits over the feet.
        return
        [
            new Piece(FigureAnchor.Head, "HeadBall", MeshShape.Sphere, Skin, HeadCentre, new Vector3(HeadSize)) { CastShadow = true },
            // Hair at the nape, so a hat never leaves the back of the head bald.
            new Piece(FigureAnchor.Head, "HairNape", MeshShape.Sphere, Hair, new Vector3(0f, 0.33f, -0.06f), new Vector3(0.66f, 0.56f, 0.6f)),
            earL,
            earL.Mirrored(FigureAnchor.Head, "EarR"),
            cheekL,
            cheekL.Mirrored(FigureAnchor.Head, "CheekR"),
            arm,
            arm.Mirrored(FigureAnchor.ArmR, "UpperArmR"),
            hand,
            hand.Mirrored(FigureAnchor.ArmR, "HandR"),
            leg,
            leg.Mirrored(FigureAnchor.LegR, "ThighR"),
        ];
    }
}
