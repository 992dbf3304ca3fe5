using Weatherproof.Cameras;
using Weatherproof.Logic;

namespace Weatherproof.Game;

/// <summary>The game's process-wide state in one place, so tests can start each case as a fresh process would.</summary>
internal static class GameState
{
    /// <summary>
    /// Forgets every static the game keeps: the save data of <see cref="G.dc"/>, the <see cref="DataManager"/>
    /// and <see cref="ObjectPoolManager"/> singletons, the registered <see cref="LogicNodeMgr"/> root and the
    /// per-scene <see cref="GameManager"/>, <see cref="GameScene"/> and <see cref="CameraManager"/>.
    /// Every new static adds itself here.
    /// </summary>
    internal static void ResetForTests()
    {
        G.dc.ResetForTests();
        DataManager.ResetForTests();
        ObjectPoolManager.ResetForTests();
        LogicNodeMgr.ResetForTests();
        GameManager.ResetForTests();
        GameScene.ResetForTests();
        CameraManager.ResetForTests();
    }
}
