using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.UI;
using Weatherproof.UI;

namespace Weatherproof.Content;

/// <summary>
/// Builds the tip board: a <see cref="TipBoard"/> and a world-space canvas over the character with a round badge
/// showing the weather ahead and the death mark, which pops up to the upper right of the head.
/// </summary>
/// <remarks>
/// The weather badge sits low to the left of the character's feet. On screen, everything below the feet is road
/// the character has already run over, so the badge never covers a piece still to come, nor the character, its bar
/// or the emoji bubble over its head.
/// </remarks>
public static class TipBoardBuilder
{
    public const float DefaultHeight = 2.6f;

    public const float WorldScale = 0.0055f;

    /// <summary>Where the weather badge stands from the canvas's point over the head, in reference units: left of and below the feet.</summary>
    public static readonly Vector2 WeatherTipPosition = new(-215f, -600f);

    /// <summary>Weather pictures by weather index: sunny, rain, snow.</summary>
    public static readonly string[] WeatherPictures = ["sun", "rain-cloud", "snowflake"];

    /// <summary>Death marks by weather index: heat, wet, cold.</summary>
    public static readonly string[] DeathPictures = ["mark-heat", "mark-wet", "mark-cold"];

    /// <summary>
    /// The board's component under <paramref name="parent"/> (the play screen), its canvas at the scene root, as a
    /// world canvas cannot sit inside the screen canvas, floating over <paramref name="follow"/>.
    /// </summary>
    public static TipBoard Build(EngineHost host, Transform parent, Transform follow, out CanvasGroup group)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(follow);
        TipBoard? board = null;
        CanvasGroup? canvasGroup = null;
        host.Build(() =>
        {
            var holder = host.CreateObject("TipBoard", parent);
            var canvasParent = UiParts.IsInsideCanvas(holder.Transform) ? null : holder.Transform;
            var canvas = host.CreateObject("TipBoardCanvas", canvasParent);
            canvas.AddComponent<RectTransform>(rt => rt.SizeDelta = new Vector2(200f, 200f));
            canvas.AddComponent<Canvas>(c =>
            {
                c.RenderMode = RenderMode.WorldSpace;
                c.WorldScale = WorldScale;
                c.WorldAnchor = follow;
                c.WorldOffset = new Vector3(0f, DefaultHeight, 0f);
                c.SortOrder = 15;
            });
            canvasGroup = canvas.AddComponent<CanvasGroup>(g =>
            {
                g.Interactable = false;
                g.BlocksRaycasts = false;
            });

            var weather = UiParts.Centred(host, "WeatherTip", canvas.Transform, new Vector2(150f, 150f), WeatherTipPosition);
            weather.AddComponent<Image>(i =>
            {
                i.Sprite = "circle";
                i.Color = new Color(1f, 1f, 1f, 0.92f);
                i.RaycastTarget = false;
            });
            var ring = UiParts.Stretched(host, "Ring", weather.Transform, Vector2.Zero, Vector2.One);
            ring.AddComponent<Image>(i =>
            {
                i.Sprite = "ring";
                i.Color = Hex("#FFB443");
                i.RaycastTarget = false;
            });
            var picture = UiParts.Centred(host, "Picture", weather.Transform, new Vector2(112f, 112f), Vector2.Zero);
            var tipImage = picture.AddComponent<Image>(i =>
            {
                i.Sprite = WeatherPictures[0];
                i.PreserveAspect = true;
                i.RaycastTarget = false;
            });

            // To the upper right, mirroring the weather badge: the emoji bubble that pops at the fatal piece sits over the head.
            var death = UiParts.Centred(host, "DeathTip", canvas.Transform, new Vector2(180f, 180f), new Vector2(178f, 70f));
            var deathImage = death.AddComponent<Image>(i =>
            {
                i.Sprite = DeathPictures[0];
                i.PreserveAspect = true;
                i.RaycastTarget = false;
            });

            board = holder.AddComponent<TipBoard>(b =>
            {
                b.weatherTip = weather;
                b.tipImage = tipImage;
                b.sprites = (string[])WeatherPictures.Clone();
                b.deathTip = deathImage;
                b.types = (string[])DeathPictures.Clone();
            });
        });
        group = canvasGroup!;
        return board!;
    }

    private static Color Hex(string hex) => Game.G.Color16ToColor(hex);
}
