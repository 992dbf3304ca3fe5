/*
 * Checks the lookup that ClothsMessage builds from nested records of weather, slot and numbered
 * model. Each test hands the records over while the component is being added, then lets a first
 * frame or an early GetShowChothes call build the lookup. A listed entry without a model gives
 * null quietly, while an entry that is not listed gives null and logs an error, so several tests
 * check the log as well as the result.
 */
using Weatherproof.Character;
using Weatherproof.Content;
using Weatherproof.Engine.Core;
using Weatherproof.Game;

namespace Weatherproof.Tests.Character;

/// <summary>The wardrobe: built once from its records, the default look shown, gaps and repeats reported.</summary>
public class ClothsMessageTests : GameTest
{
    [Fact]
    public void TheCharacterModelsWardrobeGivesEveryWeatherAndSlotWithTheDefaultLookShown()
    {
        var model = CharacterModelBuilder.Build(Host);
        var wardrobe = model.Root.AddComponent<ClothsMessage>(w => w.cloths = WardrobeData.From(model.Wardrobe));
        Host.RunFrame();

        foreach (var type in new[] { ClothingType.None, ClothingType.Sunny, ClothingType.Rain, ClothingType.Snow })
        {
            foreach (var part in new[] { ClothingPart.Headwear, ClothingPart.Coat, ClothingPart.Trousers, ClothingPart.Shoes })
            {
                var shown = wardrobe.GetShowChothes(type, part, 0);
                // The model's dictionary is keyed by slot and then weather, the reverse of the
                // argument order of GetShowChothes.
                if (model.Wardrobe.TryGetValue((part, type), out var expected))
                {
                    Assert.Same(expected, shown);
                    // Building the wardrobe leaves the pieces of type None visible and hides those
                    // of the three weathers.
                    Assert.Equal(type == ClothingType.None, shown!.ActiveSelf);
                }
                else
                {
                    // A missing model is accepted for the default look alone, and the empty error
                    // log below requires that such a gap is a listed entry.
                    Assert.Equal(ClothingType.None, type);
                    Assert.Null(shown);
                }
            }
        }

        Assert.Empty(Lines(LogLevel.Error));
    }

    [Fact]
    public void TheWardrobeFindsEachModelByTypeSlotAndNumber()
    {
        var coat = Host.CreateObject("Coat_Rain");
        var boots = Host.CreateObject("Shoes_Rain");
        // Shoes number 1 and the default coat are listed with a null model, so asking for them is
        // legitimate and must stay silent.
        var wardrobe = Wardrobe(
            Type(ClothingType.Rain, Part(ClothingPart.Coat, (0, coat)), Part(ClothingPart.Shoes, (0, boots), (1, null))),
            Type(ClothingType.None, Part(ClothingPart.Coat, (0, null))));

        Assert.Same(coat, wardrobe.GetShowChothes(ClothingType.Rain, ClothingPart.Coat, 0));
        Assert.Same(boots, wardrobe.GetShowChothes(ClothingType.Rain, ClothingPart.Shoes, 0));
        Assert.Null(wardrobe.GetShowChothes(ClothingType.Rain, ClothingPart.Shoes, 1));
        Assert.Null(wardrobe.GetShowChothes(ClothingType.None, ClothingPart.Coat, 0));
        // This has to come before the Snow lookup, which is the first one expected to log an
        // error.
        Assert.Empty(Lines(LogLevel.Error));
        Assert.Null(wardrobe.GetShowChothes(ClothingType.Snow, ClothingPart.Coat, 0));
        Assert.Contains("Snow Coat 0", Assert.Single(Lines(LogLevel.Error)), StringComparison.Ordinal);
    }

    [Fact]
    public void AskingBeforeTheFirstFrameBuildsTheWardrobeThen()
    {
        var hat = Host.CreateObject("Hat");
        // No frame is run after adding the component, so the request below is what triggers the
        // build.
        var wardrobe = Host.CreateObject("Character").AddComponent<ClothsMessage>(w => w.cloths =
        [
            new ClothesType { type = ClothingType.Rain, clothParts = [new ClothesPart { part = ClothingPart.Headwear, clothes = [new Clothes { id = 0, obj = hat }] }] },
        ]);

        Assert.Same(hat, wardrobe.GetShowChothes(ClothingType.Rain, ClothingPart.Headwear, 0));
        Assert.False(hat.ActiveSelf);
        // The first frame now finds the wardrobe already built; the dictionary must still hold its
        // one weather, Rain.
        Host.RunFrame();
        Assert.Single(wardrobe.typePartIDObjDict);
    }

    [Fact]
    public void AMissingEntryIsReportedOnceAndARepeatedOneKeepsTheFirst()
    {
        var first = Host.CreateObject("First");
        var second = Host.CreateObject("Second");
        // Both coats get number 0, so the two records compete for the same place.
        ClothesPart Coat(SceneObject obj) => new() { part = ClothingPart.Coat, clothes = [new Clothes { id = 0, obj = obj }] };
        var wardrobe = Host.CreateObject("Character").AddComponent<ClothsMessage>(w => w.cloths =
        [
            new ClothesType { type = ClothingType.Snow, clothParts = [Coat(first), Coat(second)] },
            new ClothesType { type = ClothingType.Snow, clothParts = [] },
        ]);
        Host.RunFrame();

        Assert.Same(first, wardrobe.GetShowChothes(ClothingType.Snow, ClothingPart.Coat, 0));
        // The same missing entry is asked for twice, yet the log below may hold one line about it.
        Assert.Null(wardrobe.GetShowChothes(ClothingType.Sunny, ClothingPart.Coat, 0));
        Assert.Null(wardrobe.GetShowChothes(ClothingType.Sunny, ClothingPart.Coat, 0));

        var errors = Lines(LogLevel.Error);
        // The records contain two separate repeats: the coat slot inside the first Snow record,
        // and the Snow weather itself. Each is reported in its own line.
        Assert.Single(errors, l => l.Contains("Snow Coat appears twice", StringComparison.Ordinal));
        Assert.Single(errors, l => l.Contains("weather Snow appears twice", StringComparison.Ordinal));
        Assert.Single(errors, l => l.Contains("no entry for Sunny Coat 0", StringComparison.Ordinal));
    }

    private ClothsMessage Wardrobe(params ClothesType[] types)
    {
        // The frame run here builds the lookup the ordinary way, before a test asks for anything.
        var wardrobe = Host.CreateObject("Character").AddComponent<ClothsMessage>(m => m.cloths = types.ToList());
        Host.RunFrame();
        return wardrobe;
    }

    private static ClothesType Type(ClothingType type, params ClothesPart[] parts) => new() { type = type, clothParts = parts };

    /// <summary>
    /// A null model still makes a record, which is how a test writes a listed but empty entry.
    /// </summary>
    private static ClothesPart Part(ClothingPart part, params (int Id, SceneObject? Model)[] models) =>
        new() { part = part, clothes = models.Select(m => new Clothes { id = m.Id, obj = m.Model }).ToArray() };
}
