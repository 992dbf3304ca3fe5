using Weatherproof.UI;

namespace Weatherproof.Hosting;

/// <summary>
/// Which addresses the game hands to the system's opener: https addresses with a host and no user information,
/// and the privacy and terms pages shipped beside the executable. Nothing else: no other scheme, no other file (a
/// file address can name a network share), no credentials riding along in a link.
/// </summary>
public static class OpenableAddress
{
    public static bool IsAllowed(string? address)
    {
        if (string.IsNullOrWhiteSpace(address) || address.Trim().Length != address.Length
            || !Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            return false;
        }

        if (uri.Scheme == Uri.UriSchemeHttps)
        {
            return !string.IsNullOrEmpty(uri.Host) && string.IsNullOrEmpty(uri.UserInfo);
        }

        return uri.IsFile && (address == PageLinks.ShippedPageUrl(PageLinks.PRIVACY_PAGE) || address == PageLinks.ShippedPageUrl(PageLinks.TERMS_PAGE));
    }
}
