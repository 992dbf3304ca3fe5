using System.Numerics;
using Weatherproof.Engine.Hosting;
using Weatherproof.Game;
using Weatherproof.UI;

namespace Weatherproof.Tests.Game;

/// <summary>
/// The reward coins' flight to the money counter, at 50 frames a second: <c>count</c> coins under "UIRoot" fly
/// for 0.5 s on a spherical path, the counter pops, and 0.1 s later the money is paid and the coins go, each
/// with a haptic pulse.
/// </summary>
public class CoinFlightTests : RunTest
{
    private static readonly Vector3 Launch = new(300f, 500f, 0f);

    private RecordingHaptics Haptics => (RecordingHaptics)Host.Platform.Haptics;

    [Theory]
    [InlineData(20, 5)]
    [InlineData(7, 1)]
    [InlineData(150, 15)]
    public void CountCoinsFlyFromAroundTheLaunchPointAndPayAfterTheFlightAndATenth(int amount, int count)
    {
        var gm = StartGame();
        var root = Host.Find(GameManager.UI_ROOT)!.Transform;

        gm.FlyCoins(amount, count, Launch);

        var coins = Coins(root);
        Assert.Equal(count, coins.Count);
        Assert.All(coins, c =>
        {
            Assert.InRange(c.startPos.X, Launch.X - c.range, Launch.X + c.range);
            Assert.InRange(c.startPos.Y, Launch.Y - c.range, Launch.Y + c.range);
            Assert.Equal(0f, c.startPos.Z);

            // Placed on its own launch point at once, never drawn where the template happens to put it.
            Assert.True(Vector3.Distance(c.startPos, c.Transform.Position) < 0.01f);
        });
        Assert.Single(Haptics.Pulses);

        Host.RunSeconds(0.5);
        Assert.Equal(0, G.dc.GetMoney());
        Assert.True(gm.playUI!.coinTextAnim!.Enabled);

        Host.RunSeconds(0.12);
        Assert.Equal(amount, G.dc.GetMoney());
        Assert.Equal(gm.playUI.coinText!.Value, G.FormatNum(amount));
        Assert.Equal(1 + count, Haptics.Pulses.Count);
        Host.RunFrame();
        Assert.Equal(0, root.ChildCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void NoCoinsStillPays(int count)
    {
        var gm = StartGame();

        gm.FlyCoins(30, count, Launch);
        Assert.Equal(0, Host.Find(GameManager.UI_ROOT)!.Transform.ChildCount);
        Host.RunSeconds(0.7);

        Assert.Equal(30, G.dc.GetMoney());
    }

    [Fact]
    public void TheCoinsFollowTheSphericalPathToTheCounter()
    {
        var gm = StartGame();
        var target = gm.playUI!.CollectMoneyPosition();
        gm.FlyCoins(20, 3, Launch);
        var coins = Coins(Host.Find(GameManager.UI_ROOT)!.Transform);

        // The first step of the flight waits for the end of the next frame, so after frame k a coin is k/25 of the way.
        for (var frame = 1; frame <= 25; frame++)
        {
            Host.RunFrame();
            var fraction = frame * 0.02f / 0.5f;
            foreach (var coin in coins)
            {
                var expected = Vectors.Slerp(coin.startPos, target, fraction);
                Assert.True(Vector3.Distance(expected, coin.Transform.Position) < 0.01f, $"frame {frame}: {coin.Transform.Position} is not {expected}");
            }
        }

        Assert.All(coins, c => Assert.True(Vector3.Distance(target, c.Transform.Position) < 0.01f));
    }

    [Fact]
    public void TheCoinsEndOnTheMoneyIcon()
    {
        var screen = StartGame().playUI!;
        Host.RunFrame();
        var icon = screen.moneyIcon!.GetComponent<Engine.UI.RectTransform>()!.Rect;

        var target = screen.CollectMoneyPosition();

        Assert.InRange(target.X, icon.X, icon.X + icon.Width);
        Assert.InRange(target.Y, icon.Y, icon.Y + icon.Height);
    }

    private static List<FlyCoin> Coins(Weatherproof.Engine.Core.Transform root)
    {
        var coins = new List<FlyCoin>();
        for (var i = 0; i < root.ChildCount; i++)
        {
            coins.Add(root.GetChild(i).SceneObject.GetComponent<FlyCoin>()!);
        }

        return coins;
    }
}
