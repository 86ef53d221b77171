namespace Nerith.Engine.Content;

/// <summary>
/// Resources by path ("ItemIcons/Copper", "XmlData/ItemsData"). Content registers them at start-up,
/// either as ready objects or as loaders that run on first use.
/// </summary>
public sealed class ResourceStore
{
    readonly Dictionary<string, Func<object?>> loaders = new(StringComparer.Ordinal);
    readonly Dictionary<string, object?> loaded = new(StringComparer.Ordinal);

    public void Register(string path, object resource) => loaded[path] = resource;

    public void RegisterLoader(string path, Func<object?> loader)
    {
        loaders[path] = loader;
        loaded.Remove(path);
    }

    public bool Exists(string path) => loaded.ContainsKey(path) || loaders.ContainsKey(path);

    /// <summary>The resource at the path, or null when there is none or it is of another kind.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (!loaded.TryGetValue(path, out object? value))
        {
            value = loaders.TryGetValue(path, out var loader) ? loader() : null;
            if (value != null) loaded[path] = value;
        }
        return value as T;
    }
}
