using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Timing;
using Weatherproof.Engine.Tweening;
using Weatherproof.Engine.UI;

namespace Weatherproof.Presentation;

/// <summary>
/// The on-screen fever meter: a bar that fills as its feeder reports a fever value, a title that pops up and a mask
/// that flashes when the bar reaches full, a second bar for the fever time, and a fade-out of the whole meter when it
/// has not been fed for a while. It keeps no rule of its own: whoever feeds it decides what the value means.
/// </summary>
/// <remarks>
/// No routine is ever stopped: a fade-in started while a fade-out still runs (or several bar fills) all write every
/// frame, and the last to write in a frame decides it.
/// </remarks>
public sealed class FeverControl : Behaviour
{
    private const float FadeInDuration = 0.1f;
    private const float FadeOutDuration = 0.5f;
    private const float ProgressDuration = 0.3f;
    private const float MaskHoldSeconds = 1.5f;
    private const float MaskFadeDuration = 1f;
    private const float TitlePopScale = 1.2f;
    private const float TitleStepDuration = 0.3f;
    private const float TitleShrinkDuration = 0.5f;

    /// <summary>The whole meter; its opacity fades the meter in and out.</summary>
    public CanvasGroup? m_feverUI;

    /// <summary>The bar shown during fever; its fill amount is the value shown.</summary>
    public Image? m_progressFever;

    /// <summary>The bar shown outside fever.</summary>
    public Image? m_progressNormal;

    /// <summary>The fever title that pops up when fever starts.</summary>
    public SceneObject? m_objTitle;

    /// <summary>The overlay that flashes when fever starts.</summary>
    public CanvasGroup? m_feverMask;

    /// <summary>Seconds since the meter was last fed.</summary>
    internal float m_fHideTimer;

    /// <summary>Idle seconds after which the meter fades out; fixed, not scene data.</summary>
    internal readonly float m_fHideDuration = 1.5f;

    /// <summary>The meter is hidden or fading out; the idle timer does not run.</summary>
    internal bool m_bIsHide = true;

    /// <summary>Fever mode is on.</summary>
    internal bool m_bIsFever;

    private CanvasGroup FeverUI => SceneData.Require(m_feverUI, this, nameof(m_feverUI));

    private Image ProgressFever => SceneData.Require(m_progressFever, this, nameof(m_progressFever));

    private Image ProgressNormal => SceneData.Require(m_progressNormal, this, nameof(m_progressNormal));

    private SceneObject Title => SceneData.Require(m_objTitle, this, nameof(m_objTitle));

    private CanvasGroup FeverMask => SceneData.Require(m_feverMask, this, nameof(m_feverMask));

    /// <summary>Feeds the normal bar with a fill fraction 0–1; exactly 1 starts fever (once, until <see cref="HideFever"/>).</summary>
    public void UpdateProgress(float value)
    {
        m_bIsHide = false;
        m_fHideTimer = 0f;
        StartRoutine(FeverUIAlpha(1f, FadeInDuration));

        if (value == 1f && !m_bIsFever)
        {
            m_bIsFever = true;
            ShowTile();
            StartRoutine(ShowMask_());
        }

        // On entering fever the bars stay as they were; the feeder switches to the fever bar itself.
        if (!m_bIsFever)
        {
            ProgressNormal.SceneObject.SetActive(true);
            ProgressFever.SceneObject.SetActive(false);
        }

        StartRoutine(ShowProgress(ProgressNormal, value));
    }

    /// <summary>Shows the fever bar at the fill fraction 0–1 at once, with the meter fully visible.</summary>
    public void TimeUpdateFever(float value)
    {
        ProgressNormal.SceneObject.SetActive(false);
        ProgressFever.SceneObject.SetActive(true);
        FeverUI.Alpha = 1f;
        m_bIsHide = false;
        m_fHideTimer = 0f;
        ProgressNormal.FillAmount = value;
        ProgressFever.FillAmount = value;
    }

    /// <summary>Ends fever mode and brings back the normal bar; fills and opacity are left as they are.</summary>
    public void HideFever()
    {
        m_bIsFever = false;
        ProgressNormal.SceneObject.SetActive(true);
        ProgressFever.SceneObject.SetActive(false);
    }

    /// <summary>Flashes the mask on its own.</summary>
    public void ShowMask() => StartRoutine(ShowMask_());

    protected override void OnFirstFrame()
    {
        Title.SetActive(false);
        FeverUI.Alpha = 0f;
        ProgressFever.SceneObject.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (m_bIsHide)
        {
            return;
        }

        m_fHideTimer += Host.Clock.FrameTime;
        if (m_fHideTimer > m_fHideDuration)
        {
            m_bIsHide = true;
            m_fHideTimer = 0f;
            StartRoutine(FeverUIAlpha(0f, FadeOutDuration));
        }
    }

    private static float Lerp(float from, float to, float fraction) => from + ((to - from) * Math.Clamp(fraction, 0f, 1f));

    /// <summary>Pops the title up to a little over full size, settles it, then shrinks it away; it stays active at scale 0.</summary>
    private void ShowTile()
    {
        var titleObject = Title;
        var title = titleObject.Transform;
        title.LocalScale = Vector3.Zero;
        titleObject.SetActive(true);
        title.DoScale(TitlePopScale, TitleStepDuration).OnComplete(() =>
            title.DoScale(1f, TitleStepDuration).OnComplete(() =>
                title.DoScale(0f, TitleShrinkDuration).SetDelay(TitleStepDuration)));
    }

    private IEnumerator<Wait> ShowMask_()
    {
        var mask = FeverMask;
        mask.Alpha = 1f;
        mask.SceneObject.SetActive(true);
        yield return Wait.Seconds(MaskHoldSeconds);

        var timer = 0f;
        while (timer < MaskFadeDuration)
        {
            timer += Host.Clock.FrameTime;
            mask.Alpha = Lerp(1f, 0f, timer / MaskFadeDuration);
            yield return Wait.EndOfFrame;
        }

        mask.SceneObject.SetActive(false);
    }

    private IEnumerator<Wait> FeverUIAlpha(float alpha, float duration)
    {
        var group = FeverUI;
        var start = group.Alpha;
        var timer = 0f;
        while (timer < duration)
        {
            timer += Host.Clock.FrameTime;
            group.Alpha = Lerp(start, alpha, timer / duration);
            yield return Wait.EndOfFrame;
        }

        group.Alpha = alpha;
    }

    /// <summary>Fills both bars from the given bar's fill now to <paramref name="progress"/> over 0.3 s of real time.</summary>
    private IEnumerator<Wait> ShowProgress(Image img, float progress)
    {
        var start = img.FillAmount;
        var timer = 0f;
        while (timer < ProgressDuration)
        {
            // Unscaled, so a slowed or paused game does not hold the bar back. The fraction is left unclamped: the
            // last frame may pass the target by a frame's share, and the images keep their fills within 0–1.
            timer += Host.Clock.UnscaledFrameTime;
            if (timer > 0f)
            {
                SetFills(start + ((progress - start) * timer / ProgressDuration));
            }

            yield return Wait.EndOfFrame;
        }

        SetFills(progress);
    }

    private void SetFills(float fill)
    {
        ProgressNormal.FillAmount = fill;
        ProgressFever.FillAmount = fill;
    }
}
