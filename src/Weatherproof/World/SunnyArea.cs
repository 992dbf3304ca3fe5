using Weatherproof.Engine.Rendering;
using Weatherproof.Engine.Timing;

namespace Weatherproof.World;

/// <summary>A sunny stretch: besides its weather objects it fades in the sun's lens flare, which hangs under the main camera.</summary>
public class SunnyArea : Area
{
    /// <summary>Lens-flare brightness while the character is inside.</summary>
    public const float SUN_BRIGHTNESS_SHOWN = 0.5f;

    /// <summary>Seconds the glare takes to come and go.</summary>
    public const float SUN_FADE_DURATION = 0.5f;

    /// <summary>The lens flare on the main camera's first child, taken before the first frame.</summary>
    public LensFlare? lens;

    private bool _hasReportedNoLens;

    public override void ShowAreaWeather()
    {
        base.ShowAreaWeather();
        StartRoutine(SunAnimation(SUN_BRIGHTNESS_SHOWN));
    }

    public override void HideAreaWeather()
    {
        base.HideAreaWeather();
        StartRoutine(SunAnimation(0f));
    }

    /// <summary>Fades the lens flare's brightness from its current value to <paramref name="targetValue"/>.</summary>
    public IEnumerator<Wait> SunAnimation(float targetValue)
    {
        // A camera rig built after the level still counts: look again before giving up.
        if (lens is null || !lens.IsAlive)
        {
            lens = FindLens();
        }

        var flare = lens;
        if (flare is null)
        {
            ReportNoLens();
            yield break;
        }

        var timer = 0f;
        var start = flare.Brightness;
        while (timer < SUN_FADE_DURATION)
        {
            timer += Host.Clock.FrameTime;
            flare.Brightness = Fade.At(start, targetValue, timer, SUN_FADE_DURATION);
            yield return Wait.NextFrame;
        }

        flare.Brightness = targetValue;
    }

    protected override void OnFirstFrame() => lens = FindLens();

    private LensFlare? FindLens()
    {
        var camera = Camera.Main(Host);
        if (camera is null || camera.Transform.ChildCount == 0)
        {
            return null;
        }

        return camera.Transform.GetChild(0).SceneObject.GetComponent<LensFlare>();
    }

    private void ReportNoLens()
    {
        if (_hasReportedNoLens)
        {
            return;
        }

        _hasReportedNoLens = true;
        Host.Log.Error($"SunnyArea '{SceneObject.Name}': the main camera's first child has no lens flare, so the sun cannot glare.");
    }
}
