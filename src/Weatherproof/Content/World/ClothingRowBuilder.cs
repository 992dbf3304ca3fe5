using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Game;
using Weatherproof.World;

namespace Weatherproof.Content.World;

/// <summary>
/// Builds a level's clothing: the scene's <see cref="SceneClothesManager"/>, its clothing rows, and single pieces
/// standing on their own.
/// </summary>
/// <remarks>
/// The manager gathers its rows when it wakes, so build it and every row under it in one build (or inside the level
/// root while that is still inactive): a row added under a manager that is already awake is never filled by an area.
/// </remarks>
public static class ClothingRowBuilder
{
    /// <summary>The manager under <paramref name="parent"/>; rows go under its transform.</summary>
    public static SceneClothesManager BuildManager(EngineHost host, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(parent);
        SceneClothesManager? manager = null;
        host.Build(() => manager = host.CreateObject("SceneClothesManager", parent).AddComponent<SceneClothesManager>());
        return manager!;
    }

    /// <summary>
    /// A row at world-forward <paramref name="z"/> under <paramref name="parent"/> (the manager's object or below it), standing
    /// in an area of <paramref name="areaType"/>. <paramref name="pieces"/> is 1 to 3: each piece is of another weather.
    /// </summary>
    public static RandomCloths BuildRow(
        EngineHost host,
        Transform parent,
        float z,
        ClothingType areaType,
        int pieces = 2,
        ClothingPart assignPart = ClothingPart.None,
        ClothingType areaDressType = ClothingType.None,
        ClothingType[]? assignRandoms = null,
        bool isAutoRandom = false,
        float x = 0f)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(parent);
        CheckRow(z, areaType, pieces, assignPart, areaDressType, assignRandoms ?? []);
        RandomCloths? row = null;
        host.Build(() => row = host.CreateObject("ClothRow", parent).AddComponent<RandomCloths>(r =>
        {
            r.Transform.LocalPosition = new Vector3(x, 0f, z);
            r.areaType = areaType;
            r.bIsAutoRandom = isAutoRandom;
            r.areaDressType = areaDressType;
            r.assignPart = assignPart;
            r.assignRandoms = assignRandoms is null ? [] : (ClothingType[])assignRandoms.Clone();
            r.randomCloth = pieces;
        }));
        return row!;
    }

    /// <summary>One piece of <paramref name="part"/> and <paramref name="type"/> on its own, at <paramref name="localPosition"/> under <paramref name="parent"/>.</summary>
    public static Clothing BuildPiece(EngineHost host, Transform parent, ClothingPart part, ClothingType type, Vector3 localPosition)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(parent);
        var path = RandomCloths.TemplatePath(part, type);
        var template = host.Templates.Load(path)
            ?? throw new ArgumentException($"There is no clothing template \"{path}\" (slot {part}, weather {type}).", nameof(part));
        var piece = host.Instantiate(template, parent);
        piece.Transform.LocalPosition = localPosition;
        return piece.GetComponent<Clothing>()
            ?? throw new InvalidOperationException($"The template \"{path}\" has no Clothing on its root.");
    }

    /// <summary>
    /// The limits a row must keep: 1 to 3 pieces (no two share a weather), weathers that exist, and, with assigned
    /// weathers, enough different ones to give every piece its own.
    /// </summary>
    public static void CheckRow(float z, ClothingType areaType, int pieces, ClothingPart assignPart, ClothingType areaDressType, ClothingType[] assignRandoms)
    {
        ArgumentNullException.ThrowIfNull(assignRandoms);
        var where = $"The clothing row at z {z}";
        if (!float.IsFinite(z))
        {
            throw new ArgumentOutOfRangeException(nameof(z), z, "A clothing row's place must be a finite number.");
        }

        if (!IsWeather(areaType))
        {
            throw new ArgumentOutOfRangeException(nameof(areaType), areaType, $"{where} stands in an area of Sunny, Rain or Snow.");
        }

        if (pieces < 1 || pieces > RandomCloths.MAX_PIECES)
        {
            throw new ArgumentOutOfRangeException(nameof(pieces), pieces, $"{where} holds 1 to {RandomCloths.MAX_PIECES} pieces, one per weather.");
        }

        if (assignPart is < ClothingPart.None or > ClothingPart.Shoes)
        {
            throw new ArgumentOutOfRangeException(nameof(assignPart), assignPart, $"{where}: {assignPart} is no clothing slot.");
        }

        if (areaDressType != ClothingType.None && !IsWeather(areaDressType))
        {
            throw new ArgumentOutOfRangeException(nameof(areaDressType), areaDressType, $"{where}: its first piece must be Sunny, Rain, Snow or None.");
        }

        if (assignRandoms.Length == 0)
        {
            return;
        }

        var distinct = new List<ClothingType>(3);
        if (areaDressType != ClothingType.None)
        {
            distinct.Add(areaDressType);
        }

        foreach (var type in assignRandoms)
        {
            if (!IsWeather(type))
            {
                throw new ArgumentOutOfRangeException(nameof(assignRandoms), type, $"{where}: its assigned weathers must be Sunny, Rain or Snow.");
            }

            if (!distinct.Contains(type))
            {
                distinct.Add(type);
            }
        }

        if (distinct.Count < pieces)
        {
            throw new ArgumentException($"{where} holds {pieces} pieces but its weathers give only {distinct.Count} different ones.", nameof(assignRandoms));
        }
    }

    private static bool IsWeather(ClothingType type) => type is ClothingType.Sunny or ClothingType.Rain or ClothingType.Snow;
}
