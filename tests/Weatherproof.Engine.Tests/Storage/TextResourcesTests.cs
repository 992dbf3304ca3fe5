/*
 * Checks how TextResources takes in texts and what it names them: from a folder on disk, from an
 * assembly's manifest resources, or one at a time. The folder tests write files into a TempFolder,
 * register it and look at Names and LoadText, while FakeAssembly offers manifest resources that
 * the test chooses. Names taken from a folder or an assembly leave out the extension and use
 * forward slashes.
 */
using System.Reflection;
using System.Text;
using Weatherproof.Engine.Storage;

namespace Weatherproof.Engine.Tests.Storage;

public sealed class TextResourcesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void AFolderIsRegisteredByRelativePathWithoutExtension()
    {
        Write("game_data.json", "{\"coins\":1}");
        Write("Levels/level01.json", "{\"length\":100}");
        Write("Levels/Hard/level09.JSON", "{\"length\":900}");
        Write("Levels/notes.txt", "not a resource");
        // The extension is matched whole, so json~ is passed over, while the upper-case JSON above
        // is taken.
        Write("Levels/level01.json~", "editor backup");

        var resources = new TextResources();
        var count = resources.RegisterFolder(_folder.Path);

        Assert.Equal(3, count);
        // Ordinal order puts the capital L before g, and within Levels the H before the l.
        Assert.Equal(new[] { "Levels/Hard/level09", "Levels/level01", "game_data" }, resources.Names);
        Assert.Equal("{\"length\":100}", resources.LoadText("Levels/level01"));
        Assert.True(resources.Contains("game_data"));
        Assert.False(resources.Contains("Levels/notes"));
        // Lookup is case-sensitive, takes no extension and answers null for an unknown name.
        Assert.Null(resources.LoadText("levels/level01"));
        Assert.Null(resources.LoadText("Levels/level01.json"));
    }

    [Fact]
    public void OtherExtensionsCanBeChosen()
    {
        Write("a.txt", "A");
        Write("b.json", "B");
        var resources = new TextResources();
        // The extension is given without a dot and takes the place of json, so b.json is left out.
        resources.RegisterFolder(_folder.Path, "txt");
        Assert.Equal(new[] { "a" }, resources.Names);
    }

    [Fact]
    public void AByteOrderMarkIsNotPartOfTheText()
    {
        // This encoding makes WriteAllText put the bytes of the mark before the text; kept, it
        // would show up as an extra character ahead of the brace.
        File.WriteAllText(_folder.File("bom.json"), "{}", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        var resources = new TextResources();
        resources.RegisterFolder(_folder.Path);
        Assert.Equal("{}", resources.LoadText("bom"));
    }

    [Fact]
    public void AMissingFolderIsAnErrorNamingIt()
    {
        var missing = _folder.File("Content");
        var error = Assert.Throws<DirectoryNotFoundException>(() => new TextResources().RegisterFolder(missing));
        Assert.Contains(missing, error.Message);
    }

    [Fact]
    public void ALaterRegistrationReplacesAnEarlierOne()
    {
        var resources = new TextResources();
        resources.Register("game_data", "old");
        resources.Register("game_data", "new");
        Assert.Equal("new", resources.LoadText("game_data"));
        Assert.Equal(1, resources.Count);
    }

    /// <summary>
    /// The prefix is matched by case, the extension is not. What is left becomes the name:
    /// Levels.level01 turns into Levels/level01, but a name that already has slashes keeps its
    /// dots, as in Levels/level.v2, and a backslash becomes a slash. With nothing left between
    /// prefix and extension there is no name.
    /// </summary>
    [Theory]
    // manifest resource name, prefix, expected name (empty: not taken)
    [InlineData("Weatherproof.Content.game_data.json", "Weatherproof.Content.", "game_data")]
    [InlineData("Weatherproof.Content.Levels.level01.json", "Weatherproof.Content.", "Levels/level01")]
    [InlineData("Weatherproof.Content.Levels.level01.JSON", "Weatherproof.Content.", "Levels/level01")]
    [InlineData("Content/Levels/level.v2.json", "Content/", "Levels/level.v2")]
    [InlineData("Content/Levels\\level01.json", "Content/", "Levels/level01")]
    [InlineData("Weatherproof.Content.game_data.json", "Other.", "")]
    [InlineData("Weatherproof.Content.logo.png", "Weatherproof.Content.", "")]
    [InlineData("Weatherproof.Content..json", "Weatherproof.Content.", "")]
    [InlineData("weatherproof.content.game_data.json", "Weatherproof.Content.", "")]
    public void ManifestResourceNamesMapToResourceNames(string resourceName, string prefix, string expected)
    {
        var name = TextResources.NameForManifestResource(resourceName, prefix);
        Assert.Equal(expected, name ?? "");
    }

    [Fact]
    public void EmbeddedResourcesAreRegisteredUnderTheirMappedNames()
    {
        var assembly = new FakeAssembly(new Dictionary<string, string>
        {
            ["Weatherproof.Content.game_data.json"] = "{\"coins\":3}",
            ["Weatherproof.Content.Levels.level02.json"] = "{\"length\":200}",
            ["Weatherproof.Content.Sprites.coin.png"] = "binary",
            ["Weatherproof.Other.thing.json"] = "{}",
        });

        var resources = new TextResources();
        var count = resources.RegisterEmbedded(assembly, "Weatherproof.Content.");

        // The png fails on its extension and the Weatherproof.Other entry on its prefix.
        Assert.Equal(2, count);
        Assert.Equal(new[] { "Levels/level02", "game_data" }, resources.Names);
        Assert.Equal("{\"coins\":3}", resources.LoadText("game_data"));
    }

    private void Write(string relativePath, string text)
    {
        var path = _folder.File(relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>An assembly that holds only the given manifest resources.</summary>
    private sealed class FakeAssembly : Assembly
    {
        private readonly Dictionary<string, string> _resources;

        public FakeAssembly(Dictionary<string, string> resources) => _resources = resources;

        public override string[] GetManifestResourceNames() => _resources.Keys.ToArray();

        /// <summary>
        /// Null for an unknown name, as with a real assembly; each call gives a new stream, so a
        /// reader may dispose it.
        /// </summary>
        public override Stream? GetManifestResourceStream(string name) =>
            _resources.TryGetValue(name, out var text) ? new MemoryStream(Encoding.UTF8.GetBytes(text)) : null;

        public override AssemblyName GetName() => new("Fake");
    }
}
