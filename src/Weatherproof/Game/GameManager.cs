using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Timing;
using Weatherproof.Services;
using Weatherproof.UI;

namespace Weatherproof.Game;

/// <summary>
/// Runs one level of the play scene from set-up to result: loads the save data and configuration, has the game
/// scene activate the level, owns the gesture reader and the phase, starts the run, pays coins and moves on to
/// the next level (always by reloading the scene, so every level starts afresh).
/// </summary>
/// <remarks>
/// The play screen, the result and settings screens, advertising and analytics arrive with their own parts of
/// the game; each place that calls one says so and skips the call until then.
/// </remarks>
public class GameManager : Behaviour
{
    /// <summary>The registered manager of the current scene; one whose scene was unloaded counts as absent (test <c>IsAlive</c>).</summary>
    public static GameManager? instance;

    /// <summary>The template of one flying reward coin (it carries the coin's flight component).</summary>
    public Template? flyCoinPrefab;

    public GamePhase gp = GamePhase.Prepare;

    /// <summary>The gesture reader, made before the first frame.</summary>
    public UserInput? userInput;

    public LevelData curLevelData = new();

    /// <summary>The current level number, from 1.</summary>
    public int curLevel;

    /// <summary>While true, gestures over a UI element are ignored.</summary>
    public bool m_bIsMaskUI;

    /// <summary>True from the start of the run until <see cref="StartTouch"/> has started the character.</summary>
    public bool m_bIsFirstTouch;

    /// <summary>The latest pointer position (screen pixels) while starting or playing.</summary>
    public Vector2 touchPosition;

    /// <summary>Coin reward multiplier: the character's health at the finish.</summary>
    public int m_iRewardTimes;

    /// <summary>The toast view of this scene; the advertising manager shows its messages on it.</summary>
    public Toast? toastUI;

    /// <summary>The settings screen of this scene, opened by <see cref="ShowSettings"/>.</summary>
    public SettingsUI? settingsUI;

    private bool _isDuplicate;

    public GameManager()
    {
        m_iRewardTimes = 1;
    }

    /// <summary>Bound in the scene (the start control): hides the tip and starts the run one frame later.</summary>
    public void GameStart()
    {
        // HideTip of the play screen: wired when the play screen lands.
        StartRoutine(GameStart_());
    }

    public void GameOver() => gp = GamePhase.GameOver;

    public void ControlStart(Vector2 pos)
    {
        touchPosition = pos;
        if (gp == GamePhase.Start)
        {
            StartTouch();
            gp = GamePhase.Play;
        }
    }

    public void ControlMove(Vector2 pos)
    {
        if (gp == GamePhase.Start)
        {
            // The first gesture only switches to play; its position is not kept.
            StartTouch();
            gp = GamePhase.Play;
        }
        else if (gp == GamePhase.Play)
        {
            touchPosition = pos;
        }
    }

    public void ControlStationary(Vector2 pos) => ControlMove(pos);

    public void ControlEnd(Vector2 pos)
    {
    }

    public LevelData CurrentLevelData() => curLevelData;

    /// <summary>Adds coins, saves them and redraws the counter.</summary>
    public void AddMoney(int amount)
    {
        G.dc.AddMoney(amount);
        G.dc.Save();

        // UpdateUI(curLevel) of the play screen: wired when the play screen lands.
    }

    public void AddLevel() => Host.Settings.SetInt(G.LEVEL, curLevel + 1);

    /// <summary>Loads the play scene again, which restarts everything in it, this manager included.</summary>
    public void ReloadLevel()
    {
        // Nothing to release by hand first: the old scene's objects are dropped with the load and the
        // collector takes them when it runs; forcing a collection here would only stall the reload.
        Host.Scenes.Load(Host.Scenes.ActiveName);
    }

    public void NextLevel()
    {
        AudioManager.instance?.Tap();
        AddLevel();
        ReloadLevel();
    }

    public void ShowSettings()
    {
        AudioManager.instance?.Tap();
        if (settingsUI is { IsAlive: true } screen)
        {
            screen.Show();
        }
        else
        {
            Host.Log.Warning("GameManager: the scene has no settings screen to show.");
        }
    }

    public void GoToShopScene()
    {
        AudioManager.instance?.Tap();
        if (!Host.Scenes.Contains(Scenes.SHOP_SCENE))
        {
            Host.Log.Warning($"GameManager: there is no scene \"{Scenes.SHOP_SCENE}\" in this build; staying in the level.");
            return;
        }

        Host.Scenes.Load(Scenes.SHOP_SCENE);
    }

    /// <summary>Called by the character after its finish sequence or its death.</summary>
    public void ShowResult(bool isSuccess)
    {
        AudioManager.instance?.Tap();

        // ShowInterstitialAd(isReckon: true) of the advertising manager: wired when advertising lands. When it
        // shows one, log "ShowInterstitialAd true" and append to AdsManager.successCallback a step running
        // resultUI.ShowResult(isSuccess) and then InterstitialAdsMessage(G.SHOWCOMPLETE). Until then no
        // advertising manager exists, so no interstitial is shown and the result screen opens at once:
        // resultUI.ShowResult(isSuccess), wired when the result screen lands.
        // Analytics progression event (complete when isSuccess, else fail; curLevel in decimal) and
        // SDKManager.LogDesignEvent("fb_result_success" or "fb_result_fail", ("fb_level", curLevel)): wired when
        // analytics lands. Both go out at once, also while the result screen waits for an advertisement.
    }

    /// <summary>Pays <paramref name="amount"/> coins after a flight of <paramref name="count"/> coins from <paramref name="startPos"/>.</summary>
    public void FlyCoins(int amount, int count, Vector3 startPos)
    {
        Haptics.Feedback(0.5f);
        StartRoutine(FLyCoins_(amount, count, startPos));
    }

    public void BannerAdsMessage()
    {
        // Wired when analytics lands: design event "ga_levelbannerAds" with value curLevel, and
        // SDKManager.LogDesignEvent(G.BANNER_ADS, ("fb_level", curLevel in decimal)).
    }

    public void InterstitialAdsMessage(string type)
    {
        // Wired when analytics lands: design event "ga_levelinterstitialAds_" + type with value curLevel, and
        // SDKManager.LogDesignEvent(G.INTERSTITIAL_ADS + "_" + type, ("fb_level", curLevel in decimal)).
    }

    public void RewardAdsMessage(string doubleType)
    {
        // Wired when analytics lands: SDKManager.LogDesignEvent(G.REWARDE_ADS + "_" + doubleType, ("fb_level", curLevel in decimal)).
    }

    public void RewardAdsMessage(string upragdeType, int uprgadelevel)
    {
        // Wired when analytics lands: SDKManager.LogDesignEvent(G.REWARDE_ADS + "_" + upragdeType, ("fb_level", curLevel
        // in decimal)); the upgrade level does not enter the event.
    }

    internal static void ResetForTests() => instance = null;

    protected override void OnCreated()
    {
        if (instance is { IsAlive: true } && !ReferenceEquals(instance, this))
        {
            // A second manager in the scene removes itself and never runs.
            _isDuplicate = true;
            Enabled = false;
            Destroy(SceneObject);
            return;
        }

        instance = this;
    }

    protected override void OnFirstFrame()
    {
        if (_isDuplicate)
        {
            return;
        }

        G.dc.Load();

        curLevel = Host.Settings.GetInt(G.LEVEL, StoredKeys.DEFAULT_LEVEL);
        if (curLevel < 1)
        {
            // Only a hand-edited store holds this; every writer keeps the level at 1 or more.
            Host.Log.Warning($"GameManager: the stored level {curLevel} is below 1; playing level 1.");
            curLevel = 1;
        }

        curLevelData = G.dc.gd.GetLevelData(curLevel);
        if (GameScene.instance is { IsAlive: true } scene)
        {
            scene.GameInit(curLevel);
        }
        else
        {
            Host.Log.Error("GameManager: the scene has no game scene; no level content is activated.");
        }

        // UpdateUI(curLevel) of the play screen: wired when the play screen lands.
        userInput = new UserInput(ControlStart, ControlMove, ControlStationary, ControlEnd, Host);
        gp = GamePhase.Prepare;
        m_bIsMaskUI = true;

        // Wired as their parts land: EnableUI(stored "ShowHideUI" == 1) of the play screen; the analytics
        // progression start event with curLevel in decimal; SDKManager.LogAchievedLevelEvent(curLevel in decimal);
        // ShowBanner of the advertising manager (skipped while SDKManager.Ads is empty).
    }

    protected override void OnPhysicsStep()
    {
        if (gp is GamePhase.Start or GamePhase.Play)
        {
            userInput?.UserControl(m_bIsMaskUI);
        }
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

#pragma warning disable IDE1006 // the game's own names for its routines
    private IEnumerator<Wait> GameStart_()
    {
        yield return Wait.Seconds(0f);
        gp = GamePhase.Start;
        m_bIsMaskUI = false;
        m_bIsFirstTouch = true;
        StartTouch();
    }

    private IEnumerator<Wait> FLyCoins_(int amount, int count, Vector3 startPos)
    {
        var timer = 0f;
        var duration = G.FLY_COINS_DURATION;

        // The coins themselves — count instances of flyCoinPrefab under "UIRoot", each starting at startPos plus a
        // random offset within its range and flying on a spherical path to the play screen's coin counter
        // (CollectMoneyPosition) — are wired when the play screen and its flying coin land. Until then the
        // flight keeps its timing and pays out the same.
        while (timer < duration)
        {
            timer += Host.Clock.FrameTime;
            yield return Wait.EndOfFrame;
        }

        // BlowCoinText of the play screen: wired when the play screen lands.
        yield return Wait.Seconds(0.1f);
        AddMoney(amount);

        // Then, per coin in creation order: a haptic pulse of 0.5 and the coin destroyed (wired with the coins).
    }
#pragma warning restore IDE1006

    private void StartTouch()
    {
        if (!m_bIsFirstTouch)
        {
            return;
        }

        m_bIsFirstTouch = false;

        // Wired as their parts land: HideGuide of the play screen, Show of its progress bar, and StartMove of
        // GameScene.instance.m_character (the character starts running).
    }
}
