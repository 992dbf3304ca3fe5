using Weatherproof.Engine.Core;
using Weatherproof.Engine.Timing;
using Weatherproof.Engine.UI;

namespace Weatherproof.UI;

/// <summary>
/// A one-line message view: it fades in, holds, fades out and goes idle (inactive) again. Fades and hold run on
/// the scaled frame time, so a toast asked for while the game is paused (an advertisement open, time scale 0)
/// waits until the game runs again.
/// </summary>
public class Toast : Behaviour
{
    /// <summary>Seconds of the fade-in and of the fade-out.</summary>
    public float fadeDuration = 0.2f;

    public CanvasGroup? cg;

    public Text? toastText;

    /// <summary>
    /// Shows <paramref name="text"/> for <paramref name="duration"/> seconds between the fades. A second request
    /// while one shows runs beside it: its text shows at once, and the earlier sequence still ends the view.
    /// </summary>
    public void ShowToast(string text, float duration)
    {
        SceneObject.SetActive(true);
        StartRoutine(showToastCOR(text, duration));
    }

#pragma warning disable IDE1006 // the game's own names for the sequence and its fades
    private IEnumerator<Wait> showToastCOR(string text, float duration)
    {
        var label = Required(toastText, nameof(toastText));
        var color = label.Color;
        label.Value = text;

        yield return Wait.For(fadeInAndOut(true, fadeDuration));

        var counter = 0f;
        while (counter < duration)
        {
            counter += Host.Clock.FrameTime;
            yield return Wait.NextFrame;
        }

        yield return Wait.For(fadeInAndOut(false, fadeDuration));

        label.Color = color;
        SceneObject.SetActive(false);
    }

    private IEnumerator<Wait> fadeInAndOut(bool fadeIn, float duration)
    {
        var group = Required(cg, nameof(cg));
        var from = fadeIn ? 0f : 1f;
        var to = fadeIn ? 1f : 0f;
        var counter = 0f;
        while (counter < duration)
        {
            counter += Host.Clock.FrameTime;
            group.Alpha = from + ((to - from) * Math.Clamp(counter / duration, 0f, 1f));
            yield return Wait.NextFrame;
        }

        // A fade of no length still has to land: without this a zero fade-in would leave the toast invisible.
        group.Alpha = to;
    }
#pragma warning restore IDE1006

    private T Required<T>(T? value, string field)
        where T : class =>
        value ?? throw new InvalidOperationException($"Toast on '{Name}': the field '{field}' is not set in the scene data.");
}
