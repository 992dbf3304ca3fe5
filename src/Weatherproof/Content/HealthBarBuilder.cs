using System.Numerics;
using Weatherproof.Character;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.UI;
using Weatherproof.Game;

namespace Weatherproof.Content;

/// <summary>
/// Builds the health bar that floats over the character: a world-space canvas with a status label on a dark pill
/// above a rounded bar whose fill takes the band colour. The visible part starts hidden, as the bar only shows
/// once the run starts.
/// </summary>
public static class HealthBarBuilder
{
    /// <summary>Height of the bar above its parent's origin, in world units: just over the character's head.</summary>
    public const float DefaultHeight = 2.3f;

    /// <summary>World units per reference unit: the bar is about one world unit wide.</summary>
    public const float WorldScale = 0.0042f;

    private static readonly Vector2 BarSize = new(240f, 104f);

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

            var pill = UiParts.Stretched(host, "LabelBack", progress.Transform, new Vector2(0.18f, 0.56f), new Vector2(0.82f, 1f));
            pill.AddComponent<Image>(img =>
            {
                img.Sprite = "bar-back";
                img.Sliced = true;
                img.Color = new Color(1f, 1f, 1f, 0.85f);
                img.RaycastTarget = false;
            });
            var label = UiParts.Stretched(host, "Label", pill.Transform, Vector2.Zero, Vector2.One, inset: 4f);
            var text = label.AddComponent<Text>(t =>
            {
                t.Value = "Normal";
                t.FontSize = 34f;
                t.Bold = true;
                t.BestFit = true;
                t.MinFontSize = 18f;
                t.Color = Color.White;
                t.RaycastTarget = false;
            });

            var back = UiParts.Stretched(host, "Back", progress.Transform, Vector2.Zero, new Vector2(1f, 0.5f));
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
