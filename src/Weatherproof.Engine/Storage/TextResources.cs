using System.Reflection;
using System.Text;

namespace Weatherproof.Engine.Storage;

/// <summary>
/// Text resources by name, such as "game_data" or "Levels/level01": registered directly, from a content
/// folder, or from an assembly's embedded resources. Names are case-sensitive and use '/' between folders.
/// A later registration of the same name replaces the earlier one.
/// </summary>
public sealed class TextResources
{
    private readonly object _gate = new();
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);

    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _texts.Count;
            }
        }
    }

    /// <summary>The registered names in ordinal order.</summary>
    public IReadOnlyList<string> Names
    {
        get
        {
            lock (_gate)
            {
                var names = new List<string>(_texts.Keys);
                names.Sort(StringComparer.Ordinal);
                return names;
            }
        }
    }

    public void Register(string name, string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(text);
        lock (_gate)
        {
            _texts[name] = text;
        }
    }

    /// <summary>
    /// Registers every file under <paramref name="folder"/> (subfolders included) whose name ends with
    /// <paramref name="extension"/> (any letter case). The name is the path relative to the folder without
    /// the extension, with '/' between folders: "Levels/level01.json" becomes "Levels/level01".
    /// </summary>
    /// <returns>How many files were registered.</returns>
    /// <exception cref="DirectoryNotFoundException">The folder does not exist.</exception>
    public int RegisterFolder(string folder, string extension = ".json")
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        extension = NormaliseExtension(extension);
        var root = Path.GetFullPath(folder);
        if (!Directory.Exists(root))
        {
            throw new DirectoryNotFoundException($"The text resource folder '{root}' does not exist.");
        }

        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        var count = 0;
        foreach (var file in files)
        {
            if (!file.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            var relative = Path.GetRelativePath(root, file);
            var name = relative[..^extension.Length].Replace(Path.DirectorySeparatorChar, '/').Replace(Path.AltDirectorySeparatorChar, '/');
            Register(name, File.ReadAllText(file, Encoding.UTF8));
            count++;
        }

        return count;
    }

    /// <summary>
    /// Registers the manifest resources of <paramref name="assembly"/> that start with <paramref name="prefix"/>
    /// and end with <paramref name="extension"/>; see <see cref="NameForManifestResource"/> for the names.
    /// </summary>
    /// <returns>How many resources were registered.</returns>
    public int RegisterEmbedded(Assembly assembly, string prefix, string extension = ".json")
    {
        ArgumentNullException.ThrowIfNull(assembly);
        ArgumentNullException.ThrowIfNull(prefix);
        extension = NormaliseExtension(extension);
        var resourceNames = assembly.GetManifestResourceNames();
        Array.Sort(resourceNames, StringComparer.Ordinal);
        var count = 0;
        foreach (var resourceName in resourceNames)
        {
            var name = NameForManifestResource(resourceName, prefix, extension);
            if (name is null)
            {
                continue;
            }

            using var stream = assembly.GetManifestResourceStream(resourceName)
                ?? throw new IOException($"The embedded resource '{resourceName}' of {assembly.GetName().Name} cannot be opened.");
            using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            Register(name, reader.ReadToEnd());
            count++;
        }

        return count;
    }

    /// <summary>The text registered under <paramref name="name"/>, or null when there is none.</summary>
    public string? LoadText(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (_gate)
        {
            return _texts.TryGetValue(name, out var text) ? text : null;
        }
    }

    public bool Contains(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (_gate)
        {
            return _texts.ContainsKey(name);
        }
    }

    /// <summary>
    /// The resource name for a manifest resource, or null when it does not start with the prefix or end with the extension.
    /// </summary>
    /// <remarks>
    /// The prefix and the extension are cut off. What is left is taken in one of two forms:
    /// <list type="bullet">
    /// <item>With a '/' or '\' in it, it is a path given through the item's LogicalName
    /// (<c>LogicalName="Content/%(RecursiveDir)%(Filename)%(Extension)"</c>); '\' becomes '/' and dots are kept.</item>
    /// <item>Otherwise it is MSBuild's default name, which joins folders with dots
    /// ("Weatherproof.Content.Levels.level01.json"), so dots become '/': with the prefix "Weatherproof.Content."
    /// that is "Levels/level01". File names embedded this way must not contain dots of their own.</item>
    /// </list>
    /// </remarks>
    public static string? NameForManifestResource(string resourceName, string prefix, string extension = ".json")
    {
        ArgumentNullException.ThrowIfNull(resourceName);
        ArgumentNullException.ThrowIfNull(prefix);
        extension = NormaliseExtension(extension);
        if (!resourceName.StartsWith(prefix, StringComparison.Ordinal)
            || !resourceName.EndsWith(extension, StringComparison.OrdinalIgnoreCase)
            || resourceName.Length <= prefix.Length + extension.Length)
        {
            return null;
        }

        var rest = resourceName[prefix.Length..^extension.Length];
        var isPath = rest.Contains('/', StringComparison.Ordinal) || rest.Contains('\\', StringComparison.Ordinal);
        var name = isPath ? rest.Replace('\\', '/') : rest.Replace('.', '/');
        name = name.Trim('/');
        return name.Length == 0 ? null : name;
    }

    private static string NormaliseExtension(string extension)
    {
        ArgumentException.ThrowIfNullOrEmpty(extension);
        return extension[0] == '.' ? extension : "." + extension;
    }
}
