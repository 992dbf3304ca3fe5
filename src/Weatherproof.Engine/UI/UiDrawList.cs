/*
 * Flattens the current layout pass into caller-owned items and keeps no state between calls. Build
 * settles each graphic's colour first, so a transparent one skips the geometry, then has Decompose
 * split the node's drawn matrix. Images and texts share that placement and add their own fields; a
 * graphic of another type yields no item.
 */
using System.Numerics;

namespace Weatherproof.Engine.UI;

/// <summary>What the renderer draws of the UI: one item per visible graphic of a layout pass, in draw order.</summary>
internal static class UiDrawList
{
    /// <summary>
    /// Fills <paramref name="items"/> (cleared first) with every visible graphic in draw order. Graphics with no
    /// opacity left, empty fills and empty texts are left out.
    /// </summary>
    public static void Build(UiLayoutPass layout, List<UiDrawItem> items, float screenScale, bool caretOn, InputField? focused, ITextMeasurer measurer)
    {
        items.Clear();
        layout.EnsureCurrent();
        // Read after EnsureCurrent: a rebuild raises the stamp, and an older value would match no
        // tint.
        var stamp = layout.Stamp;
        for (var i = 0; i < layout.NodeCount; i++)
        {
            ref var node = ref layout[i];
            var g = node.Graphic;
            if (g is null || !g.IsActiveAndEnabled)
            {
                continue;
            }

            var color = g.Color;
            // TintSource counts only if a control claimed this graphic in the current pass.
            if (g.TintStamp == stamp && g.TintSource is { } tinter)
            {
                // NodeIndex is valid only for the pass that set it, hence the stamp check before
                // the lookup.
                var isInteractable = tinter.Interactable && tinter.IsActiveAndEnabled
                    && (tinter.NodeStamp != stamp || layout[tinter.NodeIndex].IsGroupInteractable);
                color *= tinter.CurrentTint(isInteractable);
            }

            color = color.WithAlpha(color.A * node.Alpha);
            if (color.A <= 0f)
            {
                continue;
            }

            Decompose(node.VisualToScreen, out var position, out var axisScale, out var rotation, out var isMirrored);
            var size = new Vector2(MathF.Max(node.Size.X, 0f) * axisScale.X, MathF.Max(node.Size.Y, 0f) * axisScale.Y);
            var placed = new UiDrawItem
            {
                Source = g,
                Position = position,
                Size = size,
                Pivot = node.Pivot,
                Rotation = rotation,
                IsMirrored = isMirrored,
                Color = color,
                ScreenScale = screenScale,
            };
            if (g is Image image)
            {
                // An image with no fill method ignores FillAmount and is kept even at zero.
                if (image.FillMethod != FillMethod.None && image.FillAmount <= 0f)
                {
                    continue;
                }

                items.Add(placed with
                {
                    Kind = UiDrawKind.Image,
                    Sprite = image.Sprite,
                    FillMethod = image.FillMethod,
                    FillAmount = image.FillAmount,
                    FillOrigin = image.FillOrigin,
                    FillClockwise = image.FillClockwise,
                    PreserveAspect = image.PreserveAspect,
                    Sliced = image.Sliced,
                    SliceBorder = image.SliceBorder * axisScale.Y,
                });
            }
            else if (g is Text text)
            {
                // An empty focused field still needs an item to carry its caret.
                var hasCaret = caretOn && focused is { IsFocused: true } f && ReferenceEquals(f.TextComponent, text);
                if (text.Value.Length == 0 && !hasCaret)
                {
                    continue;
                }

                // Resolved against the node's unscaled size, then scaled: a result of 20 at Y
                // scale 1.5 is emitted as 30.
                var fontSize = text.ResolveRenderedSize(measurer, node.Size);
                items.Add(placed with
                {
                    Kind = UiDrawKind.Text,
                    Text = text.Value,
                    FontSize = fontSize * axisScale.Y,
                    Alignment = text.Alignment,
                    Font = text.Font,
                    Bold = text.Bold,
                    HasCaret = hasCaret,
                });
            }
        }
    }

    /// <summary>Splits a drawn matrix into pivot position, per-axis scale, turn and mirroring (skew is not kept).</summary>
    private static void Decompose(in Matrix3x2 m, out Vector2 position, out Vector2 axisScale, out float rotation, out bool isMirrored)
    {
        position = new Vector2(m.M31, m.M32);
        var axisX = new Vector2(m.M11, m.M12);
        var axisY = new Vector2(m.M21, m.M22);
        // A negative determinant means one axis is flipped, and negating X leaves a plain turn.
        // Scale (-2, 3) gives -6 and comes out mirrored with scale (2, 3) and rotation 0; (2, -3)
        // comes out mirrored with a half turn.
        isMirrored = (axisX.X * axisY.Y) - (axisX.Y * axisY.X) < 0f;
        if (isMirrored)
        {
            axisX = -axisX;
        }

        // Exact zeros skip the lengths and arctangent; X must not be negative, since a half turn
        // has zeros here too.
        if (axisX.Y == 0f && axisY.X == 0f && axisX.X >= 0f)
        {
            axisScale = new Vector2(axisX.X, MathF.Abs(axisY.Y));
            rotation = 0f;
            return;
        }

        axisScale = new Vector2(axisX.Length(), axisY.Length());
        rotation = axisScale.X > 0f ? MathF.Atan2(axisX.Y, axisX.X) * (180f / MathF.PI) : 0f;
    }
}
