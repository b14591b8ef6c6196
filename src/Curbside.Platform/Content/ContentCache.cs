namespace Curbside.Platform.Content;

/// <summary>
/// Generated content (meshes, textures, sprites, sounds) made once per engine and shared: the first
/// request for a key builds it, later ones get the same object.
/// </summary>
public sealed class ContentCache
{
    private readonly Dictionary<string, object> _items = new(StringComparer.Ordinal);

    public int Count => _items.Count;

    public T GetOrCreate<T>(string key, Func<T> create)
        where T : class
    {
        if (_items.TryGetValue(key, out var existing))
        {
            return existing as T ?? throw new InvalidOperationException($"Content '{key}' is a {existing.GetType().Name}, not a {typeof(T).Name}.");
        }

        var made = create();
        _items[key] = made;
        return made;
    }

    public bool Contains(string key) => _items.ContainsKey(key);
}
