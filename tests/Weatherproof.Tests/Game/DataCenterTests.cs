/*
 * Exercises the item counts kept in G.dc, where money is simply the item under G.MONEY, and their
 * way into the stored settings and back. Adding and using change memory alone; Save writes all
 * counts under G.DATA_CENTER, and Load brings the stored ones back over those in memory. Tests
 * about the file start the host on a temporary folder, and starting it twice on the same folder
 * plays a restart. The rest use the host they inherit.
 */
using System.Text.Json;
using Weatherproof.Engine.Core;
using Weatherproof.Game;

namespace Weatherproof.Tests.Game;

public class DataCenterTests : GameTest
{
    [Fact]
    public void SaveStoresTheCoinsAsKeyAndValueListsAndWritesTheFile()
    {
        using var folder = new TempFolder();
        StartHost(folder.Path);
        G.dc.Load();
        Assert.Equal(0, G.dc.GetMoney());

        G.dc.AddMoney(17);
        G.dc.Save();

        Assert.Equal("{\"keys\":[\"Money\"],\"values\":[17]}", Host.Settings.GetString(G.DATA_CENTER));
        // A clean flag shows that Save also flushed the settings, rather than leaving the value
        // waiting in memory.
        Assert.False(Host.Settings.IsDirty);
        // The save is itself JSON held as a string inside the settings file, so its quotes are
        // escaped there. Parsing the file and calling GetString undoes that, and the same literal
        // can be compared.
        using var file = JsonDocument.Parse(File.ReadAllText(Host.Settings.FilePath));
        Assert.Equal("{\"keys\":[\"Money\"],\"values\":[17]}", file.RootElement.GetProperty("strings").GetProperty(G.DATA_CENTER).GetString());
    }

    [Fact]
    public void SavedCoinsComeBackAfterARestart()
    {
        using var folder = new TempFolder();
        StartHost(folder.Path);
        G.dc.Load();
        G.dc.AddMoney(17);
        G.dc.Save();

        StartHost(folder.Path);
        // Zero before Load proves that the new host starts empty and that the 17 below comes from
        // the file.
        Assert.Equal(0, G.dc.GetMoney());
        G.dc.Load();

        Assert.Equal(17, G.dc.GetMoney());
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Fact]
    public void LoadWithNothingStoredKeepsTheCoinsInMemory()
    {
        G.dc.AddMoney(5);
        G.dc.Load();
        Assert.Equal(5, G.dc.GetMoney());
    }

    [Fact]
    public void LoadReplacesUnsavedChangesWithTheSavedCounts()
    {
        G.dc.AddMoney(17);
        G.dc.Save();
        G.dc.AddMoney(3);
        G.dc.AddItem("Gem", 1);

        // Load replaces the whole set instead of merging: the 20 coins go back to 17, and the gem
        // that was never saved disappears.
        G.dc.Load();

        Assert.Equal(17, G.dc.GetMoney());
        Assert.Equal(0, G.dc.GetItemAmount("Gem"));
    }

    [Fact]
    public void KeysAreSavedInTheOrderTheyWereFirstAdded()
    {
        G.dc.AddMoney(1);
        G.dc.AddItem("Gem", 2);
        G.dc.AddItem("Key", 3);
        // Adds to the existing entry, 1 + 4 = 5, and leaves Money in first place.
        G.dc.AddMoney(4);
        G.dc.Save();

        Assert.Equal("{\"keys\":[\"Money\",\"Gem\",\"Key\"],\"values\":[5,2,3]}", Host.Settings.GetString(G.DATA_CENTER));
        G.dc.Load();
        Assert.Equal(new[] { "Money", "Gem", "Key" }, G.dc.items.Keys);
    }

    /// <summary>
    /// Asking for 20 of 17 is refused and takes nothing, while taking all 17 leaves the key with a
    /// count of 0. A negative use adds: 17 - (-3) = 20.
    /// </summary>
    [Theory]
    [InlineData(17, 20, false, 17)]
    [InlineData(17, 17, true, 0)]
    [InlineData(17, 5, true, 12)]
    [InlineData(17, -3, true, 20)]
    public void UseItemTakesOnlyWhatIsThere(int have, int use, bool expected, int left)
    {
        G.dc.AddItem(G.MONEY, have);
        Assert.Equal(expected, G.dc.UseItem(G.MONEY, use));
        Assert.Equal(left, G.dc.GetMoney());
        Assert.True(G.dc.items.ContainsKey(G.MONEY));
    }

    [Theory]
    [InlineData(int.MaxValue, 17, int.MaxValue)]
    [InlineData(int.MaxValue - 10, 76, int.MaxValue)]
    [InlineData(int.MinValue + 1, -5, int.MinValue)]
    [InlineData(5, 7, 12)]
    public void AddingStopsAtTheEndsOfTheRangeInsteadOfWrapping(int have, int add, int expected)
    {
        // Written straight into the dictionary, so the starting count does not depend on the
        // addition under test.
        G.dc.items[G.MONEY] = have;
        G.dc.AddMoney(add);
        Assert.Equal(expected, G.dc.GetMoney());
    }

    [Fact]
    public void UsingANegativeAmountAtTheTopStaysAtTheTop()
    {
        G.dc.items[G.MONEY] = int.MaxValue - 1;
        // Taking -5 from one below the maximum would land 4 past it, so the limit has to hold in
        // UseItem as well as in AddMoney.
        Assert.True(G.dc.UseItem(G.MONEY, -5));
        Assert.Equal(int.MaxValue, G.dc.GetMoney());
    }

    /// <summary>
    /// A use that succeeds creates the entry, even for an amount of 0; a refused one does not. The
    /// last row also shows that reading an absent count adds no key.
    /// </summary>
    [Theory]
    [InlineData(0, true, 0)]
    [InlineData(-3, true, 3)]
    [InlineData(1, false, 0)]
    public void AnAbsentItemCountsAsZero(int use, bool expected, int left)
    {
        Assert.Equal(0, G.dc.GetItemAmount("Gem"));
        Assert.Equal(expected, G.dc.UseItem("Gem", use));
        Assert.Equal(left, G.dc.GetItemAmount("Gem"));
        Assert.Equal(expected, G.dc.items.ContainsKey("Gem"));
    }

    [Fact]
    public void MoneyOperationsWorkOnTheMoneyItem()
    {
        G.dc.AddMoney(10);
        Assert.True(G.dc.HasEnoughMoney(10));
        Assert.False(G.dc.HasEnoughMoney(11));
        // One more than there is: the call returns quietly and the balance stays at 10.
        G.dc.UseMoney(11);
        Assert.Equal(10, G.dc.GetMoney());
        G.dc.UseMoney(4);
        Assert.Equal(6, G.dc.GetItemAmount("Money"));
        Assert.True(G.dc.HasEnoughItems("Money", 6));
    }

    [Fact]
    public void TheSaveDataOutlivesSceneLoads()
    {
        Host.Scenes.Register("PlayScene", _ => { });
        Host.Scenes.LoadImmediately("PlayScene");
        G.dc.AddMoney(9);
        // The coins were never saved, so they can only survive this second load in memory.
        Host.Scenes.Load("PlayScene");
        Host.RunFrame();
        Assert.Equal(9, G.dc.GetMoney());
    }
}
