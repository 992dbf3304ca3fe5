/*
 * Checks what becomes of stored "data_center" text that cannot be read, or only in part, when the
 * game loads it or saves over it. Most tests put the text on disk in a temporary folder through
 * StoreAndRestart, then call Load or Save on G.dc. They look at three places afterwards: the
 * amounts in memory, the copies beside the settings, and the error lines in the log. The last two
 * tests use the host as the base class set it up, where the copy goes under a second settings key
 * instead of into a file.
 */
using Weatherproof.Engine.Core;
using Weatherproof.Game;

namespace Weatherproof.Tests.Game;

/// <summary>Stored "data_center" text the game did not write: a clear error, a copy kept, what pairs up loaded.</summary>
public class SaveDataFaultTests : GameTest
{
    /// <summary>
    /// The star stands for the part that differs between copies, so one folder can hold several and
    /// a test can count them.
    /// </summary>
    private const string CopyPattern = "data_center.corrupt-*.json";

    // Columns: stored text, coins after Load (3 were in memory), gems after Load, words the error names.
    public static TheoryData<string, int, int, string> UnreadableTexts => new()
    {
        { "{not json", 3, 0, "line 1" },
        { "[]", 3, 0, "data_center" },
        { "{\"values\":[4]}", 3, 0, "\"keys\"" },
        { "{\"keys\":[\"Money\"]}", 3, 0, "\"values\"" },
        { "{\"keys\":[\"Money\",\"Gem\"],\"values\":[4]}", 4, 0, "2 keys but 1 values" },
        { "{\"keys\":[\"Money\"],\"values\":[4,9]}", 4, 0, "1 keys but 2 values" },
        { "{\"keys\":[\"Money\",\"Gem\",\"Money\"],\"values\":[4,2,9]}", 4, 2, "\"Money\" repeats" },
        { "{\"keys\":[null,\"Gem\"],\"values\":[4,2]}", 0, 2, "keys[0]" },
        { "{\"keys\":[\"\\ud800\"],\"values\":[4]}", 3, 0, "keys[0]" },
        { "{\"keys\":[\"Money\"],\"values\":[4294967296]}", 3, 0, "values[0]" },
        { "{\"keys\":[\"Money\"],\"values\":[4]} trailing", 3, 0, "line 1" },
        { new string('[', 200), 3, 0, "data_center" },
        { "{\"keys\":[\"Money\",\"Gem\"],\"values\":[-5,2]}", 0, 2, "\"Money\" is -5, below 0" },
    };

    /// <summary>
    /// Three coins after Load mean nothing was paired and memory was left alone. Otherwise keys and
    /// values pair by index and the first of a repeated key wins: Money, Gem, Money with 4, 2, 9
    /// gives 4 coins and 2 gems. A null key or a negative amount drops only its own pair.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadableTexts))]
    public void UnreadableSaveDataIsKeptInAFileNextToTheSettingsBeforeAnythingOverwritesIt(string text, int coins, int gems, string named)
    {
        using var folder = new TempFolder();
        StoreAndRestart(folder, text);
        // Three coins in memory tell a load that changed nothing (3) from one that replaced the
        // amounts (0 or 4).
        G.dc.AddMoney(3);

        G.dc.Load();

        Assert.Equal(coins, G.dc.GetMoney());
        Assert.Equal(gems, G.dc.GetItemAmount("Gem"));
        var copy = Assert.Single(folder.Files(CopyPattern));
        Assert.Equal(text, File.ReadAllText(copy));
        var error = Assert.Single(Lines(LogLevel.Error));
        Assert.Contains("data_center", error, StringComparison.Ordinal);
        Assert.Contains(named, error, StringComparison.Ordinal);
        Assert.Contains(copy, error, StringComparison.Ordinal);

        // Save replaces the bad text with readable text, so the second Load must add neither a
        // copy nor an error line.
        G.dc.AddMoney(1);
        G.dc.Save();
        G.dc.Load();

        Assert.Equal(coins + 1, G.dc.GetMoney());
        Assert.Equal(text, File.ReadAllText(Assert.Single(folder.Files(CopyPattern))));
        Assert.Single(Lines(LogLevel.Error));
    }

    [Fact]
    public void ReadingTheSameUnreadableTextAgainKeepsOneCopy()
    {
        using var folder = new TempFolder();
        StoreAndRestart(folder, "{broken");
        G.dc.Load();
        G.dc.Load();

        // A new host on the same folder must also recognise the text that was already copied, not
        // just the host that copied it.
        StartHost(folder.Path);
        G.dc.Load();

        Assert.Single(folder.Files(CopyPattern));
        // Load leaves the stored text as it was; only a save replaces it.
        Assert.Equal("{broken", Host.Settings.GetString(G.DATA_CENTER));
    }

    [Fact]
    public void DifferentUnreadableTextsEachKeepTheirOwnCopy()
    {
        using var folder = new TempFolder();
        StoreAndRestart(folder, "{first");
        G.dc.Load();
        StoreAndRestart(folder, "{second");
        G.dc.Load();

        // Sorted because the order in which files are listed is not part of the check.
        var copies = folder.Files(CopyPattern).Select(File.ReadAllText).Order(StringComparer.Ordinal);
        Assert.Equal(new[] { "{first", "{second" }, copies);
    }

    [Fact]
    public void SavingBeforeAnyLoadKeepsUnreadableTextFirst()
    {
        using var folder = new TempFolder();
        StoreAndRestart(folder, "{\"keys\":[\"Money\"],\"values\":");

        // No Load comes first, so Save itself has to notice the cut-off text and copy it before
        // writing.
        G.dc.AddMoney(2);
        G.dc.Save();

        Assert.Equal("{\"keys\":[\"Money\"],\"values\":", File.ReadAllText(Assert.Single(folder.Files(CopyPattern))));
        Assert.Equal("{\"keys\":[\"Money\"],\"values\":[2]}", Host.Settings.GetString(G.DATA_CENTER));
        Assert.Contains("before saving over them", Assert.Single(Lines(LogLevel.Error)), StringComparison.Ordinal);
    }

    [Fact]
    public void SavingOverReadableTextKeepsNoCopy()
    {
        using var folder = new TempFolder();
        StoreAndRestart(folder, "{\"keys\":[\"Money\"],\"values\":[5]}");

        G.dc.AddMoney(2);
        G.dc.Save();

        Assert.Empty(folder.Files(CopyPattern));
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Fact]
    public void WithoutADataFolderTheCopyIsKeptInTheStoredSettings()
    {
        Host.Settings.SetString(G.DATA_CENTER, "{oops");
        G.dc.Load();

        Assert.Equal("{oops", Host.Settings.GetString(StoredKeys.DATA_CENTER_CORRUPT));
        Assert.Contains("\"data_center_corrupt\"", Assert.Single(Lines(LogLevel.Error)), StringComparison.Ordinal);

        // A later save must leave the copy's key alone.
        G.dc.AddMoney(1);
        G.dc.Save();
        Assert.Equal("{oops", Host.Settings.GetString(StoredKeys.DATA_CENTER_CORRUPT));
    }

    [Fact]
    public void AnEarlierCopyInTheStoredSettingsIsNotOverwritten()
    {
        // The first key is already taken, so the newer text has to move on to the key ending in
        // "_2".
        Host.Settings.SetString(StoredKeys.DATA_CENTER_CORRUPT, "{older");
        Host.Settings.SetString(G.DATA_CENTER, "{newer");
        G.dc.Load();

        Assert.Equal("{older", Host.Settings.GetString(StoredKeys.DATA_CENTER_CORRUPT));
        Assert.Equal("{newer", Host.Settings.GetString(StoredKeys.DATA_CENTER_CORRUPT + "_2"));
    }

    /// <summary>Stores <paramref name="text"/> as "data_center" on disk and starts the game again on that folder.</summary>
    private void StoreAndRestart(TempFolder folder, string text)
    {
        // The first host only writes the text to disk. The second reads it back as a fresh start
        // would, and the last check proves the text survived that trip unchanged.
        StartHost(folder.Path);
        Host.Settings.SetString(G.DATA_CENTER, text);
        Host.Settings.Save();
        StartHost(folder.Path);
        Assert.Equal(text, Host.Settings.GetString(G.DATA_CENTER));
    }
}
