using Weatherproof.Engine.Core;
using Weatherproof.Game;
using Weatherproof.UI;

namespace Weatherproof.Tests.UI;

public class PageLinksTests : GameTest
{
    [Theory]
    [InlineData("https://example.org/weatherproof", "https://example.org/weatherproof/privacy.html")]
    [InlineData("https://example.org/weatherproof/", "https://example.org/weatherproof/privacy.html")]
    [InlineData("  https://example.org/  ", "https://example.org/privacy.html")]
    [InlineData("file:///srv/pages", "file:///srv/pages/privacy.html")]
    public void AStoredBaseAddressServesThePages(string stored, string expected)
    {
        Host.Settings.SetString(StoredKeys.LINKS_BASE_URL, stored);

        Assert.Equal(expected, PageLinks.PageUrl(Host, PageLinks.PRIVACY_PAGE));
        Assert.Empty(Lines(LogLevel.Warning));
    }

    [Theory]
    [InlineData("http://example.org/")] // not secure
    [InlineData("javascript:alert(1)")]
    [InlineData("example.org/pages")] // no scheme
    public void AnyOtherBaseIsReportedAndTheShippedPageOpens(string stored)
    {
        Host.Settings.SetString(StoredKeys.LINKS_BASE_URL, stored);

        Assert.Equal(PageLinks.DefaultBaseUrl + PageLinks.TERMS_PAGE, PageLinks.PageUrl(Host, PageLinks.TERMS_PAGE));
        var warning = Assert.Single(Lines(LogLevel.Warning));
        Assert.Contains(StoredKeys.LINKS_BASE_URL, warning, StringComparison.Ordinal);
        Assert.Contains(stored, warning, StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutAStoredBaseTheShippedFolderBesideTheExecutableServesThem()
    {
        var expected = new Uri(Path.Combine(AppContext.BaseDirectory, PageLinks.DOCS_FOLDER, PageLinks.PRIVACY_PAGE)).AbsoluteUri;

        Assert.Equal(expected, PageLinks.PageUrl(Host, PageLinks.PRIVACY_PAGE));
        Assert.False(Host.Settings.HasKey(StoredKeys.LINKS_BASE_URL)); // reading never writes it
        Assert.Empty(Lines(LogLevel.Warning));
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
