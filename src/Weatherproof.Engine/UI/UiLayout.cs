using System.Numerics;

namespace Weatherproof.Engine.UI;

/// <summary>The layout arithmetic shared by the per-frame UI pass and the on-demand rect queries.</summary>
internal static class UiLayout
{
    public static readonly Vector2 Half = new(0.5f, 0.5f);

    /// <summary>
    /// Size of a rect in its parent's frame, and the anchor reference point: where the rect's pivot sits, relative to
    /// the parent's pivot, when its anchored position is zero.
    /// </summary>
    public static void Place(
        Vector2 parentSize,
        Vector2 parentPivot,
        Vector2 anchorMin,
        Vector2 anchorMax,
        Vector2 sizeDelta,
        Vector2 pivot,
        out Vector2 size,
        out Vector2 anchorOffset)
    {
        var span = anchorMax - anchorMin;
        size = (parentSize * span) + sizeDelta;
        var parentMin = -parentPivot * parentSize;
        anchorOffset = parentMin + (parentSize * (anchorMin + (span * pivot)));
    }

    /// <summary>The same local matrix the transform itself uses (scale, then rotation, then translation; row vectors).</summary>
    public static Matrix4x4 LocalMatrix(Transform t)
    {
        var s = t.LocalScale;
        var p = t.LocalPosition;
        var q = t.LocalRotation;
        if (q.IsIdentity)
        {
            // Most UI elements never turn; skip the two matrix products.
            return new Matrix4x4(s.X, 0f, 0f, 0f, 0f, s.Y, 0f, 0f, 0f, 0f, s.Z, 0f, p.X, p.Y, p.Z, 1f);
        }

        return Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p);
    }

    /// <summary>Drops depth: the UI is drawn flat, as the canvas plane seen straight on.</summary>
    public static Matrix3x2 Flatten(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    /// <summary>The topmost canvas on this object or above it; UI elements lay out in its frame.</summary>
    public static Canvas? FindRootCanvas(Transform t)
    {
        Canvas? found = null;
        for (var p = t; p is not null; p = p.Parent)
        {
            var c = p.SceneObject.GetComponent<Canvas>();
            if (c is not null)
            {
                found = c;
            }
        }

        return found;
    }

    /// <summary>
    /// Resolves a transform's rect: size, pivot, and the matrix from its local space (origin at its pivot) to its
    /// root canvas's local space (origin at the canvas pivot). Objects outside any canvas lay out in an empty frame.
    /// </summary>
    public static void Resolve(Transform t, Canvas? root, out Vector2 size, out Vector2 pivot, out Matrix4x4 toRoot)
    {
        if (root is not null && ReferenceEquals(t, root.Transform))
        {
            size = root.FrameSize;
            pivot = root.FramePivot;
            toRoot = Matrix4x4.Identity;
            return;
        }

        Vector2 parentSize;
        Vector2 parentPivot;
        Matrix4x4 parentToRoot;
        if (t.Parent is { } parent)
        {
            Resolve(parent, root, out parentSize, out parentPivot, out parentToRoot);
        }
        else
        {
            parentSize = Vector2.Zero;
            parentPivot = Half;
            parentToRoot = Matrix4x4.Identity;
        }

        var rt = t.SceneObject.GetComponent<RectTransform>();
        if (rt is null)
        {
            // A plain object inside a canvas is a container the size of its parent, placed by its transform.
            size = parentSize;
            pivot = parentPivot;
        }
        else
        {
            Place(parentSize, parentPivot, rt.AnchorMin, rt.AnchorMax, rt.SizeDelta, rt.Pivot, out size, out var offset);
            rt.ApplyAnchorOffset(offset);
            pivot = rt.Pivot;
        }

        toRoot = LocalMatrix(t) * parentToRoot;
    }

    /// <summary>The frame (size and pivot) a transform's children lay out in.</summary>
    public static void ResolveParentFrame(Transform t, out Vector2 parentSize, out Vector2 parentPivot)
    {
        if (t.Parent is { } parent)
        {
            Resolve(parent, FindRootCanvas(parent), out parentSize, out parentPivot, out _);
        }
        else
        {
            parentSize = Vector2.Zero;
            parentPivot = Half;
        }
    }
}
