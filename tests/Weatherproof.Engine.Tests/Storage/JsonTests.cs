/*
 * Pins down the JSON text that Json writes and the documents it accepts or refuses. Small private
 * record types at the end of the class stand for the data; tests write them, read them back or
 * feed hand-written text to Json.Read. Refusals are checked through JsonFormatException, whose
 * path, position and source name are what a person needs to find the mistake in a data file.
 */
using Weatherproof.Engine.Storage;

namespace Weatherproof.Engine.Tests.Storage;

public sealed class JsonTests
{
    [Fact]
    public void WritesCompactTextWithFieldsByDefault()
    {
        var value = new TD { keys = { "Money" }, values = { 17 } };
        Assert.Equal("{\"keys\":[\"Money\"],\"values\":[17]}", Json.Write(value));
    }

    [Fact]
    public void WritesIndentedTextWhenAsked()
    {
        var value = new TD { keys = { "Money" }, values = { 17 } };
        // Line ends are a bare \n and each level indents by two spaces, so the expected text is
        // the same on every platform.
        Assert.Equal("{\n  \"keys\": [\n    \"Money\"\n  ],\n  \"values\": [\n    17\n  ]\n}", Json.Write(value, indented: true));
    }

    [Fact]
    public void NestedRecordsArraysListsAndDictionariesRoundTripUnderACommaDecimalCulture()
    {
        // German formatting would turn 120.5 into 120,5, which is not a JSON number, so this
        // culture exposes a writer or reader that follows the current one.
        using var culture = new CultureScope("de-DE");
        var level = new LevelRecord
        {
            name = "level01",
            Length = 120.5f,
            areas = new[]
            {
                new AreaRecord { weather = "rain", start = 10.25f, end = 40f },
                new AreaRecord { weather = "sun", start = 50f, end = 0.1f },
            },
            rows = new List<List<int>> { new() { 1, 2 }, new() },
            prices = new Dictionary<string, int> { ["Coat_Rain"] = 30, ["coat_rain"] = 31 },
            nested = new Dictionary<string, AreaRecord> { ["finish"] = new() { weather = "snow", start = 1, end = 2 } },
        };

        var text = Json.Write(level);
        Assert.Contains("\"Length\":120.5", text);
        Assert.Contains("\"start\":10.25", text);
        // The float 0.1 must come out in its short form, without the extra digits that widening it
        // to double would show.
        Assert.Contains("\"end\":0.1", text);

        var back = Json.Read<LevelRecord>(text, "level01");
        // Writing the result again and comparing texts covers every written member at once, with
        // no need for equality on the record types.
        Assert.Equal(text, Json.Write(back));
        Assert.Equal(10.25f, back.areas[0].start);
        Assert.Equal(31, back.prices["coat_rain"]);
        Assert.Equal("snow", back.nested["finish"].weather);
        Assert.Equal(2, back.rows[0][1]);
    }

    [Fact]
    public void MemberNamesAreCaseSensitive()
    {
        var value = Json.Read<TD>("{\"Keys\":[\"Money\"],\"VALUES\":[3],\"values\":[4]}", "test");
        // "Keys" and "VALUES" match no member and are skipped like unknown ones, so keys keeps its
        // initial empty list and only the 4 arrives.
        Assert.Empty(value.keys);
        Assert.Equal(new[] { 4 }, value.values);
    }

    [Fact]
    public void UnknownMembersAreIgnored()
    {
        var value = Json.Read<TD>("{\"keys\":[\"a\"],\"extra\":{\"deep\":[1,{\"x\":null}]},\"more\":true,\"values\":[2]}", "test");
        Assert.Equal(new[] { "a" }, value.keys);
        Assert.Equal(new[] { 2 }, value.values);
    }

    [Theory]
    [InlineData("{\"values\":[\"17\"]}")]
    [InlineData("{\"values\":[1.5]}")]
    [InlineData("{\"values\":[true]}")]
    public void NumbersAreReadFromNumberTokensOnly(string text)
    {
        var error = Assert.Throws<JsonFormatException>(() => Json.Read<TD>(text, "game_data"));
        // The path counts array elements from zero, so it names the first value in each case.
        Assert.Equal("$.values[0]", error.JsonPath);
    }

    /// <summary>
    /// In the first case the second line is "values":[1,, 2]} and its second comma is the
    /// thirteenth byte. When the text ends too early, as in the fourth case, the position is one
    /// past the last byte: 12 bytes give 13.
    /// </summary>
    [Theory]
    // text, line and byte (both from 1) the reader should point at
    [InlineData("{\"keys\":[\"a\"],\n\"values\":[1,, 2]}", 2, 13)]
    [InlineData("{\"keys\":[\"a\"]\n\n   \"values\":[1]}", 3, 4)]
    [InlineData("{\"keys\":['a']}", 1, 10)]
    [InlineData("{\"keys\":[\"a\"", 1, 13)]
    [InlineData("{\"keys\":[\"a\"]} trailing", 1, 16)]
    public void AMalformedDocumentNamesTheSourceAndThePosition(string text, long line, long bytePosition)
    {
        var error = Assert.Throws<JsonFormatException>(() => Json.Read<TD>(text, "Levels/level01"));
        Assert.Equal("Levels/level01", error.SourceName);
        Assert.Equal(line, error.Line);
        Assert.Equal(bytePosition, error.BytePositionInLine);
        Assert.StartsWith("Levels/level01: ", error.Message);
        Assert.Contains($"line {line}, byte {bytePosition}", error.Message);
        Assert.False(string.IsNullOrWhiteSpace(error.Problem));
        // System.Text.Json adds its own zero-based "LineNumber" to its messages, which would
        // contradict the one-based position given here.
        Assert.DoesNotContain("LineNumber", error.Message);
    }

    [Theory]
    [InlineData("")]
    [InlineData("  \n ")]
    [InlineData("null")]
    public void AnEmptyOrNullDocumentIsAnError(string text)
    {
        // The text null is valid JSON but yields no object, so it is refused just like blank text,
        // and the message names the expected type.
        var error = Assert.Throws<JsonFormatException>(() => Json.Read<TD>(text, "game_data"));
        Assert.Contains("game_data", error.Message);
        Assert.Contains("TD", error.Message);
    }

    [Fact]
    public void NonAsciiTextStaysReadable()
    {
        Assert.Equal("[\"雨天 <b>\"]", Json.Write(new[] { "雨天 <b>" }));
    }

    // Lower-case fields, as the game's own data records have them.
    private sealed class TD
    {
        /// <summary>
        /// The lists start non-null because the initialisers in the tests add to them, and a member
        /// absent from the JSON leaves them empty.
        /// </summary>
        public List<string> keys = new();
        public List<int> values = new();
    }

    private sealed class AreaRecord
    {
        public string weather = "";
        public float start;
        public float end;
    }

    private sealed class LevelRecord
    {
        public string name = "";
        /// <summary>
        /// A property among fields, so the round trip covers both kinds of member.
        /// </summary>
        public float Length { get; set; }
        public AreaRecord[] areas = Array.Empty<AreaRecord>();
        public List<List<int>> rows = new();
        public Dictionary<string, int> prices = new();
        public Dictionary<string, AreaRecord> nested = new();
    }
}
