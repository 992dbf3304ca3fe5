using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Physics;
using Weatherproof.Engine.Rendering;
using Weatherproof.Game;
using Weatherproof.World;

namespace Weatherproof.Content.World;

/// <summary>
/// Builds one weather area of a level: its stretch of track and verges, its entry and exit volumes, and its weather
/// (rain streaks and wet ground, drifting snow, or the sun's glare), hidden until the character comes in.
/// </summary>
/// <remarks>
/// The area lays its own track from <c>startZ</c> to <c>startZ + length</c>, so a level lays track only between
/// areas. Both volumes lie inside that span, the entry at its start and the exit at its end: when two areas touch,
/// the character leaves the first before it enters the second, and the second's need and fades are the ones that stay.
/// </remarks>
public static class AreaBuilder
{
    /// <summary>Depth of the entry and exit volumes along the run.</summary>
    public const float VolumeDepth = 0.5f;

    /// <summary>Height of the entry and exit volumes.</summary>
    public const float VolumeHeight = 4f;

    /// <summary>How far the volumes reach past each edge of the track, so a character at the band's edge still meets them.</summary>
    public const float VolumeOverhang = 1f;

    /// <summary>Width of the grass (or snow, or wet moss) on each side of the track.</summary>
    public const float VergeWidth = 14f;

    /// <summary>How far the weather reaches past each side of the track and back toward the camera, which trails the character.</summary>
    private const float WeatherSideReach = 3.5f;
    private const float WeatherBackReach = 6f;

    private const float GroundThickness = 0.1f;

    /// <summary>
    /// Builds the area under <paramref name="parent"/> with its entrance at world-forward <paramref name="startZ"/>
    /// (in the parent's space) and returns its component: a <see cref="SunnyArea"/>, <see cref="RainArea"/> or
    /// <see cref="SnowArea"/> for <paramref name="weather"/>. A sunny area finds the lens flare on the main
    /// camera's first child when the level starts (see <see cref="CameraRig"/>).
    /// </summary>
    public static Area Build(EngineHost host, Transform parent, ClothingType weather, float startZ, float length, float trackWidth)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(parent);
        if (weather is not (ClothingType.Sunny or ClothingType.Rain or ClothingType.Snow))
        {
            throw new ArgumentOutOfRangeException(nameof(weather), weather, "An area's weather is Sunny, Rain or Snow.");
        }

        if (!float.IsFinite(startZ))
        {
            throw new ArgumentOutOfRangeException(nameof(startZ), startZ, $"The {weather} area's start must be a finite number.");
        }

        if (!float.IsFinite(length) || length <= VolumeDepth * 2f)
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, $"The {weather} area at z {startZ} must be longer than its two volumes ({VolumeDepth * 2f} units).");
        }

        if (!float.IsFinite(trackWidth) || trackWidth <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(trackWidth), trackWidth, $"The {weather} area at z {startZ} needs a track width above 0.");
        }

        Area? area = null;
        host.Build(() => area = BuildArea(host, parent, weather, startZ, length, trackWidth));
        return area!;
    }

    private static Area BuildArea(EngineHost host, Transform parent, ClothingType weather, float startZ, float length, float trackWidth)
    {
        var root = Parts.Node(host, weather + "Area", parent, new Vector3(0f, 0f, startZ));
        AddVolume(host, root.Transform, Tag.InArea, VolumeDepth * 0.5f, trackWidth);
        AddVolume(host, root.Transform, Tag.OutArea, length - (VolumeDepth * 0.5f), trackWidth);
        var ground = BuildGround(host, root.Transform, weather, length, trackWidth);

        var weatherObjects = weather switch
        {
            ClothingType.Rain => [BuildRain(host, root.Transform, length, trackWidth)],
            ClothingType.Snow => [BuildSnow(host, root.Transform, length, trackWidth)],
            _ => BuildSun(host, root.Transform, length, trackWidth),
        };
        foreach (var obj in weatherObjects)
        {
            obj.SetActive(false);
        }

        return weather switch
        {
            ClothingType.Rain => root.AddComponent<RainArea>(a =>
            {
                a.m_NeedDress = weather;
                a.showObjs = weatherObjects;
                a.areaParent = ground.Transform;
            }),
            ClothingType.Snow => root.AddComponent<SnowArea>(a =>
            {
                a.m_NeedDress = weather;
                a.showObjs = weatherObjects;
            }),
            _ => root.AddComponent<SunnyArea>(a =>
            {
                a.m_NeedDress = weather;
                a.showObjs = weatherObjects;
            }),
        };
    }

    private static void AddVolume(EngineHost host, Transform root, string tag, float localZ, float trackWidth)
    {
        var volume = Parts.Node(host, tag, root, new Vector3(0f, VolumeHeight * 0.5f, localZ));
        volume.Tag = tag;
        volume.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(trackWidth + (VolumeOverhang * 2f), VolumeHeight, VolumeDepth);
        });
    }

    private static SceneObject BuildGround(EngineHost host, Transform root, ClothingType weather, float length, float trackWidth)
    {
        var (trackColor, vergeColor) = weather switch
        {
            ClothingType.Rain => (WorldPalette.RainTrack, WorldPalette.RainVerge),
            ClothingType.Snow => (WorldPalette.SnowTrack, WorldPalette.SnowVerge),
            _ => (WorldPalette.SunnyTrack, WorldPalette.SunnyVerge),
        };
        var track = Parts.Lit(weather + " track", trackColor);
        var verge = Parts.Lit(weather + " verge", vergeColor);
        if (weather == ClothingType.Rain)
        {
            // Dry until the character brings the rain in.
            track.SetFloat(Material.RainDropStrangeId, 0f);
            verge.SetFloat(Material.RainDropStrangeId, 0f);
        }

        var ground = Parts.Node(host, "Ground", root, Vector3.Zero);
        var y = -GroundThickness * 0.5f;
        var middle = length * 0.5f;
        Parts.Shape(host, "Track", ground.Transform, MeshShape.Box, new Vector3(0f, y, middle), new Vector3(trackWidth, GroundThickness, length), track);

        // The verges sit a hair lower, so their edge never flickers against the track's.
        var side = (trackWidth + VergeWidth) * 0.5f;
        Parts.Shape(host, "VergeLeft", ground.Transform, MeshShape.Box, new Vector3(-side, y - 0.01f, middle), new Vector3(VergeWidth, GroundThickness, length), verge);
        Parts.Shape(host, "VergeRight", ground.Transform, MeshShape.Box, new Vector3(side, y - 0.01f, middle), new Vector3(VergeWidth, GroundThickness, length), verge);

        if (weather == ClothingType.Snow)
        {
            AddSnowMounds(host, ground.Transform, length, trackWidth);
        }

        return ground;
    }

    /// <summary>Soft white humps along the verges, every few units, alternating sides.</summary>
    private static void AddSnowMounds(EngineHost host, Transform ground, float length, float trackWidth)
    {
        var mound = Parts.Lit("Snow mound", WorldPalette.SnowMound);
        var index = 0;
        for (var z = 2f; z < length - 1f; z += 3.5f, index++)
        {
            var sign = (index & 1) == 0 ? -1f : 1f;
            var offset = (trackWidth * 0.5f) + 1.5f + ((index % 3) * 0.8f);
            var size = 1.2f + ((index % 4) * 0.35f);
            // Only the mounds are built once: the ground under them takes a wet material when an area brings rain.
            Parts.Shape(host, "Mound", ground, MeshShape.Sphere, new Vector3(sign * offset, 0f, z), new Vector3(size * 1.6f, size * 0.7f, size), mound, castShadow: false).IsStatic = true;
        }
    }

    private static SceneObject BuildRain(EngineHost host, Transform root, float length, float trackWidth)
    {
        var width = trackWidth + (WeatherSideReach * 2f);
        var depth = length + WeatherBackReach;
        const float top = 13f;
        const float bottom = 1f;
        const float lifetime = 0.7f;

        // About 1.4 streaks over each square unit of ground at any moment: dense enough to read as rain at phone size.
        var alive = Math.Clamp((int)(1.4f * width * depth), 64, 8000);
        var rain = Parts.Node(host, "Rain", root, new Vector3(0f, (top + bottom) * 0.5f, (length - WeatherBackReach) * 0.5f));
        rain.AddComponent<ParticleEmitter>(e =>
        {
            e.Kind = ParticleKind.Streak;
            e.Shape = EmitterShape.Box;
            e.BoxSize = new Vector3(width, top - bottom, depth);
            e.StartVelocity = new Vector3(0.4f, -18f, 0f);
            e.VelocitySpread = new Vector3(0.2f, 1.5f, 0.2f);
            e.Lifetime = lifetime;
            e.RatePerSecond = alive / lifetime;
            e.Burst = alive;
            e.Capacity = (alive * 2) + 16;
            e.StartColor = WorldPalette.RainStreak;
            e.EndColor = WorldPalette.RainStreakEnd;
            e.StartSize = 0.04f;
            e.EndSize = 0.04f;
        });
        return rain;
    }

    private static SceneObject BuildSnow(EngineHost host, Transform root, float length, float trackWidth)
    {
        var width = trackWidth + (WeatherSideReach * 2f);
        var depth = length + WeatherBackReach;
        const float top = 11f;
        const float lifetime = 7f;
        var alive = Math.Clamp((int)(0.9f * width * depth), 48, 6000);
        var snow = Parts.Node(host, "Snow", root, new Vector3(0f, top * 0.5f, (length - WeatherBackReach) * 0.5f));
        snow.AddComponent<ParticleEmitter>(e =>
        {
            e.Kind = ParticleKind.Flake;
            e.Shape = EmitterShape.Box;
            e.BoxSize = new Vector3(width, top, depth);
            e.StartVelocity = new Vector3(0.3f, -1.2f, 0f);
            e.VelocitySpread = new Vector3(0.8f, 0.3f, 0.5f);
            e.SpinSpeed = 120f;
            e.Lifetime = lifetime;
            e.RatePerSecond = alive / lifetime;
            e.Burst = alive;
            e.Capacity = (alive * 2) + 16;
            e.StartColor = WorldPalette.Flake;
            e.EndColor = WorldPalette.FlakeEnd;
            e.StartSize = 0.16f;
            e.EndSize = 0.12f;
            e.SizeRandomness = 0.4f;
        });
        return snow;
    }

    /// <summary>A warm sun high ahead, with a soft halo, and golden motes drifting up from the hot track.</summary>
    private static SceneObject[] BuildSun(EngineHost host, Transform root, float length, float trackWidth)
    {
        var sun = Parts.Node(host, "Sun", root, new Vector3(trackWidth * 0.6f, 12f, length + 35f));
        Parts.Shape(host, "Disc", sun.Transform, MeshShape.Sphere, Vector3.Zero, new Vector3(7f), Parts.Glow("Sun", WorldPalette.Sun));
        Parts.Shape(host, "Halo", sun.Transform, MeshShape.Sphere, Vector3.Zero, new Vector3(12f), Parts.Haze("Sun halo", WorldPalette.SunHalo));

        var width = trackWidth + 4f;
        var alive = Math.Clamp((int)(0.12f * width * length), 16, 600);
        const float lifetime = 3f;
        var motes = Parts.Node(host, "SunMotes", root, new Vector3(0f, 1.2f, length * 0.5f));
        motes.AddComponent<ParticleEmitter>(e =>
        {
            e.Kind = ParticleKind.Puff;
            e.Shape = EmitterShape.Box;
            e.BoxSize = new Vector3(width, 2f, length);
            e.StartVelocity = new Vector3(0f, 0.35f, 0f);
            e.VelocitySpread = new Vector3(0.15f, 0.1f, 0.15f);
            e.Lifetime = lifetime;
            e.RatePerSecond = alive / lifetime;
            e.Burst = alive / 2;
            e.Capacity = (alive * 2) + 16;
            e.StartColor = WorldPalette.SunMote;
            e.EndColor = WorldPalette.SunMoteEnd;
            e.StartSize = 0.18f;
            e.EndSize = 0.45f;
            e.SizeRandomness = 0.5f;
        });
        return [sun, motes];
    }
}
