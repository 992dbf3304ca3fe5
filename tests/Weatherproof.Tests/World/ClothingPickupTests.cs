/*
 * Checks clothing pieces and plain collectables from their templates to their removal, against a
 * character standing at the origin. The constructor registers the templates and creates the rig;
 * tests then place a piece with ClothingRowBuilder or instantiate a template, bring the character
 * within or just out of reach, and run frames. What the pickup did is read from the character's
 * dress slots, worn codes and health, and from the piece's own flags and effects. Most tests first
 * call Prime, which sets the health, weather and clothes that the later numbers build on.
 */
using System.Numerics;
using Weatherproof.Content.World;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Rendering;
using Weatherproof.Game;
using Weatherproof.Tests.Character;
using Weatherproof.World;

namespace Weatherproof.Tests.World;

/// <summary>Pieces on the track: found by their sphere, flown onto the character at 5 units a second, put on, gone a second later.</summary>
public class ClothingPickupTests : GameTest
{
    private readonly DressRig _rig;

    public ClothingPickupTests()
    {
        // Must come first, since the pieces are loaded from the templates by name.
        ClothingTemplates.Register(Host);
        _rig = DressRig.Create(Host, new Vector3(0f, 0f, 0f));
    }

    /// <summary>
    /// Pairs every part with every weather, twelve rows in all, built from the same lists as the
    /// templates, so a new part or weather is tested without a change here.
    /// </summary>
    public static TheoryData<ClothingPart, ClothingType> EveryPickup()
    {
        var data = new TheoryData<ClothingPart, ClothingType>();
        foreach (var part in ClothingTemplates.Parts)
        {
            foreach (var type in ClothingTemplates.Weathers)
            {
                data.Add(part, type);
            }
        }

        return data;
    }

    /// <summary>
    /// Shown larger and turned than worn, a piece must still float: clear of the road, under its tick or cross, and
    /// no narrower than a small hat, so that it reads from the run camera 20 or 30 units off.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryPickup))]
    public void EachPickupFloatsBigEnoughToReadBetweenTheRoadAndItsMarker(ClothingPart part, ClothingType type)
    {
        var piece = Host.Instantiate(Host.Templates.Load("Cloths/" + part + "_" + type)!);
        var renderers = new List<MeshRenderer>();
        // Only the cloth itself is measured; the marker and the pickup effect hang elsewhere on
        // the piece and would stretch the box.
        piece.GetComponent<Clothing>()!.clothObj!.GetComponentsInChildren(renderers);
        Assert.NotEmpty(renderers);
        var low = new Vector3(float.MaxValue);
        var high = new Vector3(float.MinValue);
        foreach (var renderer in renderers)
        {
            var box = RenderBounds.World(renderer);
            low = Vector3.Min(low, box.Min);
            high = Vector3.Max(high, box.Max);
        }

        Assert.True(low.Y > 0.05f, $"{part} {type} reaches down to {low.Y:0.00}, into the road");
        // Half the marker's size below its height is its lower edge, and the piece has to end
        // beneath that.
        Assert.True(high.Y < ClothingTemplates.MarkerHeight - (ClothingTemplates.MarkerSize * 0.5f), $"{part} {type} reaches up to {high.Y:0.00}, into its marker");
        // The larger of width and height counts, so a flat but wide piece passes; depth along the
        // track does not help.
        Assert.True(MathF.Max(high.X - low.X, high.Y - low.Y) >= 0.6f, $"{part} {type} is only {high - low} across");
    }

    [Fact]
    public void EveryTemplateCarriesThePartAndWeatherOfItsNameWithItsEffectsHidden()
    {
        var names = new List<string>();
        foreach (var part in ClothingTemplates.Parts)
        {
            foreach (var type in ClothingTemplates.Weathers)
            {
                var path = "Cloths/" + part + "_" + type;
                names.Add(path);
                var piece = Host.Instantiate(Host.Templates.Load(path)!);
                var clothing = piece.GetComponent<Clothing>()!;
                Assert.Equal((part, type), (clothing.part, clothing.type));
                Assert.Equal(Layers.CharacterMask, clothing.checkLayer);
                Assert.True(clothing.clothObj!.ActiveSelf);
                Assert.False(clothing.pickUpFx!.ActiveSelf);
                Assert.NotNull(clothing.pickUpFx.GetComponent<ParticleEmitter>());
                Assert.False(clothing.trueFx!.ActiveSelf);
                Assert.False(clothing.falseFx!.ActiveSelf);
                Assert.Equal("tick", clothing.trueFx.GetComponent<MeshRenderer>()!.SharedMaterial.TextureName);
                Assert.Equal("cross", clothing.falseFx.GetComponent<MeshRenderer>()!.SharedMaterial.TextureName);
            }
        }

        // Counts different paths, so two combinations that shared a name would be noticed.
        Assert.Equal(12, names.Distinct().Count());
        Assert.Contains("Cloths/Coat_Rain", names);
    }

    [Fact]
    public void APieceTouchedAtTheEdgeOfItsSphereFliesOnAtFiveUnitsASecondAndIsPutOn()
    {
        _rig.Prime(2f, ClothingType.None, "----");
        var clothing = ClothingRowBuilder.BuildPiece(Host, Host.CreateObject("Track").Transform, ClothingPart.Coat, ClothingType.Rain, new Vector3(0f, 0f, 3f));
        Host.RunFrame();
        Assert.False(clothing.m_bIsFindTarget);

        // The character's capsule (radius 0.3) just inside the piece's sphere.
        var reach = clothing.radius + 0.3f - 0.02f;
        // The search sphere is centred on an offset from the piece, not on its position, so
        // distances have to be taken from here.
        var sphere = clothing.Transform.Position + clothing.center;
        // Leaves the two shapes overlapping by 0.02, barely a touch, so the test fails if the
        // sphere is any noticeable amount smaller than its radius says.
        _rig.Character.m_rigidbody!.MovePosition(new Vector3(0f, 0f, sphere.Z - reach));
        var start = clothing.Transform.Position;
        Host.RunFrame();

        Assert.True(clothing.m_bIsFindTarget);
        Assert.Same(_rig.Root.Transform, clothing.Transform.Parent);
        // The piece now hangs on the character and flies in its local space, so the distance is
        // measured there, from where it lay. At 5 units a second the flight takes flight / 5
        // seconds.
        var flight = Vector3.Distance(_rig.Root.Transform.InverseTransformPoint(start), Clothing.LandingPoint);
        Host.RunSeconds((flight / 5f) - 0.05f);
        Assert.Equal(ClothingType.None, _rig.Character.m_ctAllDress[1]);

        // The run before stopped 0.05 s short of landing; 0.07 s more passes it by 0.02 s, and the
        // coat must be on, raising the health from 2 to 3.
        Host.RunSeconds(0.07);
        Assert.Equal(ClothingType.Rain, _rig.Character.m_ctAllDress[1]);
        Assert.Equal(3f, _rig.Character.m_fCurrentHealth);
        Assert.False(clothing.clothObj!.ActiveSelf);
        Assert.True(clothing.pickUpFx!.ActiveSelf);

        Host.RunSeconds(0.9);
        Assert.True(clothing.IsAlive);
        // Together with the 0.9 s before, this goes just past one second after landing, when the
        // piece is removed.
        Host.RunSeconds(0.15);
        Assert.False(clothing.IsAlive);
    }

    [Fact]
    public void APieceJustOutOfReachStaysWhereItIs()
    {
        var clothing = ClothingRowBuilder.BuildPiece(Host, Host.CreateObject("Track").Transform, ClothingPart.Shoes, ClothingType.Snow, new Vector3(0f, 0f, 3f));
        var sphere = clothing.Transform.Position + clothing.center;
        // The same set-up with a gap of 0.05 instead of an overlap.
        _rig.Character.m_rigidbody!.MovePosition(new Vector3(0f, 0f, sphere.Z - (clothing.radius + 0.3f + 0.05f)));

        Host.RunSeconds(0.5);

        Assert.False(clothing.m_bIsFindTarget);
        // The piece must still hang on the track, which has no character on it; being found would
        // have moved it under the character.
        Assert.Null(clothing.Transform.Parent?.SceneObject.GetComponent<Weatherproof.Character.CharacterControl>());
    }

    [Fact]
    public void TwoPiecesTouchedTogetherAreBothPutOnInTurnAndBothMarkersGoWhenTheFlightStarts()
    {
        _rig.Prime(2f, ClothingType.Rain, "----");
        var track = Host.CreateObject("Track").Transform;
        var coat = ClothingRowBuilder.BuildPiece(Host, track, ClothingPart.Coat, ClothingType.Rain, new Vector3(-0.3f, 0f, 2f));
        var hat = ClothingRowBuilder.BuildPiece(Host, track, ClothingPart.Headwear, ClothingType.Sunny, new Vector3(0.3f, 0f, 2f));
        coat.IninTrueOrFalse(true);
        hat.IninTrueOrFalse(false);
        Host.RunFrame();
        Assert.True(coat.trueFx!.ActiveSelf);
        Assert.True(hat.falseFx!.ActiveSelf);

        _rig.Character.m_rigidbody!.MovePosition(new Vector3(0f, 0f, 2f));
        Host.RunFrame();
        Assert.True(coat.m_bIsFindTarget && hat.m_bIsFindTarget);
        Assert.False(coat.trueFx.ActiveSelf || coat.falseFx!.ActiveSelf || hat.trueFx!.ActiveSelf || hat.falseFx.ActiveSelf);

        Host.RunSeconds(1);
        // The codes follow the dress slots: headwear first, then the coat, so a sunny hat and a
        // rain coat read "sr--".
        Assert.Equal("sr--", _rig.WornCodes());
        // In rain the coat is right and adds one, the sunny hat is wrong and takes one, so the
        // health of 2 comes out unchanged.
        Assert.Equal(2f, _rig.Character.m_fCurrentHealth);
    }

    [Fact]
    public void APieceReachingADeadCharacterStillChangesItsLookAndHealth()
    {
        _rig.Prime(1f, ClothingType.Rain, "----");
        // A snow coat in the rain takes the last point of health, so the character is dead before
        // the shoes exist.
        _rig.Character.AddCloth(ClothingPart.Coat, ClothingType.Snow, 0);
        Assert.True(_rig.Character.m_bIsDie);
        // Lying 0.2 ahead of the character, the shoes are in reach from the start and nobody has
        // to move. Being right for the rain, they bring the health from 0 back to 1.
        var shoes = ClothingRowBuilder.BuildPiece(Host, Host.CreateObject("Track").Transform, ClothingPart.Shoes, ClothingType.Rain, new Vector3(0f, 0f, 0.2f));

        Host.RunSeconds(1);

        Assert.True(shoes.m_bIsFindTarget);
        Assert.Equal(ClothingType.Rain, _rig.Character.m_ctAllDress[3]);
        Assert.Equal(1f, _rig.Character.m_fCurrentHealth);
    }

    [Fact]
    public void AColliderThatIsNoCharacterIsReportedOnceAndPassedOver()
    {
        // Ten units away, out of the character's reach, so the stray collider is the only thing
        // the piece can find.
        var clothing = ClothingRowBuilder.BuildPiece(Host, Host.CreateObject("Track").Transform, ClothingPart.Coat, ClothingType.Sunny, new Vector3(0f, 0f, 10f));
        Host.Build(() =>
        {
            var stray = Host.CreateObject("Stray");
            // The piece searches this layer alone; on another one the stray would not be found and
            // there would be nothing to report.
            stray.Layer = Layers.Character;
            stray.Transform.Position = clothing.Transform.Position + clothing.center;
            stray.AddComponent<Weatherproof.Engine.Physics.SphereCollider>(c => c.Radius = 0.2f);
        });

        // Several frames, as the stray stays within the sphere throughout and must not be reported
        // again in each of them.
        Host.RunFrames(5);

        Assert.False(clothing.m_bIsFindTarget);
        Assert.Single(Lines(LogLevel.Error), l => l.Contains("'Stray'", StringComparison.Ordinal) && l.Contains("is no character", StringComparison.Ordinal));
    }

    [Fact]
    public void APlainCollectableFliesOnAndVanishesWithoutTouchingTheCharacter()
    {
        SceneObject? model = null, fx = null;
        PickItem? item = null;
        Host.Build(() =>
        {
            var obj = Host.CreateObject("Coin");
            obj.Transform.Position = new Vector3(0f, 0.5f, 1f);
            model = Host.CreateObject("Model", obj.Transform);
            fx = Host.CreateObject("Fx", obj.Transform);
            fx.SetActive(false);
            item = obj.AddComponent<PickItem>(p =>
            {
                p.coinModle = model;
                p.pickUpFx = fx;
            });
        });

        // Long enough for the short flight to end, so the model has already given way to the
        // effect.
        Host.RunSeconds(0.5);
        Assert.True(item!.m_bIsFindTarget);
        Assert.False(model!.ActiveSelf);
        Assert.True(fx!.ActiveSelf);
        // Unlike a piece of clothing, the collectable leaves health and clothes as they were.
        Assert.Equal(2f, _rig.Character.m_fCurrentHealth);
        Assert.Equal("----", _rig.WornCodes());
        Host.RunSeconds(1.1);
        Assert.False(item.IsAlive);
    }
}
