using System.Numerics;
using Weatherproof.Engine.Input;

namespace Weatherproof.Engine.UI;

/// <summary>
/// Routes the mouse (left button) and every touch to the controls: hover, press, drag, release and click, one
/// record per pointer, each reaching the control the pointer pressed on.
/// </summary>
internal sealed class PointerRouter
{
    private const int MousePointerId = int.MinValue;

    private readonly EngineHost _host;
    private readonly UiSystem _ui;
    private readonly UiLayoutPass _layout;
    private readonly List<PointerRecord> _pointers = new();
    private Selectable? _hovered;

    // Until the mouse has been routed once, the hover state is unknown.
    private bool _isHoverStale = true;
    private int _routedScreenWidth;
    private int _routedScreenHeight;

    public PointerRouter(EngineHost host, UiSystem ui, UiLayoutPass layout)
    {
        _host = host;
        _ui = ui;
        _layout = layout;
    }

    /// <summary>True while no pointer has ever been routed or held.</summary>
    public bool HasNoPointers => _pointers.Count == 0;

    /// <summary>Forgets controls whose objects were destroyed.</summary>
    public void ForgetDestroyed()
    {
        if (_hovered is { IsAlive: false })
        {
            _hovered = null;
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
    public bool IsIdle()
    {
        var input = _host.Input;
        if (input.ScreenWidth != _routedScreenWidth || input.ScreenHeight != _routedScreenHeight)
        {
            // A new screen size moves everything under the mouse.
            _routedScreenWidth = input.ScreenWidth;
            _routedScreenHeight = input.ScreenHeight;
            return false;
        }

        if (_ui.FocusedInputField is not null || input.TouchCount > 0 || input.MouseDelta != Vector2.Zero || _isHoverStale)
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

    public void RouteMouse()
    {
        var input = _host.Input;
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

    public void RouteTouches()
    {
        var input = _host.Input;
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

    private void Press(PointerRecord pointer, Vector2 position)
    {
        pointer.IsDown = true;
        pointer.Pressed = null;
        pointer.PressPosition = position;
        pointer.HasStrayed = false;
        var target = HandlerAt(position);
        if (_ui.FocusedInputField is { } focused && !ReferenceEquals(target, focused))
        {
            _ui.EndEdit(focused, keep: true);
            target = HandlerAt(position);
        }

        if (target is null || !target.IsInteractable())
        {
            return;
        }

        pointer.Pressed = target;
        target.PressCount++;
        target.IsPointerInside = true;
        target.PointerDown(_ui, position);
        _layout.MarkStale();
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
            pressed.PointerDrag(_ui, position);
            _layout.MarkStale();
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
        pressed.PointerUp(_ui);
        NoteStray(pointer, position);
        if (!isCanceled && (!pointer.HasStrayed || pressed.IsClickedByDrag) && pressed.IsInteractable() && ReferenceEquals(HandlerAt(position), pressed))
        {
            pressed.Click(_ui);
        }

        _layout.MarkStale();
    }

    /// <summary>Marks a press as a drag once its pointer is further than <see cref="UiSystem.TapSlop"/> from where it went down.</summary>
    private void NoteStray(PointerRecord pointer, Vector2 position)
    {
        var slop = UiSystem.TapSlop * _ui.ScaleFactor;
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
        _layout.EnsureFresh();
        for (var n = _layout.HitTest(screen); n >= 0; n = _layout[n].Parent)
        {
            if (_layout[n].Selectable is { IsActiveAndEnabled: true } control)
            {
                return control;
            }
        }

        return null;
    }
}
