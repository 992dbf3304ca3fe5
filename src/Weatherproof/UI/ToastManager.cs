using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;

namespace Weatherproof.UI;

/// <summary>
/// Shows messages on the current scene's toast view: the child "Toast" of the scene object "Canvas". The view is
/// looked up on first use and again after every scene load, when the cached canvas went with the old scene.
/// </summary>
public static class ToastManager
{
    public const string CanvasName = "Canvas";
    public const string ToastName = "Toast";

    internal static SceneObject? canvas;
    internal static Transform? theToast;
    internal static Toast? curToast;

    /// <summary>Shows <paramref name="text"/> for <paramref name="duration"/> seconds, above the canvas's other children.</summary>
    public static void Show(string text, float duration)
    {
        Prepare();
        if (theToast is null || curToast is null)
        {
            return;
        }

        theToast.SetAsLastSibling();
        curToast.ShowToast(text, duration);
    }

    internal static void ResetForTests()
    {
        canvas = null;
        theToast = null;
        curToast = null;
    }

    private static void Prepare()
    {
        if (canvas is { IsAlive: true } && curToast is { IsAlive: true })
        {
            return;
        }

        var host = EngineHost.Current;
        canvas = host.Find(CanvasName);
        theToast = canvas?.Transform.Find(ToastName);
        curToast = theToast?.SceneObject.GetComponent<Toast>();
        if (curToast is null)
        {
            host.Log.Error($"ToastManager: no active object \"{CanvasName}\" with a child \"{ToastName}\" that has a Toast; nothing is shown.");
            ResetForTests();
        }
    }
}
