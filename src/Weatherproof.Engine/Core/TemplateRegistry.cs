namespace Weatherproof.Engine.Core;

/// <summary>Templates by resource path.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    public IEnumerable<string> Paths => _templates.Keys;

    public Template Register(string path, TemplateBuilder builder)
    {
        var template = new Template(path, builder);
        _templates[path] = template;
        return template;
    }

    /// <summary>The template at <paramref name="path"/>, or null when none is registered there.</summary>
    public Template? Load(string path) => _templates.TryGetValue(path, out var t) ? t : null;

    public bool Contains(string path) => _templates.ContainsKey(path);
}
