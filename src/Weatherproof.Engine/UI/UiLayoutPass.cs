using System.Numerics;

namespace Weatherproof.Engine.UI;

/// <summary>
/// The UI laid out: every root canvas walked in draw order into a flat list of nodes with their screen matrices,
/// sizes and inherited group state, and the hit test over it. A pass is rebuilt from the transforms whenever it is
/// asked for after something changed, and the node list is kept between passes, so a pass allocates nothing.
/// <para>
/// What a pass is made from is watched rather than walked again: everything it visits reports its changes to the
/// host's <see cref="EngineHost.UiRevision"/>; the screen size, the root canvases in their order and each one's
/// projection (a world canvas follows a world point through a camera) are checked afresh. While all of them stand,
/// the last pass is the pass a rebuild would make, and it is kept (the frame's draw list and the next frame's
/// pointer routing mostly see the same UI).
/// </para>
/// </summary>
internal sealed class UiLayoutPass
{
    private readonly EngineHost _host;
    private readonly UiSystem _ui;
    private readonly List<CanvasPass> _passes = new();
    private readonly List<CanvasPass> _current = new();
    private UiNode[] _nodes = new UiNode[256];
    private int _nodeCount;
    private int _stamp;
    private bool _isStale = true;
    private int _builtRevision;
    private int _collectedAtParentChanges;
    private int _builtScreenWidth;
    private int _builtScreenHeight;

    public UiLayoutPass(EngineHost host, UiSystem ui)
    {
        _host = host;
        _ui = ui;
    }

    /// <summary>Room for this many root canvases and laid-out rects in a pass, so a pass in play grows nothing.</summary>
    public void Reserve(int canvases, int rects)
    {
        _passes.EnsureCapacity(canvases);
        _current.EnsureCapacity(canvases);
        if (_nodes.Length < rects)
        {
            Array.Resize(ref _nodes, rects);
        }
    }

    /// <summary>Nodes of the last pass, in draw order.</summary>
    public int NodeCount => _nodeCount;

    /// <summary>Counts passes, so a control can tell whether its node index belongs to the last one.</summary>
    public int Stamp => _stamp;

    public ref UiNode this[int index] => ref _nodes[index];

    /// <summary>Something the pointer did may have moved or restyled the UI: the next question lays it out again.</summary>
    public void MarkStale() => _isStale = true;

    public void EnsureFresh()
    {
        if (_isStale)
        {
            Rebuild();
        }
    }

    /// <summary>Lays the UI out again unless the last pass is exactly what that would make.</summary>
    public void EnsureCurrent()
    {
        if (!IsCurrent())
        {
            Rebuild();
        }
    }

    /// <summary>Index of the topmost node whose graphic takes the pointer at this point, or -1.</summary>
    public int HitTest(Vector2 screen)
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
    public void Rebuild()
    {
        _stamp++;
        _nodeCount = 0;
        _isStale = false;
        CollectRootCanvases(_passes);
        _collectedAtParentChanges = _host.Objects.ParentChanges;
        var input = _host.Input;
        _builtScreenWidth = input.ScreenWidth;
        _builtScreenHeight = input.ScreenHeight;
        for (var i = 0; i < _passes.Count; i++)
        {
            var pass = Project(_passes[i].Canvas);
            _passes[i] = pass;
            if (!pass.IsShown)
            {
                continue;
            }

            var canvas = pass.Canvas;
            var toScreen = pass.ToScreen;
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

        // Counted after the pass, whose settling of rects and screen canvases reports changes of its own.
        _builtRevision = _host.UiRevision;
    }

    /// <summary>True when a rebuild now would make the last pass again; settles the screen canvases as a rebuild would.</summary>
    private bool IsCurrent()
    {
        var input = _host.Input;
        if (_isStale || input.ScreenWidth != _builtScreenWidth || input.ScreenHeight != _builtScreenHeight
            || _host.UiRevision != _builtRevision)
        {
            return false;
        }

        // The same canvases are enabled, in the same order (their settings, comings and goings are counted); only a
        // move of any object, which can put a canvas under another or take it out, makes them be looked at again.
        var parentChanges = _host.Objects.ParentChanges;
        if (parentChanges != _collectedAtParentChanges)
        {
            CollectRootCanvases(_current);
            if (_current.Count != _passes.Count)
            {
                return false;
            }

            for (var i = 0; i < _current.Count; i++)
            {
                if (!ReferenceEquals(_current[i].Canvas, _passes[i].Canvas))
                {
                    return false;
                }
            }

            _collectedAtParentChanges = parentChanges;
        }

        for (var i = 0; i < _passes.Count; i++)
        {
            if (!Project(_passes[i].Canvas).IsSameAs(_passes[i]))
            {
                return false;
            }
        }

        // Pinning a screen canvas back in place counts as a change, as it does in a rebuild.
        return _host.UiRevision == _builtRevision;
    }

    /// <summary>Where a root canvas's frame goes on the screen (a screen canvas is pinned there first), or that it is not shown.</summary>
    private CanvasPass Project(Canvas canvas)
    {
        var input = _host.Input;
        if (canvas.RenderMode == RenderMode.ScreenSpace)
        {
            var scale = Ui.ScaleFactor(input.ScreenWidth, input.ScreenHeight);
            if (scale <= 0f)
            {
                return new CanvasPass(canvas);
            }

            var size = Ui.CanvasSize(input.ScreenWidth, input.ScreenHeight);
            PinScreenCanvas(canvas.Transform, size * 0.5f);
            return new CanvasPass(canvas, Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(size * 0.5f * scale));
        }

        return TryProjectWorldCanvas(canvas, out var toScreen) ? new CanvasPass(canvas, toScreen) : new CanvasPass(canvas);
    }

    private void CollectRootCanvases(List<CanvasPass> passes)
    {
        passes.Clear();
        var canvases = _ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas)
            {
                continue;
            }

            // Insertion keeps ties in creation order, and there are only ever a few canvases.
            var entry = new CanvasPass(c);
            var at = passes.Count;
            while (at > 0 && entry.DrawsBefore(passes[at - 1]))
            {
                at--;
            }

            passes.Insert(at, entry);
        }
    }

    private bool TryProjectWorldCanvas(Canvas canvas, out Matrix3x2 toScreen)
    {
        toScreen = default;
        var camera = canvas.WorldCamera ?? _ui.WorldCamera ?? _host.FindSystem<Rendering.RenderWorld>()?.MainCamera;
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
        t.IsLaidOut = true;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var parts = FindParts(obj);
        var frame = Place(t, parts, parent, isRoot);
        var index = AddNode(t, parentIndex, parts, frame, canvasToScreen, receivesPointer);
        for (var i = 0; i < t.ChildCount; i++)
        {
            Visit(t.GetChild(i), index, frame, canvasToScreen, receivesPointer, isRoot: false);
        }
    }

    /// <summary>The first live component of each UI kind on an object.</summary>
    private static Parts FindParts(SceneObject obj)
    {
        var parts = default(Parts);
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case { IsDestroyed: true }:
                    break;
                case RectTransform r:
                    parts.Rect ??= r;
                    break;
                case CanvasGroup g:
                    parts.Group ??= g;
                    break;
                case Graphic gr:
                    parts.Graphic ??= gr;
                    break;
                case Selectable s:
                    parts.Control ??= s;
                    break;
            }
        }

        return parts;
    }

    /// <summary>An object's rect, matrices and group state from its parent's.</summary>
    private static Frame Place(Transform t, in Parts parts, in Frame parent, bool isRoot)
    {
        var rt = parts.Rect;
        var control = parts.Control;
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

        ApplyGroup(ref frame, parent, parts.Group);
        return frame;
    }

    /// <summary>Canvas groups multiply opacity and narrow what takes the pointer, unless one ignores those above it.</summary>
    private static void ApplyGroup(ref Frame frame, in Frame parent, CanvasGroup? group)
    {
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
    }

    private int AddNode(Transform t, int parentIndex, in Parts parts, in Frame frame, in Matrix3x2 canvasToScreen, bool receivesPointer)
    {
        var control = parts.Control;
        if (_nodeCount == _nodes.Length)
        {
            Array.Resize(ref _nodes, _nodes.Length * 2);
        }

        var index = _nodeCount++;
        ref var node = ref _nodes[index];
        node.Transform = t;
        node.Parent = parentIndex;
        node.Graphic = parts.Graphic;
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

        return index;
    }

    /// <summary>The UI components of one object.</summary>
    private struct Parts
    {
        public RectTransform? Rect;
        public CanvasGroup? Group;
        public Graphic? Graphic;
        public Selectable? Control;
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

        public CanvasPass(Canvas canvas, Matrix3x2 toScreen)
        {
            Canvas = canvas;
            ToScreen = toScreen;
            IsShown = true;
        }

        public Canvas Canvas { get; }

        /// <summary>From the canvas frame to the screen, when <see cref="IsShown"/>.</summary>
        public Matrix3x2 ToScreen { get; }

        /// <summary>False for a screen canvas on a screen of no size, and a world canvas with no camera or behind it.</summary>
        public bool IsShown { get; }

        /// <summary>Shown or not alike, and placed on the screen bit for bit the same.</summary>
        public bool IsSameAs(in CanvasPass other) =>
            IsShown == other.IsShown && (!IsShown || Bits.Same(ToScreen, other.ToScreen));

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
