using System.Numerics;

namespace Weatherproof.Engine.UI;

/// <summary>
/// The root of a UI tree. Everything below it lays out in its frame, in reference units.
/// <para>
/// Screen space: the frame is the whole screen. Its scale factor is the largest that still shows the full
/// 1080 × 1920 reference area, min(width / 1080, height / 1920), so the frame is exactly 1080 × 1920 on a portrait
/// 9:16 screen and grows along the longer side otherwise (never cropped). Frame (0, 0) is the screen's bottom-left
/// corner. The canvas object is kept at the frame's centre with no rotation or scale, so the world position of any
/// element below is its canvas position in reference units; keep screen canvases at the root of the scene.
/// </para>
/// <para>
/// World space: the frame is the canvas object's <see cref="RectTransform.SizeDelta"/> around its pivot. Its pivot
/// follows a world point (<see cref="WorldAnchor"/>, else its own transform, plus <see cref="WorldOffset"/>)
/// projected by <see cref="WorldCamera"/> (else the UI system's camera) and is drawn facing the screen. One
/// reference unit is <see cref="WorldScale"/> × the canvas transform's scale world units at that point. Positions of
/// elements below are in reference units from the canvas pivot. A world canvas whose point is behind the camera,
/// or that has no camera, is not drawn and takes no pointer.
/// </para>
/// <para>Draw order: world canvases first, then screen canvases, each by <see cref="SortOrder"/> and then creation;
/// within a canvas, depth first through the hierarchy (later siblings on top). A canvas inside another is part of it.</para>
/// </summary>
public sealed class Canvas : Behaviour
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    private bool? _receivesPointer;
    private RenderMode _renderMode = RenderMode.ScreenSpace;
    private int _sortOrder;
    private float _worldScale = 0.01f;
    private Transform? _worldAnchor;
    private Vector3 _worldOffset;
    private IWorldToScreen? _worldCamera;

    public RenderMode RenderMode
    {
        get => _renderMode;
        set => _renderMode = Changed(_renderMode, value);
    }

    /// <summary>Higher draws later, on top; ties keep creation order.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set => _sortOrder = Changed(_sortOrder, value);
    }

    /// <summary>World units per reference unit for a world-space canvas.</summary>
    public float WorldScale
    {
        get => _worldScale;
        set => _worldScale = Changed(_worldScale, value);
    }

    /// <summary>The world point a world-space canvas follows; null follows the canvas's own transform.</summary>
    public Transform? WorldAnchor
    {
        get => _worldAnchor;
        set => _worldAnchor = Changed(_worldAnchor, value);
    }

    /// <summary>Added to the followed world position (for a bar above a head).</summary>
    public Vector3 WorldOffset
    {
        get => _worldOffset;
        set => _worldOffset = Changed(_worldOffset, value);
    }

    /// <summary>The camera that projects this world-space canvas; null uses <see cref="UiSystem.WorldCamera"/>.</summary>
    public IWorldToScreen? WorldCamera
    {
        get => _worldCamera;
        set => _worldCamera = Changed(_worldCamera, value);
    }

    /// <summary>
    /// Whether pointers hit this canvas's graphics (for clicks and the pointer-over-UI test). Defaults: on for screen
    /// space, off for world space, so floating labels and bars over the 3D world never swallow a drag.
    /// </summary>
    public bool ReceivesPointer
    {
        get => _receivesPointer ?? RenderMode == RenderMode.ScreenSpace;
        set => _receivesPointer = Changed(_receivesPointer, value);
    }

    /// <summary>Screen pixels per reference unit of a screen-space canvas.</summary>
    public float ScaleFactor => Ui.ScaleFactor(Host.Input.ScreenWidth, Host.Input.ScreenHeight);

    /// <summary>The canvas frame in reference units.</summary>
    public Vector2 Size => FrameSize;

    /// <summary>True when no canvas sits above this one; a nested canvas is part of the canvas above it.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var p = Transform.Parent; p is not null; p = p.Parent)
            {
                if (p.SceneObject.GetComponent<Canvas>() is not null)
                {
                    return false;
                }
            }

            return true;
        }
    }

    internal Vector2 FrameSize => RenderMode == RenderMode.ScreenSpace
        ? Ui.CanvasSize(Host.Input.ScreenWidth, Host.Input.ScreenHeight)
        : GetComponent<RectTransform>()?.SizeDelta ?? Vector2.Zero;

    internal Vector2 FramePivot => RenderMode == RenderMode.ScreenSpace
        ? UiLayout.Half
        : GetComponent<RectTransform>()?.Pivot ?? UiLayout.Half;

    protected internal override void OnEnabled() => Host.GetSystem<UiSystem>().Register(this);

    /// <summary>A canvas setting is part of every layout, whether or not this canvas was laid out yet.</summary>
    private T Changed<T>(T old, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(old, value))
        {
            SceneObjectOrNull?.Host.NoteUiChange();
        }

        return value;
    }

    protected internal override void OnDisabled() => Host.FindSystem<UiSystem>()?.Unregister(this);
}
