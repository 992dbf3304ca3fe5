using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Rendering;
using Weatherproof.Engine.Timing;
using Weatherproof.Engine.Tweening;

namespace Weatherproof.Character;

/// <summary>
/// Frosts the character's materials in the cold ("_Frozen", 0 none to 0.5 the strongest used) and raises an ice
/// block around it at a cold death. The references are scene data.
/// </summary>
public class FreezeControl : Behaviour
{
    /// <summary>Seconds the frost takes to reach a new strength.</summary>
    public const float FREEZE_DURATION = 0.5f;

    /// <summary>The frost strength of ratio 1.</summary>
    public const float MAX_FROZEN = 0.5f;

    private static readonly int Frozen = Material.FrozenId;

    /// <summary>The ice block around the character; inactive until a cold death.</summary>
    public SceneObject freezeIce = null!;

    /// <summary>The body; its first two materials carry the frost.</summary>
    public MeshRenderer bodyRenderer = null!;

    /// <summary>Further renderers (clothing and the like) whose first material carries the frost.</summary>
    public MeshRenderer[] singleRenders = Array.Empty<MeshRenderer>();

    /// <summary>
    /// Frosts the materials to <paramref name="ratio"/> × 0.5 over half a second; a ratio of exactly 1 also raises
    /// the ice block, which then stays for the rest of the level.
    /// </summary>
    public void Freeze(float ratio)
    {
        if (ratio == 1f)
        {
            var ice = freezeIce.Transform;
            ice.LocalScale = new Vector3(0.4f, 0.01f, 0.4f);
            freezeIce.SetActive(true);
            ice.DoScaleY(0.9f, 1f).SetDelay(0.3f);
        }

        StartRoutine(Freeze_(ratio));
    }

    // Every change of dress in the cold starts one, and so do areas and the finish; they overlap when pieces come quickly.
    private readonly RoutinePool<Frosting> _frostings = new(8);

    protected override void OnFirstFrame()
    {
        freezeIce.SetActive(false);

        // The copies of the materials the first frost makes, made now rather than in the middle of a run.
        bodyRenderer.PrepareInstances();
        for (var i = 0; i < singleRenders.Length; i++)
        {
            singleRenders[i].PrepareInstances();
        }
    }

#pragma warning disable IDE1006 // the game's own name for the frost routine
    private Frosting Freeze_(float r)
#pragma warning restore IDE1006
    {
        var frosting = _frostings.Take();
        frosting.control = this;
        frosting.ratio = r;
        return frosting;
    }

    /// <summary>Fades the frost from the body's current value to the ratio's over <see cref="FREEZE_DURATION"/>.</summary>
    private sealed class Frosting : RoutineBody
    {
        public FreezeControl control = null!;
        public float ratio;
        private bool _isStarted;
        private float _timer;
        private float _start;
        private float _target;

        public override bool MoveNext()
        {
            var duration = FREEZE_DURATION;
            if (!_isStarted)
            {
                _isStarted = true;
                _timer = 0f;
                _start = control.bodyRenderer.Materials[0].GetFloat(Frozen);
                _target = ratio * MAX_FROZEN;
            }

            if (!(_timer < duration))
            {
                return false;
            }

            _timer += control.Host.Clock.FrameTime;
            var value = _start + ((_target - _start) * MathF.Min(_timer / duration, 1f));
            var body = control.bodyRenderer.Materials;
            body[0].SetFloat(Frozen, value);
            body[1].SetFloat(Frozen, value);
            var singles = control.singleRenders;
            for (var i = 0; i < singles.Length; i++)
            {
                singles[i].Material.SetFloat(Frozen, value);
            }

            return Yield(Wait.NextFrame);
        }

        protected override void Restart() => _isStarted = false;
    }
}
