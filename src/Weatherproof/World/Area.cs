using Weatherproof.Engine.Core;
using Weatherproof.Engine.Timing;
using Weatherproof.Game;

namespace Weatherproof.World;

/// <summary>
/// A stretch of track with one weather. The character meets its entry volume (tag "InArea") and its exit volume
/// (tag "OutArea"), finds this component above the volume, reads <see cref="m_NeedDress"/> and shows or hides
/// the weather. Weather objects appear at once on entry and go 1.5 seconds after the exit, so the effect does not
/// snap off under the camera, which trails the character.
/// </summary>
public class Area : Behaviour
{
    /// <summary>Seconds from the exit volume to the weather objects going away.</summary>
    public const float HIDE_DELAY = 1.5f;

    /// <summary>The clothing type this area needs (Sunny, Rain or Snow).</summary>
    public ClothingType m_NeedDress;

    /// <summary>The weather objects shown while the character is inside.</summary>
    public SceneObject[] showObjs = [];

    public virtual void ShowAreaWeather()
    {
        for (var i = 0; i < showObjs.Length; i++)
        {
            showObjs[i].SetActive(true);
        }
    }

    // An area's routines run as the character crosses it, mid-run: their bodies are made with the level.
    private readonly RoutinePool<DelayedHide> _hides = new();

    public virtual void HideAreaWeather() => StartRoutine(DelayHide(HIDE_DELAY));

    /// <summary>Waits <paramref name="delay"/> seconds, then deactivates every weather object.</summary>
    public IEnumerator<Wait> DelayHide(float delay)
    {
        var hide = _hides.Take();
        hide.area = this;
        hide.delay = delay;
        return hide;
    }

    private sealed class DelayedHide : RoutineBody
    {
        public Area area = null!;
        public float delay;
        private bool _hasWaited;

        public override bool MoveNext()
        {
            if (!_hasWaited)
            {
                _hasWaited = true;
                return Yield(Wait.Seconds(delay));
            }

            var objects = area.showObjs;
            for (var i = 0; i < objects.Length; i++)
            {
                objects[i].SetActive(false);
            }

            return false;
        }

        protected override void Restart() => _hasWaited = false;
    }
}
