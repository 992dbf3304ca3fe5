/*
 * Covers KeptFile, which moves a file that would outgrow its cap to a ".1" name, and two users of
 * that naming: Log, which rotates as it appends, and AtomicFile, which replaces a file whole. Each
 * test works in its own TempFolder and compares the complete list of file names, so a stray
 * temporary file or an extra generation fails it.
 */
using System.Text;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Storage;

namespace Weatherproof.Engine.Tests.Storage;

/// <summary>Files that start over past a size, keeping one previous generation; and whole-file replacement.</summary>
public sealed class KeptFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("log.txt", "log.1.txt")]
    [InlineData("analytics.jsonl", "analytics.1.jsonl")]
    [InlineData("last-run.replay", "last-run.1.replay")]
    [InlineData("notes", "notes.1")]
    [InlineData("settings.json.bak", "settings.json.1.bak")]
    public void ThePreviousFileSitsBesideItWithOneInItsName(string name, string previous)
    {
        // The 1 goes before the last extension only, so settings.json.bak becomes
        // settings.json.1.bak; a name without an extension gets it at the end.
        Assert.Equal(previous, KeptFile.PreviousPath(name));
        Assert.Equal(_folder.File(previous), KeptFile.PreviousPath(_folder.File(name)));
    }

    [Fact]
    public void TheLogStartsOverPastItsCapAndKeepsOnlyTheOneBefore()
    {
        var path = _folder.File("log.txt");
        using (var log = new Log { EchoToStandardError = false, FileCapBytes = 300 })
        {
            log.AttachFile(path);
            // Forty lines of at least 28 bytes come to more than 1100, while two files of 300 hold
            // 600 at most, so the log must rotate more than once and drop its oldest lines.
            for (var i = 0; i < 40; i++)
            {
                log.Info($"line {i:D2} of a long run");
            }
        }

        Assert.Equal(new[] { "log.1.txt", "log.txt" }, _folder.FileNames());
        Assert.InRange(new FileInfo(path).Length, 1, 300);
        Assert.InRange(new FileInfo(_folder.File("log.1.txt")).Length, 1, 300);

        // Nothing lost at the seam: the newest file ends the run, the previous one leads straight into it.
        var previous = File.ReadAllLines(_folder.File("log.1.txt"));
        var current = File.ReadAllLines(path);
        Assert.EndsWith("line 39 of a long run", current[^1]);
        Assert.All(previous.Concat(current), line => Assert.Matches(@"\[info\] line \d\d of a long run$", line));
        // Splitting at spaces gives the prefix, [info], "line" and then the number, so index 3
        // relies on a prefix without spaces. The run is compared from its first surviving number
        // because earlier ones are gone.
        var numbers = previous.Concat(current).Select(line => int.Parse(line.Split(' ')[3], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
    }

    [Fact]
    public void ALogReopenedByTheNextRunCountsWhatIsAlreadyThere()
    {
        var path = _folder.File("log.txt");
        // The file already holds 251 bytes. The 48 characters logged below and "[info] " bring it
        // to 306, past the cap of 300 only if the old bytes are counted.
        File.WriteAllText(path, new string('x', 250) + "\n");
        using (var log = new Log { EchoToStandardError = false, FileCapBytes = 300 })
        {
            log.AttachFile(path);
            log.Info("the first line of this run takes it past the cap");
        }

        Assert.StartsWith("xxx", File.ReadAllText(_folder.File("log.1.txt")), StringComparison.Ordinal);
        Assert.DoesNotContain("xxx", File.ReadAllText(path), StringComparison.Ordinal);
    }

    [Fact]
    public void ALineLongerThanTheCapIsStillWritten()
    {
        Assert.False(KeptFile.RotateBeforeAppend(_folder.File("missing.jsonl"), 10, 5));
        var path = _folder.File("a.jsonl");
        File.WriteAllText(path, string.Empty);
        // Ten bytes never fit a cap of 5, yet an absent or empty file is not rotated, as that
        // would gain no room. With 4 bytes present, 4 + 10 exceeds 5 and the file moves aside.
        Assert.False(KeptFile.RotateBeforeAppend(path, 10, 5));
        File.WriteAllText(path, "1234");
        Assert.True(KeptFile.RotateBeforeAppend(path, 10, 5));
        Assert.Equal("1234", File.ReadAllText(_folder.File("a.1.jsonl")));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void AWholeFileWriteCanKeepThePreviousOne()
    {
        var path = _folder.File("last-run.replay");
        AtomicFile.Write(path, "first"u8, keepPrevious: true);
        AtomicFile.Write(path, "second"u8, keepPrevious: true);
        // The third write pushes "second" into the previous slot, and "first" is lost.
        AtomicFile.Write(path, "third"u8, keepPrevious: true);

        Assert.Equal("third", File.ReadAllText(path, Encoding.UTF8));
        Assert.Equal("second", File.ReadAllText(_folder.File("last-run.1.replay"), Encoding.UTF8));
        Assert.Equal(new[] { "last-run.1.replay", "last-run.replay" }, _folder.FileNames());
    }

    [Fact]
    public void AFailedWholeFileWriteLeavesTheOldFileAndNoTemporaryOne()
    {
        var path = _folder.File("last-run.replay");
        AtomicFile.Write(path, "kept"u8);

        // The hook throws after the new content is prepared but before the swap. Even with
        // keepPrevious set, no previous copy may remain from the failed attempt.
        Assert.Throws<IOException>(() => AtomicFile.Write(path, "lost"u8, keepPrevious: true, beforeReplace: _ => throw new IOException("disk full")));

        Assert.Equal("kept", File.ReadAllText(path, Encoding.UTF8));
        Assert.Equal(new[] { "last-run.replay" }, _folder.FileNames());
    }
}
