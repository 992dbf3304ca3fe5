using Weatherproof.Engine.Core;
using Weatherproof.Engine.Rendering;
using Weatherproof.Engine.Timing;

namespace Weatherproof.World;

/// <summary>A rainy stretch: besides its weather objects it wets the ground, fading "_RainDropStrange" in and out.</summary>
public class RainArea : Area
{
    /// <summary>Raindrop strength on the ground while the character is inside.</summary>
    public const float RAIN_DROP_SHOWN = 0.5f;

    /// <summary>Seconds the ground takes to wet or dry.</summary>
    public const float GROUND_FADE_DURATION = 0.5f;

    /// <summary>Root of the area's ground objects.</summary>
    public Transform? areaParent;

    /// <summary>The renderers under <see cref="areaParent"/> (itself included, active ones only), found before the first frame.</summary>
    public MeshRenderer[] groundRenders = [];

    private readonly RoutinePool<GroundFade> _fades = new(2);
    private bool _hasReportedNoGround;

    public override void ShowAreaWeather()
    {
        base.ShowAreaWeather();
        StartRoutine(GroundRain(RAIN_DROP_SHOWN));
    }

    public override void HideAreaWeather()
    {
        base.HideAreaWeather();
        StartRoutine(GroundRain(0f));
    }

    /// <summary>Fades the raindrops of every ground renderer's own material from the first one's current value to <paramref name="targetValue"/>.</summary>
    public IEnumerator<Wait> GroundRain(float targetValue)
    {
        var fade = _fades.Take();
        fade.area = this;
        fade.targetValue = targetValue;
        return fade;
    }

    protected override void OnFirstFrame()
    {
        if (areaParent is null)
        {
            groundRenders = [];
            return;
        }

        var found = new List<MeshRenderer>();
        areaParent.SceneObject.GetComponentsInChildren(found);
        groundRenders = found.ToArray();

        // The copy of each ground's material that the rain makes, made as the level starts rather than as it first falls.
        for (var i = 0; i < groundRenders.Length; i++)
        {
            groundRenders[i].PrepareInstances();
        }
    }

    private void ReportNoGround()
    {
        if (_hasReportedNoGround)
        {
            return;
        }

        _hasReportedNoGround = true;
        Host.Log.Error($"RainArea '{SceneObject.Name}': no active renderer under its area parent, so the ground cannot get wet.");
    }

    private sealed class GroundFade : RoutineBody
    {
        public RainArea area = null!;
        public float targetValue;
        private bool _isStarted;
        private float _timer;
        private float _start;

        public override bool MoveNext()
        {
            var grounds = area.groundRenders;
            if (!_isStarted)
            {
                _isStarted = true;
                if (grounds.Length == 0)
                {
                    area.ReportNoGround();
                    return false;
                }

                _timer = 0f;
                _start = grounds[0].Material.GetFloat(Material.RainDropStrangeId);
            }

            if (!(_timer < GROUND_FADE_DURATION))
            {
                return false;
            }

            _timer += area.Host.Clock.FrameTime;
            var value = Fade.At(_start, targetValue, _timer, GROUND_FADE_DURATION);
            for (var i = 0; i < grounds.Length; i++)
            {
                var ground = grounds[i];
                if (ground.IsAlive)
                {
                    ground.Material.SetFloat(Material.RainDropStrangeId, value);
                }
            }

            return Yield(Wait.NextFrame);
        }

        protected override void Restart() => _isStarted = false;
    }
}
