using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.UI;
using Weatherproof.UI;

namespace Weatherproof.Content;

/// <summary>The flying reward coin "UI/FlyCoin": a coin picture carrying its <see cref="FlyCoin"/> record.</summary>
public static class FlyCoinTemplate
{
    public const string Path = "UI/FlyCoin";

    /// <summary>The coin's size in reference units: a little smaller than the counter's icon it flies into.</summary>
    public static readonly Vector2 Size = new(84f, 84f);

    public static Template Register(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Templates.Register(Path, BuildCoin);
    }

    private static SceneObject BuildCoin(EngineHost host)
    {
        var root = host.CreateObject("FlyCoin");
        root.AddComponent<RectTransform>(rt => rt.SizeDelta = Size);
        root.AddComponent<Image>(i =>
        {
            i.Sprite = "coin";
            i.PreserveAspect = true;

            // A coin in flight must never catch a tap meant for what lies under it.
            i.RaycastTarget = false;
        });
        root.AddComponent<FlyCoin>(c => c.range = 100f);
        return root;
    }
}
