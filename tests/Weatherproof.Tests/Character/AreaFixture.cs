/*
 * Builds a weather area out of a root object, two trigger boxes and a hidden weather object, then
 * hands back its Area component for tests to run a character through. Entry finds the first box
 * again by its tag.
 */
using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Physics;
using Weatherproof.Game;
using Weatherproof.World;

namespace Weatherproof.Tests.Character;

/// <summary>A bare weather area across the track: an entry volume at <c>z</c>, an exit volume at <c>z + length</c>, one weather object.</summary>
internal static class AreaFixture
{
    public static Area Build(EngineHost host, ClothingType need, float z, float length = 10f)
    {
        Area? area = null;
        // The callback assigns area before host.Build returns, which the non-null return relies
        // on.
        host.Build(() =>
        {
            var root = host.CreateObject(need + "Area");
            root.Transform.Position = new Vector3(0f, 0f, z);
            Volume(host, root.Transform, Tag.InArea, 0f);
            Volume(host, root.Transform, Tag.OutArea, length);
            var weather = host.CreateObject("Weather", root.Transform);
            // It starts hidden, so a test that finds it active knows the area switched it on.
            weather.SetActive(false);
            area = root.AddComponent<Area>(a =>
            {
                a.m_NeedDress = need;
                a.showObjs = [weather];
            });
        });
        return area!;
    }

    /// <summary>
    /// The lookup by name works because Volume uses the tag as the object's name too.
    /// </summary>
    public static SceneObject Entry(Area area) => area.Transform.Find(Tag.InArea)!.SceneObject;

    private static void Volume(EngineHost host, Transform root, string tag, float z)
    {
        var volume = host.CreateObject(tag, root);
        volume.Tag = tag;
        // The offset is relative to the root: with z = 10 and length = 4 the boxes centre on 10
        // and 14 and reach 0.25 to either side.
        volume.Transform.LocalPosition = new Vector3(0f, 1f, z);
        volume.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(8f, 2f, 0.5f);
        });
    }
}
