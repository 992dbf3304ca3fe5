using System.Numerics;
using Weatherproof.Character;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.UI;
using Weatherproof.Game;

namespace Weatherproof.Content;

/// <summary>
/// Builds the health bar that floats over the character: a world-space canvas with a status label on a dark plate
/// above a rounded bar whose fill takes the band colour. The visible part starts hidden, as the bar only shows
/// once the run starts.
/// </summary>
/// <remarks>
/// Sized for the run camera at 540 × 960: the label's capitals stand about 15 pixels tall there. The plate is opaque
/// and nearly black, so the label reads in white and in each band's flash colour (the red one included) whatever the
/// weather behind it; a pale rim keeps the plate's edge visible on the dark wet road.
/// </remarks>
public static class HealthBarBuilder
{
    /// <summary>Height of the bar's middle above its parent's origin, in world units: clear of the top of the head.</summary>
    public const float DefaultHeight = 2.45f;

    /// <summary>World units per reference unit: the bar is about 1.4 world units wide.</summary>
    public const float WorldScale = 0.005f;

    /// <summary>The label's size in reference units; it fits its plate without shrinking.</summary>
    public const float LabelFontSize = 52f;

    /// <summary>The plate behind the label: a plain white shape, so this tint is the colour drawn.</summary>
    public static readonly Color PlateColor = new(12f / 255f, 16f / 255f, 32f / 255f, 1f);

    /// <summary>A plain white rounded shape, tinted by its image.</summary>
    public const string PlateSprite = "plate";

    private static readonly Vector2 BarSize = new(280f, 160f);

    /// <summary>Fill picture per status index (Health, Normal, Weak); one white picture, tinted per band.</summary>
    private static readonly string[] FillPictures = { "bar-fill", "bar-fill", "bar-fill" };

    private static readonly string[] FillColors = { "#3DDC84", "#FFA62B", "#FF5A4E" };

    /// <summary>The bar under <paramref name="parent"/> (the character), with its <see cref="HealthProgress"/> wired; its root is the component's object.</summary>
    public static HealthProgress Build(EngineHost host, Transform parent, float height = DefaultHeight)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(parent);
        if (UiParts.IsInsideCanvas(parent))
        {
            throw new ArgumentException($"The health bar is a world-space canvas of its own; '{parent.SceneObject.Name}' lies inside a canvas, which would swallow it.", nameof(parent));
        }

        HealthProgress? bar = null;
        host.Build(() =>
        {
            var root = host.CreateObject("HealthBar", parent);
            root.Transform.LocalPosition = new Vector3(0f, height, 0f);
            root.AddComponent<RectTransform>(rt => rt.SizeDelta = BarSize);
            root.AddComponent<Canvas>(c =>
            {
                c.RenderMode = RenderMode.WorldSpace;
                c.WorldScale = WorldScale;
                c.SortOrder = 10;
            });

            var progress = UiParts.Stretched(host, "Progress", root.Transform, Vector2.Zero, Vector2.One);

            var rim = UiParts.Stretched(host, "LabelRim", progress.Transform, new Vector2(0.12f, 0.5f), new Vector2(0.88f, 1f));
            rim.AddComponent<Image>(img =>
            {
                img.Sprite = PlateSprite;
                img.Sliced = true;
                img.Color = new Color(1f, 1f, 1f, 0.9f);
                img.RaycastTarget = false;
            });
            var plate = UiParts.Stretched(host, "LabelBack", rim.Transform, Vector2.Zero, Vector2.One, inset: 4f);
            plate.AddComponent<Image>(img =>
            {
                img.Sprite = PlateSprite;
                img.Sliced = true;
                img.Color = PlateColor;
                img.RaycastTarget = false;
            });
            var label = UiParts.Stretched(host, "Label", plate.Transform, Vector2.Zero, Vector2.One, inset: 4f);
            var text = label.AddComponent<Text>(t =>
            {
                t.Value = "Normal";
                t.FontSize = LabelFontSize;
                t.Bold = true;
                t.BestFit = true;
                t.MinFontSize = 18f;
                t.Color = Color.White;
                t.RaycastTarget = false;
            });

            var back = UiParts.Stretched(host, "Back", progress.Transform, Vector2.Zero, new Vector2(1f, 0.44f));
            back.AddComponent<Image>(img =>
            {
                img.Sprite = "bar-back";
                img.Sliced = true;
                img.RaycastTarget = false;
            });
            var fill = UiParts.Stretched(host, "Fill", back.Transform, Vector2.Zero, Vector2.One, inset: 7f);
            var fillImage = fill.AddComponent<Image>(img =>
            {
                img.Sprite = FillPictures[1];
                img.Color = G.Color16ToColor(FillColors[1]);
                img.Sliced = true;
                img.FillMethod = FillMethod.Horizontal;
                img.FillAmount = 0f;
                img.RaycastTarget = false;
            });

            progress.SetActive(false);
            bar = root.AddComponent<HealthProgress>(h =>
            {
                h.m_objProgress = progress;
                h.m_healthProgress = fillImage;
                h.m_statusText = text;
                h.progressStatus = (string[])FillPictures.Clone();
                h.progressStatusColors = (string[])FillColors.Clone();
            });
        });

        return bar!;
    }
}
