namespace Weatherproof.Engine.Core;

/// <summary>Builds the objects of a scene.</summary>
public delegate void SceneBuilder(EngineHost host);

/// <summary>
/// Scenes by name. Loading takes effect at the end of the frame: every object of the old scene is destroyed
/// (with its hooks) except those kept across loads, then the new scene is built.
/// </summary>
public sealed class SceneRegistry
{
    private readonly EngineHost _host;
    private readonly Dictionary<string, SceneBuilder> _builders = new(StringComparer.Ordinal);

    internal SceneRegistry(EngineHost host) => _host = host;

    /// <summary>Name of the scene built last ("" before the first load).</summary>
    public string ActiveName { get; private set; } = string.Empty;

    /// <summary>The scene requested for the end of this frame, if any.</summary>
    public string? PendingLoad { get; private set; }

    /// <summary>How many scene loads have completed.</summary>
    public int LoadCount { get; private set; }

    public IEnumerable<string> Names => _builders.Keys;

    public void Register(string name, SceneBuilder builder) => _builders[name] = builder;

    public bool Contains(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for a scene load at the end of the frame; a later request in the same frame wins.</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            throw new ArgumentException($"Scene '{name}' is not registered (known: {string.Join(", ", _builders.Keys)}).", nameof(name));
        }

        PendingLoad = name;
    }

    /// <summary>Keeps an object (its root, with everything under it) across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject target)
    {
        var root = target.Transform.Root.SceneObject;
        _host.Objects.MarkKept(root);
    }

    /// <summary>Loads a scene right now; for hosts and tests that set up the first scene before any frame.</summary>
    public void LoadImmediately(string name)
    {
        Load(name);
        CompletePendingLoad();
    }

    internal void CompletePendingLoad()
    {
        if (PendingLoad is not { } name)
        {
            return;
        }

        PendingLoad = null;
        LoadNow(name);
    }

    private void LoadNow(string name)
    {
        // What changed before a load (the start's login time, a level's result) is written with it: the load is a
        // pause anyway, and a write left to its debounce would land in the first second of the next level's play.
        _host.Settings.Save();
        _host.Objects.UnloadSceneObjects();
        ActiveName = name;
        LoadCount++;
        BuildScene(_builders[name]);
    }

    // Kept apart from CompletePendingLoad: a lambda capturing a local there would allocate its closure on every
    // call, loading or not, and that call comes every frame.
    private void BuildScene(SceneBuilder builder) => _host.Build(() => builder(_host));
}
