/*
 * Builds single weather areas with AreaBuilder under one level object and checks their parts,
 * their trigger volumes and what a runner sets off by passing through them. The constructor lays
 * down the level and the camera rig that the tests share, since a sunny area works on the rig's
 * flare. Some tests call ShowAreaWeather themselves; others send a RunnerProbe down the track and
 * wait on its list of contacts, which holds the volumes in the order they were touched.
 */
using System.Numerics;
using Weatherproof.Content;
using Weatherproof.Content.World;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Physics;
using Weatherproof.Engine.Rendering;
using Weatherproof.Game;
using Weatherproof.World;

namespace Weatherproof.Tests.World;

/// <summary>Areas as the level builds them: their parts, and a runner passing through their volumes.</summary>
public class AreaBuilderTests : GameTest
{
    /// <summary>
    /// The track is centred on X = 0, so its edges lie at -3 and 3.
    /// </summary>
    private const float TrackWidth = 6f;

    private readonly Transform _level;
    private readonly LensFlare _flare;

    public AreaBuilderTests()
    {
        _level = Host.CreateObject("Level").Transform;
        CameraRig.Build(Host, _level);
        // The rig has to be built before this lookup, because the flare sits on the first child of
        // its main camera.
        _flare = Camera.Main(Host)!.Transform.GetChild(0).SceneObject.GetComponent<LensFlare>()!;
    }

    public static TheoryData<ClothingType, Type> Weathers => new()
    {
        { ClothingType.Sunny, typeof(SunnyArea) },
        { ClothingType.Rain, typeof(RainArea) },
        { ClothingType.Snow, typeof(SnowArea) },
    };

    [Theory]
    [MemberData(nameof(Weathers))]
    public void AnAreaHasItsComponentNeedAndPlace(ClothingType weather, Type component)
    {
        var area = AreaBuilder.Build(Host, _level, weather, 20f, 30f, TrackWidth);

        Assert.IsType(component, area);
        Assert.Equal(weather, area.m_NeedDress);
        Assert.Same(_level, area.Transform.Parent);
        Assert.Equal(20f, area.Transform.Position.Z);
    }

    [Theory]
    [InlineData(ClothingType.Sunny)]
    [InlineData(ClothingType.Rain)]
    [InlineData(ClothingType.Snow)]
    public void TheEntryAndExitVolumesSpanTheTrackAtTheStartAndTheEnd(ClothingType weather)
    {
        var area = AreaBuilder.Build(Host, _level, weather, 20f, 30f, TrackWidth);
        Host.RunFrame();

        var entry = Volume(area, Tag.InArea);
        var exit = Volume(area, Tag.OutArea);
        // Starting at 20 with a length of 30, the area ends at 50. The entry volume must begin
        // within half a unit after the start and the exit volume finish within half a unit before
        // the end; the 1e-4 only absorbs rounding.
        Assert.InRange(entry.Bounds.Min.Z, 20f - 1e-4f, 20.5f);
        Assert.InRange(exit.Bounds.Max.Z, 49.5f, 50f + 1e-4f);
        foreach (var (_, bounds, collider) in new[] { entry, exit })
        {
            Assert.True(collider.IsTrigger);
            // Reaching past both edges and from the ground to at least 2 units up, the volumes
            // leave a runner on the track no way round them.
            Assert.True(bounds.Min.X < -TrackWidth / 2 && bounds.Max.X > TrackWidth / 2);
            Assert.True(bounds.Min.Y <= 0f && bounds.Max.Y >= 2f);
            // A contact is with the volume's collider, so the area must be reachable by climbing
            // from there through the parents.
            Assert.Same(area, collider.SceneObject.GetComponentInParent<Area>());
        }
    }

    [Theory]
    [InlineData(ClothingType.Rain, ParticleKind.Streak)]
    [InlineData(ClothingType.Snow, ParticleKind.Flake)]
    public void RainAndSnowFallAsParticlesThatWaitForTheCharacter(ClothingType weather, ParticleKind kind)
    {
        var area = AreaBuilder.Build(Host, _level, weather, 0f, 40f, TrackWidth);
        Host.RunFrame();

        var emitter = Assert.Single(area.showObjs).GetComponent<ParticleEmitter>()!;
        Assert.Equal(kind, emitter.Kind);
        Assert.False(emitter.SceneObject.ActiveSelf);
        Assert.True(emitter.StartVelocity.Y < 0f);

        area.ShowAreaWeather();
        Host.RunFrame();
        Assert.True(emitter.IsPlaying);

        // The weather covers the track where the camera looks: above it, along the whole area, past both edges.
        var min = new Vector3(float.MaxValue);
        // The box starts inside out, so that the first particle sets both corners.
        var max = new Vector3(float.MinValue);
        foreach (var p in emitter.Particles)
        {
            min = Vector3.Min(min, p.Position);
            max = Vector3.Max(max, p.Position);
        }

        Assert.True(emitter.ParticleCount > 100);
        // The limits are -6 and 6, twice as far out as the track's edges. Along the 40 units of
        // the area, particles must come within 2 units of both ends.
        Assert.True(min.X < -TrackWidth && max.X > TrackWidth);
        Assert.True(min.Z < 2f && max.Z > 38f);
        Assert.True(max.Y > 8f);
    }

    [Fact]
    public void TheSunIsAWarmGlareAndTheFlareOfTheCameraRig()
    {
        var area = (SunnyArea)AreaBuilder.Build(Host, _level, ClothingType.Sunny, 0f, 40f, TrackWidth);
        Host.RunFrame();

        // The area must hold the rig's own flare, not another one, or the brightness read below
        // would never change.
        Assert.Same(_flare, area.lens);
        Assert.NotEmpty(area.showObjs);
        Assert.All(area.showObjs, o => Assert.False(o.ActiveSelf));

        area.ShowAreaWeather();
        // Slightly longer than the half-second fade, which ends exactly on 0.5, so the comparison
        // needs no tolerance.
        Host.RunSeconds(0.6);
        Assert.Equal(0.5f, _flare.Brightness);
    }

    [Fact]
    public void TheRainAreaGroundIsDryUntilTheRainComes()
    {
        var area = (RainArea)AreaBuilder.Build(Host, _level, ClothingType.Rain, 0f, 40f, TrackWidth);
        Host.RunFrame();

        Assert.NotEmpty(area.groundRenders);
        Assert.All(area.groundRenders, r =>
        {
            // Checked before the value, since a material without the property would give the fade
            // nothing to change.
            Assert.True(r.SharedMaterial.HasProperty(Material.RainDropStrangeId));
            Assert.Equal(0f, r.SharedMaterial.GetFloat(Material.RainDropStrangeId));
        });
        // At least one ground renderer must be scaled to the whole area, 6 wide and 40 long;
        // otherwise part of the track would stay dry.
        Assert.Contains(area.groundRenders, r => r.Transform.LossyScale.X >= TrackWidth && r.Transform.LossyScale.Z >= 40f);
    }

    [Fact]
    public void ARunnerThroughTheAreaShowsTheRainAndHidesItAfterLeaving()
    {
        var area = (RainArea)AreaBuilder.Build(Host, _level, ClothingType.Rain, 10f, 20f, TrackWidth);
        // The runner starts 5 units before the area, which spans 10 to 30, and off the middle of
        // the track.
        var runner = RunnerProbe.Create(Host, new Vector3(1.5f, 0f, 5f));
        var rain = area.showObjs[0];

        Assert.True(Host.RunUntil(() => runner.contacts.Count == 1, 600));
        Assert.True(rain.ActiveSelf);
        Host.RunSeconds(0.6);
        Assert.All(area.groundRenders, r => Assert.Equal(0.5f, r.SharedMaterial.GetFloat(Material.RainDropStrangeId)));
        Assert.True(rain.GetComponent<ParticleEmitter>()!.ParticleCount > 0);

        Assert.True(Host.RunUntil(() => runner.contacts.Count == 2, 600));
        Assert.Equal([(Tag.InArea, area.Name), (Tag.OutArea, area.Name)], runner.contacts);
        // Counted from the exit contact, 1.4 s and then 0.2 s more bracket the 1.5 s after which
        // the rain is switched off.
        Host.RunSeconds(1.4);
        Assert.True(rain.ActiveSelf);
        Host.RunSeconds(0.2);
        Assert.False(rain.ActiveSelf);
        Assert.All(area.groundRenders, r => Assert.Equal(0f, r.SharedMaterial.GetFloat(Material.RainDropStrangeId)));
    }

    [Fact]
    public void FromOneSunnyAreaStraightIntoAnotherTheSunStaysOn()
    {
        var first = AreaBuilder.Build(Host, _level, ClothingType.Sunny, 10f, 15f, TrackWidth);
        // The first area spans 10 to 25, so the second starts exactly where it ends, and the exit
        // volume of one meets the entry volume of the other.
        var second = AreaBuilder.Build(Host, _level, ClothingType.Sunny, 25f, 15f, TrackWidth);
        var runner = RunnerProbe.Create(Host, new Vector3(0f, 0f, 5f));

        Assert.True(Host.RunUntil(() => runner.contacts.Count == 3, 1200));
        // Two seconds outlast both the half-second fades and the 1.5 s hiding delay of the first
        // area, so the state read below is the settled one.
        Host.RunSeconds(2);

        // The first area's exit comes before the second's entry, so the second area's fade-in is the one that lasts.
        Assert.Equal([(Tag.InArea, first.Name), (Tag.OutArea, first.Name), (Tag.InArea, second.Name)], runner.contacts);
        Assert.Equal(0.5f, _flare.Brightness);
        Assert.All(first.showObjs, o => Assert.False(o.ActiveSelf));
        Assert.All(second.showObjs, o => Assert.True(o.ActiveSelf));
    }

    /// <summary>
    /// In each row one argument is bad and the rest are good, so the parameter named by the error
    /// can only be that one. A length of 0.5, for example, is refused although it is positive.
    /// </summary>
    [Theory]
    [InlineData(ClothingType.None, 0f, 30f, TrackWidth, "weather")]
    [InlineData(ClothingType.Rain, float.NaN, 30f, TrackWidth, "startZ")]
    [InlineData(ClothingType.Rain, 0f, 0.5f, TrackWidth, "length")]
    [InlineData(ClothingType.Snow, 0f, 30f, 0f, "trackWidth")]
    public void ALayoutWithABadAreaIsRefusedNamingTheValue(ClothingType weather, float startZ, float length, float trackWidth, string parameter)
    {
        var children = _level.ChildCount;

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => AreaBuilder.Build(Host, _level, weather, startZ, length, trackWidth));

        Assert.Equal(parameter, error.ParamName);
        // The refusal must come before anything is attached, so that no half-built area stays
        // under the level.
        Assert.Equal(children, _level.ChildCount);
    }

    /// <summary>
    /// Finds the one box collider with the tag on the area or below it. Assert.Single fails the
    /// test on none as well as on two, so callers can count on a unique volume; the bounds are in
    /// world space, as they stand at the call.
    /// </summary>
    private static (SceneObject Volume, Aabb Bounds, BoxCollider Collider) Volume(Area area, string tag)
    {
        var found = new List<BoxCollider>();
        area.SceneObject.GetComponentsInChildren(found);
        var collider = Assert.Single(found, c => c.SceneObject.CompareTag(tag));
        return (collider.SceneObject, collider.WorldBounds, collider);
    }
}
