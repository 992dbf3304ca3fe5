using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Rendering;
using Weatherproof.Game;

namespace Weatherproof.Content;

/// <summary>
/// The models of the pieces of clothing: standalone, for pickups on the track and door gates, and worn, for the
/// character's wardrobe. Both come from the one set of shapes (<see cref="ClothingPieces"/>), so a piece looks the
/// same on the track as on the body.
/// </summary>
public static class ClothingModels
{
    /// <summary>
    /// The model of one piece, named "<paramref name="part"/>_<paramref name="type"/>" (as "Coat_Rain"), laid out
    /// as it sits on a standing figure and centred on its origin (the middle of the box around it): a hat about 0.7
    /// units across, a coat about 1 unit, trousers and a pair of shoes about 0.5. Only the piece's first part (its largest) casts a blob shadow; bare feet in sandals are left out.
    /// </summary>
    public static SceneObject Build(EngineHost host, ClothingPart part, ClothingType type, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        var pieces = ClothingPieces.Of(part, type);
        var centre = Middle(pieces);
        SceneObject? root = null;
        host.Build(() =>
        {
            root = host.CreateObject(ModelName(part, type), parent);
            var painter = new FigurePainter(host);
            var holders = new Dictionary<FigureAnchor, Transform>();
            var isFirst = true;
            for (var i = 0; i < pieces.Count; i++)
            {
                var piece = pieces[i];
                if (piece.IsWornOnly)
                {
                    continue;
                }

                if (!holders.TryGetValue(piece.Anchor, out var holder))
                {
                    // A stand-in for the bone, placed where the bone rests relative to the slot's middle.
                    var (position, rotation) = FigureLayout.RestInRoot(piece.Anchor);
                    holder = host.CreateObject(piece.Anchor.ToString(), root.Transform).Transform;
                    holder.LocalPosition = position - centre;
                    holder.LocalRotation = rotation;
                    holders[piece.Anchor] = holder;
                }

                painter.Place(isFirst ? piece with { CastShadow = true } : piece, holder);
                isFirst = false;
            }
        });

        return root!;
    }

    /// <summary>The middle of the box around the pieces as they sit on a standing figure, in the figure root's space.</summary>
    private static Vector3 Middle(IReadOnlyList<Piece> pieces)
    {
        var low = new Vector3(float.MaxValue);
        var high = new Vector3(float.MinValue);
        foreach (var piece in pieces)
        {
            if (piece.IsWornOnly)
            {
                continue;
            }

            // The primitives fit the unit cube; the capsule is half as wide as it is long.
            var half = piece.Shape == MeshShape.Capsule ? new Vector3(0.25f, 0.5f, 0.25f) : new Vector3(0.5f);
            var (bonePosition, boneRotation) = FigureLayout.RestInRoot(piece.Anchor);
            var rotation = Rotation.FromEuler(piece.Euler);
            for (var corner = 0; corner < 8; corner++)
            {
                var local = new Vector3((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y, (corner & 4) == 0 ? -half.Z : half.Z) * piece.Scale;
                var point = bonePosition + Vector3.Transform(piece.Position + Vector3.Transform(local, rotation), boneRotation);
                low = Vector3.Min(low, point);
                high = Vector3.Max(high, point);
            }
        }

        return (low + high) * 0.5f;
    }

    /// <summary>"Headwear_None", "Coat_Rain", …: the name of a model and of its template after "Cloths/".</summary>
    public static string ModelName(ClothingPart part, ClothingType type) => part + "_" + type;

    /// <summary>
    /// The worn model of one piece: its object under the slot's bone (<see cref="FigureLayout.MainAnchor"/>), its
    /// pieces on other bones in holders that <see cref="ClothingLinks"/> shows and hides with it. Shown when
    /// <paramref name="isShown"/>.
    /// </summary>
    internal static SceneObject BuildWorn(EngineHost host, ClothingPart part, ClothingType type, Func<FigureAnchor, Transform> bone, FigurePainter painter, bool isShown)
    {
        var pieces = ClothingPieces.Of(part, type);
        var name = ModelName(part, type);
        var main = FigureLayout.MainAnchor(part);
        var model = host.CreateObject(name, bone(main));
        var holders = new List<(FigureAnchor Anchor, SceneObject Holder)>(2);
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (piece.Anchor == main)
            {
                painter.Place(piece, model.Transform);
                continue;
            }

            var holder = HolderOn(piece.Anchor);
            if (holder is null)
            {
                holder = host.CreateObject(name + "_" + piece.Anchor, bone(piece.Anchor));
                holder.SetActive(isShown);
                holders.Add((piece.Anchor, holder));
            }

            painter.Place(piece, holder.Transform);
        }

        var linked = new SceneObject[holders.Count];
        for (var i = 0; i < linked.Length; i++)
        {
            linked[i] = holders[i].Holder;
        }

        model.AddComponent<ClothingLinks>(l => l.pieces = linked);
        model.SetActive(isShown);
        return model;

        SceneObject? HolderOn(FigureAnchor anchor)
        {
            foreach (var (a, h) in holders)
            {
                if (a == anchor)
                {
                    return h;
                }
            }

            return null;
        }
    }
}
