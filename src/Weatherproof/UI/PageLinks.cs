using System.Reflection;
using Weatherproof.Engine.Core;
using Weatherproof.Hosting;

namespace Weatherproof.UI;

/// <summary>
/// Addresses of the privacy and terms pages. They are a setting of the build, never of the player's stored
/// settings: build with <c>-p:PagesBaseUrl=https://example.org/weatherproof/</c> to serve them from a web host
/// (the pages are then that folder plus "privacy.html" and "terms.html"). Without it, or when the value is no https
/// address without user information, the pages shipped in the folder "docs" beside the executable open, as file
/// addresses that need no network.
/// </summary>
public static class PageLinks
{
    public const string PRIVACY_PAGE = "privacy.html";
    public const string TERMS_PAGE = "terms.html";

    /// <summary>The folder beside the executable that holds the shipped pages.</summary>
    public const string DOCS_FOLDER = "docs";

    /// <summary>The assembly metadata key the build writes the pages' web folder under.</summary>
    public const string BuildSettingKey = "PagesBaseUrl";

    /// <summary>The file address of the shipped pages' folder, ending in "/".</summary>
    public static string DefaultBaseUrl => FolderUrl(Path.Combine(AppContext.BaseDirectory, DOCS_FOLDER));

    /// <summary>The web folder this build was given for the pages; "" when it was given none.</summary>
    public static string BuildBaseUrl =>
        typeof(PageLinks).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == BuildSettingKey)?.Value?.Trim() ?? string.Empty;

    /// <summary>The file address of <paramref name="folder"/>, ending in "/" so pages resolve inside it.</summary>
    public static string FolderUrl(string folder) =>
        new Uri(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar).AbsoluteUri;

    /// <summary>The file address of a page shipped beside the executable.</summary>
    public static string ShippedPageUrl(string page) => new Uri(new Uri(DefaultBaseUrl), page).AbsoluteUri;

    /// <summary>The address of <paramref name="page"/> under this build's web folder, or the shipped page.</summary>
    public static string PageUrl(Log log, string page) => PageUrl(BuildBaseUrl, log, page);

    /// <summary>
    /// <paramref name="address"/> in lines of at most <paramref name="maxLine"/> characters, broken after a "/"
    /// (a label breaks only at line ends, and an install folder's address is longer than the toast is wide); a
    /// part longer than a line stays whole. Joining the lines gives the address back.
    /// </summary>
    public static string BreakForDisplay(string address, int maxLine)
    {
        ArgumentNullException.ThrowIfNull(address);
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        var start = 0;
        while (start < address.Length)
        {
            var slash = address.IndexOf('/', start);
            var end = slash < 0 ? address.Length : slash + 1;
            var part = address[start..end];
            if (line.Length > 0 && line.Length + part.Length > maxLine)
            {
                lines.Add(line.ToString());
                line.Clear();
            }

            line.Append(part);
            start = end;
        }

        lines.Add(line.ToString());
        return string.Join('\n', lines);
    }

    /// <summary>The address of <paramref name="page"/> under <paramref name="baseAddress"/> ("" for the shipped page).</summary>
    internal static string PageUrl(string baseAddress, Log log, string page)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (baseAddress.Length > 0)
        {
            // A base written without the closing "/" still means the folder, not a page in its parent.
            var folder = baseAddress.EndsWith('/') ? baseAddress : baseAddress + "/";
            if (Uri.TryCreate(folder, UriKind.Absolute, out var baseUri) && baseUri.Scheme == Uri.UriSchemeHttps
                && Uri.TryCreate(baseUri, page, out var pageUri) && OpenableAddress.IsAllowed(pageUri.AbsoluteUri))
            {
                return pageUri.AbsoluteUri;
            }

            log.Warning($"Links: this build's pages address \"{baseAddress}\" is no https address without user information; opening the pages shipped with the game.");
        }

        return ShippedPageUrl(page);
    }
}
