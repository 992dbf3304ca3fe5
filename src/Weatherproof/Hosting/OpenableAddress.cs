namespace Weatherproof.Hosting;

/// <summary>Which addresses the game hands to the system's opener: absolute web and file addresses, nothing else.</summary>
public static class OpenableAddress
{
    /// <summary>True for an absolute http, https or file address; anything else (other schemes, relative paths, blanks) is refused.</summary>
    public static bool IsAllowed(string? address)
    {
        if (string.IsNullOrWhiteSpace(address) || address.Trim().Length != address.Length)
        {
            return false;
        }

        return Uri.TryCreate(address, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeFile)
            && (uri.Scheme == Uri.UriSchemeFile || !string.IsNullOrEmpty(uri.Host));
    }
}
