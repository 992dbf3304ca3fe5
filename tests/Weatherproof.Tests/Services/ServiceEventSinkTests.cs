/*
 * Records service events through the sink and reads them back from the three places they go: the
 * file in the data folder, the log and the sink's memory. The sink is taken with For(Host), which
 * gives the same one each time for a host. Tests of the file first start a host on a temporary
 * folder, since without a data folder events stay in memory only. The file is parsed as JSON line
 * by line, so a broken or mixed line fails the test.
 */
using System.Globalization;
using System.Text.Json;
using Weatherproof.Engine.Core;
using Weatherproof.Services;

namespace Weatherproof.Tests.Services;

/// <summary>analytics.jsonl: one JSON object per line, with the members the services issue fixes.</summary>
public class ServiceEventSinkTests : GameTest
{
    /// <summary>
    /// A fixed local time with milliseconds, so that the change to UTC and the fraction are both
    /// checked. On a machine two hours ahead of UTC it must be written as 12:30:05.250.
    /// </summary>
    private static readonly DateTime LocalNow = new(2025, 6, 1, 14, 30, 5, 250, DateTimeKind.Local);

    [Fact]
    public void EachCallIsOneLineWithItsMembersInTheDataFolderAndEchoedToTheLog()
    {
        using var folder = new TempFolder();
        StartHost(folder.Path);
        // Has to be set before the first Record, as each line takes its time from this clock.
        Host.Clock.LocalTimeSource = () => LocalNow;
        var sink = ServiceEventSink.For(Host);

        // The four calls cover the shapes a line can have: with a status, with a value, with
        // parameters and with none of them.
        sink.Record(ServiceEvent.AnalyticsSdk, ServiceEvent.ProgressionKind, "12", ServiceEvent.StartStatus);
        sink.Record(ServiceEvent.AnalyticsSdk, ServiceEvent.DesignKind, "ga_levelbannerAds", value: 4.0);
        sink.Record(ServiceEvent.SocialSdk, ServiceEvent.AppEventKind, "bannerAds", parameters: [new("fb_level", "4"), new("fb_count", 3), new("fb_share", 0.1f)]);
        sink.Record(ServiceEvent.SocialSdk, ServiceEvent.ActivateKind, "app");

        var lines = File.ReadAllLines(Path.Combine(folder.Path, ServiceEventSink.FileName));
        Assert.Equal(4, lines.Length);
        var docs = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        var utc = LocalNow.ToUniversalTime();
        foreach (var doc in docs)
        {
            var t = doc.GetProperty("t").GetString()!;
            Assert.EndsWith("Z", t, StringComparison.Ordinal);
            // RoundtripKind keeps the parsed time in UTC. Without it Parse would turn a "Z" time
            // into local time, and the comparison, which looks only at the ticks, would fail away
            // from UTC.
            Assert.Equal(utc, DateTime.Parse(t, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind));
        }

        // Compares names in written order, which also shows that members not given are left out
        // and not written as null.
        Assert.Equal(["t", "sdk", "kind", "name", "status"], docs[0].EnumerateObject().Select(p => p.Name));
        Assert.Equal(("analytics", "progression", "12", "start"), (docs[0].GetProperty("sdk").GetString(), docs[0].GetProperty("kind").GetString(), docs[0].GetProperty("name").GetString(), docs[0].GetProperty("status").GetString()));
        Assert.Equal(["t", "sdk", "kind", "name", "value"], docs[1].EnumerateObject().Select(p => p.Name));
        Assert.Equal(4.0, docs[1].GetProperty("value").GetDouble());
        var parameters = docs[2].GetProperty("params");
        // The text "4" stays a JSON string, while the number 3 on the next line stays a number.
        Assert.Equal(JsonValueKind.String, parameters.GetProperty("fb_level").ValueKind);
        Assert.Equal(3, parameters.GetProperty("fb_count").GetInt32());
        // Checks the raw text, because a float widened to double on the way would be written as
        // 0.10000000149011612.
        Assert.Equal("0.1", parameters.GetProperty("fb_share").GetRawText());
        Assert.Equal(["t", "sdk", "kind", "name"], docs[3].EnumerateObject().Select(p => p.Name));

        // The log carries the very text of the file's lines behind a prefix, so the prefix is cut
        // off before comparing.
        Assert.Equal(lines, Lines(LogLevel.Info).Where(l => l.StartsWith("Service event ", StringComparison.Ordinal)).Select(l => l["Service event ".Length..]));
        Assert.Equal(lines, sink.Events().Select(e => e.Json));
    }

    [Fact]
    public void WithoutADataFolderTheEventsAreKeptInMemory()
    {
        var sink = ServiceEventSink.For(Host);

        sink.Record(ServiceEvent.SocialSdk, ServiceEvent.AppEventKind, "bannerAds", parameters: [new("fb_level", "1")]);

        // A null path is how the sink says that it writes no file.
        Assert.Null(sink.FilePath);
        var recorded = Assert.Single(sink.Events());
        Assert.Equal("1", recorded.Param("fb_level"));
        Assert.Same(sink, ServiceEventSink.For(Host));
    }

    [Fact]
    public void CallsFromManyThreadsAtOnceEachBecomeOneWholeLine()
    {
        using var folder = new TempFolder();
        StartHost(folder.Path);
        var sink = ServiceEventSink.For(Host);

        // Each event carries its own number, so a lost, doubled or mixed line can be told from the
        // rest.
        Parallel.For(0, 400, i => sink.Record(ServiceEvent.SocialSdk, ServiceEvent.AppEventKind, "e" + i.ToString(CultureInfo.InvariantCulture), parameters: [new("i", i)]));

        var lines = File.ReadAllLines(sink.FilePath!);
        Assert.Equal(400, lines.Length);
        // The lines land in whatever order the threads reached the sink, so the numbers are sorted
        // before they are compared with 0 to 399.
        var seen = lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("params").GetProperty("i").GetInt32()).Order();
        Assert.Equal(Enumerable.Range(0, 400), seen);
        Assert.Equal(400, sink.Events().Count);
    }

    [Fact]
    public void PastItsCapTheFileStartsOverKeepingTheOneBeforeAndEveryLineWhole()
    {
        using var folder = new TempFolder();
        StartHost(folder.Path);
        var sink = ServiceEventSink.For(Host);
        // Small enough to be passed several times. The member names and punctuation alone take
        // over 50 bytes a line, so 60 lines exceed 3000 bytes, more than the two files may hold
        // together.
        sink.CapBytes = 1000;

        for (var i = 0; i < 60; i++)
        {
            sink.Record(ServiceEvent.SocialSdk, ServiceEvent.AppEventKind, "e" + i.ToString(CultureInfo.InvariantCulture), parameters: [new("i", i)]);
        }

        var previousPath = Path.Combine(folder.Path, "analytics.1.jsonl");
        // At least one byte as well as at most the cap: starting over must leave the new line in
        // the file.
        Assert.InRange(new FileInfo(sink.FilePath!).Length, 1, 1000);
        Assert.InRange(new FileInfo(previousPath).Length, 1, 1000);
        // Only one earlier file is kept, however often the file starts over, so the oldest events
        // are gone from the disk.
        Assert.Equal(2, Directory.GetFiles(folder.Path, "analytics*.jsonl").Length);
        // The earlier file is read first, so that the numbers come in the order they were
        // recorded.
        var numbers = File.ReadAllLines(previousPath).Concat(File.ReadAllLines(sink.FilePath!))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("params").GetProperty("i").GetInt32()).ToArray();
        Assert.Equal(59, numbers[^1]);
        // The kept numbers must run on without a gap or a repeat, also where one file ends and the
        // next begins: for example 48 to 59 and nothing missing between.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
    }

    [Fact]
    public void AFileThatCannotBeWrittenIsReportedOnceAndTheEventsStayInMemory()
    {
        using var folder = new TempFolder();
        StartHost(folder.Path);
        // A folder that already has the file's name makes every append fail.
        Directory.CreateDirectory(Path.Combine(folder.Path, ServiceEventSink.FileName));
        var sink = ServiceEventSink.For(Host);

        sink.Record(ServiceEvent.SocialSdk, ServiceEvent.ActivateKind, "app");
        sink.Record(ServiceEvent.SocialSdk, ServiceEvent.ActivateKind, "app");

        Assert.Equal(2, sink.Events().Count);
        // Two events failed to be written but there is one warning, so a lasting failure does not
        // fill the log.
        Assert.Single(Lines(LogLevel.Warning), l => l.StartsWith("Cannot append to ", StringComparison.Ordinal));
    }

    [Fact]
    public void ARunOfTheGameWritesItsEventsToTheFile()
    {
        using var folder = new TempFolder();
        StartHost(folder.Path);
        StartGame();
        Host.RunSeconds(1);

        var lines = File.ReadAllLines(Path.Combine(folder.Path, ServiceEventSink.FileName));
        var kinds = lines.Select(l => JsonDocument.Parse(l).RootElement).Select(e => $"{e.GetProperty("sdk").GetString()}:{e.GetProperty("kind").GetString()}").ToList();
        // The exact list in file order, so an event added, dropped or moved in the game's start
        // fails here. The social SDK's init appears twice.
        Assert.Equal(["analytics:init", "social:init", "analytics:progression", "social:init", "social:activate"], kinds);
    }
}
