using Curbside.Platform.Hosting;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Timing;

/// <summary>
/// Calls scheduled on behaviours by method name, in scaled time (time scale 0 holds them).
/// Rules: a call runs in the first frame whose scaled time has reached its due time; a repeating call
/// runs at most once per frame and its next due time moves on by whole periods past the current time,
/// so a long frame causes no burst of catch-up calls and a period shorter than a frame runs once per
/// frame, while due times stay on the original grid (no drift). A cancelled call never runs, even
/// later in the frame it was cancelled in; a destroyed behaviour's calls never run. Disabling a
/// behaviour or deactivating its object does not stop its calls.
/// </summary>
internal sealed class Scheduler
{
    // Due times are sums of frame times; allow for rounding so that a 1 s call lands on frame 60 of 1/60 s.
    private const double Tolerance = 1e-7;

    private readonly Engine _engine;
    private readonly List<Entry> _entries = new();

    // Invoke is called while the game runs (a trigger's delayed fade): entries are reused and each
    // behaviour's bound methods are kept, so scheduling allocates nothing once warm.
    private readonly Stack<Entry> _free = new();

    public Scheduler(Engine engine) => _engine = engine;

    public int PendingCount
    {
        get
        {
            var n = 0;
            foreach (var e in _entries)
            {
                n += e.Cancelled ? 0 : 1;
            }

            return n;
        }
    }

    public void Schedule(Behaviour target, string methodName, float delay, float period)
    {
        if (!target.IsAlive)
        {
            return;
        }

        var action = Bound(target, methodName);
        if (action is null)
        {
            _engine.Log.Warning($"Cannot schedule '{methodName}': {target} has no parameterless method of that name.");
            return;
        }

        var now = _engine.Time.TimeAsDouble;
        var entry = _free.Count > 0 ? _free.Pop() : new Entry();
        entry.Set(target, methodName, action, now + Math.Max(0, delay), period);
        _entries.Add(entry);
    }

    /// <summary>
    /// Binds the method now and keeps one more entry ready, so that a later Schedule of it (in the middle
    /// of play) allocates nothing even the first time.
    /// </summary>
    public void Prepare(Behaviour target, string methodName)
    {
        if (!target.IsAlive || Bound(target, methodName) is null)
        {
            return;
        }

        _free.Push(new Entry());
        _entries.EnsureCapacity(_entries.Count + _free.Count);
    }

    private Action? Bound(Behaviour target, string methodName)
    {
        var bound = target.BoundMethods ??= new Dictionary<string, Action?>(StringComparer.Ordinal);
        if (!bound.TryGetValue(methodName, out var action))
        {
            action = _engine.Methods.Bind(target, methodName);
            bound[methodName] = action;
        }

        return action;
    }

    public void Cancel(Behaviour target, string? methodName)
    {
        foreach (var e in _entries)
        {
            if (e.Target == target && (methodName is null || e.Name == methodName))
            {
                e.Cancelled = true;
            }
        }
    }

    public bool IsScheduled(Behaviour target, string? methodName)
    {
        foreach (var e in _entries)
        {
            if (!e.Cancelled && e.Target == target && (methodName is null || e.Name == methodName) && target.IsAlive)
            {
                return true;
            }
        }

        return false;
    }

    public void Run()
    {
        var now = _engine.Time.TimeAsDouble;
        var count = _entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled)
            {
                continue;
            }

            if (!e.Target.IsAlive)
            {
                e.Cancelled = true;
                continue;
            }

            if (now + Tolerance < e.Due)
            {
                continue;
            }

            if (e.Period < 0)
            {
                e.Cancelled = true;
            }
            else if (e.Period == 0)
            {
                e.Due = now + Tolerance * 2;
            }
            else
            {
                var periods = Math.Floor((now + Tolerance - e.Due) / e.Period) + 1;
                e.Due += periods * e.Period;
            }

            try
            {
                e.Action();
            }
            catch (Exception ex) when (_engine.Report(e.Target, e.Name, ex))
            {
            }
        }

        // Cancelled entries leave (in order) and go back to the pool.
        var kept = 0;
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled)
            {
                e.Clear();
                _free.Push(e);
                continue;
            }

            _entries[kept++] = e;
        }

        _entries.RemoveRange(kept, _entries.Count - kept);
    }

    private sealed class Entry
    {
        public Behaviour Target { get; private set; } = null!;

        public string Name { get; private set; } = string.Empty;

        public Action Action { get; private set; } = static () => { };

        public double Due { get; set; }

        /// <summary>Negative: once. Zero: every frame.</summary>
        public double Period { get; private set; }

        public bool Cancelled { get; set; }

        public void Set(Behaviour target, string name, Action action, double due, double period)
        {
            Target = target;
            Name = name;
            Action = action;
            Due = due;
            Period = period;
            Cancelled = false;
        }

        /// <summary>Lets go of the behaviour, so a pooled entry keeps nothing alive.</summary>
        public void Clear()
        {
            Target = null!;
            Action = static () => { };
        }
    }
}
