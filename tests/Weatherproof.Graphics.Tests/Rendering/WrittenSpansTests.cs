using Weatherproof.Graphics.Rendering;

namespace Weatherproof.Graphics.Tests.Rendering;

/// <summary>
/// The spans a flush sends: a vertex or index written and left out of every span would be drawn as it was the frame
/// before, so each case checks that the spans cover all that was written, in order and without overlap, and that
/// they are few.
/// </summary>
public sealed class WrittenSpansTests
{
    public static TheoryData<string, int[]> Writes => new()
    {
        // Objects written, as (first vertex, vertex count) pairs; each has twice its vertices in indices.
        { "one object", [10, 24] },
        { "side by side", [0, 24, 24, 8, 32, 100] },
        { "a small gap is sent again", [0, 24, 24 + WrittenSpans.JoinGap, 8] },
        { "a wide gap is left out", [0, 24, 25 + WrittenSpans.JoinGap, 8] },
        { "quads after kept objects", [4_000, 4, 4_004, 4, 9_000, 4] },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void EveryWrittenVertexAndIndexIsInASpanAndKeptWideGapsAreNot(string writes, int[] objects)
    {
        var spans = new WrittenSpans(fillings: 2);
        for (var o = 0; o < objects.Length; o += 2)
        {
            spans.Write(objects[o], objects[o + 1], objects[o] * 2, objects[o + 1] * 2);
        }

        var written = spans.Of(spans.Close()).ToArray();
        AssertCovers(objects, written);
        AssertInOrder(written);

        // Only gaps wider than the join are left out.
        for (var s = 1; s < written.Length; s++)
        {
            Assert.True(written[s].FirstVertex - written[s - 1].VertexEnd > WrittenSpans.JoinGap, writes);
        }

        var wideGaps = 0;
        for (var o = 2; o < objects.Length; o += 2)
        {
            wideGaps += objects[o] - (objects[o - 2] + objects[o - 1]) > WrittenSpans.JoinGap ? 1 : 0;
        }

        Assert.Equal(wideGaps + 1, written.Length);
    }

    [Fact]
    public void AFillingOfScatteredWritesHasAtMostItsShareOfSpansAndStillCoversThemAll()
    {
        var spans = new WrittenSpans(fillings: 1);
        var objects = new List<int>();
        for (var o = 0; o < WrittenSpans.MostPerFilling * 3; o++)
        {
            objects.AddRange([o * 1_000, 10]);
            spans.Write(o * 1_000, 10, o * 2_000, 20);
        }

        var written = spans.Of(spans.Close()).ToArray();
        Assert.Equal(WrittenSpans.MostPerFilling, written.Length);
        AssertCovers([.. objects], written);
        AssertInOrder(written);
    }

    [Fact]
    public void EachFillingHasItsOwnSpansAndANewFrameForgetsThem()
    {
        var spans = new WrittenSpans(fillings: 1);
        spans.Write(0, 10, 0, 20);
        var first = spans.Close();

        // Nothing written: nothing to send.
        var empty = spans.Close();
        spans.Write(0, 4, 0, 6);
        spans.Write(2_000, 4, 3_000, 6);
        var third = spans.Close();

        Assert.Equal([new WrittenSpan(0, 10, 0, 20)], spans.Of(first).ToArray());
        Assert.True(spans.Of(empty).IsEmpty);
        Assert.Equal([new WrittenSpan(0, 4, 0, 6), new WrittenSpan(2_000, 2_004, 3_000, 3_006)], spans.Of(third).ToArray());

        // More fillings than there was room for made ahead still keep every span.
        spans.Clear();
        var closed = new List<Range>();
        for (var f = 0; f < 5; f++)
        {
            for (var o = 0; o < WrittenSpans.MostPerFilling; o++)
            {
                spans.Write(o * 1_000, 1, o * 1_000, 3);
            }

            closed.Add(spans.Close());
        }

        Assert.All(closed, filling => Assert.Equal(WrittenSpans.MostPerFilling, spans.Of(filling).Length));
        Assert.Equal(new WrittenSpan(0, 1, 0, 3), spans.Of(closed[0])[0]);
    }

    [Fact]
    public void WritingBehindWhatWasWrittenIsRefused()
    {
        var spans = new WrittenSpans();
        spans.Write(100, 10, 200, 20);
        Assert.Throws<ArgumentException>(() => spans.Write(50, 10, 300, 20));
        Assert.Throws<ArgumentException>(() => spans.Write(120, 10, 210, 20));
    }

    private static void AssertCovers(int[] objects, WrittenSpan[] spans)
    {
        for (var o = 0; o < objects.Length; o += 2)
        {
            var (first, count) = (objects[o], objects[o + 1]);
            Assert.Contains(spans, s => s.FirstVertex <= first && first + count <= s.VertexEnd
                && s.FirstIndex <= first * 2 && (first + count) * 2 <= s.IndexEnd);
        }
    }

    private static void AssertInOrder(WrittenSpan[] spans)
    {
        for (var s = 0; s < spans.Length; s++)
        {
            Assert.True(spans[s].FirstVertex < spans[s].VertexEnd && spans[s].FirstIndex < spans[s].IndexEnd);
            if (s > 0)
            {
                Assert.True(spans[s - 1].VertexEnd < spans[s].FirstVertex && spans[s - 1].IndexEnd < spans[s].FirstIndex);
            }
        }
    }
}
