using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.UI;
using Weatherproof.UI;

namespace Weatherproof.Content;

/// <summary>The floating-number template "NumCanvas": a small world-space canvas with one big bold number.</summary>
public static class NumberTemplates
{
    public const string NumCanvas = "NumCanvas";

    /// <summary>World units per reference unit: the 120-unit digits stand about 0.6 units tall beside the character.</summary>
    public const float WorldScale = 0.005f;

    public static Template Register(EngineHost host) => host.Templates.Register(NumCanvas, BuildNumber);

    private static SceneObject BuildNumber(EngineHost host)
    {
        var root = host.CreateObject(NumCanvas);
        root.AddComponent<RectTransform>(rt => rt.SizeDelta = new Vector2(260f, 160f));
        root.AddComponent<Canvas>(c =>
        {
            c.RenderMode = RenderMode.WorldSpace;
            c.WorldScale = WorldScale;

            // Above the other world labels (the health bar), which the number rises past.
            c.SortOrder = 10;
            c.ReceivesPointer = false;
        });
        root.AddComponent<CanvasGroup>(g =>
        {
            g.Interactable = false;
            g.BlocksRaycasts = false;
        });

        var label = host.CreateObject("Num", root);
        label.AddComponent<RectTransform>(rt =>
        {
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.SizeDelta = Vector2.Zero;
        });
        var text = label.AddComponent<Text>(t =>
        {
            // The caller sets the text and its colour ("+1" green, "-1" red) each time it flies.
            t.Value = "+1";
            t.FontSize = 120f;
            t.Bold = true;
            t.Color = Color.White;
            t.Alignment = TextAlignment.MiddleCenter;
            t.RaycastTarget = false;
        });

        root.AddComponent<NumberText>(n => n.numtext = text);
        return root;
    }
}
