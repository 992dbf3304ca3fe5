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

    private IEnumerator<Wait> CurveAnimation(AnimationType type)
    {
        if (animationCurveShow.KeyCount < 2)
        {
            yield break;
        }

        var duration = Duration();
        var timer = 0f;
        while (timer < duration)
        {
            timer += Host.Clock.FrameTime;
            var value = CurveVector(startVector3, targetVector3, animationCurveShow.Evaluate(timer));
            switch (type)
            {
                case AnimationType.LocalPosition:
                    Transform.LocalPosition = value;
                    break;
                case AnimationType.LocalEulerAngles:
                    Transform.LocalEulerAngles = value;
                    break;
                case AnimationType.LocalScale:
                    Transform.LocalScale = value;
                    break;
                case AnimationType.Position:
                    Transform.Position = value;
                    break;
                case AnimationType.EulerAngles:
                    Transform.EulerAngles = value;
                    break;
            }

            if (stopPlay)
            {
                yield break;
            }

            yield return Wait.NextFrame;
        }

        yield return Wait.NextFrame;
    }

    private IEnumerator<Wait> ImgColorAnimation(Image image)
    {
        if (animationCurveShow.KeyCount < 2)
        {
            yield break;
        }

        var duration = Duration();
        var timer = 0f;
        while (timer < duration)
        {
            timer += Host.Clock.FrameTime;
            image.Color = Color.Lerp(startColor, targetColor, animationCurveShow.Evaluate(timer));
            if (stopPlay)
            {
                yield break;
            }

            yield return Wait.NextFrame;
        }

        yield return Wait.NextFrame;
    }

    private IEnumerator<Wait> GroupAlphaAnimation(CanvasGroup group)
    {
        if (animationCurveShow.KeyCount < 2)
        {
            yield break;
        }

        var duration = Duration();
        var timer = 0f;
        while (timer < duration)
        {
            timer += Host.Clock.FrameTime;
            var a = Math.Clamp(animationCurveShow.Evaluate(timer), 0f, 1f);
            group.Alpha = startAlpha + ((targetAlpha - startAlpha) * a);
            if (stopPlay)
            {
                yield break;
            }

            yield return Wait.NextFrame;
        }

        yield return Wait.NextFrame;
    }

    private float Duration() => animationMode == WrapMode.Once ? animationCurveShow.Length : REPEAT_DURATION;
}
