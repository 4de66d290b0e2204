namespace Tessera.Engine.Resources;

/// <summary>
/// Everything the game loads "from resources" by name: templates (C# functions that build a node
/// tree), text documents and data assets. Tests may register a replacement under the same name.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Func<World, Node>> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<string?>> _texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    private readonly World _world;

    internal ResourceRegistry(World world) => _world = world;

    public void RegisterTemplate(string path, Func<World, Node> build) => _templates[path] = build;

    public bool HasTemplate(string path) => _templates.ContainsKey(path);

    /// <summary>Builds a new copy of the template under <paramref name="parent"/> (the scene root
    /// when null, as <see cref="World.CreateNode"/> does); null when no template has that path.
    /// The builder's tree joins the scene only once it is built, so its components wake with
    /// every field the builder set.</summary>
    public Node? Instantiate(string path, Node? parent)
    {
        if (!_templates.TryGetValue(path, out var build)) return null;
        var node = build(_world);
        node.SetParent(parent ?? _world.Root);
        return node;
    }

    public void RegisterText(string name, Func<string?> load) => _texts[name] = load;

    public void RegisterText(string name, string text) => _texts[name] = () => text;

    public void RemoveText(string name) => _texts.Remove(name);

    /// <summary>The text resource of this name, or null when there is none.</summary>
    public string? LoadText(string name) => _texts.TryGetValue(name, out var load) ? load() : null;

    public void RegisterAsset(string name, object asset) => _assets[name] = asset;

    public T? Load<T>(string name) where T : class => _assets.TryGetValue(name, out var a) ? a as T : null;
}
