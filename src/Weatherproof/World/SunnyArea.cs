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

    private readonly RoutinePool<SunFade> _fades = new(2);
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
        var fade = _fades.Take();
        fade.area = this;
        fade.targetValue = targetValue;
        return fade;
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

    private sealed class SunFade : RoutineBody
    {
        public SunnyArea area = null!;
        public float targetValue;
        private LensFlare? _flare;
        private bool _isStarted;
        private float _timer;
        private float _start;

        public override bool MoveNext()
        {
            if (!_isStarted)
            {
                _isStarted = true;

                // A camera rig built after the level still counts: look again before giving up.
                if (area.lens is null || !area.lens.IsAlive)
                {
                    area.lens = area.FindLens();
                }

                _flare = area.lens;
                if (_flare is null)
                {
                    area.ReportNoLens();
                    return false;
                }

                _timer = 0f;
                _start = _flare.Brightness;
            }

            var flare = _flare!;
            if (_timer < SUN_FADE_DURATION)
            {
                _timer += area.Host.Clock.FrameTime;
                flare.Brightness = Fade.At(_start, targetValue, _timer, SUN_FADE_DURATION);
                return Yield(Wait.NextFrame);
            }

            flare.Brightness = targetValue;
            _flare = null;
            return false;
        }

        protected override void Restart()
        {
            _isStarted = false;
            _flare = null;
        }
    }
}
