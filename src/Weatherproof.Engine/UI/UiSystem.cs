using System.Numerics;
using Weatherproof.Engine.Input;

namespace Weatherproof.Engine.UI;

/// <summary>
/// Lays out every canvas, routes the pointer to controls and hands the renderer its draw list.
/// <para>
/// Once a frame, right after input is sampled, the mouse (left button) and every touch are routed: a press goes to
/// the topmost graphic under the pointer that takes the pointer (raycast target, active, enabled, not under a canvas
/// group that lets the pointer through) and from it to the nearest control on that object or above it; if that
/// control is interactable it is pressed. Release over the same control is a click. Nothing beneath the topmost
/// graphic is reached. Listeners run inside this step, before any behaviour's frame hooks. A press and release
/// inside one frame is a click like any other; a pointer that strayed more than <see cref="TapSlop"/> from where it
/// went down is a drag, and its release clicks nothing.
/// </para>
/// <para>
/// Every query (hit tests, the pointer-over-UI test, the draw list) answers from the UI laid out as the transforms
/// are at that moment, so it always answers for the current state (the last layout stands only while nothing it was
/// made from has changed); none of it allocates.
/// </para>
/// </summary>
public sealed class UiSystem : HostSystem
{
    private readonly List<Canvas> _canvases = new();
    private UiLayoutPass? _layoutPass;
    private PointerRouter? _router;
    private InputField? _focused;

    /// <summary>How far (reference units) a pointer may stray between press and release and still click.</summary>
    public const float TapSlop = 16f;

    public override int Order => 100;

    /// <summary>Measures texts for best fit; the desktop puts its font metrics here.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>The camera that projects world-space canvases that name none of their own.</summary>
    /// <remarks>When null, the render world's main camera projects world-space canvases.</remarks>
    public IWorldToScreen? WorldCamera { get; set; }

    /// <summary>The input field being edited, if any.</summary>
    public InputField? FocusedInputField => _focused;

    /// <summary>Screen pixels per reference unit of the screen-space canvases.</summary>
    public float ScaleFactor => Ui.ScaleFactor(Host.Input.ScreenWidth, Host.Input.ScreenHeight);

    /// <summary>Enabled canvases, including nested ones (which draw as part of the canvas above them).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>True when the mouse is over a graphic that takes the pointer.</summary>
    public bool IsPointerOverElement() => Raycast(Host.Input.MousePosition) is not null;

    /// <summary>True when this frame's touch of <paramref name="fingerId"/> is over a graphic that takes the pointer.</summary>
    public bool IsPointerOverElement(int fingerId) =>
        Host.Input.TryGetTouchByFinger(fingerId, out var touch) && Raycast(touch.Position) is not null;

    /// <summary>
    /// The topmost graphic at a screen point that takes the pointer: a raycast target, enabled, on an active object,
    /// in a canvas that receives the pointer, with no canvas group above it that lets the pointer through.
    /// Its colour and opacity do not matter: an invisible graphic still catches the pointer.
    /// </summary>
    public Graphic? Raycast(Vector2 screen)
    {
        Layout.EnsureCurrent();
        var hit = Layout.HitTest(screen);
        return hit < 0 ? null : Layout[hit].Graphic;
    }

    /// <summary>
    /// Fills <paramref name="items"/> (cleared first) with every visible graphic in draw order. Graphics with no
    /// opacity left, empty fills and empty texts are left out.
    /// </summary>
    public void BuildDrawList(List<UiDrawItem> items) =>
        UiDrawList.Build(Layout, items, ScaleFactor, (Host.Clock.UnscaledTime % 1.0) < 0.5, _focused, TextMeasurer);

    /// <summary>Gives an input field the keyboard (ending any other edit first).</summary>
    public void Focus(InputField field)
    {
        if (ReferenceEquals(_focused, field))
        {
            return;
        }

        if (_focused is not null)
        {
            EndEdit(_focused, keep: true);
        }

        _focused = field;
        field.BeginEditing();
    }

    internal void EndEdit(InputField field, bool keep)
    {
        if (!ReferenceEquals(_focused, field))
        {
            return;
        }

        _focused = null;
        Layout.MarkStale();
        field.FinishEditing(keep);
    }

    /// <summary>
    /// Makes room for every canvas and rect the scene holds, awake or not: pooled popups (the rising numbers, each a
    /// canvas of its own) and panels shown in play then register and lay out without a list growing.
    /// </summary>
    public void ReserveForScene()
    {
        var canvases = new List<Canvas>();
        var rects = new List<RectTransform>();
        var roots = Host.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(canvases, includeInactive: true);
            roots[i].GetComponentsInChildren(rects, includeInactive: true);
        }

        _canvases.EnsureCapacity(canvases.Count);
        Layout.Reserve(canvases.Count, rects.Count);
    }

    internal void Register(Canvas canvas)
    {
        Host.NoteUiChange();
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas)
    {
        Host.NoteUiChange();
        _canvases.Remove(canvas);
    }

    /// <summary>Where a screen point falls in a control's own rect (reference units around its pivot); false when the control is not laid out.</summary>
    internal bool TryGetLocalPoint(Selectable control, Vector2 screen, out Vector2 local, out UiRect rect)
    {
        Layout.EnsureFresh();
        local = default;
        rect = default;
        if (control.NodeStamp != Layout.Stamp || !Matrix3x2.Invert(Layout[control.NodeIndex].ToScreen, out var toLocal))
        {
            return false;
        }

        ref var node = ref Layout[control.NodeIndex];
        local = Vector2.Transform(screen, toLocal);
        var min = -node.Pivot * node.Size;
        rect = new UiRect(min.X, min.Y, node.Size.X, node.Size.Y);
        return true;
    }

    /// <summary>Layouts made so far; one that is kept counts once however often it answers.</summary>
    internal int LayoutCount => Layout.Stamp;

    /// <summary>Makes the next question lay the UI out afresh, as though everything had changed.</summary>
    internal void ForgetLayout() => Layout.MarkStale();

    // Made on first use: the host sets itself on a system after constructing it.
    private UiLayoutPass Layout => _layoutPass ??= new UiLayoutPass(Host, this);

    private PointerRouter Pointers => _router ??= new PointerRouter(Host, this, Layout);

    protected internal override void AfterInput()
    {
        if ((_canvases.Count == 0 && Pointers.HasNoPointers && _focused is null) || Pointers.IsIdle())
        {
            return;
        }

        Layout.EnsureCurrent();
        Pointers.RouteMouse();
        Pointers.RouteTouches();
        RouteKeyboard();
    }

    protected internal override void OnObjectDestroyed(SceneObject destroyed)
    {
        Pointers.ForgetDestroyed();
        if (_focused is { IsAlive: false })
        {
            _focused = null;
        }
    }

    private void RouteKeyboard()
    {
        var field = _focused;
        if (field is null)
        {
            return;
        }

        if (!field.IsAlive || !field.IsActiveAndEnabled)
        {
            _focused = null;
            return;
        }

        var input = Host.Input;
        for (var i = 0; i < input.TypedCharacterCount && ReferenceEquals(_focused, field); i++)
        {
            field.Type(input.GetTypedCharacter(i));
        }

        if (!ReferenceEquals(_focused, field))
        {
            return;
        }

        if (input.WasKeyPressed(Key.Backspace))
        {
            field.DeleteBack();
        }

        if (input.WasKeyPressed(Key.Enter))
        {
            EndEdit(field, keep: true);
        }
        else if (input.WasKeyPressed(Key.Escape))
        {
            EndEdit(field, keep: false);
        }
    }
}
