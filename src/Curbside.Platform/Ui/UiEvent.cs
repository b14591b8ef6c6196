namespace Curbside.Platform.Ui;

/// <summary>
/// An action list of a UI element (a button's click, a slider's change). Listeners come in two kinds:
/// persistent ones, which scene data binds (<see cref="AddPersistentListener"/>) and which stay for the
/// element's life, and run-time ones (<see cref="AddListener"/>), which code adds and can take away
/// again, one by one or all at once with <see cref="RemoveAllListeners"/>. Persistent listeners run
/// first, each kind in the order added. Invoking allocates nothing; a listener may add or remove
/// listeners while the event runs, which takes effect from the next invocation.
/// </summary>
public sealed class UiEvent
{
    private readonly ListenerList<Action> _listeners = new();

    /// <summary>Listeners bound in scene data.</summary>
    public int PersistentListenerCount => _listeners.PersistentCount;

    /// <summary>Listeners added at run time.</summary>
    public int ListenerCount => _listeners.RuntimeCount;

    public void AddPersistentListener(Action action) => _listeners.AddPersistent(action);

    public void AddListener(Action action) => _listeners.Add(action);

    /// <summary>Removes the last run-time registration of <paramref name="action"/>; persistent listeners stay.</summary>
    public void RemoveListener(Action action) => _listeners.Remove(action);

    /// <summary>Removes every listener added at run time; persistent listeners stay.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        var calls = _listeners.Snapshot();
        for (var i = 0; i < calls.Length; i++)
        {
            calls[i]();
        }
    }
}

/// <summary>An action list whose listeners receive a value (a slider's value, a pointer event, a link name).</summary>
/// <typeparam name="T">The value handed to every listener.</typeparam>
public sealed class UiEvent<T>
{
    private readonly ListenerList<Action<T>> _listeners = new();

    public int PersistentListenerCount => _listeners.PersistentCount;

    public int ListenerCount => _listeners.RuntimeCount;

    public void AddPersistentListener(Action<T> action) => _listeners.AddPersistent(action);

    /// <summary>A persistent listener that ignores the value (scene data binding a method without parameters).</summary>
    public void AddPersistentListener(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _listeners.AddPersistent(_ => action());
    }

    public void AddListener(Action<T> action) => _listeners.Add(action);

    public void RemoveListener(Action<T> action) => _listeners.Remove(action);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        var calls = _listeners.Snapshot();
        for (var i = 0; i < calls.Length; i++)
        {
            calls[i](value);
        }
    }
}

/// <summary>Persistent and run-time delegates with an invocation array rebuilt only after a change.</summary>
internal sealed class ListenerList<TDelegate>
    where TDelegate : Delegate
{
    private readonly List<TDelegate> _persistent = new();
    private readonly List<TDelegate> _runtime = new();
    private TDelegate[] _snapshot = Array.Empty<TDelegate>();
    private bool _dirty;

    public int PersistentCount => _persistent.Count;

    public int RuntimeCount => _runtime.Count;

    public void AddPersistent(TDelegate action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _persistent.Add(action);
        _dirty = true;
    }

    public void Add(TDelegate action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _runtime.Add(action);
        _dirty = true;
    }

    public void Remove(TDelegate action)
    {
        var index = _runtime.LastIndexOf(action);
        if (index >= 0)
        {
            _runtime.RemoveAt(index);
            _dirty = true;
        }
    }

    public void Clear()
    {
        if (_runtime.Count > 0)
        {
            _runtime.Clear();
            _dirty = true;
        }
    }

    /// <summary>The listeners to call now; a change made while they run builds a new array.</summary>
    public TDelegate[] Snapshot()
    {
        if (_dirty)
        {
            var all = new TDelegate[_persistent.Count + _runtime.Count];
            _persistent.CopyTo(all, 0);
            _runtime.CopyTo(all, _persistent.Count);
            _snapshot = all;
            _dirty = false;
        }

        return _snapshot;
    }
}
