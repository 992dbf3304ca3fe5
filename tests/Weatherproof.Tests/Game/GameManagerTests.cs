/*
 * Drives the game manager through the registered scenes frame by frame and checks its phases
 * (Prepare, Start, Play, GameOver), the stored level and the coins. A test queues gestures on the
 * scripted Input, runs the host for a set number of frames and then reads the manager's fields, so
 * the order and count of these calls are part of what is checked. StartGame stops in Prepare and
 * StartRun goes on to Start; a test picks the one that ends in the phase it needs. Changing or
 * replaying a level reloads the scene and replaces the manager, so GameManager.instance has to be
 * read again afterwards.
 */
using System.Numerics;
using Weatherproof.Content;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Input;
using Weatherproof.Game;

namespace Weatherproof.Tests.Game;

/// <summary>
/// The game manager through the real scenes. Frames last one physics step (0.02 s), so every frame polls the
/// gestures exactly once and a timeline reads frame by frame.
/// </summary>
public class GameManagerTests : GameTest
{
    private static readonly Vector2 Middle = new(540f, 960f);

    public GameManagerTests()
    {
        // xUnit builds the class anew for each test, so every test begins with its own host at
        // this step length. The frame counts below depend on it: 30 frames are 0.6 s.
        StartHost(frameSeconds: 0.02);
    }

    [Fact]
    public void AFreshInstallPlaysLevelOneInThePreparePhase()
    {
        var gm = StartGame();

        Assert.Equal(Scenes.PLAY_SCENE, Host.Scenes.ActiveName);
        Assert.Equal(1, gm.curLevel);
        Assert.Equal(GamePhase.Prepare, gm.gp);
        Assert.True(gm.m_bIsMaskUI);
        Assert.Equal(1, gm.m_iRewardTimes);
        Assert.Equal(1, gm.curLevelData.id);
        Assert.Equal(new[] { "Level1" }, ActiveLevels());
        // The default is also the fallback, so this passes whether the key is missing or already
        // holds the first level.
        Assert.Equal(StoredKeys.DEFAULT_LEVEL, Host.Settings.GetInt(G.LEVEL, StoredKeys.DEFAULT_LEVEL));
    }

    [Fact]
    public void TappingTheStartControlStartsTheRunOneFrameLaterAndHidesTheControl()
    {
        var gm = StartGame();
        var control = Host.Find(PlayScene.StartControlName)!;

        // Frame 1 presses the control, frame 2 releases it: the click calls GameStart.
        Input.MouseClick(Middle);
        Host.RunFrames(2);
        // The hidden control shows that the click was handled, yet the phase lags behind by one
        // frame.
        Assert.Equal(GamePhase.Prepare, gm.gp);
        Assert.False(control.ActiveSelf);

        // Frame 3: GameStart_ resumes; StartTouch has already used up the first touch.
        Host.RunFrame();
        Assert.Equal(GamePhase.Start, gm.gp);
        Assert.False(gm.m_bIsMaskUI);
        Assert.False(gm.m_bIsFirstTouch);

        // With no gesture the phase stays at Start.
        Host.RunFrames(30);
        Assert.Equal(GamePhase.Start, gm.gp);
    }

    [Fact]
    public void TheFirstMouseGestureAfterTheStartSwitchesToPlayAndRecordsThePosition()
    {
        var gm = StartRun();
        var at = new Vector2(300f, 500f);

        Input.MousePress(at);
        Host.RunFrame();

        Assert.Equal(GamePhase.Play, gm.gp);
        Assert.Equal(at, gm.touchPosition);

        // During Play the position is followed frame by frame: the press left (300, 500), and the
        // move 20 to the right shows up after one frame.
        Input.MouseMoveTo(new Vector2(320f, 500f));
        Host.RunFrame();
        Assert.Equal(new Vector2(320f, 500f), gm.touchPosition);
    }

    [Fact]
    public void AFingerThatIsAlreadyMovingSwitchesToPlayWithoutRecordingThatPosition()
    {
        var gm = StartRun();

        // The finger came down during the frame the run started, so the first frame polled sees it moving.
        Input.Frame(f => f.SetTouch(new Touch(3, TouchPhase.Moved, new Vector2(200f, 400f))));
        Host.RunFrame();
        Assert.Equal(GamePhase.Play, gm.gp);
        // The frame that switches the phase sees Moved and no press, so the position keeps its
        // initial zero. Only the next moved frame, at (260, 400), is recorded.
        Assert.Equal(Vector2.Zero, gm.touchPosition);

        Input.Frame(f => f.SetTouch(new Touch(3, TouchPhase.Moved, new Vector2(260f, 400f))));
        Host.RunFrame();
        Assert.Equal(new Vector2(260f, 400f), gm.touchPosition);
    }

    [Fact]
    public void GesturesAreNotReadInThePreparePhase()
    {
        var gm = StartGame();

        // Out of the way, so an unmasked read would see a plain press on the game view.
        Host.Find(PlayScene.StartControlName)!.SetActive(false);
        Input.MousePress(Middle).Idle(5);
        // One frame for the press and five for the idle steps, so the whole script is used up
        // before the checks.
        Host.RunFrames(6);

        Assert.Equal(GamePhase.Prepare, gm.gp);
        Assert.False(gm.userInput!.moving);
        Assert.Equal(Vector2.Zero, gm.touchPosition);
    }

    [Fact]
    public void GesturesAreNotReadAfterGameOver()
    {
        var gm = StartRun();
        Input.MousePress(Middle);
        Host.RunFrame();
        Assert.Equal(GamePhase.Play, gm.gp);

        gm.GameOver();
        // Three steps for the three frames below: release, press elsewhere, drag.
        Input.MouseRelease().MousePress(new Vector2(100f, 100f)).MouseMoveTo(new Vector2(900f, 100f));
        Host.RunFrames(3);

        Assert.Equal(GamePhase.GameOver, gm.gp);
        // Had the second press or the drag been read, this would be (100, 100) or (900, 100).
        Assert.Equal(Middle, gm.touchPosition);
        Assert.True(gm.userInput!.moving);
    }

    [Fact]
    public void AWinAtTheTopOfHandEditedNumbersKeepsThemThereInsteadOfWrappingToLevelOne()
    {
        // Both numbers start at the edge of int: 2147483600 + 95 would end 48 above int.MaxValue,
        // and one more level would wrap to a negative number.
        Host.Settings.SetInt(G.LEVEL, int.MaxValue);
        Host.Settings.SetString(G.DATA_CENTER, "{\"keys\":[\"Money\"],\"values\":[2147483600]}");
        var gm = StartGame();

        gm.AddMoney(95);
        gm.NextLevel();
        Host.RunFrames(2);

        Assert.Equal(int.MaxValue, G.dc.GetMoney());
        Assert.Equal(int.MaxValue, Host.Settings.GetInt(G.LEVEL));
        // Read through instance, because gm went away with the scene that NextLevel reloaded.
        Assert.Equal(int.MaxValue, GameManager.instance!.curLevel);
        Assert.Equal("{\"keys\":[\"Money\"],\"values\":[2147483647]}", Host.Settings.GetString(G.DATA_CENTER));
    }

    [Fact]
    public void NextLevelOnLevelSevenStoresEightAndReloadsThePlayScene()
    {
        Host.Settings.SetInt(G.LEVEL, 7);
        var gm = StartGame();
        Assert.Equal(7, gm.curLevel);
        Assert.Equal(new[] { "Level7" }, ActiveLevels());
        // Counted after StartGame, so that the difference below is the reload caused by NextLevel
        // alone.
        var loads = Host.Scenes.LoadCount;

        gm.NextLevel();
        // Stored before the reload takes place, because the next manager takes its level from the
        // settings.
        Assert.Equal(8, Host.Settings.GetInt(G.LEVEL));
        Host.RunFrame();

        Assert.Equal(loads + 1, Host.Scenes.LoadCount);
        Assert.Equal(Scenes.PLAY_SCENE, Host.Scenes.ActiveName);
        Assert.False(gm.IsAlive);
        // The reload took one frame; the new manager is examined only after a second one.
        Host.RunFrame();
        var next = GameManager.instance!;
        Assert.NotSame(gm, next);
        Assert.Equal(8, next.curLevel);
        Assert.Equal(GamePhase.Prepare, next.gp);
        Assert.Equal(new[] { "Level8" }, ActiveLevels());
    }

    [Fact]
    public void ReloadLevelReplaysTheSameLevel()
    {
        Host.Settings.SetInt(G.LEVEL, 3);
        StartGame().ReloadLevel();
        Host.RunFrames(2);

        Assert.Equal(3, GameManager.instance!.curLevel);
        Assert.Equal(3, Host.Settings.GetInt(G.LEVEL));
    }

    [Fact]
    public void AddMoneySavesTheCoinsToDisk()
    {
        using var folder = new TempFolder();
        // Replaces the constructor's host with one that keeps its settings in the folder, where a
        // later host can find them.
        StartHost(folder.Path, frameSeconds: 0.02);
        var gm = StartGame();

        gm.AddMoney(20);

        Assert.Equal(20, G.dc.GetMoney());
        // Not dirty means that AddMoney has already written the settings and does not leave it to
        // a later save or to quitting.
        Assert.False(Host.Settings.IsDirty);
        // A new host on the same folder stands for the next program start. Load takes the coins
        // from its settings, so the 20 must have come from disk.
        StartHost(folder.Path);
        G.dc.Load();
        Assert.Equal(20, G.dc.GetMoney());
    }

    [Fact]
    public void FlyCoinsPaysAndSavesAfterTheFlightAndATenthOfASecond()
    {
        var gm = StartGame();
        // Starting from 5 shows that the payment is added and does not replace the balance: 5 + 20
        // = 25.
        gm.AddMoney(5);

        gm.FlyCoins(20, 5, Vector3.Zero);
        Host.RunSeconds(G.FLY_COINS_DURATION);
        Assert.Equal(5, G.dc.GetMoney());

        // Seven frames of 0.02 s: five make up the tenth of a second after the flight and two are
        // to spare.
        Host.RunSeconds(0.14);
        Assert.Equal(25, G.dc.GetMoney());
        Assert.Equal("{\"keys\":[\"Money\"],\"values\":[25]}", Host.Settings.GetString(G.DATA_CENTER));
    }

    [Fact]
    public void ASecondManagerInTheSceneRemovesItselfWithoutRunning()
    {
        var gm = StartGame();
        var second = Host.CreateObject("GameManager (2)").AddComponent<GameManager>();
        Host.RunFrame();

        Assert.Same(gm, GameManager.instance);
        Assert.False(second.IsAlive);
        // A null userInput and level 0 are the field defaults, so the duplicate dropped out before
        // setting itself up.
        Assert.Null(second.userInput);
        Assert.Equal(0, second.curLevel);
    }

    [Fact]
    public void ALevelBelowOneInAHandEditedStorePlaysLevelOne()
    {
        Host.Settings.SetInt(G.LEVEL, 0);
        var gm = StartGame();

        Assert.Equal(1, gm.curLevel);
        Assert.Equal(new[] { "Level1" }, ActiveLevels());
        Assert.Contains(Lines(LogLevel.Warning), l => l.Contains("below 1", StringComparison.Ordinal));
    }

    [Fact]
    public void GoingToTheShopWithoutAShopSceneStaysInTheLevel()
    {
        var gm = StartGame();
        gm.GoToShopScene();
        Host.RunFrame();

        Assert.Equal(Scenes.PLAY_SCENE, Host.Scenes.ActiveName);
        // The refused change must leave the running manager in place, not reload the same scene
        // under the same name.
        Assert.True(gm.IsAlive);
        Assert.Contains(Lines(LogLevel.Warning), l => l.Contains(Scenes.SHOP_SCENE, StringComparison.Ordinal));
    }

    /// <summary>The game started from the start control and the run begun: phase Start, no gesture yet.</summary>
    private GameManager StartRun()
    {
        var gm = StartGame();
        Input.MouseClick(Middle);
        // Press, release, and the frame in which the delayed start resumes.
        Host.RunFrames(3);
        // Checked here so that a broken start shows up in the setup and not as a puzzling failure
        // in the calling test.
        Assert.Equal(GamePhase.Start, gm.gp);
        return gm;
    }

    /// <summary>The active level objects under the game scene (the character lives there too, and is not one).</summary>
    private string[] ActiveLevels()
    {
        var scene = GameScene.instance!.Transform;
        var active = new List<string>();
        // Looks at direct children only and keeps their order. ActiveSelf is the object's own
        // switch, so the state of the parent does not matter.
        for (var i = 0; i < scene.ChildCount; i++)
        {
            var child = scene.GetChild(i).SceneObject;
            if (child.ActiveSelf && child.Name.StartsWith("Level", StringComparison.Ordinal))
            {
                active.Add(child.Name);
            }
        }

        return active.ToArray();
    }
}
