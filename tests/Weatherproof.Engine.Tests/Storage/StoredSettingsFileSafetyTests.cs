/*
 * Damages, blocks or replaces settings.json and checks that StoredSettings neither throws nor
 * loses data. On opening, unreadable content is moved to a "settings.json.corrupt-" name, one
 * error is logged and the store starts empty. On writing, new content goes to a temporary file
 * that then replaces the old one; a failure keeps the old file, the in-memory values and the dirty
 * flag for a later retry. Tests share one TempFolder and one LogRecorder through Open, so opening
 * twice acts as a restart while the recorded errors add up.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Storage;

namespace Weatherproof.Engine.Tests.Storage;

/// <summary>What happens to settings.json when reading or writing it goes wrong.</summary>
public sealed class StoredSettingsFileSafetyTests : IDisposable
{
    /// <summary>
    /// One entry in each of the three maps. Tests that find 17, 0.5 or "Rain" know the file was
    /// read, and those that must start from defaults check that Money is absent.
    /// </summary>
    private const string GoodFile = "{\n  \"ints\": {\n    \"Money\": 17\n  },\n  \"floats\": {\n    \"Volume\": 0.5\n  },\n  \"strings\": {\n    \"Name\": \"Rain\"\n  }\n}\n";

    private readonly TempFolder _folder = new();
    private readonly LogRecorder _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Each row pairs a label, used in failure messages, with the exact bytes to put in
    /// settings.json. A single wrong entry makes the whole file unreadable: an int of 4294967296 is
    /// refused as out of range, not wrapped to 0.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles => new()
    {
        { "truncated", Encoding.UTF8.GetBytes(GoodFile[..(GoodFile.Length / 2)]) },
        { "empty", Array.Empty<byte>() },
        { "garbage", new byte[] { 0x00, 0xFF, 0x13, 0x37, 0xC3, 0x28, 0x7B, 0x0A } },
        { "top level is an array", "[1, 2, 3]"u8.ToArray() },
        { "map is not an object", "{\"ints\": [1], \"floats\": {}, \"strings\": {}}"u8.ToArray() },
        { "string where an int belongs", "{\"ints\": {\"Money\": \"17\"}}"u8.ToArray() },
        { "fraction where an int belongs", "{\"ints\": {\"Money\": 1.5}}"u8.ToArray() },
        { "int out of range", "{\"ints\": {\"Money\": 4294967296}}"u8.ToArray() },
        { "bool where a float belongs", "{\"floats\": {\"Volume\": true}}"u8.ToArray() },
        { "float out of range", "{\"floats\": {\"Volume\": 1e300}}"u8.ToArray() },
        { "number where a string belongs", "{\"strings\": {\"Name\": 5}}"u8.ToArray() },
        { "null value", "{\"strings\": {\"Name\": null}}"u8.ToArray() },
        { "unknown member", "{\"ints\": {}, \"bools\": {\"x\": true}}"u8.ToArray() },
        { "key in two maps", "{\"ints\": {\"k\": 1}, \"strings\": {\"k\": \"one\"}}"u8.ToArray() },
        { "key twice in one map", "{\"ints\": {\"k\": 1, \"k\": 2}}"u8.ToArray() },

        // Byte-level damage: text the JSON reader only notices when a name or value is turned into a string.
        { "bad UTF-8 in a key", Bytes("{\"strings\": {\"Na", 0xFF, "me\": \"Rain\"}}") },
        { "bad UTF-8 in a value", Bytes("{\"strings\": {\"Name\": \"Ra", 0xC3, "\"}}") },
        { "overlong UTF-8", Bytes("{\"strings\": {\"Name\": \"", 0xC0, 0xAF, "\"}}") },
        { "UTF-8 encoded surrogate", Bytes("{\"strings\": {\"Name\": \"", 0xED, 0xA0, 0x80, "\"}}") },
        { "character cut by a truncation", Bytes("{\"strings\": {\"Name\": \"Caf", 0xC3) },
        { "lone high surrogate escape in a value", "{\"strings\": {\"Name\": \"\\ud800\"}}"u8.ToArray() },
        { "lone low surrogate escape in a key", "{\"strings\": {\"\\udc00\": \"Rain\"}}"u8.ToArray() },
        { "lone surrogate escape in a member name", "{\"\\ud83d\": {}}"u8.ToArray() },
        { "lone surrogate escape in a float text", "{\"floats\": {\"Volume\": \"\\ud800\"}}"u8.ToArray() },
        { "NUL inside a string", Bytes("{\"strings\": {\"Name\": \"Ra", 0x00, "in\"}}") },
        { "NUL bytes only", new byte[16] },
        { "byte order mark only", new byte[] { 0xEF, 0xBB, 0xBF } },
        { "UTF-16 with its byte order mark", Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes(GoodFile)).ToArray() },
        { "UTF-16 big-endian without a mark", Encoding.BigEndianUnicode.GetBytes(GoodFile) },
        { "nested past the reader's depth", Encoding.UTF8.GetBytes(new string('[', 5000)) },
    };

    /// <summary>Text and single bytes, concatenated: for files with a byte no string literal can hold.</summary>
    private static byte[] Bytes(params object[] parts) =>
        parts.SelectMany(part => part is string text ? Encoding.UTF8.GetBytes(text) : new[] { Convert.ToByte(part, CultureInfo.InvariantCulture) }).ToArray();

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void AnUnreadableFileIsKeptAsideAndTheStoreStartsFromDefaults(string what, byte[] content) => KeptAsideAndStartsFromDefaults(what, content);

    // Not a row of the table above: the runner copies every row into text when it lists the tests, and a row of
    // megabytes once made the test host grow to gigabytes, which a busy machine's out-of-memory killer ended.
    [Fact]
    public void AFileLargerThanASettingsFileCanBeIsKeptAsideAndTheStoreStartsFromDefaults() =>
        KeptAsideAndStartsFromDefaults("larger than a settings file can be", Encoding.UTF8.GetBytes("{\"strings\": {\"Name\": \"" + new string('x', StoredSettings.MaxFileBytes) + "\"}}"));

    /// <summary>
    /// Shared by the table and the oversized case: opens the store on the given bytes, checks the
    /// copy set aside, then saves and reopens to show that the store is usable again.
    /// </summary>
    private void KeptAsideAndStartsFromDefaults(string what, byte[] content)
    {
        File.WriteAllBytes(_folder.File("settings.json"), content);

        using (var settings = Open())
        {
            Assert.False(settings.HasKey("Money"), what);
            Assert.Equal(-1, settings.GetInt("Money", -1));
            // Falling back to defaults is not a change, so it leaves nothing waiting to be
            // written.
            Assert.False(settings.IsDirty);

            var aside = Assert.Single(Directory.GetFiles(_folder.Path, "settings.json.corrupt-*"));
            Assert.Matches(@"settings\.json\.corrupt-\d{8}-\d{6}$", aside);
            Assert.Equal(content, File.ReadAllBytes(aside));
            // The bad file was moved, not copied, which leaves the normal name free for the next
            // save.
            Assert.False(File.Exists(settings.FilePath));

            var error = Assert.Single(_log.Lines(LogLevel.Error));
            Assert.Contains(settings.FilePath, error);
            Assert.Contains(Path.GetFileName(aside), error);

            settings.SetInt("Money", 3);
            settings.Save();
            // Saving new settings must leave the evidence byte for byte as it was.
            Assert.Equal(content, File.ReadAllBytes(aside));
        }

        // The second opening finds a good file, so the count of files set aside stays at one.
        using var reopened = Open();
        Assert.Equal(3, reopened.GetInt("Money"));
        Assert.Single(Directory.GetFiles(_folder.Path, "settings.json.corrupt-*"));
    }

    [Fact]
    public void RandomSingleByteDamageNeverStopsTheStoreAndAnythingUnreadableIsKeptAsItWas()
    {
        // Non-ASCII text in both a key and a value, so flips land inside multi-byte characters too.
        var good = Encoding.UTF8.GetBytes(GoodFile.Replace("\"Rain\"", "\"Café ☂ 雨\"", StringComparison.Ordinal)
            .Replace("\"Name\"", "\"Nämé\"", StringComparison.Ordinal));
        // The fixed seed repeats the same damage on each run, and the case text names the round
        // and byte of a failure.
        var random = new Random(11);
        var unreadable = 0;
        for (var round = 0; round < 200; round++)
        {
            var damaged = (byte[])good.Clone();
            var at = random.Next(damaged.Length);
            // The upper bounds are exclusive. Half the rounds pick from 0x80 to 0xFF, which tends
            // to break UTF-8, and the rest pick any byte, which may even be the one already there.
            damaged[at] = random.Next(2) == 0 ? (byte)random.Next(0x80, 0x100) : (byte)random.Next(0x100);
            using var folder = new TempFolder();
            using var log = new LogRecorder();
            var path = folder.File("settings.json");
            File.WriteAllBytes(path, damaged);

            using var settings = new StoredSettings(folder.Path, log.Log);

            var case_ = string.Create(CultureInfo.InvariantCulture, $"round {round}: byte {at} became 0x{damaged[at]:X2}");
            var asides = Directory.GetFiles(folder.Path, "settings.json.corrupt-*");
            // The pattern matches exactly one error. Two or more fall to the other branch, where
            // the count of zero fails them.
            if (log.Lines(LogLevel.Error) is [var error])
            {
                unreadable++;
                Assert.Contains(path, error);
                Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(asides)));
                Assert.False(File.Exists(path), case_);
                // Money comes first in the file, so finding it here would mean that entries read
                // before the damage had been kept.
                Assert.False(settings.HasKey("Money"), case_);
            }
            else
            {
                Assert.True(log.Lines(LogLevel.Error).Count == 0, case_);
                Assert.Empty(asides);
                // Damage can leave valid JSON, for example by changing a digit or a letter.
                // Opening such a file must not rewrite it.
                Assert.Equal(damaged, File.ReadAllBytes(path));
            }
        }

        // At least half the rounds must end unreadable, or the loop would prove little about
        // setting files aside; 200 is simply the number of rounds.
        Assert.InRange(unreadable, 100, 200);
    }

    [Fact]
    public async Task AFifoInThePlaceOfTheFileIsSetAsideWithoutWaitingForAWriter()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var path = _folder.File("settings.json");
        MakeFifo(path);

        // Opening a FIFO to read blocks until a writer comes. Run elsewhere, so a store that waits fails this test
        // (the generous bound only stops a hang; it does not time anything) instead of stalling the whole run.
        var opening = Task.Run(Open);
        // WhenAny returns whichever task ends first, so getting the delay back means the store is
        // still blocked.
        Assert.Same(opening, await Task.WhenAny(opening, Task.Delay(TimeSpan.FromMinutes(1))));
        using var settings = await opening;

        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "settings.json.corrupt-*"));
        Assert.False(File.Exists(path));
        // The message has to say what kind of thing was found, since there is no content to
        // describe.
        Assert.Contains("FIFO", Assert.Single(_log.Lines(LogLevel.Error)));
        Assert.False(settings.HasKey("Money"));
    }

    [Fact]
    public void ALinkToAnEndlessDeviceIsSetAsideWithoutReadingIt()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var path = _folder.File("settings.json");
        File.CreateSymbolicLink(path, "/dev/zero");

        using var settings = Open();

        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "settings.json.corrupt-*"));
        // The link itself was renamed and still points at the device. Following it to copy the
        // content would never end, as /dev/zero always has more bytes.
        Assert.Equal("/dev/zero", new FileInfo(aside).LinkTarget);
        Assert.Contains("character device", Assert.Single(_log.Lines(LogLevel.Error)));
    }

    [Theory]
    [InlineData("{\"ints\": {},\n \"floats\": {\"Volume\": 1,, }}", "line 2, byte 25")]
    [InlineData("{\"ints\": {},\n \"floats\": {\"Volume\": true}}", "\"floats\".\"Volume\" is true")]
    [InlineData("{\"ints\": {\"Money\": \"lots\"}}", "\"ints\".\"Money\" is the string \"lots\"")]
    public void TheLogSaysWhereTheFileIsWrong(string content, string expected)
    {
        File.WriteAllText(_folder.File("settings.json"), content);
        using var settings = Open();
        var error = Assert.Single(_log.Lines(LogLevel.Error));
        Assert.Contains(expected, error);
    }

    [Fact]
    public void AToleratedFileIsRead()
    {
        // A byte order mark, a trailing comma and missing members are what a hand repair tends to leave.
        var content = "\uFEFF{\"ints\": {\"Money\": 17,},\n}";
        File.WriteAllText(_folder.File("settings.json"), content, new UTF8Encoding(false));
        using var settings = Open();
        Assert.Equal(17, settings.GetInt("Money"));
        Assert.Empty(_log.Lines(LogLevel.Error));
    }

    [Fact]
    public void AnAsideNameAlreadyTakenGetsAFreshOne()
    {
        var start = DateTime.Now;
        var taken = new List<string>();
        // Takes every name from one second before the start to five seconds after, seven in all,
        // so whichever second the store stamps on its file is already used.
        for (var second = -1; second <= 5; second++)
        {
            var name = _folder.File("settings.json.corrupt-" + start.AddSeconds(second).ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
            File.WriteAllText(name, "older " + second);
            taken.Add(name);
        }

        File.WriteAllText(_folder.File("settings.json"), "not json");
        using var settings = Open();

        var asides = Directory.GetFiles(_folder.Path, "settings.json.corrupt-*");
        Assert.Equal(taken.Count + 1, asides.Length);
        foreach (var name in taken)
        {
            Assert.StartsWith("older ", File.ReadAllText(name));
        }

        // Removing the seven known names leaves the one the store made up, which must hold the new
        // bad content.
        var fresh = Assert.Single(asides.Except(taken));
        Assert.Equal("not json", File.ReadAllText(fresh));
    }

    [Fact]
    public void ALeftoverTempFileFromAKilledWriteIsIgnoredAndRemoved()
    {
        File.WriteAllText(_folder.File("settings.json"), GoodFile);
        // Holds 99 where the real file holds 17, so reading the wrong file would show, and it is
        // cut short as a killed write would leave it.
        File.WriteAllText(_folder.File("settings.json.tmp-0123456789abcdef"), "{\n  \"ints\": {\n    \"Money\": 99");

        using (var settings = Open())
        {
            Assert.Equal(17, settings.GetInt("Money"));
            Assert.Equal(0.5f, settings.GetFloat("Volume"));
            // The leftover is gone as soon as the store is open, before anything is saved.
            Assert.Equal(new[] { "settings.json" }, _folder.FileNames());
            Assert.Empty(_log.Lines(LogLevel.Error));

            // There is no Save call: closing the store at the end of the block writes the change,
            // which the parsing below relies on.
            settings.SetInt("Money", 18);
        }

        using var document = JsonDocument.Parse(File.ReadAllBytes(_folder.File("settings.json")));
        Assert.Equal(18, document.RootElement.GetProperty("ints").GetProperty("Money").GetInt32());
        // A rewrite carries over the entries that were not touched.
        Assert.Equal("Rain", document.RootElement.GetProperty("strings").GetProperty("Name").GetString());
    }

    [Fact]
    public void AWriteInterruptedBeforeTheRenameLeavesTheOldFileWhole()
    {
        File.WriteAllText(_folder.File("settings.json"), GoodFile);
        var before = File.ReadAllBytes(_folder.File("settings.json"));
        using var settings = Open();
        string? tempSeen = null;
        // The store calls this hook with the temporary path after writing and before the rename,
        // so throwing here imitates a disk failure at the last moment.
        settings.BeforeReplace = temp =>
        {
            // The new content is complete on disk beside the old file before anything is replaced.
            tempSeen = temp;
            Assert.Equal(Path.GetDirectoryName(settings.FilePath), Path.GetDirectoryName(temp));
            using var document = JsonDocument.Parse(File.ReadAllBytes(temp));
            Assert.Equal(18, document.RootElement.GetProperty("ints").GetProperty("Money").GetInt32());
            throw new IOException("No space left on device");
        };

        settings.SetInt("Money", 18);
        // Save does not pass the exception on; the failure shows in the dirty flag and the log.
        settings.Save();

        // Proves that the hook ran, without which the unchanged file would mean nothing.
        Assert.NotNull(tempSeen);
        Assert.False(File.Exists(tempSeen));
        Assert.Equal(before, File.ReadAllBytes(settings.FilePath));
        Assert.True(settings.IsDirty);
        Assert.Equal(new[] { "settings.json" }, _folder.FileNames());
        var error = Assert.Single(_log.Lines(LogLevel.Error));
        Assert.Contains("No space left on device", error);
        Assert.Contains(settings.FilePath, error);
    }

    [Fact]
    public void FailedWritesAreRetriedNoMoreOftenThanTheRetryInterval()
    {
        File.WriteAllText(_folder.File("settings.json"), GoodFile);
        using var settings = Open();
        var attempts = new List<double>();
        // The hook captures this variable, so each attempt is recorded with the time of the Tick
        // that caused it.
        var now = 0.0;
        settings.BeforeReplace = _ =>
        {
            attempts.Add(now);
            throw new IOException("disk full");
        };

        settings.SetInt("Money", 20);
        // Timeline: change seen at 0; first attempt at 0.5 fails; retries every 2 s after a failure.
        // Ten frames a second, counted in whole frames so the times are exact.
        var frame = 0;
        // Frames 0 to 50 cover 0 to 5.0 seconds. Attempts fall due at 0.5, 2.5 and 4.5, and the
        // next at 6.5 lies beyond the loop.
        for (; frame <= 50; frame++)
        {
            now = frame / 10.0;
            settings.Tick(now);
        }

        Assert.Equal(new[] { 0.5, 2.5, 4.5 }, attempts);
        Assert.True(settings.IsDirty);
        // Three failures in a row give one error, so a full disk does not flood the log.
        Assert.Single(_log.Lines(LogLevel.Error));
        Assert.Equal(new[] { "settings.json" }, _folder.FileNames());

        settings.BeforeReplace = null;
        // The frame counter carries on, so time never runs backwards: 5.1 to 7.0 includes the
        // attempt due at 6.5, which now succeeds.
        for (; frame <= 70; frame++)
        {
            now = frame / 10.0;
            settings.Tick(now);
        }

        Assert.False(settings.IsDirty);
        using var reopened = new StoredSettings(_folder.Path, _log.Log);
        Assert.Equal(20, reopened.GetInt("Money"));
        Assert.Contains(_log.Lines(LogLevel.Info), line => line.Contains("after 3 failed attempt", StringComparison.Ordinal));

        // A new failure after a success is a new streak and is reported again.
        settings.BeforeReplace = _ => throw new IOException("disk full again");
        settings.SetInt("Money", 21);
        settings.Save();
        // One error from the first streak and one from this.
        Assert.Equal(2, _log.Lines(LogLevel.Error).Count);
    }

    [Fact]
    public void ATargetThatIsAFolderMakesTheWriteFailWithoutLosingAnything()
    {
        // A folder under the file's name can be neither read as settings nor replaced by a file.
        Directory.CreateDirectory(_folder.File("settings.json"));
        File.WriteAllText(Path.Combine(_folder.File("settings.json"), "inside.txt"), "keep me");

        using var settings = Open();
        settings.SetInt("Money", 5);
        settings.Save();

        Assert.True(settings.IsDirty);
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(_folder.File("settings.json"), "inside.txt")));
        // The folder stays where it is, with no temporary file beside it and nothing set aside.
        Assert.Equal(new[] { "settings.json" }, _folder.FileNames());
        // One error in total covers both opening and saving.
        Assert.Contains(settings.FilePath, Assert.Single(_log.Lines(LogLevel.Error)));
        Assert.Equal(5, settings.GetInt("Money"));
    }

    [Fact]
    public void AMissingFolderIsCreatedOnTheFirstWrite()
    {
        // Two levels are absent, so the store must create the whole chain. Opening and reading
        // work without it, and closing the store does the write.
        var nested = Path.Combine(_folder.Path, "not", "yet");
        using (var settings = new StoredSettings(nested, _log.Log))
        {
            Assert.False(settings.HasKey("x"));
            settings.SetInt("x", 1);
        }

        Assert.True(File.Exists(Path.Combine(nested, "settings.json")));
    }

    [Fact]
    public void FolderSyncWorksOnThisPlatformAndNeverThrows()
    {
        var synced = FolderSync.TrySync(_folder.Path);
        // The result is true on Linux and macOS and false elsewhere; a folder that does not exist
        // also gives false, not an exception.
        Assert.Equal(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), synced);
        Assert.False(FolderSync.TrySync(Path.Combine(_folder.Path, "missing")));
    }

    /// <summary>
    /// Runs the system's mkfifo command, so callers must first check the platform. The exit code is
    /// checked because a test without its FIFO would pass or fail for the wrong reason.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>
    /// Each call reads the folder afresh and reports to the same recorder, so error counts span
    /// every store opened in a test.
    /// </summary>
    private StoredSettings Open() => new(_folder.Path, _log.Log);
}
