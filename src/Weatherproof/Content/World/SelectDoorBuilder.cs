using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Rendering;
using Weatherproof.Game;
using Weatherproof.World;

namespace Weatherproof.Content.World;

/// <summary>
/// Builds a selection gate across the track: three weather arches (sun, rain, snow, each with its weather's picture
/// on the lintel), of which the gate shows two side by side, and the two lane boxes that tell which door the
/// character ran through.
/// </summary>
public static class SelectDoorBuilder
{
    /// <summary>Width of one lane's detection box, the half of the track on its side.</summary>
    public const float LaneWidth = 3f;

    /// <summary>Depth of the detection boxes along the run.</summary>
    public const float BoxDepth = 0.6f;

    public const float BoxHeight = 2f;

    /// <summary>Inner width of a door: a little less than its lane, so two doors side by side leave a post between.</summary>
    public const float DoorWidth = 2.5f;

    public const float DoorHeight = 2.6f;

    /// <summary>The picture on each door's lintel, by weather index (Sunny, Rain, Snow).</summary>
    public static readonly string[] Icons = ["sun", "rain-cloud", "snowflake"];

    private static readonly string[] DoorNames = ["SunDoor", "RainDoor", "SnowDoor"];

    private static readonly Color[] Frames = [Color.FromHex("#FFB938"), Color.FromHex("#3E8EF7"), Color.FromHex("#8FD3FF")];
    private static readonly Color[] Panels = [new(1f, 0.83f, 0.35f, 0.28f), new(0.35f, 0.6f, 1f, 0.28f), new(0.85f, 0.95f, 1f, 0.35f)];

    /// <summary>
    /// The gate under <paramref name="parent"/> at world-forward <paramref name="z"/> (in the parent's space), one of
    /// whose doors shows <paramref name="assignType"/> unless that is None.
    /// </summary>
    public static SelectDoor Build(EngineHost host, Transform parent, float z, ClothingType assignType = ClothingType.None)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(parent);
        if (!float.IsFinite(z))
        {
            throw new ArgumentOutOfRangeException(nameof(z), z, "The gate's place must be a finite number.");
        }

        if (assignType is not (ClothingType.None or ClothingType.Sunny or ClothingType.Rain or ClothingType.Snow))
        {
            throw new ArgumentOutOfRangeException(nameof(assignType), assignType, $"The gate at z {z} can assign Sunny, Rain, Snow or None.");
        }

        SelectDoor? gate = null;
        host.Build(() =>
        {
            var root = Parts.Node(host, "SelectDoor", parent, new Vector3(0f, 0f, z));
            var doors = new SceneObject[3];
            for (var i = 0; i < doors.Length; i++)
            {
                doors[i] = BuildDoor(host, root.Transform, i);
            }

            // The door left standing would hide the runner from the camera behind it.
            root.AddComponent<FadeWhenPassed>();

            var half = LaneWidth * 0.5f;
            gate = root.AddComponent<SelectDoor>(d =>
            {
                d.assignType = assignType;
                d.doors = doors;
                d.playerLayer = Layers.CharacterMask;
                d.leftCenter = new Vector3(-half, BoxHeight * 0.5f, 0f);
                d.leftBoxSize = new Vector3(LaneWidth, BoxHeight, BoxDepth);
                d.rightCenter = new Vector3(half, BoxHeight * 0.5f, 0f);
                d.rightBoxSize = new Vector3(LaneWidth, BoxHeight, BoxDepth);
            });
        });

        return gate!;
    }

    private static SceneObject BuildDoor(EngineHost host, Transform root, int weather)
    {
        var door = Parts.Node(host, DoorNames[weather], root, Vector3.Zero);
        var t = door.Transform;
        var frame = Parts.Lit(DoorNames[weather] + " frame", Frames[weather]);
        var post = new Vector3(0.22f, DoorHeight, 0.22f);
        var x = (DoorWidth * 0.5f) + 0.11f;
        Parts.Shape(host, "PostLeft", t, MeshShape.Cylinder, new Vector3(-x, DoorHeight * 0.5f, 0f), post, frame, castShadow: true);
        Parts.Shape(host, "PostRight", t, MeshShape.Cylinder, new Vector3(x, DoorHeight * 0.5f, 0f), post, frame, castShadow: true);
        Parts.Shape(host, "Lintel", t, MeshShape.Box, new Vector3(0f, DoorHeight, 0f), new Vector3((x * 2f) + 0.3f, 0.35f, 0.3f), frame);
        Parts.Shape(host, "Panel", t, MeshShape.Quad, new Vector3(0f, DoorHeight * 0.5f, 0f), new Vector3(DoorWidth, DoorHeight, 1f), Parts.Haze(DoorNames[weather] + " panel", Panels[weather]));

        // The weather's picture on a white disc above the lintel, facing the oncoming runner.
        Parts.Shape(host, "IconBack", t, MeshShape.Cylinder, new Vector3(0f, DoorHeight + 0.65f, 0f), new Vector3(1f, 0.08f, 1f), Parts.Lit("Icon back", Color.White)).Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var icon = new Material(DoorNames[weather] + " icon")
        {
            TextureName = Icons[weather],
            Shading = MaterialShading.Unlit,
            IsTransparent = true,
        };
        Parts.Shape(host, "Icon", t, MeshShape.Quad, new Vector3(0f, DoorHeight + 0.65f, -0.06f), new Vector3(0.85f, 0.85f, 1f), icon);
        return door;
    }
}
