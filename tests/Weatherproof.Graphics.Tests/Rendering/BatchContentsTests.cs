using System.Numerics;
using Weatherproof.Engine.Rendering;
using Weatherproof.Graphics.Rendering;

namespace Weatherproof.Graphics.Tests.Rendering;

/// <summary>
/// What a batch buffer remembers of its last filling: an object may be skipped only when the very same bytes are
/// already at the very same place, both in the buffer's memory and on the GPU. A wrong "held" draws last frame's
/// picture, so these look mostly at what must not count as held.
/// </summary>
public sealed class BatchContentsTests
{
    private static readonly MeshSource Box = MeshSource.FromShape(MeshShape.Box);
    private static readonly MeshSource Sphere = MeshSource.FromShape(MeshShape.Sphere);
    private static readonly Surface Red = new(new Vector4(1f, 0f, 0f, 1f));

    [Fact]
    public void WhatTheLastSentFillingHeldIsHeldAgainAtTheSamePlaces()
    {
        var contents = new BatchContents(room: 8);
        var a = Item(Box, Matrix4x4.CreateTranslation(1f, 2f, 3f), firstVertex: 0);
        var b = Item(Sphere, Matrix4x4.Identity, firstVertex: Box.VertexCount);
        Fill(contents, a, b);

        contents.Begin();
        Assert.True(contents.Keep(a));
        Assert.True(contents.Keep(b));
        contents.End();

        // A first filling, or one after nothing was sent, holds nothing.
        var fresh = new BatchContents(room: 8);
        fresh.Begin();
        Assert.False(fresh.Keep(a));
    }

    public static TheoryData<string> Differences => new()
    {
        "moved by the last bit", "minus zero for zero", "another surface", "another mesh", "inner faces", "another place",
    };

    [Theory]
    [MemberData(nameof(Differences))]
    public void AnythingThatWouldWriteOtherBytesOrWriteThemElsewhereIsNotHeld(string difference)
    {
        var model = Matrix4x4.CreateTranslation(0f, 0.5f, 4f);
        var first = Item(Box, model, firstVertex: 0);
        var next = Item(Sphere, Matrix4x4.Identity, firstVertex: Box.VertexCount);
        var contents = new BatchContents(room: 8);
        Fill(contents, first, next);

        var changed = difference switch
        {
            "moved by the last bit" => first with { Model = model with { M43 = MathF.BitIncrement(model.M43) } },
            "minus zero for zero" => first with { Model = model with { M41 = -0f } },
            "another surface" => first with { Surface = Red with { Frozen = 0.25f } },
            "another mesh" => first with { Source = Sphere },
            "inner faces" => first with { IsInside = true },
            "another place" => first with { FirstVertex = 4 },
            _ => throw new ArgumentOutOfRangeException(nameof(difference), difference, null),
        };

        contents.Begin();
        Assert.False(contents.Keep(changed));

        // What follows at its own unchanged place is still there.
        Assert.True(contents.Keep(next));
        contents.End();

        // And the changed object is what the buffer holds from then on.
        contents.Begin();
        Assert.True(contents.Keep(changed));
    }

    [Fact]
    public void NothingAfterAQuadIsRememberedForTheNextFilling()
    {
        var a = Item(Box, Matrix4x4.Identity, firstVertex: 0);
        var b = Item(Box, Matrix4x4.CreateTranslation(0f, 0f, 2f), firstVertex: Box.VertexCount + 4);
        var contents = new BatchContents(room: 8);
        contents.Begin();
        contents.Keep(a);
        contents.AddQuad();
        contents.Keep(b);
        contents.End();

        contents.Begin();
        Assert.True(contents.Keep(a));
        contents.AddQuad();

        // The quad's vertices lay where they lay, but what comes after a quad is not known object by object.
        Assert.False(contents.Keep(b));
    }

    [Fact]
    public void AFillingThatWasNeverSentLeavesNothingHeld()
    {
        var a = Item(Box, Matrix4x4.Identity, firstVertex: 0);
        var b = Item(Sphere, Matrix4x4.Identity, firstVertex: Box.VertexCount);
        var contents = new BatchContents(room: 8);
        Fill(contents, a, b);

        // Written into the buffer's memory, never drawn or sent: the GPU still has the old bytes.
        contents.Begin();
        contents.Keep(a with { Surface = Red });

        contents.Begin();
        Assert.False(contents.Keep(a));
        Assert.False(contents.Keep(b));
    }

    [Fact]
    public void ObjectsPastTheMostRememberedAreWrittenEveryTime()
    {
        var count = BatchContents.MostItems + 5;
        var items = Enumerable.Range(0, count).Select(i => Item(Box, Matrix4x4.CreateTranslation(i, 0f, 0f), firstVertex: i * Box.VertexCount)).ToArray();
        var contents = new BatchContents(room: 4);
        Fill(contents, items);

        contents.Begin();
        var held = items.Select(i => contents.Keep(i)).ToArray();
        Assert.All(held.Take(BatchContents.MostItems), Assert.True);
        Assert.All(held.Skip(BatchContents.MostItems), Assert.False);
        Assert.Equal(BatchContents.MostItems, contents.Room);
    }

    [Fact]
    public void FillingAgainAllocatesNothing()
    {
        var items = Enumerable.Range(0, 200).Select(i => Item(Box, Matrix4x4.CreateTranslation(i, 0f, 0f), firstVertex: i * Box.VertexCount)).ToArray();
        var contents = new BatchContents(room: 256);
        Fill(contents, items);

        var allocated = Allocations.Measure(() =>
        {
            contents.Begin();
            for (var i = 0; i < items.Length; i++)
            {
                contents.Keep(i % 7 == 0 ? items[i] with { Surface = Red with { Wet = 0.1f } } : items[i]);
            }

            contents.AddQuad();
            contents.End();
        });

        Assert.Equal(0, allocated);
    }

    private static void Fill(BatchContents contents, params BatchItem[] items)
    {
        contents.Begin();
        foreach (var item in items)
        {
            contents.Keep(item);
        }

        contents.End();
    }

    private static BatchItem Item(MeshSource source, Matrix4x4 model, int firstVertex) =>
        new(source, model, Red, IsInside: false, firstVertex, firstVertex * 3 / 2);
}
