using System.Globalization;
using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Timing;
using Weatherproof.Presentation;
using Weatherproof.Services;
using Weatherproof.UI;

namespace Weatherproof.Game;

/// <summary>
/// Runs one level of the play scene from set-up to result: loads the save data and configuration, has the game
/// scene activate the level, owns the gesture reader and the phase, starts the run, pays coins and moves on to
/// the next level (always by reloading the scene, so every level starts afresh).
/// </summary>
/// <remarks>
/// Advertising is reached through <see cref="SDKManager.Ads"/> and skipped while that is empty (no ad manager this run).
/// </remarks>
public class GameManager : Behaviour
{
    /// <summary>The scene object the flying coins are made under.</summary>
    public const string UI_ROOT = "UIRoot";

    /// <summary>The registered manager of the current scene; one whose scene was unloaded counts as absent (test <c>IsAlive</c>).</summary>
    public static GameManager? instance;

    /// <summary>The play screen; the character takes its progress bar, tip board and emoji bubble from it.</summary>
    public PlayUI? playUI;

    /// <summary>The settings screen of this scene, opened by <see cref="ShowSettings"/>.</summary>
    public SettingsUI? settingsUI;

    /// <summary>The pause panel of this scene; opening the settings from the run pauses it first.</summary>
    public PauseUI? pauseUI;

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

    /// <summary>The result screen, opened by <see cref="ShowResult"/>.</summary>
    public ResultUI? resultUI;

    private bool _isDuplicate;

    /// <summary>
    /// How the level ended: null while it runs, then the one result the character handed over. A second report (a
    /// death sequence still running when the finish is reached, a scene binding calling again) would draw the reward
    /// again, ask for a second interstitial and send a second progression event; the first report stands.
    /// </summary>
    public bool? LevelResult { get; private set; }

    public GameManager()
    {
        m_iRewardTimes = 1;
    }

    /// <summary>Bound in the scene (the start control): hides the tip and starts the run one frame later.</summary>
    public void GameStart()
    {
        PlayScreen("the tip")?.HideTip();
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
        PlayScreen("the money counter")?.UpdateUI(curLevel);
    }

    /// <summary>Stores the next level; a hand-edited top level stays where it is instead of wrapping below 1.</summary>
    public void AddLevel() => Host.Settings.SetInt(G.LEVEL, DataCenter.SaturatingAdd(curLevel, 1));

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
            // From the run, the settings open over the pause panel: the run waits, and is paused when they close.
            pauseUI?.Pause("settings");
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
        // A level ends once: a second result (a death reported after the finish, say) would open the result
        // screen twice and count the level twice.
        if (LevelResult is { } first)
        {
            Host.Log.Warning($"GameManager: the level already has its result: level {curLevel} already ended in {(first ? "success" : "failure")}; a second result ({(isSuccess ? "success" : "failure")}) is dropped.");
            return;
        }

        LevelResult = isSuccess;
        AudioManager.instance?.Tap();

        if (SDKManager.Ads is { IsAlive: true } ads && ads.ShowInterstitialAd(true))
        {
            Host.Log.Info("ShowInterstitialAd true");
            AdsManager.successCallback += () =>
            {
                // The step waits in the ad manager, which outlives this scene; a level left meanwhile has no result.
                if (!IsAlive)
                {
                    return;
                }

                OpenResultScreen(isSuccess);
                InterstitialAdsMessage(G.SHOWCOMPLETE);
            };
        }
        else
        {
            OpenResultScreen(isSuccess);
        }

        // These go out at once, also while the result screen waits for the advertisement to close.
        var level = LevelText();
        LocalAnalytics.NewProgressionEvent(isSuccess ? ProgressionStatus.Complete : ProgressionStatus.Fail, level);
        SDKManager.LogDesignEvent(isSuccess ? SDKManager.RESULT_SUCCESS_EVENT : SDKManager.RESULT_FAIL_EVENT, SDKManager.LEVEL_PARAMETER, level);
    }

    /// <summary>Pays <paramref name="amount"/> coins after a flight of <paramref name="count"/> coins from <paramref name="startPos"/>.</summary>
    public void FlyCoins(int amount, int count, Vector3 startPos)
    {
        Haptics.Feedback(0.5f);
        StartRoutine(FLyCoins_(amount, count, startPos));
    }

    /// <summary>The banner was tapped: an analytics design event and an app event, both with the level.</summary>
    public void BannerAdsMessage()
    {
        LocalAnalytics.NewDesignEvent(SDKManager.BANNER_DESIGN_EVENT, curLevel);
        SDKManager.LogDesignEvent(G.BANNER_ADS, SDKManager.LEVEL_PARAMETER, LevelText());
    }

    /// <summary>An interstitial of <paramref name="type"/> ("Show_complete", "retry_level", "next_level") completed.</summary>
    public void InterstitialAdsMessage(string type)
    {
        LocalAnalytics.NewDesignEvent(SDKManager.INTERSTITIAL_DESIGN_EVENT + type, curLevel);
        SDKManager.LogDesignEvent(G.INTERSTITIAL_ADS + "_" + type, SDKManager.LEVEL_PARAMETER, LevelText());
    }

    /// <summary>A rewarded advertisement of <paramref name="doubleType"/> ("GetUnlock") earned its reward.</summary>
    public void RewardAdsMessage(string doubleType) =>
        SDKManager.LogDesignEvent(G.REWARDE_ADS + "_" + doubleType, SDKManager.LEVEL_PARAMETER, LevelText());

    /// <summary>As <see cref="RewardAdsMessage(string)"/>; the upgrade level does not enter the event.</summary>
    public void RewardAdsMessage(string upragdeType, int uprgadelevel) =>
        SDKManager.LogDesignEvent(G.REWARDE_ADS + "_" + upragdeType, SDKManager.LEVEL_PARAMETER, LevelText());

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

        var screen = PlayScreen("the money counter, the level label and the display switch");
        screen?.UpdateUI(curLevel);
        userInput = new UserInput(ControlStart, ControlMove, ControlStationary, ControlEnd, Host);
        gp = GamePhase.Prepare;
        m_bIsMaskUI = true;

        // Any stored value other than 1 starts the level with the display invisible.
        screen?.EnableUI(Host.Settings.GetInt(StoredKeys.SHOW_HIDE_UI, StoredKeys.DEFAULT_SHOW_HIDE_UI) == 1);

        var level = LevelText();
        LocalAnalytics.NewProgressionEvent(ProgressionStatus.Start, level);
        SDKManager.LogAchievedLevelEvent(level);
        if (SDKManager.Ads is { IsAlive: true } ads)
        {
            ads.ShowBanner();
        }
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
        var screen = PlayScreen("the coin flight");
        var target = screen?.CollectMoneyPosition() ?? startPos;
        var coins = MakeCoins(count, startPos);

        while (timer < duration)
        {
            timer += Host.Clock.FrameTime;
            yield return Wait.EndOfFrame;
            var fraction = Math.Clamp(timer / duration, 0f, 1f);
            for (var i = 0; i < coins.Count; i++)
            {
                var coin = coins[i];
                if (coin.IsAlive)
                {
                    coin.Transform.Position = Vectors.Slerp(coin.startPos, target, fraction);
                }
            }
        }

        screen?.BlowCoinText();
        AudioManager.instance?.Coins();
        yield return Wait.Seconds(0.1f);
        AddMoney(amount);
        for (var i = 0; i < coins.Count; i++)
        {
            Haptics.Feedback(0.5f);
            Destroy(coins[i].SceneObject);
        }
    }
#pragma warning restore IDE1006

    /// <summary>The level as the services get it: in decimal, whatever the device's culture.</summary>
    private string LevelText() => curLevel.ToString(CultureInfo.InvariantCulture);

    private void OpenResultScreen(bool isSuccess)
    {
        if (resultUI is { IsAlive: true } screen)
        {
            Host.Log.Info(isSuccess ? "GameManager: the result screen opens (success)." : "GameManager: the result screen opens (fail).");
            screen.ShowResult(isSuccess);
        }
        else
        {
            Host.Log.Error("GameManager: the scene has no result screen; the level cannot end.");
        }
    }

    private void StartTouch()
    {
        if (!m_bIsFirstTouch)
        {
            return;
        }

        m_bIsFirstTouch = false;
        AudioManager.instance?.StartMusic();
        if (PlayScreen("the start guide and the progress bar") is { } screen)
        {
            screen.HideGuide();
            SceneData.Require(screen.m_progress, screen, "m_progress").Show();
        }

        if (GameScene.instance is { IsAlive: true, m_character: { IsAlive: true } character })
        {
            Host.Log.Info($"GameManager: the run starts on level {LevelText()}.");
            character.StartMove();
        }
        else
        {
            Host.Log.Error("GameManager: the game scene found no character; the run cannot start.");
        }
    }

    /// <summary>
    /// The flight's coins under "UIRoot", each placed on its own launch point at once, so none shows for a frame
    /// where its template puts it. A missing template or root costs the look of the flight, never the payment.
    /// </summary>
    private List<FlyCoin> MakeCoins(int count, Vector3 startPos)
    {
        var coins = new List<FlyCoin>(Math.Max(count, 0));
        if (count <= 0)
        {
            return coins;
        }

        var root = Host.Find(UI_ROOT);
        if (flyCoinPrefab is null || root is null)
        {
            Host.Log.Error($"GameManager: {(flyCoinPrefab is null ? "flyCoinPrefab is not set" : $"there is no active object \"{UI_ROOT}\"")}; the coins are paid without their flight.");
            return coins;
        }

        for (var i = 0; i < count; i++)
        {
            var obj = Host.Instantiate(flyCoinPrefab, root.Transform);
            var coin = SceneData.Require(obj.GetComponent<FlyCoin>(), this, "a FlyCoin on the flyCoinPrefab template");
            var x = Host.Rng.Range(-coin.range, coin.range);
            var y = Host.Rng.Range(-coin.range, coin.range);
            coin.startPos = startPos + new Vector3(x, y, 0f);
            obj.Transform.Position = coin.startPos;
            coins.Add(coin);
        }

        return coins;
    }

    /// <summary>The play screen, or null with an error naming what goes without it.</summary>
    private PlayUI? PlayScreen(string what)
    {
        if (playUI is { IsAlive: true } screen)
        {
            return screen;
        }

        Host.Log.Error($"GameManager on '{SceneObject.Name}': playUI is not set in the scene data; {what} goes without it.");
        return null;
    }
}
