using System.Numerics;

namespace Weatherproof.Engine.Input;

/// <summary>The input of one scripted frame: what is held, where the pointer is, which fingers are down.</summary>
public sealed class ScriptedInputFrame
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private static readonly PadButton[] AllPadButtons = Enum.GetValues<PadButton>();

    private readonly bool[] _mouseHeld = new bool[MouseButton.Count];
    private readonly HashSet<Key> _keysHeld = new();
    private readonly HashSet<PadButton> _padHeld = new();

    public Vector2 MousePosition { get; set; }

    /// <summary>Whether the window has focus; it carries on to the frames that follow.</summary>
    public bool IsFocused { get; set; } = true;

    /// <summary>Whether a gamepad is connected; it carries on to the frames that follow.</summary>
    public bool IsPadConnected { get; set; }

    /// <summary>The gamepad's left stick; it carries on to the frames that follow.</summary>
    public Vector2 LeftStick { get; set; }

    /// <summary>Buttons pressed and released again within this frame: the frame sees both edges, the button is up at its end.</summary>
    public HashSet<int> MouseClicksWithinFrame { get; } = new();

    /// <summary>Keys pressed and released again within this frame.</summary>
    public HashSet<Key> KeyTapsWithinFrame { get; } = new();

    /// <summary>Pad buttons pressed and released again within this frame.</summary>
    public HashSet<PadButton> PadTapsWithinFrame { get; } = new();

    /// <summary>This frame's fingers with their phases, in report order.</summary>
    public List<Touch> Touches { get; } = new();

    /// <summary>Characters typed during this frame.</summary>
    public string TypedText { get; set; } = string.Empty;

    public IReadOnlyCollection<Key> KeysHeld => _keysHeld;

    public bool IsMouseButtonHeld(int button) => _mouseHeld[button];

    public ScriptedInputFrame SetMouseButton(int button, bool isHeld)
    {
        if ((uint)button >= MouseButton.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(button), button, $"Mouse buttons are numbered 0 to {MouseButton.Count - 1}.");
        }

        _mouseHeld[button] = isHeld;
        return this;
    }

    public ScriptedInputFrame SetKey(Key key, bool isHeld)
    {
        if (isHeld)
        {
            _keysHeld.Add(key);
        }
        else
        {
            _keysHeld.Remove(key);
        }

        return this;
    }

    public bool IsPadButtonHeld(PadButton button) => _padHeld.Contains(button);

    public ScriptedInputFrame SetPadButton(PadButton button, bool isHeld)
    {
        if (isHeld)
        {
            IsPadConnected = true;
            _padHeld.Add(button);
        }
        else
        {
            _padHeld.Remove(button);
        }

        return this;
    }

    /// <summary>Puts a finger into this frame, replacing the same finger's entry if there is one.</summary>
    public ScriptedInputFrame SetTouch(Touch touch)
    {
        var i = IndexOfFinger(touch.FingerId);
        if (i >= 0)
        {
            Touches[i] = touch;
        }
        else
        {
            Touches.Add(touch);
        }

        return this;
    }

    public int IndexOfFinger(int fingerId)
    {
        for (var i = 0; i < Touches.Count; i++)
        {
            if (Touches[i].FingerId == fingerId)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// The frame that follows this one when nothing new happens: the same pointer, buttons and keys; every finger
    /// still down stays where it is as <see cref="TouchPhase.Stationary"/>; ended and cancelled fingers are gone; nothing is typed;
    /// focus, the gamepad's buttons and its stick stay as they are.
    /// </summary>
    public ScriptedInputFrame Continue()
    {
        var next = new ScriptedInputFrame
        {
            MousePosition = MousePosition,
            IsFocused = IsFocused,
            IsPadConnected = IsPadConnected,
            LeftStick = LeftStick,
        };
        Array.Copy(_mouseHeld, next._mouseHeld, _mouseHeld.Length);
        next._keysHeld.UnionWith(_keysHeld);
        next._padHeld.UnionWith(_padHeld);
        foreach (var t in Touches)
        {
            if (t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
            {
                next.Touches.Add(new Touch(t.FingerId, TouchPhase.Stationary, t.Position));
            }
        }

        return next;
    }

    internal void WriteTo(InputState state)
    {
        state.MousePosition = MousePosition;
        for (var b = 0; b < MouseButton.Count; b++)
        {
            state.SetMouseButton(b, _mouseHeld[b]);
        }

        foreach (var key in AllKeys)
        {
            state.SetKey(key, _keysHeld.Contains(key));
        }

        foreach (var button in MouseClicksWithinFrame)
        {
            state.ReportMousePress(button);
            state.ReportMouseRelease(button);
        }

        foreach (var key in KeyTapsWithinFrame)
        {
            state.ReportKeyPress(key);
        }

        state.IsFocused = IsFocused;
        state.IsPadConnected = IsPadConnected;
        state.LeftStick = LeftStick;
        foreach (var button in AllPadButtons)
        {
            state.SetPadButton(button, _padHeld.Contains(button));
        }

        foreach (var button in PadTapsWithinFrame)
        {
            state.ReportPadPress(button);
        }

        for (var i = 0; i < Touches.Count; i++)
        {
            state.AddTouch(Touches[i]);
        }

        for (var i = 0; i < TypedText.Length; i++)
        {
            state.AddTypedCharacter(TypedText[i]);
        }
    }
}
