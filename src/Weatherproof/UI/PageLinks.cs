using Weatherproof.Engine.Hosting;
using Weatherproof.Game;

namespace Weatherproof.UI;

/// <summary>
/// Addresses of the privacy and terms pages. The pages ship with the game in the folder "docs" beside the
/// executable, so by default they open from there as file addresses and nothing needs a network. To serve them
/// from a web host instead, store a base address under <see cref="StoredKeys.LINKS_BASE_URL"/> in settings.json,
/// such as "https://example.org/weatherproof/"; the pages are then that address plus "privacy.html" and
/// "terms.html". Only https and file addresses are opened: anything else is reported and the shipped pages open.
/// </summary>
public static class PageLinks
{
    public const string PRIVACY_PAGE = "privacy.html";
    public const string TERMS_PAGE = "terms.html";

    /// <summary>The folder beside the executable that holds the shipped pages.</summary>
    public const string DOCS_FOLDER = "docs";

    /// <summary>The file address of the shipped pages' folder, ending in "/".</summary>
    public static string DefaultBaseUrl => FolderUrl(Path.Combine(AppContext.BaseDirectory, DOCS_FOLDER));

    /// <summary>The file address of <paramref name="folder"/>, ending in "/" so pages resolve inside it.</summary>
    public static string FolderUrl(string folder) =>
        new Uri(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar).AbsoluteUri;

    /// <summary>The address of <paramref name="page"/> under the stored base address, or under the shipped pages' folder.</summary>
    public static string PageUrl(EngineHost host, string page)
    {
        ArgumentNullException.ThrowIfNull(host);
        var stored = host.Settings.HasKey(StoredKeys.LINKS_BASE_URL)
            ? host.Settings.GetString(StoredKeys.LINKS_BASE_URL).Trim()
            : string.Empty;
        if (stored.Length > 0)
        {
            if (TryResolve(stored, page, out var url))
            {
                return url;
            }

            host.Log.Warning($"Settings: \"{StoredKeys.LINKS_BASE_URL}\" is \"{stored}\", which is no https or file address; opening the pages shipped with the game.");
        }

        TryResolve(DefaultBaseUrl, page, out var shipped);
        return shipped;
    }

    private static bool TryResolve(string baseAddress, string page, out string url)
    {
        url = string.Empty;

        // A base written without the closing "/" still means the folder, not a page in its parent.
        var folder = baseAddress.EndsWith('/') ? baseAddress : baseAddress + "/";
        if (!Uri.TryCreate(folder, UriKind.Absolute, out var baseUri)
            || (baseUri.Scheme != Uri.UriSchemeHttps && baseUri.Scheme != Uri.UriSchemeFile)
            || !Uri.TryCreate(baseUri, page, out var pageUri))
        {
            return false;
        }

        url = pageUri.AbsoluteUri;
        return true;
    }
}
