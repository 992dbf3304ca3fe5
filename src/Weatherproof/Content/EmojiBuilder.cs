using System.Numerics;
using Weatherproof.Character;
using Weatherproof.Engine.Animation;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.UI;
using Weatherproof.Presentation;

namespace Weatherproof.Content;

/// <summary>
/// Builds the emoji bubble: an <see cref="EmojiPanel"/> and a world-space canvas over the character holding a
/// speech bubble with a face, which wobbles once it has popped up.
/// </summary>
public static class EmojiBuilder
{
    /// <summary>Height of the bubble above the followed point, in world units: above the health bar.</summary>
    public const float DefaultHeight = 3.35f;

    public const float WorldScale = 0.0055f;

    private static readonly string[] HappyFaces = { "face-happy-1", "face-happy-2", "face-happy-3" };
    private static readonly string[] AngryFaces = { "face-angry-1", "face-angry-2", "face-angry-3" };

    /// <summary>
    /// The panel under <paramref name="parent"/> (the play screen's root, or null for the scene root), its bubble
    /// following <paramref name="follow"/> (the character; <see cref="Follow"/> sets it later). World canvases cannot
    /// sit inside another canvas, so when <paramref name="parent"/> lies in one, the bubble's canvas goes to the scene root.
    /// </summary>
    public static EmojiPanel Build(EngineHost host, Transform? parent, Transform? follow = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        EmojiPanel? panel = null;
        host.Build(() =>
        {
            var holder = host.CreateObject("EmojiPanel", parent);
            var canvasParent = UiParts.IsInsideCanvas(holder.Transform) ? null : holder.Transform;
            var board = host.CreateObject("EmojiCanvas", canvasParent);
            board.AddComponent<RectTransform>(rt => rt.SizeDelta = new Vector2(200f, 200f));
            board.AddComponent<Canvas>(c =>
            {
                c.RenderMode = RenderMode.WorldSpace;
                c.WorldScale = WorldScale;
                c.WorldAnchor = follow;
                c.WorldOffset = new Vector3(0f, DefaultHeight, 0f);
                c.SortOrder = 20;
            });

            // Pivot at the tail, so the bubble pops out of the point it speaks from.
            var emoji = host.CreateObject("Emoji", board.Transform);
            emoji.AddComponent<RectTransform>(rt =>
            {
                rt.SizeDelta = new Vector2(180f, 180f);
                rt.Pivot = new Vector2(0.3f, 0.15f);
                rt.AnchoredPosition = new Vector2(-36f, -63f);
            });

            var bubble = UiParts.Stretched(host, "Bubble", emoji.Transform, Vector2.Zero, Vector2.One);
            bubble.AddComponent<Image>(img =>
            {
                img.Sprite = "bubble";
                img.PreserveAspect = true;
                img.RaycastTarget = false;
            });
            var wobble = bubble.AddComponent<UIAnimation>(a =>
            {
                a.animationType = UIAnimation.AnimationType.LocalEulerAngles;
                a.animationMode = WrapMode.Once;
                a.autoPlay = false;
                a.startVector3 = Vector3.Zero;
                a.targetVector3 = new Vector3(0f, 0f, 10f);
                a.animationCurveShow = new AnimationCurve(
                    new Keyframe(0f, 0f),
                    new Keyframe(0.12f, 1f),
                    new Keyframe(0.26f, -0.8f),
                    new Keyframe(0.4f, 0.45f),
                    new Keyframe(0.55f, -0.2f),
                    new Keyframe(0.7f, 0f));
            });

            // The bubble's body sits above its tail: the face goes in the middle of the body.
            var face = UiParts.Centred(host, "Face", bubble.Transform, new Vector2(104f, 104f), new Vector2(0f, 14f));
            var faceImage = face.AddComponent<Image>(img =>
            {
                img.Sprite = HappyFaces[0];
                img.PreserveAspect = true;
                img.RaycastTarget = false;
            });

            emoji.SetActive(false);
            panel = holder.AddComponent<EmojiPanel>(p =>
            {
                p.m_objEmoji = emoji;
                p.m_emojiImg = faceImage;
                p.emojiAnimation = wobble;
                p.happyemojis = (string[])HappyFaces.Clone();
                p.angryemojis = (string[])AngryFaces.Clone();
            });
        });

        return panel!;
    }

    /// <summary>Makes the bubble float over <paramref name="target"/>, <paramref name="height"/> world units up.</summary>
    public static void Follow(EmojiPanel panel, Transform target, float height = DefaultHeight)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var canvas = panel.m_objEmoji.GetComponentInParent<Canvas>()
            ?? throw new InvalidOperationException($"The emoji bubble '{panel.m_objEmoji.Name}' is not on a canvas.");
        canvas.WorldAnchor = target;
        canvas.WorldOffset = new Vector3(0f, height, 0f);
    }
}
