using Weatherproof.Engine.Core;
using Weatherproof.UI;

namespace Weatherproof.Tests.UI;

public class PageLinksTests : GameTest
{
    [Theory]
    [InlineData("https://example.org/weatherproof", "https://example.org/weatherproof/privacy.html")]
    [InlineData("https://example.org/weatherproof/", "https://example.org/weatherproof/privacy.html")]
    [InlineData("https://example.org/", "https://example.org/privacy.html")]
    [InlineData("https://example.org:8443/pages/", "https://example.org:8443/pages/privacy.html")]
    public void ABuildsWebFolderServesThePages(string configured, string expected)
    {
        Assert.Equal(expected, PageLinks.PageUrl(configured, Host.Log, PageLinks.PRIVACY_PAGE));
        Assert.Empty(Lines(LogLevel.Warning));
    }

    [Theory]
    [InlineData("http://example.org/")] // not secure
    [InlineData("https://user:secret@example.org/")] // credentials in the link
    [InlineData("https://user@example.org/")]
    [InlineData("file:///srv/pages")] // any folder, a network share even
    [InlineData("file://fileserver/share/pages")]
    [InlineData("javascript:alert(1)")]
    [InlineData("example.org/pages")] // no scheme
    public void AnyOtherBuildValueIsReportedAndTheShippedPageOpens(string configured)
    {
        Assert.Equal(PageLinks.DefaultBaseUrl + PageLinks.TERMS_PAGE, PageLinks.PageUrl(configured, Host.Log, PageLinks.TERMS_PAGE));
        var warning = Assert.Single(Lines(LogLevel.Warning));
        Assert.Contains(configured, warning, StringComparison.Ordinal);
    }

    [Fact]
    public void ThisBuildOpensTheShippedFolderBesideTheExecutable()
    {
        var expected = new Uri(Path.Combine(AppContext.BaseDirectory, PageLinks.DOCS_FOLDER, PageLinks.PRIVACY_PAGE)).AbsoluteUri;

        Assert.Equal(string.Empty, PageLinks.BuildBaseUrl);
        Assert.Equal(expected, PageLinks.PageUrl(Host.Log, PageLinks.PRIVACY_PAGE));
        Assert.Empty(Lines(LogLevel.Warning));
    }

    [Fact]
    public void TheStoredSettingsCannotRedirectThePages()
    {
        // An older settings.json may still hold this key; a hand edit must not send the links anywhere.
        Host.Settings.SetString("links_base_url", "https://elsewhere.example/");

        Assert.Equal(PageLinks.DefaultBaseUrl + PageLinks.PRIVACY_PAGE, PageLinks.PageUrl(Host.Log, PageLinks.PRIVACY_PAGE));
    }

    [Theory]
    [InlineData("https://example.org/privacy.html", 48, "https://example.org/privacy.html")]
    [InlineData("file:///home/someone/games/weatherproof/docs/privacy.html", 24, "file:///home/someone/\ngames/weatherproof/docs/\nprivacy.html")]
    [InlineData("https://example.org/a-very-long-folder-name-indeed/x.html", 10, "https://\nexample.org/\na-very-long-folder-name-indeed/\nx.html")]
    public void ALongAddressBreaksAfterSlashesIntoLinesThatFit(string address, int maxLine, string expected)
    {
        var shown = PageLinks.BreakForDisplay(address, maxLine);

        Assert.Equal(expected, shown);
        Assert.Equal(address, shown.Replace("\n", string.Empty, StringComparison.Ordinal));
    }

    [Fact]
    public void AFolderWithSpacesBecomesAnEscapedFileAddress()
    {
        var folder = Path.Combine(Path.GetTempPath(), "Weather proof #1", "docs");

        var url = PageLinks.FolderUrl(folder);

        Assert.StartsWith("file://", url, StringComparison.Ordinal);
        Assert.EndsWith("/", url, StringComparison.Ordinal);
        Assert.DoesNotContain(" ", url, StringComparison.Ordinal);
        Assert.Equal(Path.Combine(folder, "terms.html"), new Uri(new Uri(url), "terms.html").LocalPath);
    }
}
