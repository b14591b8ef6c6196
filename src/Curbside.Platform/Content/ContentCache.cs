namespace Curbside.Platform.Content;

/// <summary>
/// Generated content (meshes, textures, sprites, sounds) made once per engine and shared: the first
/// request for a key builds it, later ones get the same object.
/// </summary>
public sealed class ContentCache
{
    private readonly Dictionary<string, object> _items = new(StringComparer.Ordinal);

    public int Count => _items.Count;

    /// <summary>The keys of what is held now.</summary>
    public IEnumerable<string> Keys => _items.Keys;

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

    /// <summary>
    /// Forgets the content under <paramref name="key"/> (a screen's own content once the screen has gone),
    /// so it can be collected; a later request builds it again. Returns what was there, or null.
    /// </summary>
    public object? Remove(string key) => _items.Remove(key, out var removed) ? removed : null;
}
