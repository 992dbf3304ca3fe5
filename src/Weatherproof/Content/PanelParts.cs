using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.UI;
using Weatherproof.Game;

namespace Weatherproof.Content;

/// <summary>Pieces shared by the settings screen and the debug panel: labels, picture buttons and the dimmed backdrop.</summary>
internal static class PanelParts
{
    /// <summary>Deep blue ink that reads on the light panel.</summary>
    public static readonly Color Ink = G.Color16ToColor("#27466E");

    /// <summary>A navy veil over the play screen behind a modal panel.</summary>
    public static readonly Color Backdrop = G.Color16ToColor("#0B1A2E99");

    /// <summary>A label filling <paramref name="obj"/>'s rect; it shrinks to fit rather than overflow.</summary>
    public static Text AddLabel(SceneObject obj, string value, float size, Color color, FontFace font = FontFace.Display, TextAlignment alignment = TextAlignment.MiddleCenter) =>
        UiParts.AddText(obj, value, size, color, MathF.Min(20f, size), alignment: alignment, font: font);

    /// <summary>A text on its own object filling <paramref name="parent"/>, inset by <paramref name="inset"/>.</summary>
    public static Text AddInsetLabel(EngineHost host, string name, Transform parent, string value, float size, Color color, FontFace font = FontFace.Display, float inset = 16f)
    {
        var obj = UiParts.Stretched(host, name, parent, Vector2.Zero, Vector2.One, inset);
        return AddLabel(obj, value, size, color, font);
    }

    /// <summary>A button showing <paramref name="sprite"/> (sliced for the panel and button pictures) that runs <paramref name="onClick"/>.</summary>
    public static Button AddButton(SceneObject obj, string sprite, Action onClick, bool isSliced = false)
    {
        obj.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Sliced = isSliced;
            i.PreserveAspect = !isSliced;
        });
        return obj.AddComponent<Button>(b => b.OnClick.AddListener(onClick));
    }

    /// <summary>A fixed-size button centred on its parent's centre plus <paramref name="offset"/>, with an optional caption.</summary>
    public static Button CaptionButton(EngineHost host, string name, Transform parent, Vector2 size, Vector2 offset, string sprite, Action onClick, string? caption = null, float captionSize = 56f, FontFace font = FontFace.Display)
    {
        var obj = UiParts.Centred(host, name, parent, size, offset);
        var button = AddButton(obj, sprite, onClick, isSliced: true);
        if (caption is not null)
        {
            AddInsetLabel(host, "Text", obj.Transform, caption, captionSize, Color.White, font, inset: 14f);
        }

        return button;
    }

    /// <summary>A full-screen veil that dims the play screen and takes every tap, so nothing behind it reacts.</summary>
    public static SceneObject BuildBackdrop(EngineHost host, string name, Transform canvas)
    {
        var mask = UiParts.Stretched(host, name, canvas, Vector2.Zero, Vector2.One);
        mask.AddComponent<Image>(i =>
        {
            i.Color = Backdrop;
            i.RaycastTarget = true;
        });
        return mask;
    }
}
