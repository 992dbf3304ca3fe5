/*
 * Builds the whole gallery in one pass, with two scene names registered on the same builder and
 * only the page shown at the end differing. The world comes first, then the presentation stage,
 * then the interface, because the interface needs the world's camera and flare and the stage to
 * wire up its pages and animator. World rows are laid out in world units through Piece and
 * Emitter, while the interface is laid out in canvas units through Box, on which its panels, icons
 * and labels rest. After the build, motion is left to the attached behaviours and button
 * listeners.
 */
using System.Numerics;
using Weatherproof.Engine.Audio;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Rendering;
using Weatherproof.Engine.UI;

namespace Weatherproof.Content.Gallery;

/// <summary>
/// The "gallery" scene: everything the renderer and the UI toolkit can draw, built from the same scene objects the
/// game uses, for judging the art by eye and measuring frame cost. Top: a little world with every shape, frost and
/// wet ramps, an ice block, the four weather skies in turn, rain, snow, sweat, sparkles, puffs and a lens flare.
/// Below: buttons, a slider and toggles, fills and turns, the sky swatches, every sprite with its name, both fonts.
/// That is the first page; tabs under the title switch to the second, the presentation pieces at work
/// (<see cref="PresentationPage"/>). "gallery-presentation" is the same scene opened on that page.
/// </summary>
public static class GalleryContent
{
    public const string SceneName = "gallery";

    /// <summary>The gallery opened on its presentation page, for screenshots of it.</summary>
    public const string PresentationSceneName = "gallery-presentation";

    public const string TabsName = "Gallery Tabs";
    public const string DrawingTabName = "Drawing Tab";
    public const string PresentationTabName = "Presentation Tab";
    public const string DrawingPageName = "Drawing Page";

    public const string DrawingTabCaption = "Drawing";
    public const string PresentationTabCaption = "Presentation";

    /// <summary>The tab bar's top on the canvas, just under the title.</summary>
    public const float TabsTop = 150f;

    public static readonly Vector2 TabSize = new(300f, 84f);

    /// <summary>
    /// Horizontal layout starts from this width, panels taking it less a margin of 24 on each side,
    /// while vertical positions are fixed numbers handed out in BuildInterface.
    /// </summary>
    private const float Width = Canvas.ReferenceWidth;

    private static readonly Color Ink = Color.FromHex("#26304A");
    private static readonly Color Warm = Color.FromHex("#FF8A5C");
    /// <summary>
    /// Picked by position in BuildShapeRow's table, so it needs at least as many entries as that
    /// table has shapes.
    /// </summary>
    private static readonly Color[] ShapeColours = [Color.FromHex("#FF7A6B"), Color.FromHex("#FFC23D"), Color.FromHex("#5CC8FF"), Color.FromHex("#9B7BFF"), Color.FromHex("#6FDB7A"), Color.FromHex("#FF8FC8"), Color.FromHex("#FFFFFF")];

    /// <summary>The weather colour sets of the sky, top then bottom, as the game fades between them.</summary>
    public static IReadOnlyList<(string Name, Color Top, Color Bottom)> SkySets { get; } =
    [
        ("Clear", Color.FromHex("#A2D6FF"), Color.FromHex("#C6E0F5")),
        ("Sun", Color.FromHex("#2882FE"), Color.FromHex("#6BC7FF")),
        ("Rain", Color.FromHex("#607496"), Color.FromHex("#A2AFC5")),
        ("Snow", Color.FromHex("#9EC6FF"), Color.FromHex("#C2E1FF")),
    ];

    /// <summary>Latin sample line (display face).</summary>
    public const string LatinSample = "Fredoka Bold: Dress for the weather! 0123456789";

    /// <summary>CJK sample lines (CJK face), made of the debug panel's own captions.</summary>
    public static string CjkSample => $"Noto Sans SC: {GameTexts.Debug[0]}3 · {GameTexts.Debug[1]} · {GameTexts.Debug[2]}";

    /// <summary>
    /// Only stores the two builders under their names; nothing is created until a scene is built,
    /// and then each build makes its own objects and materials.
    /// </summary>
    public static void Register(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Scenes.Register(SceneName, h => Build(h, GalleryPage.Drawing));
        host.Scenes.Register(PresentationSceneName, h => Build(h, GalleryPage.Presentation));
    }

    /// <summary>
    /// The order is fixed by the arguments: BuildInterface takes the results of the two calls
    /// before it.
    /// </summary>
    private static void Build(EngineHost host, GalleryPage page)
    {
        var world = BuildWorld(host);
        var stage = PresentationPage.BuildStage(host);
        BuildInterface(host, world, stage, page);
    }

    // ---- The world ----------------------------------------------------------------------

    private static WorldParts BuildWorld(EngineHost host)
    {
        // Built in this order, since creation order is the order behaviours run in.
        var camera = BuildViewpoint(host);
        BuildTrack(host);
        BuildWetRow(host);
        var capsuleTop = BuildShapeRow(host);
        var icePosition = BuildFrostRow(host);
        BuildMaterialRow(host);
        // Has to follow the shape and frost rows, since the sweat and the sparkles are placed at
        // the points those two return.
        BuildWeather(host, capsuleTop, icePosition);
        var flare = BuildGlare(host);
        return new WorldParts(flare, camera);
    }

    /// <summary>
    /// Returns the camera object so that GalleryPages can be given it along with the drawing page.
    /// </summary>
    private static SceneObject BuildViewpoint(EngineHost host)
    {
        // The camera looks down on four rows, each further back and larger, so that all of them show above the panels.
        var camera = host.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 5f, -14f);
        // Tilted 22 degrees down from height 5, the centre of the view meets the ground about 12.4
        // units ahead, near z = -1.6. The rows at z = 0.4, 4, 10 and 17 all lie beyond that point
        // and so land in the upper part of the picture. Changing the height or the tilt moves
        // every row against the panels.
        camera.Transform.LocalEulerAngles = new Vector3(22f, 0f, 0f);
        camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.FarClip = 160f;
        });

        var sun = host.CreateObject("Key Light");
        sun.Transform.LocalEulerAngles = new Vector3(52f, -32f, 0f);
        sun.AddComponent<Light>(l =>
        {
            l.Color = Color.FromHex("#FFF1DC");
            l.Intensity = 0.78f;
        });
        host.CreateObject("Ambient Light").AddComponent<Light>(l =>
        {
            l.Kind = LightKind.Ambient;
            l.Color = Color.FromHex("#8494B8");
            l.Intensity = 0.92f;
        });

        // One material instance goes to both the sky's renderer and GallerySkyCycle, so the cycle
        // holds the very material that is drawn. It starts on the first sky set, which gives the
        // sky its colours before the cycle has done anything.
        var skyMaterial = new Material("Sky");
        skyMaterial.SetColor(Material.TopId, SkySets[0].Top);
        skyMaterial.SetColor(Material.BottomId, SkySets[0].Bottom);
        var sky = host.CreateObject("Sky");
        sky.AddComponent<MeshRenderer>(r => r.SharedMaterial = skyMaterial);
        sky.AddComponent<SkyBackground>();
        sky.AddComponent<GallerySkyCycle>(c => c.Sky = skyMaterial);
        return camera;
    }

    /// <summary>
    /// Heights are stacked by small steps so that no two surfaces share a plane and flicker. The
    /// ground is at 0, the track's top at -0.04 + 0.05 = 0.01, the lane marks' top at 0.025 and the
    /// kerbs' top at 0.09. Track and kerbs are 160 long around z = 60, so they run from -20, behind
    /// the camera, to 140.
    /// </summary>
    private static void BuildTrack(EngineHost host)
    {
        Piece(host, "Ground", MeshShape.Plane, new Vector3(0f, 0f, 60f), new Vector3(160f, 1f, 160f), Solid("Grass", Color.FromHex("#B2E2B4")));
        Piece(host, "Track", MeshShape.Box, new Vector3(0f, -0.04f, 60f), new Vector3(7f, 0.1f, 160f), Solid("Track", Color.FromHex("#F4DDB3")));
        var kerb = Solid("Kerb", Color.FromHex("#FFFFFF"));
        // The kerbs cover x from 3.47 to 3.77 on either side, overlapping the track's edge at 3.5
        // by 0.03 so that no grass shows between them.
        Piece(host, "Kerb", MeshShape.Box, new Vector3(-3.62f, 0.04f, 60f), new Vector3(0.3f, 0.1f, 160f), kerb);
        Piece(host, "Kerb", MeshShape.Box, new Vector3(3.62f, 0.04f, 60f), new Vector3(0.3f, 0.1f, 160f), kerb);
        // Marks are 3.6 long and 9 apart, leaving gaps of 5.4. They start at z = 24, past the back
        // row at 17, so none runs under the exhibits.
        for (var i = 0; i < 10; i++)
        {
            // Lane marks give the track depth.
            Piece(host, "Lane Mark", MeshShape.Box, new Vector3(0f, 0.015f, 24f + (i * 9f)), new Vector3(0.3f, 0.02f, 3.6f), Solid("Lane", Color.FromHex("#FFFFFF")));
        }
    }

    private static void BuildWetRow(EngineHost host)
    {
        // Front row: wet ground, dry to soaked.
        for (var i = 0; i < 5; i++)
        {
            // A material of its own for each tile, because the wetness is stored on the material;
            // a shared one would leave all five tiles at the last value set.
            var wet = Solid($"Wet {i}", Color.FromHex("#E4CFA4"));
            // Goes up in steps of 0.125, so the five tiles read 0, 0.125, 0.25, 0.375 and 0.5.
            wet.SetFloat(Material.RainDropStrangeId, i * 0.125f);
            Piece(host, "Wet Tile", MeshShape.Box, new Vector3(-3.2f + (i * 1.6f), 0.03f, 0.4f), new Vector3(1.45f, 0.06f, 1.8f), wet);
        }
    }

    /// <summary>Returns where the capsule's sweat rises from.</summary>
    private static Vector3 BuildShapeRow(EngineHost host)
    {
        // Second row: every built-in shape and one of our own meshes, turning.
        const float shapeScale = 1.1f;
        const float shapeZ = 4f;
        // Heights and scales are written for a row of scale 1 and multiplied by shapeScale below,
        // so the row can be resized in one place. A height is that of the shape's centre; for the
        // box, 0.5 against a scale of 0.9 leaves it just off the ground. Only the two flat shapes
        // have a sway, and the row's order also decides the colour and the place from left to
        // right.
        var shapes = new (MeshShape Shape, float Height, Vector3 Scale, Vector3 Tilt, float Sway)[]
        {
            (MeshShape.Box, 0.5f, new Vector3(0.9f), Vector3.Zero, 0f),
            (MeshShape.Sphere, 0.5f, new Vector3(1f), Vector3.Zero, 0f),
            (MeshShape.Cylinder, 0.5f, new Vector3(0.85f, 1f, 0.85f), Vector3.Zero, 0f),
            (MeshShape.Capsule, 0.6f, new Vector3(1.15f, 1.2f, 1.15f), Vector3.Zero, 0f),
            (MeshShape.Plane, 0.7f, new Vector3(0.95f), new Vector3(-62f, 0f, 0f), 35f),
            (MeshShape.Quad, 0.55f, new Vector3(0.95f), Vector3.Zero, 35f),
        };
        // Replaced when the loop reaches the capsule; without a capsule in the table the sweat
        // would rise from the world's origin.
        var capsuleTop = Vector3.Zero;
        for (var i = 0; i < shapes.Length; i++)
        {
            var (shape, height, scale, tilt, sway) = shapes[i];
            // Slots are 1.6 apart from x = -4.8, so the six shapes end at 3.2 and the gem below
            // takes the seventh slot at 4.8.
            var position = new Vector3(-4.8f + (i * 1.6f), height * shapeScale, shapeZ);
            var obj = Piece(host, shape.ToString(), shape, position, scale * shapeScale, Solid(shape.ToString(), ShapeColours[i]), castShadow: true);
            obj.AddComponent<GallerySpinner>(s =>
            {
                s.BaseEuler = tilt;
                s.SwayDegrees = sway;
                // A sway above zero picks a flat 45. The others get a rate that grows with their
                // place, 35, 41, 47 and 53, so neighbours do not turn in step.
                s.DegreesPerSecond = sway > 0f ? 45f : 35f + (i * 6f);
            });
            if (shape == MeshShape.Capsule)
            {
                // Goes up from the capsule's centre by half its scaled height and a little towards
                // the camera. The capsule is fourth, so x = -4.8 + 3 * 1.6 = 0, y = 0.66 + 0.66 =
                // 1.32 and z = 3.8.
                capsuleTop = position + new Vector3(0f, 0.6f * shapeScale, -0.2f);
            }
        }

        var gem = host.CreateObject("Gem");
        // The mesh reaches 0.6 below its middle, which is 0.594 at a scale of 0.99. With the
        // centre at 0.682 the lower tip hangs about 0.09 above the ground and does not cut into it
        // as the gem turns.
        gem.Transform.Position = new Vector3(4.8f, 0.62f * shapeScale, shapeZ);
        gem.Transform.LocalScale = new Vector3(0.9f * shapeScale);
        gem.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = GemMesh();
            r.SharedMaterial = Solid("Gem", Color.White);
            r.CastShadow = true;
        });
        gem.AddComponent<GallerySpinner>(s => s.DegreesPerSecond = 60f);
        return capsuleTop;
    }

    /// <summary>Returns the middle of the ice block.</summary>
    private static Vector3 BuildFrostRow(EngineHost host)
    {
        // Third row: frost, none to full, on a warm colour; then a figure frozen in a translucent block of ice.
        const float frostScale = 1.3f;
        const float frostZ = 10f;
        for (var i = 0; i < 5; i++)
        {
            var frost = Solid($"Frost {i}", Warm);
            // The same scale as the wet tiles: 0 on the first ball, 0.5 on the fifth, each ball on
            // its own material.
            frost.SetFloat(Material.FrozenId, i * 0.125f);
            Piece(host, "Frost Ball", MeshShape.Sphere, new Vector3(-5.25f + (i * 2.1f), 0.62f * frostScale, frostZ), new Vector3(1.2f * frostScale), frost, castShadow: true);
        }

        // The sixth slot of the row: -5.25 + 5 * 2.1 = 5.25. Figure, block and sparkles are all
        // placed from this point, so moving it moves the group together.
        var icePosition = new Vector3(5.25f, 0.9f * frostScale, frostZ);
        var figure = Solid("Frozen Figure", Color.FromHex("#FF9A5A"));
        figure.SetFloat(Material.FrozenId, 0.3f);
        // Narrower and shorter than the block (1.15 by 1.25 against 1.3 by 1.75, both times
        // frostScale), so it stays wholly inside. It casts no shadow itself; the block around it
        // does.
        Piece(host, "Frozen Figure", MeshShape.Capsule, icePosition + new Vector3(0f, -0.05f, 0f), new Vector3(1.15f, 1.25f, 1.15f) * frostScale, figure);
        // The alpha of 0.4 goes together with IsTransparent, so that the figure inside can be seen
        // through the block.
        var ice = new Material("Ice", new Color(0.78f, 0.92f, 1f, 0.4f)) { IsTransparent = true };
        ice.SetFloat(Material.FrozenId, 0.5f);
        var iceBlock = Piece(host, "Ice Block", MeshShape.Box, icePosition, new Vector3(1.3f, 1.75f, 1.3f) * frostScale, ice, castShadow: true);
        iceBlock.Transform.LocalEulerAngles = new Vector3(0f, 14f, 0f);
        return icePosition;
    }

    /// <summary>
    /// Each exhibit starts as a plain Solid and changes just what it demonstrates, so a fault in
    /// one feature shows on one object. The four stand 3.2 apart from x = -4.8 to 4.8, and their
    /// heights are multiplied by farScale to keep them on the ground at the larger size.
    /// </summary>
    private static void BuildMaterialRow(EngineHost host)
    {
        // Back row: a glossy ball, a glowing one, an unlit box and a textured sign.
        const float farScale = 1.6f;
        const float farZ = 17f;
        var glossy = Solid("Glossy", Color.FromHex("#3F8CFF"));
        glossy.SetFloat(Material.GlossinessId, 1f);
        Piece(host, "Glossy Ball", MeshShape.Sphere, new Vector3(-4.8f, 0.6f * farScale, farZ), new Vector3(1.2f * farScale), glossy, castShadow: true);
        var glowing = Solid("Glowing", Color.FromHex("#FF5FA8"));
        glowing.SetColor(Material.EmissionId, Color.FromHex("#A8306A"));
        Piece(host, "Glowing Ball", MeshShape.Sphere, new Vector3(-1.6f, 0.6f * farScale, farZ), new Vector3(1.2f * farScale), glowing, castShadow: true);
        var unlit = Solid("Unlit", Color.FromHex("#FFD34A"));
        unlit.Shading = MaterialShading.Unlit;
        Piece(host, "Unlit Box", MeshShape.Box, new Vector3(1.6f, 0.5f * farScale, farZ), new Vector3(farScale), unlit, castShadow: true);
        var sign = Solid("Coin Sign", Color.White);
        sign.TextureName = "coin";
        sign.Shading = MaterialShading.Unlit;
        // The sign is 2.24 high and centred at 1.2, so its lower edge clears the ground by 0.08.
        // It sways 40 degrees instead of turning fully, which keeps the coin's face towards the
        // camera.
        var signObject = Piece(host, "Coin Sign", MeshShape.Quad, new Vector3(4.8f, 0.75f * farScale, farZ), new Vector3(1.4f * farScale), sign);
        signObject.AddComponent<GallerySpinner>(s =>
        {
            s.SwayDegrees = 40f;
            s.DegreesPerSecond = 50f;
        });
    }

    /// <summary>
    /// Rate times lifetime gives the number of particles alive at once, which has to fit the
    /// capacity: rain needs 120 * 0.75 = 90 and snow 40 * 6 = 240 of their 300. Check this product
    /// when changing either number, since a snow rate above 50 would no longer fit.
    /// </summary>
    private static void BuildWeather(EngineHost host, Vector3 capsuleTop, Vector3 icePosition)
    {
        // Weather: rain on the left, snow on the right, sweat off the capsule, sparkles by the ice, puffs by the tiles.
        Emitter(host, "Rain", new Vector3(-5f, 9f, 7f), ParticleKind.Streak, e =>
        {
            e.Shape = EmitterShape.Box;
            e.BoxSize = new Vector3(7f, 0.5f, 12f);
            e.RatePerSecond = 120f;
            e.Capacity = 300;
            // Long enough to reach the ground: 14 units a second for 0.75 seconds is 10.5, more
            // than the 9 units the emitter stands above it. A shorter life would end the streaks
            // in mid-air.
            e.Lifetime = 0.75f;
            e.StartVelocity = new Vector3(0.8f, -14f, 0f);
            e.VelocitySpread = new Vector3(0.2f, 1.5f, 0.2f);
            e.StartSize = 0.06f;
            e.EndSize = 0.06f;
            e.StartColor = new Color(0.85f, 0.92f, 1f, 0.85f);
            e.EndColor = new Color(0.85f, 0.92f, 1f, 0.6f);
        });
        Emitter(host, "Snow", new Vector3(5f, 8f, 7f), ParticleKind.Flake, e =>
        {
            e.Shape = EmitterShape.Box;
            e.BoxSize = new Vector3(7f, 0.5f, 12f);
            e.RatePerSecond = 40f;
            e.Capacity = 300;
            // At 1.4 units a second a flake sinks 8.4 in this time, just past the ground from the
            // emitter's height of 8. Slower snow needs a longer life, and with it more capacity.
            e.Lifetime = 6f;
            e.StartVelocity = new Vector3(0f, -1.4f, 0f);
            e.VelocitySpread = new Vector3(0.4f, 0.25f, 0.4f);
            e.StartSize = 0.32f;
            e.EndSize = 0.24f;
            e.SizeRandomness = 0.5f;
            e.SpinSpeed = 90f;
            e.StartColor = Color.White;
            e.EndColor = new Color(1f, 1f, 1f, 0.6f);
        });
        Emitter(host, "Sweat", capsuleTop, ParticleKind.Drop, e =>
        {
            e.RatePerSecond = 6f;
            e.Lifetime = 0.9f;
            e.StartSpeed = 1.4f;
            e.StartVelocity = new Vector3(0f, 2f, 0f);
            // Turns the upward push into an arc. From the velocity of 2 alone, a drop peaks after
            // 0.25 seconds, 0.25 above its start, and by the end of its 0.9 seconds is 1.44 below
            // it, about at the ground.
            e.Gravity = new Vector3(0f, -8f, 0f);
            e.StartSize = 0.3f;
            e.EndSize = 0.2f;
            e.StartColor = new Color(0.86f, 0.95f, 1f, 1f);
            e.EndColor = new Color(0.86f, 0.95f, 1f, 0.15f);
        });
        // Centred 1.2 in front of the ice's middle, ahead of the block's front face, so that most
        // sparkles are not hidden by the block.
        Emitter(host, "Sparkles", icePosition + new Vector3(0f, 0.4f, -1.2f), ParticleKind.Sparkle, e =>
        {
            e.Shape = EmitterShape.Sphere;
            e.SphereRadius = 1.8f;
            e.RatePerSecond = 9f;
            e.Lifetime = 1.1f;
            e.StartSize = 0.9f;
            e.EndSize = 0.1f;
            e.SpinSpeed = 120f;
            e.StartColor = new Color(1f, 1f, 0.9f, 1f);
            e.EndColor = new Color(0.7f, 0.9f, 1f, 0f);
        });
        Emitter(host, "Puffs", new Vector3(0f, 0.2f, 0.4f), ParticleKind.Puff, e =>
        {
            e.Shape = EmitterShape.Box;
            // Covers the row of wet tiles: 8 wide, as the tiles span about 7.85, and 1.2 deep
            // within their 1.8.
            e.BoxSize = new Vector3(8f, 0.1f, 1.2f);
            e.RatePerSecond = 6f;
            e.Lifetime = 1.6f;
            e.StartVelocity = new Vector3(0f, 0.6f, 0f);
            e.StartSize = 0.35f;
            e.EndSize = 1.1f;
            e.StartColor = new Color(1f, 1f, 1f, 0.55f);
            e.EndColor = new Color(1f, 1f, 1f, 0f);
        });
    }

    private static LensFlare BuildGlare(EngineHost host)
    {
        // The sun's glare, high up to the right.
        var flareObject = host.CreateObject("Lens Flare");
        flareObject.Transform.Position = new Vector3(13f, 13f, 60f);
        return flareObject.AddComponent<LensFlare>(f =>
        {
            f.Size = 0.5f;
            // Only a starting value: GalleryAnimator writes a new brightness, between 0.26 and
            // 0.5, on each frame it runs.
            f.Brightness = 0.4f;
        });
    }

    /// <summary>
    /// The position is the middle of the piece, so callers add half the height to stand something
    /// on the ground. Shadows are off unless asked for, which suits the flat ground pieces and the
    /// tiles.
    /// </summary>
    private static SceneObject Piece(EngineHost host, string name, MeshShape shape, Vector3 position, Vector3 scale, Material material, bool castShadow = false)
    {
        var obj = host.CreateObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = shape;
            r.SharedMaterial = material;
            r.CastShadow = castShadow;
        });
        return obj;
    }

    private static void Emitter(EngineHost host, string name, Vector3 position, ParticleKind kind, Action<ParticleEmitter> configure)
    {
        var obj = host.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<ParticleEmitter>(e =>
        {
            e.Kind = kind;
            // A seed taken from the name's length stays the same from one run to the next, which
            // keeps screenshots comparable. Names of equal length share a seed: Rain and Snow both
            // get 4 * 7919 = 31676. As configure runs afterwards, an emitter can still set its
            // own.
            e.RandomSeed = name.Length * 7919;
            configure(e);
        });
    }

    /// <summary>
    /// Makes a new material on each call, so callers may set floats, shading or a texture on the
    /// result without changing any other piece, even one with the same name and colour.
    /// </summary>
    private static Material Solid(string name, Color color) => new(name, color);

    /// <summary>An eight-faced gem with a colour per corner: our own triangles, clockwise seen from outside.</summary>
    private static Mesh GemMesh()
    {
        var top = new Vector3(0f, 0.6f, 0f);
        var bottom = new Vector3(0f, -0.6f, 0f);
        // Goes round from +X to +Z, -X and -Z. The winding chosen below depends on this order, and
        // corners[i] is the colour of ring[i].
        var ring = new[] { new Vector3(0.5f, 0f, 0f), new Vector3(0f, 0f, 0.5f), new Vector3(-0.5f, 0f, 0f), new Vector3(0f, 0f, -0.5f) };
        var corners = new[] { Color.FromHex("#7CF0FF"), Color.FromHex("#B28CFF"), Color.FromHex("#FF8FD8"), Color.FromHex("#8CFFB4") };
        var vertices = new List<Vector3>();
        var colours = new List<Color>();
        var indices = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            var a = ring[i];
            // The remainder closes the ring: the last side runs from ring[3] back to ring[0].
            var b = ring[(i + 1) % 4];

            // Flat faces: each triangle gets its own corners so its normal is its own.
            foreach (var (apex, tint, isTop) in new[] { (top, Color.FromHex("#FFFFFF"), true), (bottom, Color.FromHex("#5A6CFF"), false) })
            {
                // Taken before the three corners are added, so it is the index of this triangle's
                // apex; a and b follow at first + 1 and first + 2. Eight triangles with corners of
                // their own make 24 vertices.
                var first = vertices.Count;
                vertices.Add(apex);
                vertices.Add(a);
                vertices.Add(b);
                colours.Add(tint);
                colours.Add(corners[i]);
                colours.Add(corners[(i + 1) % 4]);

                // Seen from outside, the ring runs counter-clockwise from +X towards +Z; flip it for the upper half.
                if (isTop)
                {
                    // For the first upper face, apex, b, a gives a cross product of (0.3, 0.25,
                    // 0.3), pointing up and out. In the order apex, a, b it would point into the
                    // gem, and the face would be lit and culled the wrong way round.
                    indices.AddRange([first, first + 2, first + 1]);
                }
                else
                {
                    indices.AddRange([first, first + 1, first + 2]);
                }
            }
        }

        var verts = vertices.ToArray();
        var idx = indices.ToArray();
        var normals = new Vector3[verts.Length];
        for (var t = 0; t < idx.Length; t += 3)
        {
            // Uses the index order and not the order the vertices were added in, so the normal
            // always agrees with the winding. Each triangle has a real area, so there is no zero
            // vector to normalise.
            var n = Vector3.Normalize(Vector3.Cross(verts[idx[t + 1]] - verts[idx[t]], verts[idx[t + 2]] - verts[idx[t]]));
            normals[idx[t]] = n;
            normals[idx[t + 1]] = n;
            normals[idx[t + 2]] = n;
        }

        return new Mesh("Gem", verts, idx, normals, colours.ToArray());
    }

    // ---- The interface ------------------------------------------------------------------

    private static void BuildInterface(EngineHost host, WorldParts world, SceneObject stage, GalleryPage page)
    {
        var canvasObject = host.CreateObject("Gallery Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        var root = canvasObject.Transform;
        // Created early and filled in along the way: BuildControls sets the slider, BuildEffects
        // the fills, the turning sprite and the fading group.
        var animator = canvasObject.AddComponent<GalleryAnimator>(a => a.Flare = world.Flare);

        // Title over the sky, with a soft drop shadow; both pages show it.
        Label(host, root, "Title Shadow", "Weatherproof", 0f, 34f + 6f, Width, 100f, 88f, new Color(0.1f, 0.2f, 0.4f, 0.28f), TextAlignment.MiddleCenter);
        // Created after its shadow so that it draws on top; the shadow is the same text 6 units
        // lower.
        Label(host, root, "Title", "Weatherproof", 0f, 34f, Width, 100f, 88f, Color.White, TextAlignment.MiddleCenter);

        // The drawing page fills the canvas, so everything on it keeps the place it has always had.
        var drawing = Box(host, root, DrawingPageName, 0f, 0f, Width, Canvas.ReferenceHeight);
        var d = drawing.Transform;
        // The last argument of each call is the block's top on the page. Blocks do not push one
        // another down, so one that grows needs the later tops moved by hand: the effects end at
        // 1124 + 124 = 1248, just above the sprite grid at 1262.
        BuildControls(host, d, animator, 1010f);
        BuildEffects(host, d, animator, 1124f);
        BuildSpriteGrid(host, d, 1262f);
        BuildFonts(host, d, 1708f);

        var presentation = PresentationPage.BuildPage(host, root);

        // Last, so the tabs draw over either page.
        var pages = canvasObject.AddComponent<GalleryPages>(p =>
        {
            p.DrawingPage = drawing;
            p.DrawingCamera = world.Camera;
            p.PresentationPage = presentation;
            p.PresentationStage = stage;
        });
        BuildTabs(host, root, pages);
        // Comes after BuildTabs, when both pages, the camera, the stage and both tab images have
        // been handed to the switcher.
        pages.ShowPage(page);
    }

    /// <summary>
    /// The bar is two tabs and a gap wide, 300 + 16 + 300 = 616, and is centred on the canvas. Each
    /// tab's listener calls ShowPage on the same GalleryPages that receives the tab's image here.
    /// </summary>
    private static void BuildTabs(EngineHost host, Transform root, GalleryPages pages)
    {
        const float gap = 16f;
        var barWidth = (TabSize.X * 2f) + gap;
        var bar = Box(host, root, TabsName, (Width - barWidth) / 2f, TabsTop, barWidth, TabSize.Y);
        pages.DrawingTab = Tab(host, bar.Transform, DrawingTabName, DrawingTabCaption, 0f, () => pages.ShowPage(GalleryPage.Drawing));
        pages.PresentationTab = Tab(host, bar.Transform, PresentationTabName, PresentationTabCaption, TabSize.X + gap, () => pages.ShowPage(GalleryPage.Presentation));
    }

    /// <summary>
    /// Both tabs are built alike, in the look of a tab that is not chosen. The image is returned so
    /// that GalleryPages can hold it and restyle it.
    /// </summary>
    private static Image Tab(EngineHost host, Transform bar, string name, string caption, float x, Action onClick)
    {
        var obj = Box(host, bar, name, x, 0f, TabSize.X, TabSize.Y);
        var image = obj.AddComponent<Image>(i =>
        {
            i.Sprite = GalleryPages.OtherTabSprite;
            i.Sliced = true;
        });
        obj.AddComponent<Button>(b => b.OnClick.AddListener(onClick));

        // Clear of the button's rim and the lip at its bottom.
        var label = Label(host, obj.Transform, "Caption", caption, 24f, 8f, TabSize.X - 48f, TabSize.Y - 26f, 40f, GalleryPages.OtherTabInk, TextAlignment.MiddleCenter);
        // Lets a longer caption shrink from 40 down to 20 to stay within the 252 units left
        // between the rims.
        label.BestFit = true;
        label.MinFontSize = 20f;
        return image;
    }

    /// <summary>
    /// One audio source on the page's own object serves all the controls, and the three sounds are
    /// made once here and captured by the listeners, so a press creates nothing new.
    /// </summary>
    private static void BuildControls(EngineHost host, Transform root, GalleryAnimator animator, float top)
    {
        // The buttons chime (two notes, then one lower), the switches tick, so the sound path is heard too.
        var speaker = root.SceneObject.AddComponent<AudioSource>();
        var chime = GallerySounds.Chime("Gallery Chime", 880f, 1320f);
        var lowChime = GallerySounds.Chime("Gallery Low Chime", 660f, 660f);
        var tick = GallerySounds.Tick("Gallery Tick");
        var play = ButtonWithCaption(host, root, "Play Button", "button-green", "Play", 28f, top, 196f, 86f);
        play.OnClick.AddListener(() =>
        {
            host.Log.Info("Gallery: Play pressed");
            speaker.PlayOneShot(chime);
        });
        var retry = ButtonWithCaption(host, root, "Retry Button", "button-orange", "Retry", 240f, top, 196f, 86f);
        retry.OnClick.AddListener(() =>
        {
            host.Log.Info("Gallery: Retry pressed");
            speaker.PlayOneShot(lowChime);
        });

        // Slider: a sliced track, a sliced fill growing from the left, a knob riding the value.
        var sliderObject = Box(host, root, "Slider", 462f, top + 23f, 300f, 40f);
        sliderObject.AddComponent<Image>(i =>
        {
            i.Sprite = "bar-back";
            i.Sliced = true;
        });
        // Inset by 6 on each side of the 300 by 40 track, hence 288 by 28.
        var fillObject = Box(host, sliderObject.Transform, "Fill", 6f, 6f, 288f, 28f);
        var fill = fillObject.AddComponent<Image>(i =>
        {
            i.Sprite = "bar-fill";
            i.Sliced = true;
            i.Color = Color.FromHex("#6CDC60");
            i.FillMethod = FillMethod.Horizontal;
            // Fill and knob both let presses through, so that they land on the track, the object
            // that carries the Slider.
            i.RaycastTarget = false;
        });
        var knobObject = host.CreateObject("Knob", sliderObject.Transform);
        var knob = knobObject.AddComponent<RectTransform>(rt =>
        {
            rt.AnchorMin = new Vector2(0.5f, 0.5f);
            rt.AnchorMax = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = new Vector2(56f, 56f);
        });
        knobObject.AddComponent<Image>(i =>
        {
            i.Sprite = "bar-knob";
            i.RaycastTarget = false;
        });
        // Added once the fill and the knob exist, since it needs both references.
        var slider = sliderObject.AddComponent<Slider>(s =>
        {
            s.FillImage = fill;
            s.Handle = knob;
        });
        // Seen only until the animator's first frame, which then moves the slider whenever it is
        // not pressed.
        slider.Value = 0.6f;
        animator.Slider = slider;

        // The tick is attached after Switch has set the starting state, so building the page makes
        // no sound.
        Switch(host, root, "Toggle On", 790f, top + 14f, isOn: true).OnValueChanged.AddListener(_ => speaker.PlayOneShot(tick, 0.7f));
        Switch(host, root, "Toggle Off", 930f, top + 14f, isOn: false).OnValueChanged.AddListener(_ => speaker.PlayOneShot(tick, 0.7f));
    }

    private static void BuildEffects(EngineHost host, Transform root, GalleryAnimator animator, float top)
    {
        var panel = Box(host, root, "Effects Panel", 24f, top, Width - 48f, 124f);
        panel.AddComponent<Image>(i =>
        {
            i.Sprite = "panel";
            i.Sliced = true;
            i.SliceBorder = 44f;
        });
        var p = panel.Transform;
        // Icons are 70 wide and start every 102 units from x = 16. Captions reach 14 past the icon
        // on both sides, 98 in all, so neighbouring captions stay 4 apart.
        const float cell = 102f;
        const float iconTop = 10f;
        const float icon = 70f;

        // Radial fill: a ring sweeping round over a faint full one.
        Icon(host, p, "Radial Back", "ring", 16f, iconTop, icon, new Color(0.2f, 0.3f, 0.5f, 0.15f));
        // The faint copy is made first and lies beneath, so the full outline stays visible while
        // the fill sweeps. The animator drives this image only.
        animator.Radial = Icon(host, p, "Radial", "ring", 16f, iconTop, icon, Color.FromHex("#3FA2FF"), i =>
        {
            i.FillMethod = FillMethod.Radial360;
            i.FillOrigin = 2;
        });
        Caption(host, p, "radial", 16f - 14f, iconTop + icon, icon + 28f);

        // Vertical fill: a coin filling from the bottom.
        Icon(host, p, "Vertical Back", "coin", 16f + cell, iconTop, icon, new Color(1f, 1f, 1f, 0.25f));
        animator.Vertical = Icon(host, p, "Vertical", "coin", 16f + cell, iconTop, icon, Color.White, i => i.FillMethod = FillMethod.Vertical);
        Caption(host, p, "vertical", 16f + cell - 14f, iconTop + icon, icon + 28f);

        var turning = Icon(host, p, "Turning Sun", "sun", 16f + (2 * cell), iconTop, icon, Color.White);
        animator.Turning = turning.Transform;
        Caption(host, p, "turn", 16f + (2 * cell) - 14f, iconTop + icon, icon + 28f);

        var mirrored = Icon(host, p, "Mirrored Hand", "hand", 16f + (3 * cell), iconTop, icon, Color.White);
        mirrored.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        Caption(host, p, "mirror", 16f + (3 * cell) - 14f, iconTop + icon, icon + 28f);

        var fadingGroup = Box(host, p, "Fading Group", 16f + (4 * cell), iconTop, icon, icon);
        // The group sits on a box around the face, and the caption is placed outside it, so the
        // text stays readable while the face fades.
        animator.Fading = fadingGroup.AddComponent<CanvasGroup>();
        Icon(host, fadingGroup.Transform, "Fading Face", "face-happy-2", 0f, 0f, icon, Color.White);
        Caption(host, p, "fade", 16f + (4 * cell) - 14f, iconTop + icon, icon + 28f);

        // The four weather skies, each a stack of bands blending top to bottom.
        for (var s = 0; s < SkySets.Count; s++)
        {
            var (name, skyTop, skyBottom) = SkySets[s];
            // The swatches start at 540, clear of the fifth icon's caption, which ends at 508.
            // They are 106 wide and 122 apart, so the fourth ends at 1012; a fifth set would need
            // room to the right of that.
            var x = 540f + (s * 122f);
            var frame = Box(host, p, $"Swatch {name}", x, iconTop - 2f, 106f, icon + 4f);
            frame.AddComponent<Image>(i => i.Color = Color.FromHex("#FFFFFF"));
            const int bands = 12;
            for (var b = 0; b < bands; b++)
            {
                var bandHeight = icon / bands;
                // Sampled at the middle of the band, so the first is about 4% and the last about
                // 96% of the way down; the half step treats both ends alike.
                var colour = Color.Lerp(skyTop, skyBottom, (b + 0.5f) / bands);
                // Bands are 70 / 12, about 5.83 high, and drawn half a unit taller so that
                // rounding leaves no white line between them. The last ends at 72.5, still inside
                // the 74-high frame.
                var band = Box(host, frame.Transform, "Band", 3f, 2f + (b * bandHeight), 100f, bandHeight + 0.5f);
                band.AddComponent<Image>(i =>
                {
                    i.Color = colour;
                    i.RaycastTarget = false;
                });
            }

            Caption(host, p, name, x, iconTop + icon, 106f);
        }
    }

    private static void BuildSpriteGrid(EngineHost host, Transform root, float top)
    {
        const int columns = 7;
        var names = SpriteNames.All;
        // Rounds up, so 7 names make one row and 8 make two. Six rows give a panel of 444, ending
        // at 1706, just above the fonts at 1708. More than 42 sprites would add a row that runs
        // into them.
        var rows = (names.Count + columns - 1) / columns;
        const float cellHeight = 70f;
        var panel = Box(host, root, "Sprite Panel", 24f, top, Width - 48f, (rows * cellHeight) + 24f);
        panel.AddComponent<Image>(i =>
        {
            i.Sprite = "panel-dark";
            i.Sliced = true;
            i.SliceBorder = 44f;
        });
        // Takes off the panel's outer margins (2 * 24) and its inner padding (2 * 12), then shares
        // out the rest.
        var cellWidth = (Width - 48f - 24f) / columns;
        for (var n = 0; n < names.Count; n++)
        {
            var name = names[n];
            // Fills row by row: the name at index 9 goes to column 2 of row 1, both counted from
            // 0.
            var x = 12f + ((n % columns) * cellWidth);
            var y = 12f + ((n / columns) * cellHeight);
            var cell = Box(host, panel.Transform, name, x, y, cellWidth, cellHeight);
            SpriteSample(host, cell.Transform, name, cellWidth);
            // Uses the bottom 20 units of the cell; the samples above end at 48 or earlier, so
            // name and picture do not touch.
            var label = Label(host, cell.Transform, "Label", name, 4f, cellHeight - 20f, cellWidth - 8f, 18f, 17f, Color.FromHex("#DDE6FF"), TextAlignment.MiddleCenter);
            label.BestFit = true;
            label.MinFontSize = 10f;
        }
    }

    private static void SpriteSample(EngineHost host, Transform cell, string name, float cellWidth)
    {
        const float box = 44f;
        // Chooses by prefix the sprites that are stretched by slicing. The full prefixes matter:
        // bar-knob and switch-knob match none of them and are shown as square icons.
        var isWide = name.StartsWith("panel", StringComparison.Ordinal) || name.StartsWith("button", StringComparison.Ordinal)
            || name.StartsWith("bar-back", StringComparison.Ordinal) || name.StartsWith("bar-fill", StringComparison.Ordinal)
            || name.StartsWith("switch-track", StringComparison.Ordinal);
        var tint = name switch
        {
            "shadow-blob" => new Color(0f, 0f, 0f, 0.6f),
            "bar-fill" => Color.FromHex("#6CDC60"),
            _ => Color.White,
        };
        if (isWide)
        {
            var w = cellWidth - 36f;
            // Bars and switch tracks are drawn 26 high, panels and buttons 38. The offset below
            // centres either in the same 44 units, at 15 or 9 from the cell's top.
            var h = name.StartsWith("bar", StringComparison.Ordinal) || name.StartsWith("switch", StringComparison.Ordinal) ? 26f : 38f;
            var wide = Box(host, cell, "Sample", 18f, 6f + ((box - h) * 0.5f), w, h);
            wide.AddComponent<Image>(i =>
            {
                i.Sprite = name;
                i.Sliced = true;
                // Scales with the height, about 10.9 for 26 and 16 for 38. Two borders take 84% of
                // the height, so opposite corners never meet and a strip is left to stretch.
                i.SliceBorder = h * 0.42f;
                i.Color = tint;
            });
            return;
        }

        var sample = Box(host, cell, "Sample", (cellWidth - box) * 0.5f, 4f, box, box);
        sample.AddComponent<Image>(i =>
        {
            i.Sprite = name;
            i.PreserveAspect = true;
            i.Color = tint;
        });
    }

    private static void BuildFonts(EngineHost host, Transform root, float top)
    {
        var panel = Box(host, root, "Font Panel", 24f, top, Width - 48f, 190f);
        panel.AddComponent<Image>(i =>
        {
            i.Sprite = "panel";
            i.Sliced = true;
            i.SliceBorder = 44f;
        });
        var p = panel.Transform;
        // Panel width less 28 on each side: Width - 48 - 56. Best fit lets the line shrink if it
        // is too long for that.
        Label(host, p, "Latin", LatinSample, 28f, 16f, Width - 104f, 52f, 42f, Ink, TextAlignment.MiddleLeft).BestFit = true;
        Label(host, p, "Chinese", CjkSample, 28f, 74f, Width - 104f, 48f, 38f, Ink, TextAlignment.MiddleLeft, FontFace.Cjk).BestFit = true;
        Label(host, p, "Chinese Warning", GameTexts.Debug[3], 28f, 126f, Width - 104f, 46f, 36f, Color.FromHex("#D2483C"), TextAlignment.MiddleLeft, FontFace.Cjk);
    }

    /// <summary>
    /// Returns the button without a listener; the caller adds what a press does. The captions stop
    /// 11 units above the button's bottom edge, and neither takes raycasts, so a tap on the text
    /// still reaches the button.
    /// </summary>
    private static Button ButtonWithCaption(EngineHost host, Transform root, string name, string sprite, string caption, float x, float top, float w, float h)
    {
        var obj = Box(host, root, name, x, top, w, h);
        obj.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Sliced = true;
        });
        var button = obj.AddComponent<Button>();
        Label(host, obj.Transform, "Caption Shadow", caption, 0f, 3f + 4f, w, h - 14f, 44f, new Color(0.05f, 0.15f, 0.1f, 0.3f), TextAlignment.MiddleCenter).RaycastTarget = false;
        Label(host, obj.Transform, "Caption", caption, 0f, 3f, w, h - 14f, 44f, Color.White, TextAlignment.MiddleCenter).RaycastTarget = false;
        return button;
    }

    private static Toggle Switch(EngineHost host, Transform root, string name, float x, float top, bool isOn)
    {
        const float w = 116f;
        const float h = 60f;
        var obj = Box(host, root, name, x, top, w, h);
        obj.AddComponent<Image>(i =>
        {
            i.Sprite = "switch-track-off";
            i.Sliced = true;
        });
        var on = Box(host, obj.Transform, "Track On", 0f, 0f, w, h);
        // Laid over the off track, which stays in place beneath it. As the toggle's Checkmark it
        // is the part tied to the on state.
        var checkmark = on.AddComponent<Image>(i =>
        {
            i.Sprite = "switch-track-on";
            i.Sliced = true;
            i.RaycastTarget = false;
        });
        var knob = Box(host, obj.Transform, "Knob", 0f, 0f, 54f, 54f);
        knob.AddComponent<Image>(i =>
        {
            i.Sprite = "switch-knob";
            i.RaycastTarget = false;
        });
        var knobRect = knob.GetComponent<RectTransform>()!;
        // Keeps 3 units clear at either end: the 54-wide knob sits at x = 3 when off and at 116 -
        // 57 = 59 when on, ending at 113. The y is negative because anchored positions count
        // upwards from the top edge.
        void PlaceKnob(bool value) => knobRect.AnchoredPosition = new Vector2(value ? w - 57f : 3f, -3f);
        var toggle = obj.AddComponent<Toggle>(t => t.Checkmark = checkmark);
        toggle.IsOn = isOn;
        // Placed by hand because the listener is only attached on the next line, so setting IsOn
        // above cannot have moved the knob.
        PlaceKnob(isOn);
        toggle.OnValueChanged.AddListener(PlaceKnob);
        return toggle;
    }

    private static Image Icon(EngineHost host, Transform parent, string name, string sprite, float x, float top, float size, Color color, Action<Image>? configure = null)
    {
        // Pivot in the middle, so turning and mirroring keep the icon in its place.
        var obj = Box(host, parent, name, x, top, size, size, isCentred: true);
        return obj.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.PreserveAspect = true;
            i.Color = color;
            i.RaycastTarget = false;
            // Runs last, so a caller can add a fill method or override any of the settings above.
            configure?.Invoke(i);
        });
    }

    private static void Caption(EngineHost host, Transform parent, string text, float x, float top, float w) =>
        Label(host, parent, text + " Caption", text, x, top, w, 30f, 22f, Color.FromHex("#5A6A8A"), TextAlignment.MiddleCenter);

    private static Text Label(EngineHost host, Transform parent, string name, string text, float x, float top, float w, float h, float size, Color color, TextAlignment alignment, FontFace font = FontFace.Display) =>
        UiParts.AddText(Box(host, parent, name, x, top, w, h), text, size, color, isBold: false, alignment: alignment, font: font);

    /// <summary>A UI object placed by its top-left corner, measured from its parent's top-left (y down), in reference units.</summary>
    private static SceneObject Box(EngineHost host, Transform parent, string name, float x, float top, float w, float h, bool isCentred = false)
    {
        var obj = host.CreateObject(name, parent);
        obj.AddComponent<RectTransform>(rt =>
        {
            rt.AnchorMin = new Vector2(0f, 1f);
            rt.AnchorMax = new Vector2(0f, 1f);
            rt.Pivot = isCentred ? new Vector2(0.5f, 0.5f) : new Vector2(0f, 1f);
            rt.SizeDelta = new Vector2(w, h);
            // Anchored positions have y pointing up, so the distance from the top is negated. A
            // centred box is moved by half its size to cover the same area: 70 by 70 at x = 16,
            // top = 10 gives (51, -45), whose top-left corner is again (16, -10).
            rt.AnchoredPosition = isCentred ? new Vector2(x + (w * 0.5f), -top - (h * 0.5f)) : new Vector2(x, -top);
        });
        return obj;
    }

    /// <summary>
    /// Carries from BuildWorld to BuildInterface the two world objects the interface drives: the
    /// flare for the animator and the camera for the page switcher.
    /// </summary>
    private readonly record struct WorldParts(LensFlare Flare, SceneObject Camera);
}
