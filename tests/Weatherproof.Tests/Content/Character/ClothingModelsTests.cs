/*
 * Checks the clothing models that ClothingModels builds as loose objects, and compares them with
 * the same clothes on a built character. Most tests build a model, list its renderers with the
 * Renderers helper and judge them by shape, placement or material. The comparison turns each
 * renderer into a line of text through Look, so two models match when their sorted lines match.
 */
using System.Numerics;
using Weatherproof.Content;
using Weatherproof.Engine.Rendering;
using Weatherproof.Game;

namespace Weatherproof.Tests.Content.Character;

public class ClothingModelsTests : GameTest
{
    /// <summary>
    /// Four slots by four looks give 16 rows. ClothingType.None is included because the default
    /// look has a model too.
    /// </summary>
    public static TheoryData<ClothingPart, ClothingType> Pieces()
    {
        var data = new TheoryData<ClothingPart, ClothingType>();
        foreach (var part in new[] { ClothingPart.Headwear, ClothingPart.Coat, ClothingPart.Trousers, ClothingPart.Shoes })
        {
            foreach (var type in new[] { ClothingType.None, ClothingType.Sunny, ClothingType.Rain, ClothingType.Snow })
            {
                data.Add(part, type);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void AStandaloneModelIsShownCentredOnItsOriginWithOneBlobShadow(ClothingPart part, ClothingType type)
    {
        var holder = Host.CreateObject("Pickup");
        // The holder stands away from the world origin, so a model that ignored its parent would
        // fail the centring check below.
        holder.Transform.Position = new Vector3(3f, 1f, 20f);

        var model = ClothingModels.Build(Host, part, type, holder.Transform);
        Host.RunFrame();

        Assert.Equal(part + "_" + type, model.Name);
        Assert.Same(holder.Transform, model.Transform.Parent);
        var renderers = Renderers(model);
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.True(r.IsActiveAndEnabled, r.SceneObject.Name));
        Assert.Single(renderers, r => r.CastShadow);

        var centres = renderers.Select(r => r.Transform.Position - holder.Transform.Position).ToList();
        // This is the midpoint between the lowest and highest piece positions on each axis, not an
        // average, and it ignores the size of the pieces. Pieces at heights 0.1 and -0.3 give a
        // middle of -0.1, well inside the limit of 0.25.
        var middle = (new Vector3(centres.Min(c => c.X), centres.Min(c => c.Y), centres.Min(c => c.Z)) + new Vector3(centres.Max(c => c.X), centres.Max(c => c.Y), centres.Max(c => c.Z))) * 0.5f;
        Assert.True(middle.Length() < 0.25f, $"The pieces' middle lies at {middle}");
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void APieceLooksTheSameOnTheTrackAsOnTheBody(ClothingPart part, ClothingType type)
    {
        // Sorting the text removes any dependence on the order in which pieces are created.
        var standalone = Renderers(ClothingModels.Build(Host, part, type)).Select(Look).Order().ToList();
        var figure = CharacterModelBuilder.Build(Host);
        var worn = figure.GetWardrobe(part, type);
        var wornRenderers = Renderers(worn);
        // On the body some pieces hang from other bones, so the linked holders are added to those
        // under the model itself.
        foreach (var holder in worn.GetComponent<ClothingLinks>()!.pieces)
        {
            wornRenderers.AddRange(Renderers(holder));
        }

        // Sandals are worn on bare feet, which stay on the body.
        var wornLooks = wornRenderers.Where(r => r.SharedMaterial.Name != "Skin").Select(Look).Order().ToList();
        // These are lists and not sets, so a piece that appears twice on one side must appear
        // twice on the other.
        Assert.Equal(wornLooks, standalone);
    }

    [Fact]
    public void EachWeathersPiecesDifferFromTheOthersInShapeNotOnlyInColour()
    {
        foreach (var part in new[] { ClothingPart.Headwear, ClothingPart.Coat, ClothingPart.Trousers, ClothingPart.Shoes })
        {
            // The text holds only shape and scale. Two looks that differ in nothing but colour,
            // name or position would give equal strings and bring the distinct count below 3.
            var shapes = new[] { ClothingType.Sunny, ClothingType.Rain, ClothingType.Snow }
                .Select(type => string.Join(";", Renderers(ClothingModels.Build(Host, part, type)).Select(r => $"{r.Shape} {r.Transform.LocalScale}").Order()))
                .ToList();
            Assert.Equal(3, shapes.Distinct().Count());
        }
    }

    [Fact]
    public void TwoPickupsDoNotShareMaterials()
    {
        var a = Renderers(ClothingModels.Build(Host, ClothingPart.Coat, ClothingType.Rain));
        var b = Renderers(ClothingModels.Build(Host, ClothingPart.Coat, ClothingType.Rain));

        Assert.Empty(a.Select(r => r.SharedMaterial).Intersect(b.Select(r => r.SharedMaterial)));
        Assert.All(a, r => Assert.True(r.SharedMaterial.HasProperty(Material.FrozenId)));
    }

    [Theory]
    [InlineData(ClothingPart.None, ClothingType.Rain)]
    [InlineData((ClothingPart)9, ClothingType.Rain)]
    [InlineData(ClothingPart.Coat, (ClothingType)7)]
    public void AnUnknownSlotOrWeatherIsRefusedByName(ClothingPart part, ClothingType type)
    {
        // An enum value without a name prints as its number, so for the second row the message
        // must contain 9, and for the third 7.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => ClothingModels.Build(Host, part, type));

        Assert.Contains(part.ToString(), error.Message);
        Assert.Contains(type.ToString(), error.Message);
    }

    /// <summary>
    /// Position and scale are local, so a piece compares equal only if it sits the same way under
    /// its direct parent in both models.
    /// </summary>
    private static string Look(MeshRenderer r) => $"{r.SceneObject.Name} {r.Shape} {r.Transform.LocalPosition} {r.Transform.LocalScale} {r.SharedMaterial.Name} {r.SharedMaterial.Color}";

    private static List<MeshRenderer> Renderers(Weatherproof.Engine.Core.SceneObject model)
    {
        var found = new List<MeshRenderer>();
        model.GetComponentsInChildren(found, includeInactive: true);
        return found;
    }
}
