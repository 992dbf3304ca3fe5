/*
 * Checks the fades and the delayed hiding that ShowAreaWeather and HideAreaWeather start, on areas
 * put together by hand instead of by the level's builder. Build makes the area with its camera,
 * flares and ground and returns a Fixture, whose Read gives the one value that the weather fades.
 * Trace then samples that value frame by frame, and the tests compare the samples with the line
 * they should follow. The fixture belongs to the host running when it was built, so a test that
 * wants another frame length must call StartHost before Build.
 */
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Rendering;
using Weatherproof.Game;
using Weatherproof.World;

namespace Weatherproof.Tests.World;

/// <summary>Showing and hiding an area's weather, on bare areas: a frame of 1/64 s keeps every fade value exact in binary.</summary>
public class AreaWeatherTests : GameTest
{
    /// <summary>
    /// At this length the half-second fade takes 32 frames and the 1.5 s hiding delay takes 96,
    /// which is where the counts in the tests come from.
    /// </summary>
    private const float Frame = 1f / 64f;

    public AreaWeatherTests()
    {
        StartHost(frameSeconds: Frame);
        Host.RunFrame();
    }

    /// <summary>
    /// Snow is left out because a snow area changes neither the flare nor the ground and so has no
    /// value to trace.
    /// </summary>
    public static TheoryData<ClothingType> Fading => new() { ClothingType.Rain, ClothingType.Sunny };

    [Theory]
    [MemberData(nameof(Fading))]
    public void EnteringFadesTheWeatherInOverHalfASecondAndLeavingFadesItOut(ClothingType weather)
    {
        var fixture = Build(weather);

        fixture.Area.ShowAreaWeather();
        var fadeIn = Trace(fixture, frames: 40);

        // The first step runs at once on this frame's time; then one step a frame, linear, and exact once half a second is up.
        for (var k = 0; k < 31; k++)
        {
            // Index k has had k + 1 steps: fadeIn[0] is 0.5 / 32 = 0.015625 and fadeIn[15] is
            // 0.25. Index 31 is the thirty-second step and already the target, so the loop stops
            // before it.
            Assert.Equal(0.5f * (k + 1) / 32f, fadeIn[k]);
        }

        Assert.All(fadeIn.Skip(31), v => Assert.Equal(0.5f, v));

        fixture.Area.HideAreaWeather();
        var fadeOut = Trace(fixture, frames: 40);
        for (var k = 0; k < 31; k++)
        {
            // The same line downwards from 0.5, so fadeOut[0] is 0.484375; hiding also takes its
            // first step within the call.
            Assert.Equal(0.5f - (0.5f * (k + 1) / 32f), fadeOut[k]);
        }

        Assert.All(fadeOut.Skip(31), v => Assert.Equal(0f, v));
    }

    [Theory]
    [MemberData(nameof(Fading))]
    public void AFrameThatRunsPastTheHalfSecondStillEndsExactlyOnTheTarget(ClothingType weather)
    {
        // Half a second is no whole number of 0.09 s frames, so the sixth step has to be cut
        // short. The fixture is built after the restart, on the new host.
        StartHost(frameSeconds: 0.09);
        Host.RunFrame();
        var fixture = Build(weather);

        fixture.Area.ShowAreaWeather();
        var values = Trace(fixture, frames: 8);

        // 0.09, 0.18 … 0.45, then 0.54 s: past the end, where the value stops at 0.5 rather than overshooting.
        Assert.Equal(0.09f, values[0], 5);
        // The fade covers 0.5 in 0.5 s, so from zero the value equals the time passed, here five
        // steps of 0.09. Five decimals are compared because 0.09 has no exact binary form.
        Assert.Equal(0.45f, values[4], 5);
        Assert.All(values.Skip(5), v => Assert.Equal(0.5f, v));
    }

    [Theory]
    [InlineData(ClothingType.Rain, 0.25f)]
    [InlineData(ClothingType.Sunny, 0.125f)]
    public void AFadeStartsFromTheValueItFinds(ClothingType weather, float current)
    {
        var fixture = Build(weather, startValue: current);

        fixture.Area.ShowAreaWeather();
        var values = Trace(fixture, frames: 33);

        // The remaining distance is spread over the full half second. From 0.25 the first step
        // gives 0.25 + 0.25 / 32 = 0.2578125, and the sixteenth is halfway at 0.375.
        Assert.Equal(current + ((0.5f - current) / 32f), values[0]);
        Assert.Equal(current + ((0.5f - current) * 16f / 32f), values[15]);
        Assert.Equal(0.5f, values[^1]);
    }

    [Theory]
    [MemberData(nameof(Fading))]
    public void AHideSoonAfterAShowOverlapsItAndTheLaterFadeWritesLast(ClothingType weather)
    {
        var fixture = Build(weather);
        fixture.Area.ShowAreaWeather();
        // Seven frames on top of the step taken within the call make eight steps, which is a
        // quarter of the fade: 0.125.
        Host.RunFrames(7);
        var reached = fixture.Read();
        Assert.Equal(0.5f * 8f / 32f, reached);

        fixture.Area.HideAreaWeather();
        var values = Trace(fixture, frames: 40);

        // The fade-in is still running for 24 more frames, but every frame the fade-out's value is the one that stays.
        for (var k = 0; k < 31; k++)
        {
            // The fade-out starts from the 0.125 reached and still takes all 32 steps, so
            // values[0] is 0.125 - 0.125 / 32 = 0.12109375. If the fade-in wrote last in a frame,
            // the value would rise instead.
            Assert.Equal(reached - (reached * (k + 1) / 32f), values[k]);
        }

        Assert.All(values.Skip(31), v => Assert.Equal(0f, v));
    }

    [Theory]
    [InlineData(ClothingType.Rain)]
    [InlineData(ClothingType.Sunny)]
    [InlineData(ClothingType.Snow)]
    public void WeatherObjectsShowAtOnceAndHideOneAndAHalfSecondsAfterTheExit(ClothingType weather)
    {
        var fixture = Build(weather);
        Assert.All(fixture.Area.showObjs, o => Assert.False(o.ActiveSelf));

        fixture.Area.ShowAreaWeather();
        Assert.All(fixture.Area.showObjs, o => Assert.True(o.ActiveSelf));

        fixture.Area.HideAreaWeather();
        // Ninety-five frames are 1.484375 s, one frame short of the delay; the next frame
        // completes 1.5 s and must hide the objects.
        Host.RunFrames(95);
        Assert.All(fixture.Area.showObjs, o => Assert.True(o.ActiveSelf));

        Host.RunFrame();
        Assert.All(fixture.Area.showObjs, o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void ASnowAreaOnlyShowsAndHidesItsWeatherObjects()
    {
        var fixture = Build(ClothingType.Snow);

        fixture.Area.ShowAreaWeather();
        // Forty frames are longer than a whole fade, so a change to the flare or the ground would
        // have shown by now.
        Host.RunFrames(40);
        Assert.Equal(0f, fixture.Flare.Brightness);
        Assert.Equal(0f, fixture.Ground[0].SharedMaterial.GetFloat(Material.RainDropStrangeId));
        Assert.True(fixture.Area.showObjs[0].ActiveSelf);

        fixture.Area.HideAreaWeather();
        Host.RunSeconds(1.5);
        Assert.Equal(0f, fixture.Flare.Brightness);
        Assert.False(fixture.Area.showObjs[0].ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(Fading))]
    public void AnAreaWithoutWeatherObjectsStillFades(ClothingType weather)
    {
        // The area gets an empty showObjs, so the fade must not depend on there being something to
        // switch on or off.
        var fixture = Build(weather, withWeatherObjects: false);

        fixture.Area.ShowAreaWeather();
        Host.RunFrames(32);
        Assert.Equal(0.5f, fixture.Read());

        fixture.Area.HideAreaWeather();
        Host.RunSeconds(2);
        Assert.Equal(0f, fixture.Read());
    }

    [Fact]
    public void TheGroundGetsWetOnEveryRendererOwnMaterialAndTheSharedOneStaysDry()
    {
        var fixture = Build(ClothingType.Rain, groundRenderers: 3);
        // Held from the fixture, because the renderers no longer point to this material once they
        // have their own.
        var shared = fixture.SharedGround;

        fixture.Area.ShowAreaWeather();
        Host.RunFrames(32);

        var rain = (RainArea)fixture.Area;
        Assert.Equal(3, rain.groundRenders.Length);
        Assert.All(rain.groundRenders, r =>
        {
            // Wetting the shared material would also wet whatever else uses it, so each renderer
            // must have been given a separate one.
            Assert.NotSame(shared, r.SharedMaterial);
            Assert.Equal(0.5f, r.SharedMaterial.GetFloat(Material.RainDropStrangeId));
        });
        Assert.Equal(0f, shared.GetFloat(Material.RainDropStrangeId));
    }

    [Fact]
    public void TheGroundIsTheActiveRenderersUnderTheAreaParentItselfIncluded()
    {
        var fixture = Build(ClothingType.Rain, groundRenderers: 2, parentHasRenderer: true, inactiveGround: true);

        var rain = (RainArea)fixture.Area;
        var found = rain.groundRenders;
        // The parent's renderer and the two tiles make three; the inactive fourth is left out, and
        // the parent's comes first.
        Assert.Equal(3, found.Length);
        Assert.Same(rain.areaParent!.SceneObject.GetComponent<MeshRenderer>(), found[0]);
        Assert.DoesNotContain(found, r => !r.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void ASunnyAreaTakesTheFlareOnTheMainCameraFirstChild()
    {
        var fixture = Build(ClothingType.Sunny);

        Assert.Same(fixture.Flare, ((SunnyArea)fixture.Area).lens);
        fixture.Area.ShowAreaWeather();
        Host.RunFrames(32);
        Assert.Equal(0.5f, fixture.Flare.Brightness);
        // The second flare hangs on the same camera, so this shows that the area takes the first
        // child's and not every flare it can find.
        Assert.Equal(0f, fixture.OtherFlare.Brightness);
    }

    [Theory]
    [InlineData(ClothingType.Sunny, "lens flare")]
    [InlineData(ClothingType.Rain, "renderer")]
    public void AMissingFlareOrGroundIsReportedOnceAndTheRunGoesOn(ClothingType weather, string named)
    {
        var area = BuildWithoutSceneParts(weather);

        area.ShowAreaWeather();
        Host.RunFrames(5);
        area.HideAreaWeather();
        Host.RunSeconds(2);

        // Collected after both the show and the hide, so the missing part may be reported once for
        // the whole run, not once per call or frame.
        var errors = Lines(LogLevel.Error);
        Assert.Single(errors);
        Assert.Contains(named, errors[0]);
        Assert.Contains("'Bare'", errors[0]);
        // The weather objects are still hidden on time: the missing part stops the fade but not
        // the rest of the area's work.
        Assert.False(area.showObjs[0].ActiveSelf);
    }

    /// <summary>
    /// Takes the first reading before running a frame, so index 0 is the state right after the call
    /// under test. With frames = 40 it runs 39 frames and returns 40 readings.
    /// </summary>
    private List<float> Trace(Fixture fixture, int frames)
    {
        var values = new List<float> { fixture.Read() };
        for (var i = 1; i < frames; i++)
        {
            Host.RunFrame();
            values.Add(fixture.Read());
        }

        return values;
    }

    /// <summary>
    /// An area of the weather, a main camera whose first child holds the sun's flare (a later child holds another),
    /// and ground renderers under the area parent sharing one material.
    /// </summary>
    private Fixture Build(
        ClothingType weather,
        float startValue = 0f,
        bool withWeatherObjects = true,
        int groundRenderers = 1,
        bool parentHasRenderer = false,
        bool inactiveGround = false)
    {
        var shared = new Material("Wet ground");
        // The start value goes to the one thing this weather fades; the other stays at zero.
        shared.SetFloat(Material.RainDropStrangeId, weather == ClothingType.Rain ? startValue : 0f);
        LensFlare? flare = null;
        LensFlare? other = null;
        Area? area = null;
        Host.Build(() =>
        {
            var camera = Host.CreateObject("Camera");
            camera.Tag = Camera.MainCameraTag;
            camera.AddComponent<Camera>();
            // Created before OtherFlare so that it is the camera's first child, which is where a
            // sunny area looks. Swapping the two would hand the area the wrong flare.
            flare = Host.CreateObject("SunFlare", camera.Transform).AddComponent<LensFlare>(f => f.Brightness = weather == ClothingType.Sunny ? startValue : 0f);
            other = Host.CreateObject("OtherFlare", camera.Transform).AddComponent<LensFlare>();

            var root = Host.CreateObject(weather + "Area");
            var ground = Host.CreateObject("Ground", root.Transform);
            if (parentHasRenderer)
            {
                ground.AddComponent<MeshRenderer>().SharedMaterial = shared;
            }

            for (var i = 0; i < groundRenderers; i++)
            {
                Host.CreateObject("Tile" + i, ground.Transform).AddComponent<MeshRenderer>().SharedMaterial = shared;
            }

            if (inactiveGround)
            {
                var hidden = Host.CreateObject("Hidden", ground.Transform);
                hidden.AddComponent<MeshRenderer>().SharedMaterial = shared;
                hidden.SetActive(false);
            }

            SceneObject[] weatherObjects = [];
            if (withWeatherObjects)
            {
                var drops = Host.CreateObject("Drops", root.Transform);
                drops.SetActive(false);
                weatherObjects = [drops];
            }

            area = weather switch
            {
                ClothingType.Rain => root.AddComponent<RainArea>(a =>
                {
                    // A rain area searches for its ground below areaParent, so it is set while the
                    // component is being added, before the first frame runs.
                    a.areaParent = ground.Transform;
                    a.showObjs = weatherObjects;
                }),
                ClothingType.Sunny => root.AddComponent<SunnyArea>(a => a.showObjs = weatherObjects),
                _ => root.AddComponent<SnowArea>(a => a.showObjs = weatherObjects),
            };
            area.m_NeedDress = weather;
        });
        Host.RunFrame();

        var groundList = new List<MeshRenderer>();
        area!.SceneObject.Transform.Find("Ground")!.SceneObject.GetComponentsInChildren(groundList);
        // Looks up the renderer's material anew at each reading. A rain area replaces it with the
        // renderer's own, so a reference kept from here could go on reading the dry shared one.
        Func<float> read = weather == ClothingType.Sunny
            ? () => flare!.Brightness
            : () => groundList[0].SharedMaterial.GetFloat(Material.RainDropStrangeId);
        return new Fixture(area, flare!, other!, groundList, shared, read);
    }

    /// <summary>
    /// Makes an area with weather objects but no camera, flare or ground, so that the lookup of a
    /// sunny or a rain area finds nothing. The object's name, Bare, is what the error must quote.
    /// </summary>
    private Area BuildWithoutSceneParts(ClothingType weather)
    {
        Area? area = null;
        Host.Build(() =>
        {
            var root = Host.CreateObject("Bare");
            var drops = Host.CreateObject("Drops", root.Transform);
            drops.SetActive(false);
            area = weather == ClothingType.Sunny
                ? root.AddComponent<SunnyArea>(a => a.showObjs = [drops])
                : root.AddComponent<RainArea>(a => a.showObjs = [drops]);
        });
        Host.RunFrame();
        return area!;
    }

    /// <summary>
    /// Read returns the flare's brightness for a sunny area and the first ground renderer's wetness
    /// for the others.
    /// </summary>
    private sealed record Fixture(Area Area, LensFlare Flare, LensFlare OtherFlare, List<MeshRenderer> Ground, Material SharedGround, Func<float> Read);
}
