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
/// Every query (hit tests, the pointer-over-UI test, the draw list) lays the UI out afresh from the transforms as
/// they are at that moment, so it always answers for the current state; none of it allocates.
/// </para>
/// </summary>
public sealed class UiSystem : HostSystem
{
    private const int MousePointerId = int.MinValue;

    private readonly List<Canvas> _canvases = new();
    private readonly List<CanvasPass> _passes = new();
    private readonly List<PointerRecord> _pointers = new();
    private UiNode[] _nodes = new UiNode[256];
    private int _nodeCount;
    private int _stamp;
    private bool _isStale = true;
    private Selectable? _hovered;
    private InputField? _focused;

    // Until the mouse has been routed once, the hover state is unknown.
    private bool _isHoverStale = true;
    private int _routedScreenWidth;
    private int _routedScreenHeight;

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
        Rebuild();
        var hit = HitTest(screen);
        return hit < 0 ? null : _nodes[hit].Graphic;
    }

    /// <summary>
    /// Fills <paramref name="items"/> (cleared first) with every visible graphic in draw order. Graphics with no
    /// opacity left, empty fills and empty texts are left out.
    /// </summary>
    public void BuildDrawList(List<UiDrawItem> items)
    {
        items.Clear();
        Rebuild();
        var screenScale = ScaleFactor;
        var caretOn = (Host.Clock.UnscaledTime % 1.0) < 0.5;
        for (var i = 0; i < _nodeCount; i++)
        {
            ref var node = ref _nodes[i];
            var g = node.Graphic;
            if (g is null || !g.IsActiveAndEnabled)
            {
                continue;
            }

            var color = g.Color;
            if (g.TintStamp == _stamp && g.TintSource is { } tinter)
            {
                var isInteractable = tinter.Interactable && tinter.IsActiveAndEnabled
                    && (tinter.NodeStamp != _stamp || _nodes[tinter.NodeIndex].IsGroupInteractable);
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
                var hasCaret = caretOn && _focused is { IsFocused: true } f && ReferenceEquals(f.TextComponent, text);
                if (text.Value.Length == 0 && !hasCaret)
                {
                    continue;
                }

                var fontSize = text.ResolveRenderedSize(TextMeasurer, node.Size);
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
        _isStale = true;
        field.FinishEditing(keep);
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Where a screen point falls in a control's own rect (reference units around its pivot); false when the control is not laid out.</summary>
    internal bool TryGetLocalPoint(Selectable control, Vector2 screen, out Vector2 local, out UiRect rect)
    {
        EnsureFresh();
        local = default;
        rect = default;
        if (control.NodeStamp != _stamp || !Matrix3x2.Invert(_nodes[control.NodeIndex].ToScreen, out var toLocal))
        {
            return false;
        }

        ref var node = ref _nodes[control.NodeIndex];
        local = Vector2.Transform(screen, toLocal);
        var min = -node.Pivot * node.Size;
        rect = new UiRect(min.X, min.Y, node.Size.X, node.Size.Y);
        return true;
    }

    protected internal override void AfterInput()
    {
        if ((_canvases.Count == 0 && _pointers.Count == 0 && _focused is null) || IsPointerIdle())
        {
            return;
        }

        Rebuild();
        RouteMouse();
        RouteTouches();
        RouteKeyboard();
    }

    protected internal override void OnObjectDestroyed(SceneObject destroyed)
    {
        if (_hovered is { IsAlive: false })
        {
            _hovered = null;
        }

        if (_focused is { IsAlive: false })
        {
            _focused = null;
        }

        for (var i = 0; i < _pointers.Count; i++)
        {
            if (_pointers[i].Pressed is { IsAlive: false })
            {
                _pointers[i].Pressed = null;
            }
        }
    }

    /// <summary>
    /// Nothing for the pointer to do this frame: no button or finger, no movement, nothing held, no edit. The hover
    /// highlight then waits for the mouse to move, which spares a layout pass on every still frame.
    /// </summary>
    private bool IsPointerIdle()
    {
        var input = Host.Input;
        if (input.ScreenWidth != _routedScreenWidth || input.ScreenHeight != _routedScreenHeight)
        {
            // A new screen size moves everything under the mouse.
            _routedScreenWidth = input.ScreenWidth;
            _routedScreenHeight = input.ScreenHeight;
            return false;
        }

        if (_focused is not null || input.TouchCount > 0 || input.MouseDelta != Vector2.Zero || _isHoverStale)
        {
            return false;
        }

        for (var b = 0; b < MouseButton.Count; b++)
        {
            if (input.IsMouseButtonHeld(b) || input.WasMouseButtonReleased(b))
            {
                return false;
            }
        }

        for (var i = 0; i < _pointers.Count; i++)
        {
            if (_pointers[i].IsDown)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Splits a drawn matrix into pivot position, per-axis scale, turn and mirroring (skew is not kept).</summary>
    private static void Decompose(in Matrix3x2 m, out Vector2 position, out Vector2 axisScale, out float rotation, out bool isMirrored)
    {
        position = new Vector2(m.M31, m.M32);
        var axisX = new Vector2(m.M11, m.M12);
        var axisY = new Vector2(m.M21, m.M22);
        isMirrored = (axisX.X * axisY.Y) - (axisX.Y * axisY.X) < 0f;
        if (isMirrored)
        {
            axisX = -axisX;
        }

        if (axisX.Y == 0f && axisY.X == 0f && axisX.X >= 0f)
        {
            axisScale = new Vector2(axisX.X, MathF.Abs(axisY.Y));
            rotation = 0f;
            return;
        }

        axisScale = new Vector2(axisX.Length(), axisY.Length());
        rotation = axisScale.X > 0f ? MathF.Atan2(axisX.Y, axisX.X) * (180f / MathF.PI) : 0f;
    }

    private void EnsureFresh()
    {
        if (_isStale)
        {
            Rebuild();
        }
    }

    private void RouteMouse()
    {
        var input = Host.Input;
        var position = input.MousePosition;
        var hovered = HandlerAt(position);
        if (!ReferenceEquals(hovered, _hovered))
        {
            if (_hovered is not null)
            {
                _hovered.IsHighlighted = false;
            }

            _hovered = hovered;
            if (hovered is not null)
            {
                hovered.IsHighlighted = true;
            }
        }

        _isHoverStale = false;
        var mouse = PointerFor(MousePointerId);
        if (input.WasMouseButtonPressed(MouseButton.Left))
        {
            if (mouse.IsDown)
            {
                // Up and down again since the last frame: the earlier press ends where the pointer is now.
                Release(mouse, position, isCanceled: false);
            }

            Press(mouse, position);
            if (!input.IsMouseButtonHeld(MouseButton.Left))
            {
                // Pressed and released between two frames (a quick click, a touchpad tap).
                Release(mouse, position, isCanceled: false);
            }
        }
        else if (input.IsMouseButtonHeld(MouseButton.Left))
        {
            Drag(mouse, position);
        }
        else if (input.WasMouseButtonReleased(MouseButton.Left))
        {
            Release(mouse, position, isCanceled: false);
        }
        else if (mouse.IsDown)
        {
            // The button came up without a release edge (focus lost): let go without a click.
            Release(mouse, position, isCanceled: true);
        }
    }

    private void RouteTouches()
    {
        var input = Host.Input;
        for (var i = 0; i < _pointers.Count; i++)
        {
            _pointers[i].IsSeen = _pointers[i].Id == MousePointerId;
        }

        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            var pointer = PointerFor(touch.FingerId);
            pointer.IsSeen = true;
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    if (pointer.IsDown)
                    {
                        Release(pointer, touch.Position, isCanceled: true);
                    }

                    Press(pointer, touch.Position);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    Drag(pointer, touch.Position);
                    break;
                case TouchPhase.Ended:
                    Drag(pointer, touch.Position);
                    Release(pointer, touch.Position, isCanceled: false);
                    break;
                case TouchPhase.Canceled:
                    Release(pointer, touch.Position, isCanceled: true);
                    break;
            }
        }

        for (var i = 0; i < _pointers.Count; i++)
        {
            var pointer = _pointers[i];
            if (!pointer.IsSeen && pointer.IsDown)
            {
                // The finger vanished without an end: treat it as cancelled.
                Release(pointer, default, isCanceled: true);
            }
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

    private void Press(PointerRecord pointer, Vector2 position)
    {
        pointer.IsDown = true;
        pointer.Pressed = null;
        pointer.PressPosition = position;
        pointer.HasStrayed = false;
        var target = HandlerAt(position);
        if (_focused is not null && !ReferenceEquals(target, _focused))
        {
            EndEdit(_focused, keep: true);
            target = HandlerAt(position);
        }

        if (target is null || !target.IsInteractable())
        {
            return;
        }

        pointer.Pressed = target;
        target.PressCount++;
        target.IsPointerInside = true;
        target.PointerDown(this, position);
        _isStale = true;
    }

    private void Drag(PointerRecord pointer, Vector2 position)
    {
        var pressed = pointer.Pressed;
        if (pressed is null)
        {
            return;
        }

        if (!pressed.IsAlive)
        {
            pointer.Pressed = null;
            return;
        }

        NoteStray(pointer, position);
        pressed.IsPointerInside = ReferenceEquals(HandlerAt(position), pressed);
        if (pressed.IsInteractable())
        {
            pressed.PointerDrag(this, position);
            _isStale = true;
        }
    }

    private void Release(PointerRecord pointer, Vector2 position, bool isCanceled)
    {
        pointer.IsDown = false;
        var pressed = pointer.Pressed;
        pointer.Pressed = null;
        if (pressed is null || !pressed.IsAlive)
        {
            return;
        }

        pressed.PressCount = Math.Max(0, pressed.PressCount - 1);
        pressed.IsPointerInside = true;
        pressed.PointerUp(this);
        NoteStray(pointer, position);
        if (!isCanceled && !pointer.HasStrayed && pressed.IsInteractable() && ReferenceEquals(HandlerAt(position), pressed))
        {
            pressed.Click(this);
        }

        _isStale = true;
    }

    /// <summary>Marks a press as a drag once its pointer is further than <see cref="TapSlop"/> from where it went down.</summary>
    private void NoteStray(PointerRecord pointer, Vector2 position)
    {
        var slop = TapSlop * ScaleFactor;
        if (Vector2.DistanceSquared(position, pointer.PressPosition) > slop * slop)
        {
            pointer.HasStrayed = true;
        }
    }

    private PointerRecord PointerFor(int id)
    {
        for (var i = 0; i < _pointers.Count; i++)
        {
            if (_pointers[i].Id == id)
            {
                return _pointers[i];
            }
        }

        var created = new PointerRecord { Id = id };
        _pointers.Add(created);
        return created;
    }

    /// <summary>The control a pointer at this point would reach: the nearest one on or above the topmost hit graphic.</summary>
    private Selectable? HandlerAt(Vector2 screen)
    {
        EnsureFresh();
        for (var n = HitTest(screen); n >= 0; n = _nodes[n].Parent)
        {
            if (_nodes[n].Selectable is { IsActiveAndEnabled: true } control)
            {
                return control;
            }
        }

        return null;
    }

    /// <summary>Index of the topmost node whose graphic takes the pointer at this point, or -1.</summary>
    private int HitTest(Vector2 screen)
    {
        for (var n = _nodeCount - 1; n >= 0; n--)
        {
            ref var node = ref _nodes[n];
            var g = node.Graphic;
            if (g is null || !node.ReceivesPointer || !node.BlocksRaycasts || !g.RaycastTarget || !g.IsActiveAndEnabled)
            {
                continue;
            }

            if (node.Size.X <= 0f || node.Size.Y <= 0f || !Matrix3x2.Invert(node.ToScreen, out var toLocal))
            {
                continue;
            }

            var local = Vector2.Transform(screen, toLocal);
            var min = -node.Pivot * node.Size;
            var max = min + node.Size;
            if (local.X >= min.X && local.Y >= min.Y && local.X <= max.X && local.Y <= max.Y)
            {
                return n;
            }
        }

        return -1;
    }

    /// <summary>Lays every root canvas out into the node list, in draw order.</summary>
    private void Rebuild()
    {
        _stamp++;
        _nodeCount = 0;
        _isStale = false;
        CollectRootCanvases();
        var input = Host.Input;
        var scale = Ui.ScaleFactor(input.ScreenWidth, input.ScreenHeight);
        for (var i = 0; i < _passes.Count; i++)
        {
            var canvas = _passes[i].Canvas;
            Matrix3x2 toScreen;
            if (canvas.RenderMode == RenderMode.ScreenSpace)
            {
                if (scale <= 0f)
                {
                    continue;
                }

                var size = Ui.CanvasSize(input.ScreenWidth, input.ScreenHeight);
                PinScreenCanvas(canvas.Transform, size * 0.5f);
                toScreen = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(size * 0.5f * scale);
            }
            else if (!TryProjectWorldCanvas(canvas, out toScreen))
            {
                continue;
            }

            var root = new Frame
            {
                ToCanvas = Matrix4x4.Identity,
                Visual = Matrix4x4.Identity,
                Size = canvas.FrameSize,
                Pivot = canvas.FramePivot,
                Alpha = 1f,
                BlocksRaycasts = true,
                IsInteractable = true,
            };
            Visit(canvas.Transform, -1, root, toScreen, canvas.ReceivesPointer, isRoot: true);
        }
    }

    private void CollectRootCanvases()
    {
        _passes.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas)
            {
                continue;
            }

            // Insertion keeps ties in creation order, and there are only ever a few canvases.
            var entry = new CanvasPass(c);
            var at = _passes.Count;
            while (at > 0 && entry.DrawsBefore(_passes[at - 1]))
            {
                at--;
            }

            _passes.Insert(at, entry);
        }
    }

    private bool TryProjectWorldCanvas(Canvas canvas, out Matrix3x2 toScreen)
    {
        toScreen = default;
        var camera = canvas.WorldCamera ?? WorldCamera ?? Host.FindSystem<Rendering.RenderWorld>()?.MainCamera;
        if (camera is null)
        {
            return false;
        }

        var anchor = (canvas.WorldAnchor ?? canvas.Transform).Position + canvas.WorldOffset;
        var lossy = canvas.Transform.LossyScale;
        var unit = canvas.WorldScale * MathF.Abs(lossy.Y);
        if (unit <= 0f || !camera.TryWorldToScreen(anchor, out var origin)
            || !camera.TryWorldToScreen(anchor + new Vector3(0f, unit, 0f), out var above))
        {
            return false;
        }

        // Drawn facing the screen: the size of one reference unit comes from a world-vertical step at the anchor.
        var ky = Vector2.Distance(origin, above);
        var kx = lossy.Y != 0f ? ky * MathF.Abs(lossy.X / lossy.Y) : ky;
        toScreen = Matrix3x2.CreateScale(kx, ky) * Matrix3x2.CreateTranslation(origin);
        return true;
    }

    private static void PinScreenCanvas(Transform t, Vector2 center)
    {
        var wanted = new Vector3(center, 0f);
        if (t.Parent is null)
        {
            if (t.LocalPosition != wanted)
            {
                t.LocalPosition = wanted;
            }

            if (t.LocalRotation != Quaternion.Identity)
            {
                t.LocalRotation = Quaternion.Identity;
            }

            if (t.LocalScale != Vector3.One)
            {
                t.LocalScale = Vector3.One;
            }
        }
        else if (t.Position != wanted)
        {
            t.Position = wanted;
        }
    }

    private void Visit(Transform t, int parentIndex, in Frame parent, in Matrix3x2 canvasToScreen, bool receivesPointer, bool isRoot)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        RectTransform? rt = null;
        CanvasGroup? group = null;
        Graphic? graphic = null;
        Selectable? control = null;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case { IsDestroyed: true }:
                    break;
                case RectTransform r:
                    rt ??= r;
                    break;
                case CanvasGroup g:
                    group ??= g;
                    break;
                case Graphic gr:
                    graphic ??= gr;
                    break;
                case Selectable s:
                    control ??= s;
                    break;
            }
        }

        var frame = new Frame();
        Matrix4x4 local;
        if (isRoot)
        {
            frame.Size = parent.Size;
            frame.Pivot = parent.Pivot;
            local = Matrix4x4.Identity;
        }
        else
        {
            if (rt is not null)
            {
                UiLayout.Place(parent.Size, parent.Pivot, rt.AnchorMin, rt.AnchorMax, rt.SizeDelta, rt.Pivot, out frame.Size, out var offset);
                rt.ApplyAnchorOffset(offset);
                frame.Pivot = rt.Pivot;
            }
            else
            {
                frame.Size = parent.Size;
                frame.Pivot = parent.Pivot;
            }

            local = UiLayout.LocalMatrix(t);
        }

        frame.ToCanvas = local * parent.ToCanvas;
        if (control is not null && control.ShowsPressed && control.PressedScale != 1f)
        {
            frame.Visual = Matrix4x4.CreateScale(control.PressedScale, control.PressedScale, 1f) * local * parent.Visual;
            frame.HasPressFeedback = true;
        }
        else if (parent.HasPressFeedback)
        {
            frame.Visual = local * parent.Visual;
            frame.HasPressFeedback = true;
        }
        else
        {
            frame.Visual = frame.ToCanvas;
        }

        frame.Alpha = parent.Alpha;
        frame.BlocksRaycasts = parent.BlocksRaycasts;
        frame.IsInteractable = parent.IsInteractable;
        if (group is { IsActiveAndEnabled: true })
        {
            if (group.IgnoreParentGroups)
            {
                frame.Alpha = 1f;
                frame.BlocksRaycasts = true;
                frame.IsInteractable = true;
            }

            frame.Alpha *= group.Alpha;
            frame.BlocksRaycasts &= group.BlocksRaycasts;
            frame.IsInteractable &= group.Interactable;
        }

        if (_nodeCount == _nodes.Length)
        {
            Array.Resize(ref _nodes, _nodes.Length * 2);
        }

        var index = _nodeCount++;
        ref var node = ref _nodes[index];
        node.Transform = t;
        node.Parent = parentIndex;
        node.Graphic = graphic;
        node.Selectable = control;
        node.ToScreen = UiLayout.Flatten(frame.ToCanvas) * canvasToScreen;
        node.VisualToScreen = frame.HasPressFeedback ? UiLayout.Flatten(frame.Visual) * canvasToScreen : node.ToScreen;
        node.Size = frame.Size;
        node.Pivot = frame.Pivot;
        node.Alpha = frame.Alpha;
        node.BlocksRaycasts = frame.BlocksRaycasts;
        node.IsGroupInteractable = frame.IsInteractable;
        node.ReceivesPointer = receivesPointer;
        if (control is not null)
        {
            control.NodeIndex = index;
            control.NodeStamp = _stamp;
            if (control.TargetGraphic is { } target)
            {
                target.TintSource = control;
                target.TintStamp = _stamp;
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            Visit(t.GetChild(i), index, frame, canvasToScreen, receivesPointer, isRoot: false);
        }
    }

    /// <summary>What a UI object hands down to its children.</summary>
    private struct Frame
    {
        public Matrix4x4 ToCanvas;
        public Matrix4x4 Visual;
        public Vector2 Size;
        public Vector2 Pivot;
        public float Alpha;
        public bool BlocksRaycasts;
        public bool IsInteractable;

        /// <summary>A pressed control at or above this object draws it scaled, so its drawn matrix differs.</summary>
        public bool HasPressFeedback;
    }

    private readonly struct CanvasPass
    {
        public CanvasPass(Canvas canvas)
        {
            Canvas = canvas;
        }

        public Canvas Canvas { get; }

        public bool DrawsBefore(CanvasPass other)
        {
            var worldA = Canvas.RenderMode == RenderMode.WorldSpace;
            var worldB = other.Canvas.RenderMode == RenderMode.WorldSpace;
            if (worldA != worldB)
            {
                return worldA;
            }

            if (Canvas.SortOrder != other.Canvas.SortOrder)
            {
                return Canvas.SortOrder < other.Canvas.SortOrder;
            }

            return Canvas.Sequence < other.Canvas.Sequence;
        }
    }
}
