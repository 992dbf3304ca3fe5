/*
 * Loads the gallery scene and checks that it covers what the renderer and the UI can draw,
 * including shapes, material effects, particles, sprites and text. The first class reads the
 * render world and the UI draw list after running some frames. The second builds its own host
 * around a scripted input source, clicks controls at their on-screen centres and looks at what
 * changed. Several expectations are taken from enums and name lists, so a new shape, particle kind
 * or sprite must also be added to the gallery.
 */
using System.Numerics;
using Weatherproof.Content;
using Weatherproof.Content.Gallery;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Input;
using Weatherproof.Engine.Rendering;
using Weatherproof.Engine.UI;

namespace Weatherproof.Tests.Content;

/// <summary>The gallery is the renderer's test card: it must show everything the renderer draws, and keep running.</summary>
public class GalleryContentTests : GameTest
{
    public GalleryContentTests()
    {
        GalleryContent.Register(Host);
        Host.Scenes.LoadImmediately(GalleryContent.SceneName);
    }

    private RenderWorld World => Host.GetSystem<RenderWorld>();

    [Fact]
    public void ShowsEveryShapeAndAMeshOfItsOwnInFrontOfACameraUnderBothLights()
    {
        Host.RunFrames(2);

        Assert.NotNull(World.MainCamera);
        Assert.NotNull(World.KeyLight);
        Assert.NotNull(World.AmbientLight);
        var drawn = World.Renderers.ToArray().Where(r => !r.IsSkyBackground).ToList();
        // A renderer without a mesh draws a built-in shape, so the mesh must be null for its Shape
        // to count. Renderers with their own mesh are checked on the next line.
        Assert.All(Enum.GetValues<MeshShape>(), shape => Assert.Contains(drawn, r => r.Mesh is null && r.Shape == shape));
        Assert.Contains(drawn, r => r.Mesh is { Colors: not null });
        Assert.Contains(drawn, r => r.CastShadow);
    }

    [Fact]
    public void RampsFrostAndWetFromNoneToFullAndHasEveryOtherMaterialEffect()
    {
        Host.RunFrames(1);
        var materials = World.Renderers.ToArray().SelectMany(r => r.SharedMaterials).ToList();

        var frost = materials.Where(m => m.HasProperty(Material.FrozenId) && !m.IsTransparent).Select(m => m.GetFloat(Material.FrozenId)).ToHashSet();
        var wet = materials.Where(m => m.HasProperty(Material.RainDropStrangeId)).Select(m => m.GetFloat(Material.RainDropStrangeId)).ToHashSet();
        // Frost may take further values besides these five steps of 0.125, while wetness must take
        // exactly these. Transparent frosted materials are kept out of the set and checked on
        // their own below.
        Assert.Superset(new HashSet<float> { 0f, 0.125f, 0.25f, 0.375f, 0.5f }, frost);
        Assert.Equal(new HashSet<float> { 0f, 0.125f, 0.25f, 0.375f, 0.5f }, wet);
        Assert.Contains(materials, m => m.IsTransparent && m.GetFloat(Material.FrozenId) == 0.5f && m.Color.A < 1f);
        Assert.Contains(materials, m => m.GetColor(Material.EmissionId).R > 0f);
        Assert.Contains(materials, m => m.GetFloat(Material.GlossinessId) > 0f);
        Assert.Contains(materials, m => m.Shading == MaterialShading.Unlit);
        Assert.Contains(materials, m => m.TextureName is not null && SpriteNames.All.Contains(m.TextureName));
    }

    [Fact]
    public void EveryParticleKindIsAliveAndTheFlareShines()
    {
        // Particles appear over time, so two seconds pass before each kind must have a live one.
        Host.RunSeconds(2);

        var emitters = World.Emitters.ToArray();
        Assert.All(Enum.GetValues<ParticleKind>(), kind => Assert.Contains(emitters, e => e.Kind == kind && e.ParticleCount > 0));
        Assert.Contains(World.LensFlares.ToArray(), f => f.Brightness > 0f);
    }

    [Fact]
    public void SkyHoldsEachWeatherSetInTurn()
    {
        var sky = World.Sky;
        Assert.NotNull(sky);
        var seen = new List<Color>();
        // Each set takes two seconds, so samples fall at 1, 3, 5 seconds and so on. The extra
        // round goes past the last set, where the remainder brings the index back to 0 and proves
        // that the cycle repeats.
        for (var i = 0; i < GalleryContent.SkySets.Count + 1; i++)
        {
            // Sample in the middle of each hold, well clear of the blends.
            Host.RunUntil(() => Host.Clock.Time >= (i * 2.0) + 1.0);
            seen.Add(sky.Top);
            Assert.Equal(GalleryContent.SkySets[i % GalleryContent.SkySets.Count].Bottom, sky.Bottom);
        }

        // Colours are compared exactly, so a sample taken during a blend would fail.
        Assert.Equal(GalleryContent.SkySets.Select(s => s.Top).Append(GalleryContent.SkySets[0].Top), seen);
    }

    [Fact]
    public void ShowsEverySpriteByNameAndNamesNoOtherSprite()
    {
        Host.RunFrames(1);
        var images = new List<Image>();
        foreach (var root in Host.Roots)
        {
            root.GetComponentsInChildren(images, includeInactive: true);
        }

        var named = images.Where(i => !string.IsNullOrEmpty(i.Sprite)).Select(i => i.Sprite!).ToHashSet();
        // The two checks together demand equality: this one fails when a listed sprite is not
        // shown, the next when the gallery names a sprite that is not in the list.
        Assert.Superset(SpriteNames.All.ToHashSet(), named);
        Assert.Subset(SpriteNames.All.ToHashSet(), named);
        Assert.Contains(images, i => i.FillMethod == FillMethod.Radial360);
        Assert.Contains(images, i => i.FillMethod == FillMethod.Vertical);
        Assert.Contains(images, i => i.FillMethod == FillMethod.Horizontal && i.Sliced);
    }

    [Fact]
    public void DrawListTurnsMirrorsAndFadesSomething()
    {
        Host.RunSeconds(1);
        var items = new List<UiDrawItem>();
        // Reads the finished draw list instead of the components, so rotation, mirroring and
        // fading must have survived layout and animation.
        Host.GetSystem<UiSystem>().BuildDrawList(items);

        Assert.Contains(items, i => i.Rotation != 0f);
        Assert.Contains(items, i => i.IsMirrored);
        Assert.Contains(items, i => i.Color.A is > 0f and < 1f && i.Sprite == "face-happy-2");
        Assert.Contains(items, i => i.Kind == UiDrawKind.Text && i.Font == FontFace.Cjk);
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        // Warm-up frames, so that one-time allocations such as growing buffers are not measured.
        Host.RunFrames(120);

        var perFrame = Allocations.Measure(() => Host.RunFrames(120)) / 120.0;

        // The total is divided as a floating-point number, so even one small allocation in the 120
        // measured frames gives a result above zero.
        Assert.Equal(0.0, perFrame);
    }
}

/// <summary>The gallery's controls answer the pointer like the game's will.</summary>
public class GalleryControlTests : IDisposable
{
    private readonly ScriptedInputSource _input = new();
    private readonly EngineHost _host;

    public GalleryControlTests()
    {
        // The input source has to be handed over when the host is created, which is why this class
        // builds a host of its own. The fixed seed keeps runs repeatable.
        _host = new EngineHost(new HeadlessPlatform { Input = _input }, new HostOptions { Seed = 1, EchoLog = false });
        GalleryContent.Register(_host);
        _host.Scenes.LoadImmediately(GalleryContent.SceneName);
        _host.RunFrames(2);
    }

    [Fact]
    public void PressingPlayIsHeard()
    {
        _input.MouseClick(CentreOf("Play Button"));
        // The frames after the click let the host take in the scripted press and release before
        // the log is read.
        _host.RunFrames(3);

        Assert.True(_host.Log.Contains("Gallery: Play pressed"));
    }

    [Fact]
    public void ClickingASwitchFlipsItAndMovesItsKnob()
    {
        var toggle = _host.Find("Toggle Off")!.GetComponent<Toggle>()!;
        var knob = _host.Find("Toggle Off")!.Transform.Find("Knob")!.SceneObject.GetComponent<RectTransform>()!;
        // Noted before the click, because the knob's position is read again afterwards and must
        // have moved to the right.
        var offPosition = knob.AnchoredPosition;

        _input.MouseClick(CentreOf("Toggle Off"));
        _host.RunFrames(3);

        Assert.True(toggle.IsOn);
        Assert.True(knob.AnchoredPosition.X > offPosition.X);
    }

    /// <summary>
    /// xUnit calls this after each test, which releases the host made in the constructor.
    /// </summary>
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The rectangle is in UI units while the mouse works in screen pixels, so the centre is
    /// multiplied by the scale factor. A rectangle at X 100 with width 40 and a scale of 2 is
    /// clicked at X 240. A missing object or RectTransform throws here.
    /// </summary>
    private Vector2 CentreOf(string name)
    {
        var rect = _host.Find(name)!.GetComponent<RectTransform>()!.Rect;
        var scale = Ui.ScaleFactor(_host.Input.ScreenWidth, _host.Input.ScreenHeight);
        return new Vector2(rect.X + (rect.Width * 0.5f), rect.Y + (rect.Height * 0.5f)) * scale;
    }
}
