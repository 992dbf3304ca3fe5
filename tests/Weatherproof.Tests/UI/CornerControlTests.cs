using Weatherproof.Content;
using Weatherproof.Tests.Services;

namespace Weatherproof.Tests.UI;

/// <summary>The debug panel's corner control stays reachable with the banner on the screen, which draws over the play screen.</summary>
public class CornerControlTests : AdsTest
{
    [Fact]
    public void TheCornerControlOpensTheDebugPanelWhileTheBannerShows()
    {
        StartWithAds();
        Host.RunFrame();
        Assert.True(Screen.IsBannerShown);
        var panel = Host.Find("Canvas")!.Transform.Find(DebugPanelBuilder.PanelName)!.SceneObject;

        PanelDriver.Click(Host, Input, DebugPanelBuilder.CornerControlName);

        Assert.True(panel.ActiveSelf, "the tap reached the banner, not the corner control");
        Assert.False(Screen.IsBannerPanelShown);
    }
}
