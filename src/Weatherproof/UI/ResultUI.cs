using System.Globalization;
using Weatherproof.Character;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.UI;
using Weatherproof.Game;
using Weatherproof.Services;

namespace Weatherproof.UI;

/// <summary>
/// The result screen at the end of a run: a success panel with the coins earned or a fail panel, over a backdrop.
/// Next pays the coins in a flight to the counter and goes on (after levels 2 and 4 through the unlock panel);
/// retry plays the level again. Either may first show an interstitial and go on once it has closed.
/// </summary>
public class ResultUI : Behaviour
{
    /// <summary>The reward is a whole number from this up to <see cref="MAX_REWARD_EXCLUSIVE"/> − 1, times the reward multiplier.</summary>
    public const int MIN_REWARD = 15;

    public const int MAX_REWARD_EXCLUSIVE = 20;

    /// <summary>Fewest coins a flight shows; a large reward flies one coin per ten.</summary>
    public const int MIN_FLY_COINS = 5;

    /// <summary>Seconds from the retry press to the reload (scaled time).</summary>
    public const float RELOAD_DELAY = 0.8f;

    /// <summary>Seconds from the next press to what follows it: the coins have arrived by then (scaled time).</summary>
    public const float NEXT_LEVEL_DELAY = 1.8f;

    public SceneObject? successPanel;

    public SceneObject? failPanel;

    /// <summary>The backdrop behind both panels.</summary>
    public SceneObject? resultMask;

    /// <summary>"+" and the coins earned; the paid coins take off from where it is.</summary>
    public Text? rewardText;

    public UnlockPanel? unlockPanel;

    /// <summary>The fail panel's picture of why the level was lost, and its line saying so.</summary>
    public Image? failReasonImage;

    public Text? failReasonText;

    /// <summary>Picture (sprite name) and line for each <see cref="FailReason"/>, by its value; scene data.</summary>
    public string[] failReasonPictures = [];

    public string[] failReasonTexts = [];

    /// <summary>The coins earned in this result; 0 on a fail.</summary>
    public int m_iReward;

    /// <summary>Set once leaving the screen (reload or next level) has begun; later presses are ignored.</summary>
    public bool isBtnClick;

    // A press has been taken: leaving has begun, or waits for the interstitial it showed to close. Without it a
    // second press during the advertisement queues a second step (and a second advertising event).
    private bool _isPressTaken;

    private bool _isShown;

    /// <summary>Whether the result is on the screen.</summary>
    public bool IsShown => _isShown;

    /// <summary>How many coins fly for <paramref name="reward"/>: one per ten, at least five; none for no reward.</summary>
    public static int CoinsToFly(int reward) => reward <= 0 ? 0 : Math.Max(MIN_FLY_COINS, reward / 10);

    /// <summary>Opens the screen: the success panel with a freshly drawn reward, or the fail panel.</summary>
    public void ShowResult(bool isSuccess)
    {
        if (_isShown)
        {
            // One result per level: a second call would draw the reward again under the player's eyes.
            Host.Log.Warning($"ResultUI: the result is already shown; ShowResult({(isSuccess ? "true" : "false")}) ignored.");
            return;
        }

        _isShown = true;
        Required(resultMask, nameof(resultMask)).SetActive(true);
        SceneObject.SetActive(true);
        if (isSuccess)
        {
            SuccessShow();
        }
        else
        {
            FailShow();
        }
    }

    /// <summary>Bound to the retry button: plays the level again, after an interstitial when one is due.</summary>
    public void RetryBtnOnClick()
    {
        if (isBtnClick || _isPressTaken)
        {
            return;
        }

        _isPressTaken = true;
        if (!ShowInterstitial())
        {
            Reload();
            return;
        }

        AdsManager.successCallback += () =>
        {
            // The step outlives the scene in the ad manager; a screen that has gone with its scene does nothing.
            if (!IsAlive)
            {
                return;
            }

            Reload();
            GameManager.instance?.InterstitialAdsMessage(G.RETRYLEVEL);
        };
    }

    /// <summary>Bound to the next button: pays and goes on, after an interstitial when one is due.</summary>
    public void NextBtnOnClick()
    {
        if (isBtnClick || _isPressTaken)
        {
            return;
        }

        _isPressTaken = true;
        if (!ShowInterstitial())
        {
            NextLevel();
            return;
        }

        AdsManager.successCallback += () =>
        {
            if (!IsAlive)
            {
                return;
            }

            NextLevel();
            GameManager.instance?.InterstitialAdsMessage(G.NEXTLEVEL);
        };
    }

    /// <summary>Pays the coins with a flight from the reward text and goes on once they have arrived.</summary>
    public void NextLevel()
    {
        if (isBtnClick)
        {
            return;
        }

        isBtnClick = true;
        _isPressTaken = true;
        var manager = RequiredManager();
        manager.FlyCoins(m_iReward, CoinsToFly(m_iReward), Required(rewardText, nameof(rewardText)).Transform.Position);
        CallLater(nameof(NextLevel_), NEXT_LEVEL_DELAY);
    }

    protected override void OnFirstFrame()
    {
        isBtnClick = false;
    }

    private void SuccessShow()
    {
        m_iReward = Host.Rng.Range(MIN_REWARD, MAX_REWARD_EXCLUSIVE) * RequiredManager().m_iRewardTimes;
        Required(successPanel, nameof(successPanel)).SetActive(true);
        Required(rewardText, nameof(rewardText)).Value = "+" + m_iReward.ToString(CultureInfo.InvariantCulture);
    }

    private void FailShow()
    {
        Required(failPanel, nameof(failPanel)).SetActive(true);
        ShowFailReason(GameScene.instance is { IsAlive: true, m_character: { IsAlive: true } character } ? character.FailReason : FailReason.None);
    }

    /// <summary>The fail panel's one picture and line of why the level was lost (set when the panel opens).</summary>
    public void ShowFailReason(FailReason reason)
    {
        var index = (int)reason;
        if (failReasonImage is { } image && index < failReasonPictures.Length)
        {
            image.Sprite = failReasonPictures[index];
        }

        if (failReasonText is { } text && index < failReasonTexts.Length)
        {
            text.Value = failReasonTexts[index];
        }
    }

    private void Reload()
    {
        if (isBtnClick)
        {
            return;
        }

        isBtnClick = true;
        _isPressTaken = true;
        SDKManager.LogDesignEvent(SDKManager.RESULT_SUCCESS_EVENT, SDKManager.LEVEL_PARAMETER, RequiredManager().curLevel.ToString(CultureInfo.InvariantCulture));
        CallLater(nameof(Reload_), RELOAD_DELAY);
    }

#pragma warning disable IDE1006 // the game's own names for the steps that follow a delay
    private void Reload_() => RequiredManager().ReloadLevel();

    private void NextLevel_()
    {
        var manager = RequiredManager();
        switch (manager.curLevel)
        {
            case 4:
                Required(unlockPanel, nameof(unlockPanel)).Show(1);
                break;
            case 2:
                Required(unlockPanel, nameof(unlockPanel)).Show(0);
                break;
            default:
                manager.NextLevel();
                break;
        }
    }
#pragma warning restore IDE1006

    /// <summary>Asks for an interstitial (paced); false when none was shown, also when there is no ad manager.</summary>
    private static bool ShowInterstitial() => SDKManager.Ads is { IsAlive: true } ads && ads.ShowInterstitialAd(true);

    private GameManager RequiredManager() =>
        GameManager.instance is { IsAlive: true } manager
            ? manager
            : throw new InvalidOperationException($"ResultUI on '{Name}': the scene has no game manager.");

    private T Required<T>(T? value, string field)
        where T : class =>
        value ?? throw new InvalidOperationException($"ResultUI on '{Name}': the field '{field}' is not set in the scene data.");
}
