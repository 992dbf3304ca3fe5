using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Rendering;
using Weatherproof.Game;
using Weatherproof.Presentation;
using Weatherproof.World;

namespace Weatherproof.Content.World;

/// <summary>
/// The twelve clothing pickups, one template per slot and weather under "Cloths/" ("Cloths/Coat_Rain"): the piece's
/// model hovering over the track, a sparkle for the moment it is put on, and a tick or a cross above it that a
/// clothing row switches on to say whether the piece suits the row's weather.
/// </summary>
/// <remarks>
/// A template's origin lies on the track; rows and single pieces place it there. The detection sphere is kept small
/// enough that a character between two neighbours of a row (1.5 units apart) takes neither by accident: only a
/// character steering onto a piece collects it.
/// </remarks>
public static class ClothingTemplates
{
    /// <summary>Height of the model's middle above the track.</summary>
    public const float HoverHeight = 0.7f;

    /// <summary>Radius of the detection sphere, centred on the model.</summary>
    public const float PickupRadius = 0.45f;

    /// <summary>Height of the suits / does-not-suit marker above the track.</summary>
    public const float MarkerHeight = 1.55f;

    public const float MarkerSize = 0.55f;

    public const string TickSprite = "tick";
    public const string CrossSprite = "cross";

    /// <summary>Every slot and weather a pickup is made for.</summary>
    public static readonly ClothingPart[] Parts = [ClothingPart.Headwear, ClothingPart.Coat, ClothingPart.Trousers, ClothingPart.Shoes];

    public static readonly ClothingType[] Weathers = [ClothingType.Sunny, ClothingType.Rain, ClothingType.Snow];

    private static readonly Color SparkleStart = new(1f, 0.96f, 0.7f, 1f);
    private static readonly Color SparkleEnd = new(1f, 0.85f, 0.4f, 0f);

    /// <summary>Registers the twelve templates.</summary>
    public static void Register(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        foreach (var part in Parts)
        {
            foreach (var type in Weathers)
            {
                host.Templates.Register(RandomCloths.TemplatePath(part, type), h => Build(h, part, type));
            }
        }
    }

    /// <summary>One pickup of <paramref name="part"/> and <paramref name="type"/>, its markers and effect hidden.</summary>
    public static SceneObject Build(EngineHost host, ClothingPart part, ClothingType type)
    {
        ArgumentNullException.ThrowIfNull(host);
        var root = host.CreateObject(part + "_" + type);

        var model = Node(host, "Model", root.Transform, new Vector3(0f, HoverHeight, 0f));
        var (scale, angles) = Display(part, type);
        model.Transform.LocalScale = new Vector3(scale);
        model.Transform.LocalEulerAngles = angles;
        ClothingModels.Build(host, part, type, model.Transform);

        var sparkle = Node(host, "PickUpFx", root.Transform, new Vector3(0f, HoverHeight, 0f));
        sparkle.AddComponent<ParticleEmitter>(e =>
        {
            e.Kind = ParticleKind.Sparkle;
            e.Shape = EmitterShape.Sphere;
            e.SphereRadius = 0.3f;
            e.StartSpeed = 1.8f;
            e.Gravity = new Vector3(0f, -1.5f, 0f);
            e.Lifetime = 0.6f;
            e.Burst = 18;
            e.RatePerSecond = 0f;
            e.Capacity = 24;
            e.StartColor = SparkleStart;
            e.EndColor = SparkleEnd;
            e.StartSize = 0.22f;
            e.EndSize = 0.05f;
            e.SpinSpeed = 180f;

            // The piece rides on the character when it lands: the burst stays with it.
            e.SimulationSpace = SimulationSpace.Local;
        });
        sparkle.SetActive(false);

        var tick = Marker(host, "TrueFx", root.Transform, TickSprite);
        var cross = Marker(host, "FalseFx", root.Transform, CrossSprite);

        root.AddComponent<Clothing>(c =>
        {
            c.part = part;
            c.type = type;
            c.center = new Vector3(0f, HoverHeight, 0f);
            c.radius = PickupRadius;
            c.checkLayer = Layers.CharacterMask;
            c.clothObj = model;
            c.pickUpFx = sparkle;
            c.trueFx = tick;
            c.falseFx = cross;
        });
        return root;
    }

    /// <summary>
    /// How a piece is shown over the track: facing the oncoming runner, so its front (a coat's toggles, a hat's raised
    /// brim) meets the camera, and larger than worn, since the camera first sees it 20 or 30 units ahead. A pair of
    /// shoes, the smallest piece, is made largest and turned half sideways and tipped up, so its outline (a boot's leg
    /// and foot, a sandal's sole and straps) shows rather than two blobs seen from the heel.
    /// </summary>
    public static (float Scale, Vector3 Angles) Display(ClothingPart part, ClothingType type) => part switch
    {
        ClothingPart.Headwear => (1.15f, new Vector3(-10f, 180f, 0f)),
        ClothingPart.Coat => (1.1f, new Vector3(0f, 180f, 0f)),
        ClothingPart.Trousers => (1.25f, new Vector3(0f, 180f, 0f)),

        // Sandals are all sole: tipped well up, so it faces the camera with its straps across it.
        _ when type == ClothingType.Sunny => (1.9f, new Vector3(-55f, 215f, 0f)),
        _ => (1.9f, new Vector3(-25f, 220f, 0f)),
    };

    private static SceneObject Node(EngineHost host, string name, Transform parent, Vector3 localPosition)
    {
        var node = host.CreateObject(name, parent);
        node.Transform.LocalPosition = localPosition;
        return node;
    }

    /// <summary>A flat picture over the piece, turned to the camera; hidden until a row shows it.</summary>
    private static SceneObject Marker(EngineHost host, string name, Transform parent, string sprite)
    {
        var marker = Node(host, name, parent, new Vector3(0f, MarkerHeight, 0f));
        marker.Transform.LocalScale = new Vector3(MarkerSize, MarkerSize, 1f);
        var material = new Material(name + " " + sprite)
        {
            TextureName = sprite,
            Shading = MaterialShading.Unlit,
            IsTransparent = true,
        };
        marker.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = MeshShape.Quad;
            r.SharedMaterial = material;
        });
        marker.AddComponent<FaceToCamera>();
        marker.SetActive(false);
        return marker;
    }
}
