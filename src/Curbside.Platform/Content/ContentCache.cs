namespace Curbside.Platform.Content;

/// <summary>
/// Generated content (meshes, textures, sprites, sounds) made once per engine and shared: the first
/// request for a key builds it, later ones get the same object. Content can be made ahead on worker
/// threads (<see cref="MakeAhead"/>) while the host does something else; the first use of the cache
/// after that waits for it and files what it made.
/// </summary>
public sealed class ContentCache
{
    private readonly Dictionary<string, object> _items = new(StringComparer.Ordinal);
    private Task<ContentCache>[]? _ahead;

    public int Count
    {
        get
        {
            TakeAhead();
            return _items.Count;
        }
    }

    /// <summary>The keys of what is held now.</summary>
    public IEnumerable<string> Keys
    {
        get
        {
            TakeAhead();
            return _items.Keys;
        }
    }

    /// <summary>
    /// Starts each maker on a worker thread, on a cache of its own, while the caller goes on (a host opening
    /// its window): the makers must only paint, mix or build data, touching nothing shared. The next use of
    /// this cache waits for them and takes what they made (what is already here stays); a maker that fails
    /// only means its content is made when it is first asked for.
    /// </summary>
    public void MakeAhead(params Action<ContentCache>[] makers)
    {
        ArgumentNullException.ThrowIfNull(makers);
        TakeAhead();
        _ahead = Array.ConvertAll(makers, maker => Task.Run(() =>
        {
            var made = new ContentCache();
            maker(made);
            return made;
        }));
    }

    public T GetOrCreate<T>(string key, Func<T> create)
        where T : class
    {
        TakeAhead();
        if (_items.TryGetValue(key, out var existing))
        {
            return existing as T ?? throw new InvalidOperationException($"Content '{key}' is a {existing.GetType().Name}, not a {typeof(T).Name}.");
        }

        var made = create();
        _items[key] = made;
        return made;
    }

    public bool Contains(string key)
    {
        TakeAhead();
        return _items.ContainsKey(key);
    }

    /// <summary>
    /// Forgets the content under <paramref name="key"/> (a screen's own content once the screen has gone),
    /// so it can be collected; a later request builds it again. Returns what was there, or null.
    /// </summary>
    public object? Remove(string key)
    {
        TakeAhead();
        return _items.Remove(key, out var removed) ? removed : null;
    }

    private void TakeAhead()
    {
        if (_ahead is not { } ahead)
        {
            return;
        }

        _ahead = null;
        foreach (var task in ahead)
        {
            try
            {
                task.Wait();
            }
            catch (AggregateException)
            {
                // Made on demand instead, where a fault shows as it would have without the head start.
                continue;
            }

            foreach (var (key, item) in task.Result._items)
            {
                _items.TryAdd(key, item);
            }
        }
    }
}
