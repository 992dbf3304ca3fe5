using System.Numerics;

namespace Weatherproof.Engine.UI;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle, in canvas reference units (+y up).
/// <para>
/// Size: the parent's size × (<see cref="AnchorMax"/> − <see cref="AnchorMin"/>) + <see cref="SizeDelta"/>.
/// The rect spans from −<see cref="Pivot"/> × size to (1 − <see cref="Pivot"/>) × size around its pivot.
/// </para>
/// <para>
/// Position — the one rule: the element's <see cref="Transform.LocalPosition"/> (x, y) is where its pivot sits,
/// measured from its parent's pivot, so tweens and code that move, scale or rotate the transform move, scale (about
/// the pivot) and rotate the element, and <see cref="Transform.Position"/> is a true place in the canvas.
/// <see cref="AnchoredPosition"/> is the same position seen from the anchor reference point (the point of the parent
/// between the anchors, at the pivot's fraction): LocalPosition.xy = anchor reference + AnchoredPosition. With the
/// default centre anchors and centre pivots the two are equal. When anchors, pivot or the parent's size change,
/// the UI keeps the anchored position and moves the local position with it ("settling": done by every layout, rect
/// query and rect-transform property). A new element sits on its anchors (anchored position zero): until it first
/// settles, its local position counts as its anchored position.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = UiLayout.Half;
    private Vector2 _anchorMax = UiLayout.Half;
    private Vector2 _pivot = UiLayout.Half;
    private Vector2 _sizeDelta = new(100f, 100f);

    // The anchor reference point currently built into Transform.LocalPosition. A new element has none built in
    // yet, so its first settling moves it onto its anchors (anchored position = its local position until then).
    private Vector2 _appliedOffset;

    /// <summary>Lower-left anchor as a fraction of the parent's rect (0,0 bottom-left; 1,1 top-right).</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            var kept = AnchoredPosition;
            NoteChange(_anchorMin, value);
            _anchorMin = value;
            AnchoredPosition = kept;
        }
    }

    /// <summary>Upper-right anchor as a fraction of the parent's rect. Equal anchors give a fixed size; apart, the rect stretches.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            var kept = AnchoredPosition;
            NoteChange(_anchorMax, value);
            _anchorMax = value;
            AnchoredPosition = kept;
        }
    }

    /// <summary>The point of the rect, as a fraction of its size, that it is placed, scaled and rotated by.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            var kept = AnchoredPosition;
            NoteChange(_pivot, value);
            _pivot = value;
            AnchoredPosition = kept;
        }
    }

    /// <summary>The size added to the anchored span: the whole size when the anchors meet.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            NoteChange(_sizeDelta, value);
            _sizeDelta = value;
        }
    }

    /// <summary>The pivot's position relative to the anchor reference point; a view of <see cref="Transform.LocalPosition"/>.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            ApplyAnchorOffset(ComputeAnchorOffset());
            var local = Transform.LocalPosition;
            return new Vector2(local.X, local.Y) - _appliedOffset;
        }

        set
        {
            var offset = ComputeAnchorOffset();
            var local = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(value + offset, local.Z);
            NoteChange(_appliedOffset, offset);
            _appliedOffset = offset;
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var delta = value - OffsetMin;
            SizeDelta -= delta;
            AnchoredPosition += delta * (Vector2.One - _pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var delta = value - OffsetMax;
            SizeDelta += delta;
            AnchoredPosition += delta * _pivot;
        }
    }

    /// <summary>The rect's size now, in its own (unscaled) reference units.</summary>
    public Vector2 Size
    {
        get
        {
            UiLayout.Resolve(Transform, UiLayout.FindRootCanvas(Transform), out var size, out _, out _);
            return size;
        }
    }

    /// <summary>The rect around its own pivot, unscaled: from −pivot × size.</summary>
    public UiRect LocalRect
    {
        get
        {
            var size = Size;
            var min = -_pivot * size;
            return new UiRect(min.X, min.Y, size.X, size.Y);
        }
    }

    /// <summary>The canvas this element lays out in (the topmost one above it), or null outside any canvas.</summary>
    public Canvas? Canvas => UiLayout.FindRootCanvas(Transform);

    /// <summary>
    /// Where the element is on its canvas now, in reference units from the canvas's bottom-left corner: the bounds
    /// of its corners with every scale and rotation above it applied (for an unrotated element, exactly its rect).
    /// </summary>
    public UiRect Rect
    {
        get
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            GetCanvasCorners(corners);
            var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
            var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
            return UiRect.FromMinMax(min, max);
        }
    }

    /// <summary>The four corners (bottom-left, bottom-right, top-right, top-left) in canvas reference units from the canvas's bottom-left.</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Room for four corners is needed.", nameof(corners));
        }

        var root = UiLayout.FindRootCanvas(Transform);
        UiLayout.Resolve(Transform, root, out var size, out var pivot, out var toRoot);
        var flat = UiLayout.Flatten(toRoot);
        var origin = root is null ? Vector2.Zero : root.FramePivot * root.FrameSize;
        var min = -pivot * size;
        var max = min + size;
        corners[0] = Vector2.Transform(min, flat) + origin;
        corners[1] = Vector2.Transform(new Vector2(max.X, min.Y), flat) + origin;
        corners[2] = Vector2.Transform(max, flat) + origin;
        corners[3] = Vector2.Transform(new Vector2(min.X, max.Y), flat) + origin;
    }

    /// <summary>Settles the element on the anchor reference point of now, keeping its anchored position when that point moved.</summary>
    internal void ApplyAnchorOffset(Vector2 offset)
    {
        if (offset == _appliedOffset)
        {
            return;
        }

        var shift = offset - _appliedOffset;
        var local = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(local.X + shift.X, local.Y + shift.Y, local.Z);
        NoteChange(_appliedOffset, offset);
        _appliedOffset = offset;
    }

    private void NoteChange(Vector2 old, Vector2 value)
    {
        if (!Bits.Same(old, value))
        {
            NoteUiChange();
        }
    }

    private Vector2 ComputeAnchorOffset()
    {
        UiLayout.ResolveParentFrame(Transform, out var parentSize, out var parentPivot);
        UiLayout.Place(parentSize, parentPivot, _anchorMin, _anchorMax, _sizeDelta, _pivot, out _, out var offset);
        return offset;
    }
}
