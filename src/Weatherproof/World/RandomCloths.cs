using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Game;

namespace Weatherproof.World;

/// <summary>
/// A clothing row: a few pieces side by side, all for the same slot and each of a different weather, so the player
/// has to steer to the one that suits the weather. The row fills itself once, before the level's first frame or when
/// the character enters an area of the row's weather (through <see cref="SceneClothesManager"/>).
/// </summary>
public class RandomCloths : Behaviour
{
    /// <summary>A row cannot hold more pieces than there are weathers, since no two pieces share one.</summary>
    public const int MAX_PIECES = 3;

    /// <summary>Templates of the pieces are found under this path, then "Coat_Rain" and the like.</summary>
    public const string TEMPLATE_FOLDER = "Cloths/";

    private static readonly ClothingType[] Weathers = [ClothingType.Sunny, ClothingType.Rain, ClothingType.Snow];
    private static readonly ClothingPart[] Parts = [ClothingPart.Headwear, ClothingPart.Coat, ClothingPart.Trousers, ClothingPart.Shoes];

    /// <summary>The weather of the area the row stands in; its piece shows the suits-marker.</summary>
    public ClothingType areaType;

    /// <summary>Fill the row before the first frame instead of waiting for an area entry.</summary>
    public bool bIsAutoRandom;

    /// <summary>The weather of the first piece chosen; None lets the rules choose.</summary>
    public ClothingType areaDressType;

    /// <summary>The slot of every piece of the row; None picks one at random.</summary>
    public ClothingPart assignPart;

    /// <summary>Weathers to use instead of random ones.</summary>
    public ClothingType[] assignRandoms = [];

    /// <summary>How many pieces the row holds, at most <see cref="MAX_PIECES"/>.</summary>
    public int randomCloth = 2;

    /// <summary>Sideways distance between neighbouring pieces.</summary>
    public float m_fXInterval = 1.5f;

    /// <summary>The row has been filled; it never fills twice.</summary>
    public bool m_bIsInit;

    // Every piece the row could lay out, made while the level is built and kept inactive under a holder beside the
    // row, one per slot and weather the row's settings allow; filling takes them instead of building pieces mid-run.
    private readonly SceneObject?[] _stock = new SceneObject?[Parts.Length * Weathers.Length];
    private readonly List<ClothingType> _remaining = new(Weathers.Length);
    private readonly List<ClothingType> _chosen = new(MAX_PIECES);
    private SceneObject? _stockHolder;

    /// <summary>The template path of a piece: "Cloths/Coat_Rain" for a rain coat.</summary>
    public static string TemplatePath(ClothingPart part, ClothingType type) => TEMPLATE_FOLDER + part + "_" + type;

    public ClothingType GetAreaType() => areaType;

    public void RandomClothes() => InitCloths();

    protected override void OnCreated() => BuildStock();

    protected override void OnFirstFrame()
    {
        if (bIsAutoRandom)
        {
            InitCloths();
        }
    }

    protected override void OnDestroyed()
    {
        if (_stockHolder is { IsAlive: true } holder)
        {
            Destroy(holder);
        }
    }

    private static int StockIndex(ClothingPart part, ClothingType type) =>
        part is >= ClothingPart.Headwear and <= ClothingPart.Shoes && type is >= ClothingType.Sunny and <= ClothingType.Snow
            ? (((int)part - 1) * Weathers.Length) + ((int)type - 1)
            : -1;

    private void InitCloths()
    {
        if (m_bIsInit)
        {
            return;
        }

        m_bIsInit = true;
        var pieces = randomCloth;
        if (pieces > MAX_PIECES)
        {
            // A fourth piece would need a fourth weather; the row keeps the three it can fill.
            Host.Log.Error($"RandomCloths on '{Name}': {randomCloth} pieces asked for, but a row holds at most {MAX_PIECES}; laying out {MAX_PIECES}.");
            pieces = MAX_PIECES;
        }

        if (pieces <= 0)
        {
            return;
        }

        var remaining = _remaining;
        remaining.Clear();
        remaining.AddRange(Weathers);
        ClothingType first;
        if (areaDressType != ClothingType.None)
        {
            first = areaDressType;
        }
        else if (assignRandoms.Length == 0)
        {
            first = remaining[Host.Rng.Range(0, remaining.Count)];
        }
        else
        {
            first = assignRandoms[0];
        }

        remaining.Remove(first);
        var part = assignPart != ClothingPart.None ? assignPart : Parts[Host.Rng.Range(0, Parts.Length)];
        var chosen = _chosen;
        chosen.Clear();
        chosen.Add(first);
        for (var i = 1; i < pieces; i++)
        {
            var next = NextType(remaining);
            remaining.Remove(next);
            chosen.Add(next);
        }

        for (var number = 0; number < pieces; number++)
        {
            var x = XOffsetValue(number);
            var index = Host.Rng.Range(0, chosen.Count);
            var type = chosen[index];
            chosen.RemoveAt(index);
            if (type == ClothingType.None)
            {
                Host.Log.Error($"RandomCloths on '{Name}': the assigned weathers give no weather for piece {number + 1} of {pieces}; that place stays empty.");
                continue;
            }

            var piece = TakeFromStock(part, type);
            if (piece is null)
            {
                var path = TemplatePath(part, type);
                var template = Host.Templates.Load(path);
                if (template is null)
                {
                    Host.Log.Error($"RandomCloths on '{Name}': there is no template \"{path}\"; that place stays empty.");
                    continue;
                }

                piece = Host.Instantiate(template, Transform);
            }

            if (piece.GetComponent<Clothing>() is { } clothing)
            {
                clothing.IninTrueOrFalse(type == areaType);
            }
            else
            {
                Host.Log.Error($"RandomCloths on '{Name}': the template \"{TemplatePath(part, type)}\" has no Clothing on its root.");
            }

            piece.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        }
    }

    /// <summary>
    /// Makes, inactive, one piece of every slot and weather the row may be given: its own slot or all four, and its
    /// named weathers or all three.
    /// </summary>
    private void BuildStock()
    {
        var pieces = Math.Min(randomCloth, MAX_PIECES);
        if (pieces <= 0)
        {
            return;
        }

        Transform.ReserveChildren(pieces);
        _stockHolder = Host.CreateObject(Name + " stock", Transform.Parent);
        _stockHolder.SetActive(false);
        for (var p = 0; p < Parts.Length; p++)
        {
            var part = Parts[p];
            if (assignPart != ClothingPart.None && part != assignPart)
            {
                continue;
            }

            for (var w = 0; w < Weathers.Length; w++)
            {
                var type = Weathers[w];
                if (MayHold(type, pieces) && Host.Templates.Load(TemplatePath(part, type)) is { } template)
                {
                    _stock[StockIndex(part, type)] = Host.Instantiate(template, _stockHolder.Transform);
                }
            }
        }
    }

    /// <summary>Whether the rules of filling can give the row a piece of <paramref name="type"/>.</summary>
    private bool MayHold(ClothingType type, int pieces)
    {
        if (assignRandoms.Length == 0)
        {
            return pieces > 1 || areaDressType == ClothingType.None || areaDressType == type;
        }

        return areaDressType == type || Array.IndexOf(assignRandoms, type) >= 0;
    }

    /// <summary>The stocked piece of <paramref name="part"/> and <paramref name="type"/>, moved under the row as if made now; null when none was stocked.</summary>
    private SceneObject? TakeFromStock(ClothingPart part, ClothingType type)
    {
        var index = StockIndex(part, type);
        if (index < 0 || _stock[index] is not { IsAlive: true } piece)
        {
            return null;
        }

        _stock[index] = null;
        Host.Renew(piece);
        piece.Transform.SetParent(Transform, keepWorld: false);
        return piece;
    }

    /// <summary>A further weather: a random one still unused, or the last assigned one still unused (None when none is).</summary>
    private ClothingType NextType(List<ClothingType> remaining)
    {
        if (assignRandoms.Length == 0)
        {
            return remaining.Count > 0 ? remaining[Host.Rng.Range(0, remaining.Count)] : ClothingType.None;
        }

        var next = ClothingType.None;
        for (var k = 0; k < assignRandoms.Length; k++)
        {
            if (remaining.Contains(assignRandoms[k]))
            {
                next = assignRandoms[k];
            }
        }

        return next;
    }

    private float XOffsetValue(int number)
    {
        float offset;
        if (number == 0)
        {
            offset = 0f;
        }
        else if (number % 2 == 1)
        {
            offset = m_fXInterval * ((number + 1) / 2);
        }
        else
        {
            offset = -m_fXInterval * (number / 2);
        }

        if (randomCloth % 2 == 0)
        {
            offset -= m_fXInterval * 0.5f;
        }

        return offset;
    }
}
