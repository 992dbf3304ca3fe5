using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.UI;

namespace Weatherproof.Engine.Tests.UI;

public class UiReservationTests
{
    /// <summary>
    /// Popups kept inactive until play (a pool of rising numbers, each its own canvas) register and lay out without a
    /// list growing once the scene is reserved. Each measured window shows more popups than were ever up at once (40,
    /// then 80, then 160 more), so without the reservation every window would grow the lists, not just the first.
    /// </summary>
    [Fact]
    public void PopupsKeptInStockShowWithoutAllocatingOnceTheSceneIsReserved()
    {
        using var host = new EngineHost(new HeadlessPlatform(), new HostOptions { Seed = 1, EchoLog = false });
        var screen = host.CreateObject("Screen");
        screen.AddComponent<Canvas>();
        host.CreateObject("Bar", screen.Transform).AddComponent<RectTransform>(rt => rt.SizeDelta = new Vector2(300, 40));
        var stock = new List<SceneObject>();
        for (var i = 0; i < 2 + 40 + 80 + 160; i++)
        {
            var popup = host.CreateObject($"Popup{i}");
            popup.AddComponent<Canvas>();
            var picture = host.CreateObject("Picture", popup.Transform);
            picture.AddComponent<RectTransform>(rt => rt.AnchoredPosition = new Vector2(i, 0));
            picture.AddComponent<Image>();
            popup.SetActive(false);
            stock.Add(popup);
        }

        var ui = host.GetSystem<UiSystem>();
        var items = new List<UiDrawItem>(4096);

        // Two popups up and down again, so every code path on the way has run once and the lists are still small.
        stock[0].SetActive(true);
        stock[1].SetActive(true);
        Show(host, ui, items);
        stock[0].SetActive(false);
        stock[1].SetActive(false);
        Show(host, ui, items);

        ui.ReserveForScene();
        var next = 2;
        var count = 40;
        var bytes = Allocations.Measure(() =>
        {
            for (var i = 0; i < count; i++)
            {
                stock[next++].SetActive(true);
            }

            count *= 2;
            Show(host, ui, items);
        });

        Assert.Equal(0, bytes);
        Assert.True(ui.Canvases.Count > 40, "the measured windows should have shown the popups");
    }

    private static void Show(EngineHost host, UiSystem ui, List<UiDrawItem> items)
    {
        host.RunFrame();
        ui.BuildDrawList(items);
    }
}
