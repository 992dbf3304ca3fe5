using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Input;
using Weatherproof.Engine.UI;

namespace Weatherproof.Tests.UI;

/// <summary>Clicks on the play screen's controls as a player would: at the middle of their rect on the screen.</summary>
internal static class PanelDriver
{
    /// <summary>The screen point at the middle of the named object under the canvas "Canvas".</summary>
    public static Vector2 ScreenCentre(EngineHost host, string path)
    {
        var canvas = host.Find("Canvas") ?? throw new InvalidOperationException("No canvas in the scene.");
        var target = canvas.Transform.Find(path) ?? throw new InvalidOperationException($"No '{path}' under the canvas.");
        return ScreenCentre(host, target.SceneObject);
    }

    public static Vector2 ScreenCentre(EngineHost host, SceneObject obj)
    {
        var rect = obj.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{obj.Name}' has no rect.");
        return Ui.CanvasToScreen(host, rect.Rect.Center);
    }

    /// <summary>Presses and releases over <paramref name="path"/> and runs the two frames that takes.</summary>
    public static void Click(EngineHost host, ScriptedInputSource input, string path)
    {
        input.MouseClick(ScreenCentre(host, path));
        host.RunFrames(2);
    }

    public static void Click(EngineHost host, ScriptedInputSource input, SceneObject obj)
    {
        input.MouseClick(ScreenCentre(host, obj));
        host.RunFrames(2);
    }

    /// <summary>
    /// Queues one named press of the keyboard or a gamepad: "Space", "Enter", "Esc", "P", "Tab", "Down", a key's
    /// name "within a frame" (down and up between two frames), "Up" (the D-pad's), "A", "B", "Start" (the pad's).
    /// </summary>
    public static void Queue(ScriptedInputSource input, string press)
    {
        const string withinFrame = " within a frame";
        if (press.EndsWith(withinFrame, StringComparison.Ordinal))
        {
            input.KeyTapWithinFrame(KeyNamed(press[..^withinFrame.Length]));
            return;
        }

        switch (press)
        {
            case "Up":
                input.PadTap(PadButton.DpadUp);
                break;
            case "A":
                input.PadTap(PadButton.A);
                break;
            case "B":
                input.PadTap(PadButton.B);
                break;
            case "Start":
                input.PadTap(PadButton.Start);
                break;
            default:
                input.KeyTap(KeyNamed(press));
                break;
        }
    }

    private static Key KeyNamed(string name) => name switch
    {
        "Esc" => Engine.Input.Key.Escape,
        _ => Enum.Parse<Key>(name),
    };

    public static void Key(EngineHost host, ScriptedInputSource input, Key key)
    {
        input.KeyTap(key);
        host.RunFrames(2);
    }
}
