using System.Globalization;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Timing;
using Weatherproof.Engine.UI;
using Weatherproof.Game;
using Weatherproof.Presentation;

namespace Weatherproof.UI;

/// <summary>
/// The level progress bar: a filled image for the share of the track already run, between the current and the
/// next level number. The character reports its progress every frame while it runs; each report starts its own
/// 0.3-second ease from wherever the fill is toward that report's value, and the eases run side by side, so the
/// bar trails the character smoothly and, once the reports stop, lands exactly on the last one.
/// </summary>
public class Progress : Behaviour
{
    /// <summary>Seconds each fill ease lasts, on real time.</summary>
    public const float FILL_DURATION = 0.3f;

    /// <summary>The filled image; its fill amount (0 to 1) is the fraction of the track run.</summary>
    public Image? playerProgress;

    /// <summary>The current level number, at the left end.</summary>
    public Text? m_textLeft;

    /// <summary>The next level number, at the right end.</summary>
    public Text? m_textRight;

    public int allroleCount;

    public float startValue = 4f;

    public float endValue = 474f;

    // The eases under way, oldest first. They are stepped by one routine of the bar rather than one routine each:
    // a report every frame would otherwise cost a routine per frame. Stepping oldest first keeps the newest ease's
    // value, as separate routines started in that order would.
    // Room for 0.3 s of reports at several hundred frames a second, so a faster frame rate grows nothing in play.
    private readonly List<FillEase> _eases = new(256);
    private RoutineHandle? _stepper;

    /// <summary>Writes the current and the next level number.</summary>
    public void Init()
    {
        var manager = GameManager.instance is { IsAlive: true } live ? live : null;
        var level = SceneData.Require(manager, this, "a game manager in the scene (for the level number)").curLevel;
        SceneData.Require(m_textLeft, this, "m_textLeft").Value = level.ToString(CultureInfo.InvariantCulture);
        SceneData.Require(m_textRight, this, "m_textRight").Value = (level + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Starts an ease of the fill toward <paramref name="progress"/>, passed on unclamped; nothing while the bar is hidden.</summary>
    public void UpdateProgress(float progress)
    {
        if (!SceneObject.ActiveSelf)
        {
            return;
        }

        ShowProgress(SceneData.Require(playerProgress, this, "playerProgress"), progress);
    }

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);

    protected override void OnEnabled()
    {
        Init();

        // Deactivation ends the bar's routines and with them every ease; disabling the component alone does not.
        if (_stepper is not { IsRunning: true })
        {
            _eases.Clear();
            _stepper = StartRoutine(StepEases());
        }
    }

    protected override void OnFirstFrame()
    {
        SceneData.Require(playerProgress, this, "playerProgress").FillAmount = 0f;
    }

    /// <summary>
    /// One fill ease: from the fill found now toward <paramref name="progress"/> over <see cref="FILL_DURATION"/>
    /// seconds of real time. It takes its first step at once and one more at the end of every frame; the value is
    /// not clamped on the way (the last step may overshoot a little), and the end value is written exactly.
    /// </summary>
    private void ShowProgress(Image img, float progress)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            // A hidden parent: no routine of this bar would run to finish an ease.
            return;
        }

        var ease = new FillEase(img, img.FillAmount, progress);
        ease.Step(Host.Clock.UnscaledFrameTime);
        _eases.Add(ease);
    }

    private IEnumerator<Wait> StepEases()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            var dt = Host.Clock.UnscaledFrameTime;
            var kept = 0;
            for (var i = 0; i < _eases.Count; i++)
            {
                var ease = _eases[i];
                if (ease.Timer < FILL_DURATION)
                {
                    ease.Step(dt);
                    _eases[kept++] = ease;
                }
                else
                {
                    ease.Image.FillAmount = ease.Target;
                }
            }

            _eases.RemoveRange(kept, _eases.Count - kept);
        }
    }

    private struct FillEase
    {
        public readonly Image Image;
        public readonly float Start;
        public readonly float Target;
        public float Timer;

        public FillEase(Image image, float start, float target)
        {
            Image = image;
            Start = start;
            Target = target;
            Timer = 0f;
        }

        public void Step(float dt)
        {
            Timer += dt;
            if (Timer > 0f)
            {
                Image.FillAmount = Start + ((Target - Start) * Timer / FILL_DURATION);
            }
        }
    }
}
