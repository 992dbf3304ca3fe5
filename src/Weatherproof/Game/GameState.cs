using Weatherproof.Cameras;
using Weatherproof.Logic;
using Weatherproof.Services;
using Weatherproof.UI;
using Weatherproof.World;

namespace Weatherproof.Game;

/// <summary>The game's process-wide state in one place, so tests can start each case as a fresh process would.</summary>
internal static class GameState
{
    /// <summary>
    /// Forgets every static the game keeps (save data, process-wide singletons, per-scene singletons, the
    /// surviving managers, service stand-ins). Every new static adds one line here.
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
        AudioManager.ResetForTests();
        ToastManager.ResetForTests();
        Haptics.ResetForTests();
        SDKManager.ResetForTests();
        AdsManager.ResetForTests();
        LocalAnalytics.ResetForTests();
        LocalSocialNetwork.ResetForTests();
        ServiceEventSink.ResetForTests();
        SceneClothesManager.ResetForTests();
    }
}
