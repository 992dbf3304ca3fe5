namespace Weatherproof.Engine.Core;

/// <summary>Builds a fresh object tree; returns its root. Runs inside a build, so components wake only when it returns.</summary>
public delegate SceneObject TemplateBuilder(EngineHost host);

/// <summary>A template registered under a resource path ("Cloths/Coat_Rain", "NumCanvas").</summary>
public sealed class Template
{
    internal Template(string path, TemplateBuilder builder)
    {
        Path = path;
        Builder = builder;
    }

    public string Path { get; }

    internal TemplateBuilder Builder { get; }

    public override string ToString() => Path;
}
