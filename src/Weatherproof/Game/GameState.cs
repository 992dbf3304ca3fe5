using Weatherproof.Cameras;
using Weatherproof.Logic;
using Weatherproof.Services;
using Weatherproof.Services.LocalAds;
using Weatherproof.UI;
using Weatherproof.World;

namespace Weatherproof.Game;

/// <summary>The game's process-wide state in one place, so tests can start each case as a fresh process would.</summary>
internal static class GameState
{
    /// <summary>
    /// Forgets every static the game keeps: the save data of <see cref="G.dc"/>, the <see cref="DataManager"/>
    /// and <see cref="ObjectPoolManager"/> singletons, the registered <see cref="LogicNodeMgr"/> root, the
    /// per-scene singletons, the surviving <see cref="AudioManager"/>, the toast view cached by
    /// <see cref="ToastManager"/>, the platform objects fetched by <see cref="Haptics"/>, the clothing rows'
    /// <see cref="SceneClothesManager"/>, the advertising statics (<see cref="SDKManager.Ads"/>,
    /// <see cref="AdsManager.successCallback"/>, the ad network's settings) and the analytics and social-network
    /// stand-ins with their event sink.
    /// Every new static adds itself here, one line per class.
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
        SceneClothesManager.ResetForTests();
        SDKManager.ResetForTests();
        AdsManager.ResetForTests();
        AdsNetworkSettings.ResetForTests();
        LocalAnalytics.ResetForTests();
        LocalSocialNetwork.ResetForTests();
        ServiceEventSink.ResetForTests();
    }
}
