using System.Numerics;
using Weatherproof.Engine.Animation;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Timing;
using Weatherproof.Engine.UI;

namespace Weatherproof.Presentation;

/// <summary>
/// Animates one property of its own object (a placement, an image colour or a group opacity) along a curve whose
/// value is the interpolation fraction. It steps itself in a routine rather than through the tween engine, so a
/// curve may overshoot above 1 or dip below 0.
/// </summary>
public class UIAnimation : Behaviour
{
    /// <summary>How long an animation that does not play once runs before it ends by itself.</summary>
    public const float REPEAT_DURATION = 999f;

    /// <summary>The property animated. Scene data stores the numbers, so they are not in declaration order.</summary>
    public enum AnimationType
    {
        LocalPosition = 0,
        LocalEulerAngles = 1,
        LocalScale = 2,
        ImgColor = 5,
        GroupAlpha = 6,
        Position = 3,
        EulerAngles = 4,
    }

    /// <summary>The curve's behaviour past its last key, and whether the animation plays once (its length) or repeats.</summary>
    public WrapMode animationMode = WrapMode.Once;

    public AnimationType animationType = AnimationType.LocalPosition;

    public Vector3 startVector3;

    public Vector3 targetVector3;

    public Color startColor = Color.White;

    public Color targetColor = Color.White;

    public float startAlpha;

    public float targetAlpha = 1f;

    /// <summary>Play whenever the component is enabled.</summary>
    public bool autoPlay = true;

    /// <summary>Evaluated at the elapsed time; its value is the interpolation fraction.</summary>
    public AnimationCurve animationCurveShow = new();

    private bool stopPlay;
    private Image? m_tempImg;
    private CanvasGroup? m_canvasGroup;

    // Pops and fades play during the run (the emoji, the floating numbers): their routines are made once.
    private readonly RoutinePool<CurvePlay> _plays = new();

    /// <summary>Starts the animation of the current <see cref="animationType"/>; a running one goes on beside it.</summary>
    public void ShowCurveAnimation()
    {
        switch (animationType)
        {
            case AnimationType.LocalPosition:
            case AnimationType.LocalEulerAngles:
            case AnimationType.LocalScale:
            case AnimationType.Position:
            case AnimationType.EulerAngles:
                StartRoutine(CurveAnimation(animationType));
                break;
            case AnimationType.ImgColor:
                m_tempImg = GetComponent<Image>();
                if (m_tempImg is null)
                {
                    Host.Log.Error("UI Animation Error, Image NULL");
                    return;
                }

                StartRoutine(ImgColorAnimation(m_tempImg));
                break;
            case AnimationType.GroupAlpha:
                m_canvasGroup = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
                StartRoutine(GroupAlphaAnimation(m_canvasGroup));
                break;
        }
    }

    /// <summary>Asks a repeating animation to end after its next frame; an animation that plays once runs on to its end.</summary>
    public void StopUIAnimation()
    {
        if (animationMode == WrapMode.Loop)
        {
            stopPlay = true;
        }
    }

    /// <summary>
    /// The value a vector property takes for the curve value <paramref name="a"/>. The start vector counts twice for
    /// a ≥ 0 (2S + D·a) and not at all below 0 (D·a). Scene data is tuned to this, and with the usual zero start
    /// both are simply the target scaled by the curve.
    /// </summary>
    private static Vector3 CurveVector(Vector3 start, Vector3 target, float a)
    {
        var distance = target - start;
        return a >= 0f ? start + (start + (distance * a)) : start - (start + (distance * -a));
    }

    protected override void OnEnabled()
    {
        stopPlay = false;
        animationCurveShow.PostWrapMode = animationMode;
        if (autoPlay)
        {
            ShowCurveAnimation();
        }
    }

    protected override void OnDisabled()
    {
        // Disabling the component alone does not end its routines; a repeating one would otherwise run on for minutes.
        if (animationMode == WrapMode.Loop)
        {
            stopPlay = true;
        }
    }

    private CurvePlay CurveAnimation(AnimationType type) => Play(type, null, null);

    private CurvePlay ImgColorAnimation(Image image) => Play(AnimationType.ImgColor, image, null);

    private CurvePlay GroupAlphaAnimation(CanvasGroup group) => Play(AnimationType.GroupAlpha, null, group);

    private CurvePlay Play(AnimationType type, Image? image, CanvasGroup? group)
    {
        var play = _plays.Take();
        play.owner = this;
        play.type = type;
        play.image = image;
        play.group = group;
        return play;
    }

    private float Duration() => animationMode == WrapMode.Once ? animationCurveShow.Length : REPEAT_DURATION;

    /// <summary>
    /// One play of the curve: each frame the elapsed time goes up by the frame time and the property takes the curve's
    /// value there, until the duration has passed (or a stop was asked for); then one frame more.
    /// </summary>
    private sealed class CurvePlay : RoutineBody
    {
        public UIAnimation owner = null!;
        public AnimationType type;
        public Image? image;
        public CanvasGroup? group;
        private int _stage;
        private float _duration;
        private float _timer;

        public override bool MoveNext()
        {
            if (_stage == 0)
            {
                if (owner.animationCurveShow.KeyCount < 2)
                {
                    return false;
                }

                _duration = owner.Duration();
                _timer = 0f;
                _stage = 1;
            }

            if (_stage == 1)
            {
                if (_timer < _duration)
                {
                    _timer += owner.Host.Clock.FrameTime;
                    Apply(owner.animationCurveShow.Evaluate(_timer));
                    return !owner.stopPlay && Yield(Wait.NextFrame);
                }

                _stage = 2;
                return Yield(Wait.NextFrame);
            }

            return false;
        }

        protected override void Restart() => _stage = 0;

        private void Apply(float curve)
        {
            var t = owner.Transform;
            switch (type)
            {
                case AnimationType.ImgColor:
                    image!.Color = Color.Lerp(owner.startColor, owner.targetColor, curve);
                    return;
                case AnimationType.GroupAlpha:
                    var a = Math.Clamp(curve, 0f, 1f);
                    group!.Alpha = owner.startAlpha + ((owner.targetAlpha - owner.startAlpha) * a);
                    return;
            }

            var value = CurveVector(owner.startVector3, owner.targetVector3, curve);
            switch (type)
            {
                case AnimationType.LocalPosition:
                    t.LocalPosition = value;
                    break;
                case AnimationType.LocalEulerAngles:
                    t.LocalEulerAngles = value;
                    break;
                case AnimationType.LocalScale:
                    t.LocalScale = value;
                    break;
                case AnimationType.Position:
                    t.Position = value;
                    break;
                case AnimationType.EulerAngles:
                    t.EulerAngles = value;
                    break;
            }
        }
    }
}
