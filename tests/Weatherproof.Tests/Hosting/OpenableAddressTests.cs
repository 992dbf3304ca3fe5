using Weatherproof.Hosting;

namespace Weatherproof.Tests.Hosting;

public class OpenableAddressTests
{
    [Theory]
    [InlineData("https://example.org/privacy.html", true)]
    [InlineData("http://example.org/terms.html?lang=en", true)]
    [InlineData("file:///usr/share/weatherproof/docs/privacy.html", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("ftp://example.org/file", false)]
    [InlineData("docs/privacy.html", false)] // relative: would depend on the working folder
    [InlineData("-h", false)] // would reach the opener as an option
    [InlineData("https://", false)]
    [InlineData(" https://example.org", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyAbsoluteWebAndFileAddressesAreOpened(string? address, bool isAllowed)
    {
        Assert.Equal(isAllowed, OpenableAddress.IsAllowed(address));
    }
}
