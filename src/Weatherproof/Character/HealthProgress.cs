using Weatherproof.Engine.Core;
using Weatherproof.Engine.Timing;
using Weatherproof.Engine.Tweening;
using Weatherproof.Engine.UI;
using Weatherproof.Game;

namespace Weatherproof.Character;

/// <summary>
/// The bar over the character: health as a filled image and a status label. It shows itself on every update,
/// flashes the label when the status band changes and hides after a quiet spell. Status index: 0 "Health",
/// 1 "Normal", 2 "Weak". The references are scene data.
/// </summary>
public class HealthProgress : Behaviour
{
    /// <summary>The bar's visible root, shown and hidden as a whole.</summary>
    public SceneObject m_objProgress = null!;

    /// <summary>The filled image: fill = health / maximum health.</summary>
    public Image m_healthProgress = null!;

    public Text m_statusText = null!;

    /// <summary>The fill picture per status index.</summary>
    public string[] progressStatus = new string[3];

    /// <summary>
    /// Optional tint of the fill per status index, as "#RRGGBB", set together with the picture. Our sprite set has
    /// one white fill picture, so the band colour comes from the tint; empty leaves the image colour alone.
    /// </summary>
    public string[] progressStatusColors = Array.Empty<string>();

    /// <summary>The label's flash colour per status index: green, orange, red.</summary>
    public string[] m_strStatusColors = { "#00DF7E", "#FC8802", "#F93134" };

    /// <summary>Seconds since the last update while shown.</summary>
    public float m_fTimer;

    public float m_fHideDuration = 10f;

    public bool m_fIsShow;

    public string[] statusStr = { "Health", "Normal", "Weak" };

    /// <summary>The status index shown last; −1 before the first update.</summary>
    public int currentStatus = -1;

    // Made once: the bar updates on every piece put on, during play.
    private readonly Action _pulseBack;
    private readonly Action _whiten;
    private readonly RoutinePool<FillMove> _fills = new(2);

    public HealthProgress()
    {
        _pulseBack = PulseBack;
        _whiten = Whiten;
    }

    /// <summary>Sets the fill at once, without showing the bar.</summary>
    public void InitValue(float value) => m_healthProgress.FillAmount = value;

    /// <summary>Shows the bar, eases the fill to <paramref name="progress"/> and flashes the label on a change of band.</summary>
    public void UpdateProgress(float progress, int status, float duration)
    {
        if ((uint)status >= (uint)statusStr.Length || status >= progressStatus.Length || status >= m_strStatusColors.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(status), status, $"The health bar on '{Name}' knows status indexes 0 to {statusStr.Length - 1}.");
        }

        Show();
        m_fTimer = 0f;
        m_statusText.Value = statusStr[status];
        m_healthProgress.Sprite = progressStatus[status];
        if (status < progressStatusColors.Length && !string.IsNullOrEmpty(progressStatusColors[status]))
        {
            m_healthProgress.Color = G.Color16ToColor(progressStatusColors[status]);
        }

        StartRoutine(ShowProgress(m_healthProgress, progress, duration, 0f));

        if (currentStatus >= 0 && currentStatus != status)
        {
            m_statusText.Color = G.Color16ToColor(m_strStatusColors[status]);
            m_statusText.Transform.DoScale(2f, 0.3f).SetEase(Ease.OutExpo).OnComplete(_pulseBack);
        }

        currentStatus = status;
    }

    public void Show()
    {
        m_fIsShow = true;
        m_objProgress.SetActive(true);
    }

    public void Hide()
    {
        m_fIsShow = false;
        m_objProgress.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (!m_fIsShow)
        {
            return;
        }

        m_fTimer += Host.Clock.FrameTime;
        if (m_fTimer > m_fHideDuration)
        {
            m_fTimer = 0f;
            Hide();
        }
    }

    /// <summary>Eases the fill from where it is to <paramref name="progress"/> on real time, so it moves during a pause too.</summary>
    private FillMove ShowProgress(Image img, float progress, float duration, float delay)
    {
        var move = _fills.Take();
        move.img = img;
        move.progress = progress;
        move.duration = duration;
        move.delay = delay;
        return move;
    }

    private void PulseBack()
    {
        m_statusText.Transform.DoScale(1f, 0.2f).OnComplete(_whiten);
    }

    private void Whiten() => m_statusText.Color = Color.White;

    /// <summary>
    /// Waits <see cref="delay"/>, then moves the fill from where it is to <see cref="progress"/> over
    /// <see cref="duration"/> seconds of real time, one step after each drawn frame, and sets it exactly at the end.
    /// </summary>
    private sealed class FillMove : RoutineBody
    {
        public Image img = null!;
        public float progress;
        public float duration;
        public float delay;
        private int _stage;
        private float _start;
        private float _timer;

        public override bool MoveNext()
        {
            if (_stage == 0)
            {
                _stage = 1;
                return Yield(Wait.Seconds(delay));
            }

            if (_stage == 1)
            {
                _stage = 2;
                _start = img.FillAmount;
                _timer = 0f;
            }

            if (_timer < duration)
            {
                _timer += img.Host.Clock.UnscaledFrameTime;
                if (_timer > 0f)
                {
                    img.FillAmount = _start + ((progress - _start) * _timer / duration);
                }

                return Yield(Wait.EndOfFrame);
            }

            img.FillAmount = progress;
            return false;
        }

        protected override void Restart() => _stage = 0;
    }
}
