namespace PocketSiege.Platform;

/// <summary>
/// A factory for an object tree: it builds fresh objects, wires their references and sets their values.
/// Instantiating names the root "&lt;template name&gt;(Clone)".
/// </summary>
public sealed class Template
{
    readonly Func<World, SceneObject> build;

    public Template(string name, Func<World, SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>Builds objects of the interface (a placement ghost, a marker only a person sees), numbered by the interface's own count.</summary>
    public bool IsInterface { get; init; }

    internal SceneObject Build(World world) => build(world);

    public override string ToString() => Name;
}

/// <summary>The scenes a game offers, each a builder registered by name.</summary>
public sealed class SceneCatalog
{
    readonly Dictionary<string, Action<World>> builders = new(StringComparer.Ordinal);
    readonly List<string> order = new();

    /// <summary>The scene the program starts with.</summary>
    public string? FirstScene => order.Count > 0 ? order[0] : null;

    public IReadOnlyList<string> Names => order;

    public SceneCatalog Add(string name, Action<World> builder)
    {
        if (!builders.ContainsKey(name)) order.Add(name);
        builders[name] = builder;
        return this;
    }

    public bool Contains(string name) => builders.ContainsKey(name);

    internal Action<World>? Get(string name) => builders.TryGetValue(name, out var b) ? b : null;
}
