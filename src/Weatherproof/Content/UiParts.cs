using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.UI;

namespace Weatherproof.Content;

/// <summary>Small helpers for building UI trees in content code.</summary>
internal static class UiParts
{
    /// <summary>An element spanning its parent between the anchors, inset by <paramref name="inset"/> on every side.</summary>
    public static SceneObject Stretched(EngineHost host, string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, float inset = 0f)
    {
        var obj = host.CreateObject(name, parent);
        obj.AddComponent<RectTransform>(rt =>
        {
            rt.AnchorMin = anchorMin;
            rt.AnchorMax = anchorMax;
            rt.SizeDelta = new Vector2(-2f * inset, -2f * inset);
        });
        return obj;
    }

    /// <summary>A fixed-size element centred on its parent's centre plus <paramref name="offset"/>.</summary>
    public static SceneObject Centred(EngineHost host, string name, Transform parent, Vector2 size, Vector2 offset)
    {
        var obj = host.CreateObject(name, parent);
        obj.AddComponent<RectTransform>(rt =>
        {
            rt.SizeDelta = size;
            rt.AnchoredPosition = offset;
        });
        return obj;
    }

    /// <summary>
    /// A text filling <paramref name="obj"/>'s rect that lets the pointer through. Given <paramref name="minFontSize"/>
    /// it shrinks to fit its box, down to that size, rather than overflow it.
    /// </summary>
    public static Text AddText(
        SceneObject obj,
        string value,
        float size,
        Color color,
        float? minFontSize = null,
        bool isBold = true,
        TextAlignment alignment = TextAlignment.MiddleCenter,
        FontFace font = FontFace.Display) =>
        obj.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = size;
            if (minFontSize is { } smallest)
            {
                t.MinFontSize = smallest;
                t.BestFit = true;
            }

            t.Bold = isBold;
            t.Font = font;
            t.Color = color;
            t.Alignment = alignment;
            t.RaycastTarget = false;
        });

    /// <summary>True when <paramref name="t"/> or one of its ancestors holds a canvas.</summary>
    public static bool IsInsideCanvas(Transform? t)
    {
        for (; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is not null)
            {
                return true;
            }
        }

        return false;
    }
}
