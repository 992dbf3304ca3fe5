using Weatherproof.Engine.Core;
using Weatherproof.Game;
using Weatherproof.Services;

namespace Weatherproof.UI;

/// <summary>
/// The pause: time stands still (the clock's pause, under which the time scale reads 0) and a panel offers to
/// resume, open the settings or retry the level. Only a run in progress pauses: not before the start, not once the
/// finish is reached or a result is decided. The clock's pause sits on top of the time scale an advertisement
/// sets, so closing an advertisement leaves the game paused, and resuming under an open advertisement leaves it
/// stopped until the advertisement closes.
/// </summary>
public class PauseUI : Behaviour
{
    public const string TITLE = "Paused";

    /// <summary>The backdrop behind the panel; it takes every tap, so nothing of the run is reached.</summary>
    public SceneObject? bgMask;

    /// <summary>Whether this panel holds the game paused.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Whether a pause may begin now: the run has started and neither the finish nor a result has come.</summary>
    public static bool CanPause(GameManager manager)
    {
        if (manager is not { IsAlive: true, gp: GamePhase.Start or GamePhase.Play, LevelResult: null })
        {
            return false;
        }

        if (manager.resultUI is { IsAlive: true, IsShown: true })
        {
            return false;
        }

        return GameScene.instance is not { IsAlive: true, m_character: { IsAlive: true, m_target: not null } };
    }

    /// <summary>Pauses the run and shows the panel; false when there is no run to pause or it is paused already.</summary>
    public bool Pause(string why)
    {
        if (IsPaused || GameManager.instance is not { IsAlive: true } manager || !CanPause(manager))
        {
            return false;
        }

        IsPaused = true;
        Host.Clock.IsPaused = true;
        bgMask?.SetActive(true);
        SceneObject.SetActive(true);
        Host.Log.Info($"PauseUI: paused ({why}).");
        return true;
    }

    /// <summary>The resume button, Esc, P or a pad's Start on the panel: the run goes on.</summary>
    public void Resume()
    {
        if (!IsPaused)
        {
            return;
        }

        AudioManager.instance?.Tap();
        EndPause();
        bgMask?.SetActive(false);
        SceneObject.SetActive(false);
        Host.Log.Info("PauseUI: resumed.");
    }

    /// <summary>The settings button: the settings screen opens over the panel, which is there again when it closes.</summary>
    public void ShowSettings()
    {
        if (GameManager.instance is { IsAlive: true } manager)
        {
            manager.ShowSettings();
        }
    }

    /// <summary>The retry button: the level starts again (the pause ends with the scene).</summary>
    public void RetryLevel()
    {
        if (GameManager.instance is not { IsAlive: true } manager)
        {
            return;
        }

        AudioManager.instance?.Tap();
        EndPause();
        manager.ReloadLevel();
    }

    protected override void OnDestroyed() => EndPause();

    private void EndPause()
    {
        // The clock belongs to the host and outlives the scene: a pause must never be left behind on it.
        if (IsPaused)
        {
            IsPaused = false;
            Host.Clock.IsPaused = false;
        }
    }
}
