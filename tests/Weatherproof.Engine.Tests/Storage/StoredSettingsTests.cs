/*
 * Exercises StoredSettings through the file it writes, in a temporary folder that each test case
 * has to itself, since xUnit builds a new instance of the class for every case. A restart is
 * played by disposing one store and calling Open again: disposal writes the pending changes, and
 * the second store reads them back from settings.json. Other tests parse that file as raw JSON to
 * check its layout, or drive the debounced write with made-up times passed to Tick. LogRecorder
 * collects the warnings and errors that some tests count.
 */
using System.Text.Json;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Storage;

namespace Weatherproof.Engine.Tests.Storage;

public sealed class StoredSettingsTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogRecorder _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void SettingsSurviveARestartAsOneReadableObject()
    {
        using (var first = Open())
        {
            first.SetInt("Money", 17);
            first.SetFloat("Volume", 0.75f);
            first.SetString("Name", "Rain");
        }

        using var second = Open();
        Assert.Equal(17, second.GetInt("Money"));
        Assert.Equal(0.75f, second.GetFloat("Volume"));
        Assert.Equal("Rain", second.GetString("Name"));
        Assert.False(second.IsDirty);

        var text = File.ReadAllText(second.FilePath);
        // TrimEnd drops a final line break, so the one found must lie inside the object: the file
        // is indented, not packed on one line.
        Assert.Contains('\n', text.TrimEnd());
        using var document = JsonDocument.Parse(text);
        var members = document.RootElement.EnumerateObject().Select(m => m.Name).ToArray();
        Assert.Equal(new[] { "ints", "floats", "strings" }, members);
        Assert.Equal(17, document.RootElement.GetProperty("ints").GetProperty("Money").GetInt32());
    }

    /// <summary>
    /// Picks values that are easily lost on the way: 1f / 3f needs many digits, the two zeros
    /// compare equal, and NaN and the infinities have no JSON number.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0.1f, 1.5f, -2.25f, 1f / 3f, -0f, 0f, float.Epsilon, float.MaxValue, float.MinValue, 123456.79f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void FloatsRoundTripExactlyUnderACommaDecimalCulture(float value)
    {
        using (new CultureScope("de-DE"))
        {
            using (var first = Open())
            {
                first.SetFloat("f", value);
            }

            using var second = Open();
            // Bits are compared because 0f == -0f is true; as ints they are 0 and int.MinValue, so
            // a lost sign shows up.
            Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(second.GetFloat("f")));
        }

        // The file must be readable by a process in any culture: a plain JSON number or a named literal.
        using var document = JsonDocument.Parse(File.ReadAllBytes(_folder.File("settings.json")));
        var stored = document.RootElement.GetProperty("floats").GetProperty("f");
        if (float.IsFinite(value))
        {
            Assert.Equal(value, stored.GetSingle());
        }
        else
        {
            Assert.Equal(JsonValueKind.String, stored.ValueKind);
        }
    }

    [Fact]
    public void DecimalPointIsWrittenEvenUnderACommaDecimalCulture()
    {
        using var scope = new CultureScope("de-DE");
        using (var settings = Open())
        {
            settings.SetFloat("f", 1.5f);
        }

        var text = File.ReadAllText(_folder.File("settings.json"));
        Assert.Contains("\"f\": 1.5", text);
        Assert.DoesNotContain("1,5", text);
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(0)]
    [InlineData(-1)]
    public void IntsRoundTrip(int value)
    {
        using (var first = Open())
        {
            first.SetInt("i", value);
        }

        using var second = Open();
        // The default 12345 is in no row, so a lost value cannot pass for a stored one, as 0 could
        // if the default were left out.
        Assert.Equal(value, second.GetInt("i", 12345));
    }

    [Theory]
    [InlineData("")]
    [InlineData("雨天 ☂ ünïcödé")]
    [InlineData("quote \" backslash \\ newline \n tab \t <html> & '")]
    [InlineData("\u0001 control")]
    public void StringsRoundTrip(string value)
    {
        using (var first = Open())
        {
            first.SetString("s", value);
        }

        using var second = Open();
        // For the empty string this shows that the key is stored and not treated as absent.
        Assert.True(second.HasKey("s"));
        Assert.Equal(value, second.GetString("s", "default"));
    }

    [Theory]
    [InlineData("int", "float")]
    [InlineData("int", "string")]
    [InlineData("float", "int")]
    [InlineData("float", "string")]
    [InlineData("string", "int")]
    [InlineData("string", "float")]
    public void ReadingWithAnotherTypeGivesTheDefaultAndOneWarning(string storedType, string readType)
    {
        using var settings = Open();
        switch (storedType)
        {
            case "int": settings.SetInt("Key7", 5); break;
            case "float": settings.SetFloat("Key7", 2.5f); break;
            default: settings.SetString("Key7", "five"); break;
        }

        // Three mismatched reads must add up to a single warning, and each default differs from
        // the stored value, so a conversion would be noticed.
        for (var i = 0; i < 3; i++)
        {
            switch (readType)
            {
                case "int": Assert.Equal(-4, settings.GetInt("Key7", -4)); break;
                case "float": Assert.Equal(-4.5f, settings.GetFloat("Key7", -4.5f)); break;
                default: Assert.Equal("dflt", settings.GetString("Key7", "dflt")); break;
            }
        }

        var warning = Assert.Single(_log.Lines(LogLevel.Warning));
        Assert.Contains("'Key7'", warning);
        // Both types are named, the stored one first.
        Assert.Matches($@"\b{storedType}\b.*\b{readType}\b", warning);
        Assert.True(settings.HasKey("Key7"));
    }

    [Fact]
    public void AbsentKeysGiveTheDefaultWithoutWarning()
    {
        using var settings = Open();
        Assert.Equal(3, settings.GetInt("none", 3));
        Assert.Equal(0f, settings.GetFloat("none"));
        Assert.Equal("", settings.GetString("none"));
        Assert.False(settings.HasKey("none"));
        Assert.Empty(_log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void SettingAKeyWithAnotherTypeMovesIt()
    {
        using (var first = Open())
        {
            // One key holds one value whatever its type: each call takes k out of the group it was
            // in, so only the last, the string, is written.
            first.SetInt("k", 1);
            first.SetFloat("k", 2f);
            first.SetString("k", "three");
        }

        using var document = JsonDocument.Parse(File.ReadAllBytes(_folder.File("settings.json")));
        // GetProperty throws when a member is absent, so ints and floats must be in the file even
        // when they hold no keys.
        Assert.False(document.RootElement.GetProperty("ints").TryGetProperty("k", out _));
        Assert.False(document.RootElement.GetProperty("floats").TryGetProperty("k", out _));
        Assert.Equal("three", document.RootElement.GetProperty("strings").GetProperty("k").GetString());

        using var second = Open();
        Assert.Equal("three", second.GetString("k"));
        Assert.Equal(9, second.GetInt("k", 9));
    }

    [Fact]
    public void DeletionsPersist()
    {
        using (var first = Open())
        {
            first.SetInt("a", 1);
            first.SetInt("b", 2);
            first.SetString("c", "x");
            // Saving first puts a on disk, so the deletion has to take it out of an existing file
            // rather than just cancel an unsaved change.
            first.Save();
            first.DeleteKey("a");
        }

        using (var second = Open())
        {
            Assert.False(second.HasKey("a"));
            Assert.Equal(2, second.GetInt("b"));
            // The store has only been read so far, so IsDirty shows that clearing it counts as a
            // change, which disposal then writes for the third store to see.
            second.DeleteAll();
            Assert.True(second.IsDirty);
        }

        using var third = Open();
        Assert.False(third.HasKey("b"));
        Assert.False(third.HasKey("c"));
    }

    [Fact]
    public void UnchangedValuesDoNotMakeTheStoreDirty()
    {
        using var settings = Open();
        settings.SetInt("i", 1);
        settings.SetFloat("f", float.NaN);
        settings.SetString("s", "x");
        settings.Save();
        Assert.False(settings.IsDirty);

        settings.SetInt("i", 1);
        // NaN == NaN is false, so a plain comparison would take this repeat for a change and mark
        // the store dirty.
        settings.SetFloat("f", float.NaN);
        settings.SetString("s", "x");
        settings.DeleteKey("missing");
        Assert.False(settings.IsDirty);

        settings.SetFloat("f", 0f);
        settings.SetFloat("f", -0f);
        Assert.True(settings.IsDirty);
    }

    [Fact]
    public void TickWritesOnlyOnceTheDebounceDelayHasPassed()
    {
        using var settings = Open();
        settings.SetInt("Money", 1);

        // Timeline: the change is seen at 10.0; the write is due at 10.5.
        settings.Tick(10.0);
        // This is 0.49 s after the change was seen, just short of the default 0.5 s; there is no
        // file yet, as opening a store does not create one.
        settings.Tick(10.49);
        Assert.False(File.Exists(settings.FilePath));
        Assert.True(settings.IsDirty);

        settings.Tick(10.5);
        Assert.True(File.Exists(settings.FilePath));
        Assert.False(settings.IsDirty);

        // A later change waits its own delay, counted from when it is first seen.
        settings.SetInt("Money", 2);
        settings.Tick(20.0);
        settings.Tick(20.3);
        // Only 0.3 s have passed since the tick at 20.0. Were the delay counted from the earlier
        // write at 10.5, that tick would have saved 2 already.
        Assert.Equal(1, ReadStoredInt("Money"));
        settings.Tick(20.5);
        Assert.Equal(2, ReadStoredInt("Money"));
    }

    [Fact]
    public void DebounceFollowsTheConfiguredDelay()
    {
        using var settings = Open();
        settings.DebounceSeconds = 3;
        settings.SetInt("k", 1);
        settings.Tick(0);
        settings.Tick(2.9);
        Assert.True(settings.IsDirty);
        settings.Tick(3);
        Assert.False(settings.IsDirty);
    }

    [Fact]
    public void SaveWritesAtOnce()
    {
        using var settings = Open();
        settings.SetString("s", "now");
        settings.Save();
        Assert.False(settings.IsDirty);
        // Opened while the first store is still alive and undisposed, so the value can only have
        // come from the file Save wrote.
        using var other = new StoredSettings(_folder.Path, _log.Log);
        Assert.Equal("now", other.GetString("s"));
    }

    [Fact]
    public void ChangesFromManyThreadsAreAllKept()
    {
        using (var settings = Open())
        {
            settings.DebounceSeconds = 0;
            var now = 0.0;
            Parallel.For(0, 8, thread =>
            {
                for (var i = 0; i < 200; i++)
                {
                    settings.SetInt($"t{thread}-{i}", i);
                    settings.SetString($"t{thread}-{i}", $"v{i}");
                    // Only iteration 0 touches now, so the shared variable needs no lock; the
                    // other seven call Save at i = 0, 50, 100 and 150, which makes 28 saves
                    // competing with the ticks.
                    if (thread == 0)
                    {
                        now += 0.1;
                        settings.Tick(now);
                    }
                    else if (i % 50 == 0)
                    {
                        settings.Save();
                    }
                }
            });
        }

        using var reopened = Open();
        for (var thread = 0; thread < 8; thread++)
        {
            for (var i = 0; i < 200; i++)
            {
                // The int under the same key was replaced by the string set right after it, so
                // each of the 1600 keys must come back as a string.
                Assert.Equal($"v{i}", reopened.GetString($"t{thread}-{i}"));
            }
        }

        Assert.Empty(_log.Lines(LogLevel.Error));
        // No temporary or partial file may be left beside the settings.
        Assert.Equal(new[] { "settings.json" }, _folder.FileNames());
    }

    private StoredSettings Open() => new(_folder.Path, _log.Log);

    /// <summary>
    /// Reads the file itself, because the store would answer with a value not yet written; throws
    /// if the file or the key is missing.
    /// </summary>
    private int ReadStoredInt(string key)
    {
        using var document = JsonDocument.Parse(File.ReadAllBytes(_folder.File("settings.json")));
        return document.RootElement.GetProperty("ints").GetProperty(key).GetInt32();
    }
}
