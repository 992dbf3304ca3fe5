using System.Numerics;

namespace Weatherproof.Engine.UI;

/// <summary>One visited UI object of the current pass, in draw order.</summary>
internal struct UiNode
{
    public Transform Transform;
    public int Parent;
    public Graphic? Graphic;
    public Selectable? Selectable;

    /// <summary>From the element's local space (origin at its pivot, reference units) to screen pixels.</summary>
    public Matrix3x2 ToScreen;

    /// <summary>As <see cref="ToScreen"/> with press feedback applied: what is drawn.</summary>
    public Matrix3x2 VisualToScreen;

    public Vector2 Size;
    public Vector2 Pivot;
    public float Alpha;
    public bool BlocksRaycasts;
    public bool IsGroupInteractable;
    public bool ReceivesPointer;
}
