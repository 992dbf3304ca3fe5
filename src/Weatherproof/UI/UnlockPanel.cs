using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.UI;
using Weatherproof.Game;
using Weatherproof.Services;
using Timer = Weatherproof.Logic.Timer;

namespace Weatherproof.UI;

/// <summary>
/// Shown after levels 2 and 4 on the way to the next level: the newly available weather uncovers itself, a
/// button offers a rewarded advertisement, and a plain next button turns up a few seconds later.
/// </summary>
public class UnlockPanel : Behaviour
{
    /// <summary>Seconds the mask takes to uncover the picture.</summary>
    public const float MASK_DURATION = 1f;

    /// <summary>Seconds from opening until the plain next button shows.</summary>
    public const float NEXT_BUTTON_DELAY = 3f;

    /// <summary>Seconds between the ticks heard while the panel counts down to its next button.</summary>
    public const float TICK_INTERVAL = 1f;

    /// <summary>The rewarded type reported when the advertisement has earned its reward.</summary>
    public const string GET_UNLOCK = "GetUnlock";

    /// <summary>The panel's visible root.</summary>
    public SceneObject? showObj;

    /// <summary>The picture of what is unlocked.</summary>
    public Image? unlockIcon;

    /// <summary>Watch a rewarded advertisement, then go on.</summary>
    public Button? adsBtn;

    /// <summary>Go on without watching.</summary>
    public Button? nextBtn;

    /// <summary>A filled image over the picture; its fill runs from 1 to 0 while the panel opens.</summary>
    public Image? mask;

    /// <summary>The unlock pictures (sprite names): element 0 after level 2, element 1 after level 4.</summary>
    public string[] weathers = [];

    // Set once the panel has asked for the next level; the scene reloads at the end of that frame.
    private bool _isLeaving;

    // Ticks still to come before the next button shows, and the scaled seconds until the next of them: counted
    // here rather than with a routine or a timer, so ticking makes no garbage.
    private int _ticksLeft;
    private float _nextTickIn;

    /// <summary>Opens the panel with picture <paramref name="index"/> of <see cref="weathers"/>.</summary>
    public void Show(int index)
    {
        if ((uint)index >= (uint)weathers.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"UnlockPanel on '{Name}': there is no unlock picture {index}; the scene data holds {weathers.Length}.");
        }

        var maskImage = Required(mask, nameof(mask));
        var next = Required(nextBtn, nameof(nextBtn));
        Required(showObj, nameof(showObj)).SetActive(true);
        Required(unlockIcon, nameof(unlockIcon)).Sprite = weathers[index];
        maskImage.FillAmount = 1f;
        Required(adsBtn, nameof(adsBtn)).SceneObject.SetActive(true);

        Timer.ProgressTimer(MASK_DURATION, p => maskImage.FillAmount = 1f - p, Timer.TimerType.Once, true);
        Timer.DelayTimer(NEXT_BUTTON_DELAY, () => next.SceneObject.SetActive(true), Timer.TimerType.Once, true);

        // One tick at once and one a second after, until the next button is there to press.
        _ticksLeft = (int)MathF.Ceiling(NEXT_BUTTON_DELAY / TICK_INTERVAL) - 1;
        _nextTickIn = TICK_INTERVAL;
        AudioManager.instance?.Tick();
    }

    /// <summary>Shows the rewarded advertisement and goes on once it has earned its reward; without one, goes on at once.</summary>
    public void AdsBtnOnClick()
    {
        if (_isLeaving)
        {
            return;
        }

        if (SDKManager.Ads is not { IsAlive: true } ads || !ads.ShowSpecialHeartReward())
        {
            // The ad manager shows its own "no advertisement" toast.
            GoToNextLevel();
            return;
        }

        // Replaces whatever the list held: this reward is the only thing the game waits for now.
        AdsManager.successCallback = () =>
        {
            // The step runs in a later frame; a panel that has gone on (or gone with its scene) does nothing.
            if (!IsAlive || _isLeaving)
            {
                return;
            }

            GoToNextLevel();
            GameManager.instance?.RewardAdsMessage(GET_UNLOCK);
        };
    }

    /// <summary>Goes on to the next level without the advertisement.</summary>
    public void NextBtnOnClick()
    {
        if (_isLeaving)
        {
            return;
        }

        GoToNextLevel();
    }

    protected override void OnFirstFrame()
    {
        Required(showObj, nameof(showObj)).SetActive(false);
        var ads = Required(adsBtn, nameof(adsBtn));
        ads.SceneObject.SetActive(false);
        ads.Transform.LocalScale = Vector3.Zero;
        var next = Required(nextBtn, nameof(nextBtn));
        next.SceneObject.SetActive(false);
        ads.OnClick.AddListener(AdsBtnOnClick);
        next.OnClick.AddListener(NextBtnOnClick);
    }

    protected override void OnFrame()
    {
        if (_ticksLeft <= 0 || _isLeaving)
        {
            return;
        }

        // Scaled time: the countdown, and its ticks, stand still while an advertisement is open.
        _nextTickIn -= Host.Clock.FrameTime;
        if (_nextTickIn <= 0f)
        {
            _ticksLeft--;
            _nextTickIn += TICK_INTERVAL;
            AudioManager.instance?.Tick();
        }
    }

    private void GoToNextLevel()
    {
        _isLeaving = true;
        if (GameManager.instance is { IsAlive: true } manager)
        {
            manager.NextLevel();
        }
        else
        {
            Host.Log.Error($"UnlockPanel on '{Name}': the scene has no game manager; cannot go on to the next level.");
        }
    }

    private T Required<T>(T? value, string field)
        where T : class =>
        value ?? throw new InvalidOperationException($"UnlockPanel on '{Name}': the field '{field}' is not set in the scene data.");
}
