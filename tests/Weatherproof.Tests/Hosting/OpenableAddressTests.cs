using Weatherproof.Hosting;
using Weatherproof.UI;

namespace Weatherproof.Tests.Hosting;

public class OpenableAddressTests
{
    [Theory]
    [InlineData("https://example.org/privacy.html", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/", true)]
    [InlineData("https://example.org/terms.html?lang=en", true)]
    [InlineData("http://example.org/terms.html", false)] // not secure
    [InlineData("https://user:secret@example.org/privacy.html", false)] // credentials riding along
    [InlineData("https://user@example.org/", false)]
    [InlineData("file:///usr/share/weatherproof/docs/privacy.html", false)] // a file, but not ours
    [InlineData("file://fileserver/share/privacy.html", false)] // a network share
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("ftp://example.org/file", false)]
    [InlineData("docs/privacy.html", false)] // relative: would depend on the working folder
    [InlineData("-h", false)] // would reach the opener as an option
    [InlineData("https://", false)]
    [InlineData(" https://example.org", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlySecureWebAddressesWithoutCredentialsAreOpened(string? address, bool isAllowed)
    {
        Assert.Equal(isAllowed, OpenableAddress.IsAllowed(address));
    }

    [Theory]
    [InlineData(PageLinks.PRIVACY_PAGE, true)]
    [InlineData(PageLinks.TERMS_PAGE, true)]
    [InlineData("other.html", false)]
    [InlineData("../privacy.html", false)]
    public void OfTheFilesOnlyTheShippedPagesAreOpened(string page, bool isAllowed)
    {
        var address = new Uri(new Uri(PageLinks.DefaultBaseUrl), page).AbsoluteUri;
        Assert.Equal(isAllowed, OpenableAddress.IsAllowed(address));
    }
}
