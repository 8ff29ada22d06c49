using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// The resource folder: configuration assets and templates by name, and raw files under the content
/// folder. A configuration asset is made by its registered factory (the authored values) and then
/// overridden member by member by <c>Resources/&lt;name&gt;.json</c> when that file exists.
/// A missing name gives nothing.
/// </summary>
public sealed class ResourceStore
{
    // Several resources may share a name when their types differ (as two copies of one manager do).
    private readonly Dictionary<string, List<(Type Type, Func<object> Make)>> factories = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, Type), object> loaded = new();

    internal ResourceStore(string contentRoot) { ContentRoot = contentRoot; }

    /// <summary>The folder that holds <c>Resources/</c> (the application folder by default).</summary>
    public string ContentRoot { get; set; }

    public string ResourcesFolder => Path.Combine(ContentRoot, "Resources");

    /// <summary>
    /// Options used to read configuration overrides. The game adds the JSON shapes of its assets to
    /// <see cref="JsonSerializerOptions.TypeInfoResolverChain"/> (made when it is compiled, as trimmed builds need),
    /// and may add converters; an override of an asset without a shape is logged and gives nothing.
    /// </summary>
    public JsonSerializerOptions JsonOptions { get; } = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public void RegisterAsset<T>(string name, Func<T> factory) where T : ConfigAsset => Add(name, typeof(T), factory);
    public void RegisterTemplate(Template template) => Add(template.Name, typeof(Template), () => template);
    public void RegisterTemplate(string name, Func<SceneObject> build) => RegisterTemplate(new Template(name, build));

    /// <summary>Registers a resource of a type known only when it is made.</summary>
    public void Register(string name, Func<object> factory) => Add(name, typeof(object), factory);

    /// <summary>A later registration of the same name and type replaces the earlier one.</summary>
    private void Add(string name, Type type, Func<object> make)
    {
        if (!factories.TryGetValue(name, out var list)) factories[name] = list = new();
        list.RemoveAll(e => e.Type == type);
        list.Insert(0, (type, make));
        foreach (var key in loaded.Keys.Where(k => k.Item1 == name).ToList()) loaded.Remove(key);
    }

    public T? Load<T>(string name) where T : class
    {
        var key = (name, typeof(T));
        if (loaded.TryGetValue(key, out var held))
        {
            if (held is ConfigAsset { IsAlive: false }) loaded.Remove(key);
            else return (T)held;
        }
        if (!factories.TryGetValue(name, out var list)) return null;
        foreach (var (type, make) in list)
        {
            if (type != typeof(object) && !typeof(T).IsAssignableFrom(type)) continue;
            var made = Make(name, make);
            if (made is not T hit) continue;
            loaded[key] = hit;
            return hit;
        }
        return null;
    }

    private object? Make(string name, Func<object> factory)
    {
        object made;
        try
        {
            made = factory();
            if (made is ConfigAsset asset)
            {
                made = ApplyOverride(asset, name);
                ((ConfigAsset)made).ResourceName = name;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or NotSupportedException)
        {
            Log.Error($"Resource '{name}' could not be loaded: {e.Message}");
            return null;
        }
        return made;
    }

    /// <summary>Reads a raw file below the resource folder; nothing when it is missing.</summary>
    public byte[]? LoadBytes(string relativePath)
    {
        var path = ResolveFile(relativePath);
        return path == null ? null : File.ReadAllBytes(path);
    }

    public string? LoadText(string relativePath)
    {
        var path = ResolveFile(relativePath);
        return path == null ? null : File.ReadAllText(path);
    }

    /// <summary>The full path of a file below the resource folder, refusing paths that leave it.</summary>
    public string? ResolveFile(string relativePath)
    {
        var root = Path.GetFullPath(ResourcesFolder);
        var full = Path.GetFullPath(Path.Combine(root, relativePath));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return File.Exists(full) ? full : null;
    }

    /// <summary>
    /// Releases assets that nothing refers to. Textures and sounds are managed memory whose GPU and audio
    /// copies the backends free when they are collected, so there is nothing to drop eagerly here.
    /// </summary>
    public void UnloadUnusedAssets() { }

    internal void Forget(ConfigAsset asset)
    {
        foreach (var kv in loaded.Where(kv => ReferenceEquals(kv.Value, asset)).ToList()) loaded.Remove(kv.Key);
    }

    private ConfigAsset ApplyOverride(ConfigAsset authored, string name)
    {
        var path = ResolveFile(name + ".json");
        if (path == null) return authored;
        var shape = JsonOptions.GetTypeInfo(authored.GetType());
        var baseNode = JsonSerializer.SerializeToNode(authored, shape) as JsonObject ?? new JsonObject();
        var over = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        }) as JsonObject ?? throw new JsonException($"{name}.json is not a JSON object.");
        Merge(baseNode, over);
        return (ConfigAsset)(baseNode.Deserialize(shape) ?? authored);
    }

    private static void Merge(JsonObject target, JsonObject source)
    {
        foreach (var (key, value) in source.ToList())
        {
            if (value is JsonObject so && target[key] is JsonObject to) Merge(to, so);
            else target[key] = value?.DeepClone();
        }
    }
}

/// <summary>Static view of the running engine's resource folder.</summary>
public static class Resources
{
    public static T? Load<T>(string name) where T : class => Runtime.Current.Resources.Load<T>(name);

    public static SceneObject Instantiate(Template template, Transform? parent = null) => template.Instantiate(parent);
}
