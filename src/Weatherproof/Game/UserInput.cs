using System.Numerics;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Input;
using Weatherproof.Engine.UI;

namespace Weatherproof.Game;

/// <summary>
/// Turns the pointer into four gestures — start, move, stationary, end — with the pointer's screen position.
/// It reads the first touch, or the left mouse button where there is no touch. With the mask on, a pointer over
/// the UI reports nothing, so a tap on a button is not also a game gesture. It keeps no time: the owner calls
/// <see cref="UserControl"/> whenever it wants the input read.
/// </summary>
public class UserInput
{
    /// <summary>Mouse only: the button is held and a start has been reported.</summary>
    public bool moving;

    /// <summary>Mouse only: the mouse position at the previous call (screen pixels, z = 0).</summary>
    public Vector3 prevPos;

    /// <summary>Mouse only: a move shorter than this many pixels since the previous call counts as stationary.</summary>
    public float threshold;

    public Action<Vector2>? controlStart;
    public Action<Vector2>? controlMove;
    public Action<Vector2>? controlStationary;
    public Action<Vector2>? controlEnd;

    private readonly EngineHost? _host;

    /// <summary>A reader with all four callbacks; any may be null. It reads <paramref name="host"/>, else the current host at each call.</summary>
    public UserInput(Action<Vector2>? controlStart, Action<Vector2>? controlMove, Action<Vector2>? controlStationary, Action<Vector2>? controlEnd, EngineHost? host = null)
    {
        this.controlStart = controlStart;
        this.controlMove = controlMove;
        this.controlStationary = controlStationary;
        this.controlEnd = controlEnd;
        threshold = 1f;
        _host = host;
    }

    /// <summary>A reader that reports nothing for a pointer held still.</summary>
    public UserInput(Action<Vector2>? controlStart, Action<Vector2>? controlMove, Action<Vector2>? controlEnd, EngineHost? host = null)
        : this(controlStart, controlMove, null, controlEnd, host)
    {
    }

    /// <summary>Reads the pointer once and reports at most two gestures, synchronously.</summary>
    public void UserControl(bool isMask)
    {
        var host = _host ?? EngineHost.Current;
        var input = host.Input;
        if (input.TryGetPrimaryTouch(out var touch))
        {
            ReadTouch(host, touch, isMask);
        }
        else
        {
            ReadMouse(host, input, isMask);
        }
    }

    private void ReadTouch(EngineHost host, Touch touch, bool isMask)
    {
        // Asked anew on every call: a finger that slides off a button starts counting.
        if (isMask && Ui.IsPointerOverElement(host, touch.FingerId))
        {
            return;
        }

        var pos = touch.Position;
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                controlStart?.Invoke(pos);
                break;
            case TouchPhase.Moved:
                controlMove?.Invoke(pos);
                break;
            case TouchPhase.Stationary:
                controlStationary?.Invoke(pos);
                break;
            case TouchPhase.Ended:
                controlEnd?.Invoke(pos);
                break;
            default:
                // A cancelled touch was taken away by the system: not even an end is reported.
                break;
        }
    }

    private void ReadMouse(EngineHost host, InputState input, bool isMask)
    {
        var mouse = input.MousePosition;
        var pos = new Vector3(mouse.X, mouse.Y, 0f);
        if (input.IsMouseButtonHeld(MouseButton.Left))
        {
            if (!(isMask && Ui.IsPointerOverElement(host)))
            {
                if (!moving)
                {
                    moving = true;
                    controlStart?.Invoke(mouse);
                }

                if (Vector3.Distance(prevPos, pos) < threshold)
                {
                    controlStationary?.Invoke(mouse);
                }
                else
                {
                    controlMove?.Invoke(mouse);
                }
            }
        }
        else if (input.WasMouseButtonReleased(MouseButton.Left))
        {
            // Released over the UI while masked: no end, and moving stays set, so the next press reports no start.
            if (!(isMask && Ui.IsPointerOverElement(host)))
            {
                moving = false;
                controlEnd?.Invoke(mouse);
            }
        }

        prevPos = pos;
    }
}
