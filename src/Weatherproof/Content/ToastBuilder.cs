using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.UI;
using Weatherproof.UI;

namespace Weatherproof.Content;

/// <summary>Builds the toast view: a rounded dark panel with one line of white text, idle (inactive) until shown.</summary>
public static class ToastBuilder
{
    public const string PanelSprite = "panel-dark";

    /// <summary>Where the panel's centre sits on the screen, as fractions of its width and height: a little above the middle.</summary>
    public static readonly Vector2 ScreenAnchor = new(0.5f, 0.62f);

    public static readonly Vector2 PanelSize = new(900f, 160f);

    /// <summary>
    /// Makes the object "Toast" as a direct child of <paramref name="canvas"/> (the screen canvas named "Canvas",
    /// so <see cref="ToastManager"/> finds it) and returns its <see cref="Toast"/>. The toast neither takes nor
    /// blocks the pointer, so a message never swallows a tap on what is under it.
    /// </summary>
    public static Toast Build(EngineHost host, Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        Toast? toast = null;
        host.Build(() =>
        {
            var view = host.CreateObject(ToastManager.ToastName, canvas);
            view.AddComponent<RectTransform>(rt =>
            {
                rt.AnchorMin = ScreenAnchor;
                rt.AnchorMax = ScreenAnchor;
                rt.SizeDelta = PanelSize;
            });
            var group = view.AddComponent<CanvasGroup>(g =>
            {
                g.Alpha = 0f;
                g.Interactable = false;
                g.BlocksRaycasts = false;
            });
            view.AddComponent<Image>(image =>
            {
                image.Sprite = PanelSprite;
                image.Sliced = true;
                image.RaycastTarget = false;
            });

            var line = host.CreateObject("Text", view);
            line.AddComponent<RectTransform>(rt =>
            {
                // The whole panel less a margin, so the text keeps clear of the rounded border.
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = Vector2.One;
                rt.SizeDelta = new Vector2(-80f, -40f);
            });
            var text = line.AddComponent<Text>(t =>
            {
                t.FontSize = 56f;
                t.Bold = true;
                t.BestFit = true;
                t.MinFontSize = 28f;
                t.Color = Color.White;
                t.Alignment = TextAlignment.MiddleCenter;
                t.RaycastTarget = false;
            });

            toast = view.AddComponent<Toast>(t =>
            {
                t.cg = group;
                t.toastText = text;
            });
            view.SetActive(false);
        });

        return toast!;
    }
}
