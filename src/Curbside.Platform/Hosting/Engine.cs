using System.Diagnostics;
using System.Numerics;
using Curbside.Platform.Scenes;
using Curbside.Platform.Services;
using Curbside.Platform.Storage;
using Curbside.Platform.Timing;

namespace Curbside.Platform.Hosting;

/// <summary>
/// One running game: its clock, scenes, input, settings, log, application services and systems.
/// Nothing in the platform is static, so several engines can run side by side (tests do).
/// <para>The frame, in order (<see cref="RunFrame"/>):</para>
/// <list type="number">
/// <item>Poll input; systems see it (the UI event system dispatches pointer events).</item>
/// <item>Start of behaviours enabled in an earlier frame; then the fixed steps the accumulator holds:
/// FixedUpdate of behaviours, then each system's fixed step (physics and its contacts).</item>
/// <item>Start of any behaviour still due, then Update.</item>
/// <item>Systems after Update, then due scheduled calls and coroutines, then LateUpdate.</item>
/// <item>Drawing, by the host (3D, canvases, the GUI pass through <see cref="RunGui"/>).</item>
/// <item>End of frame: destroyed objects go, callback lists are compacted, a requested scene change
/// is applied (the scene-loaded event fires), changed settings are written.</item>
/// </list>
/// </summary>
public sealed class Engine : IDisposable
{
    private readonly List<SceneObject> _pendingDestroy = new();
    private readonly List<Component> _pendingComponentDestroy = new();
    private readonly List<(SceneObject Target, double Due)> _delayedDestroy = new();
    private readonly bool _rethrow;
    private bool _disposed;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Log = options.Log ?? Log.Capturing();
        Settings = options.Settings ?? new MemorySettingsStore();
        Application = options.Application ?? new ApplicationServices(Log, Path.GetTempPath());
        Input = new Input.Input(options.InputSource, Log);
        Content = options.Content ?? new Content.ContentCache();
        _rethrow = options.RethrowExceptions;
        Time = new Time();
        Layers = new Layers();
        Systems = new EngineSystems(this);
        Lifecycle = new Lifecycle(this);
        Methods = new MethodTable();
        Scheduler = new Scheduler(this);
        Coroutines = new CoroutineRunner(this);
        Scenes = new SceneManager(this);
    }

    public Time Time { get; }

    public Input.Input Input { get; }

    public ISettingsStore Settings { get; }

    public Log Log { get; }

    public ApplicationServices Application { get; }

    public Layers Layers { get; }

    public Screen Screen { get; } = new();

    /// <summary>What there is to draw and how (renderers, cameras, lights, render and quality settings).</summary>
    public Rendering.Graphics Graphics { get; } = new();

    /// <summary>Generated meshes, textures, sprites and sounds, made once and shared.</summary>
    public Content.ContentCache Content { get; }

    public SceneManager Scenes { get; }

    public EngineSystems Systems { get; }

    /// <summary>How long the parts of the last update took, when switched on (a bench).</summary>
    public FrameTimings Timings { get; } = new();

    internal Lifecycle Lifecycle { get; }

    internal MethodTable Methods { get; }

    internal Scheduler Scheduler { get; }

    internal CoroutineRunner Coroutines { get; }

    /// <summary>Behaviours currently enabled and active.</summary>
    public int ActiveBehaviourCount => Lifecycle.RegisteredCount;

    /// <summary>Scheduled calls not yet run or cancelled.</summary>
    public int PendingScheduledCalls => Scheduler.PendingCount;

    /// <summary>One whole frame of <paramref name="realSeconds"/>; the host draws inside <paramref name="draw"/>.</summary>
    public void RunFrame(double realSeconds, Action? draw = null)
    {
        Update(realSeconds);
        draw?.Invoke();
        EndFrame();
    }

    /// <summary>Steps 1 to 4 of the frame: input, fixed steps, Update, scheduled calls and coroutines, LateUpdate.</summary>
    public void Update(double realSeconds)
    {
        var timed = Timings.Enabled;
        var start = timed ? Stopwatch.GetTimestamp() : 0;
        long physics = 0;
        Time.BeginFrame(realSeconds);
        Input.Poll();
        Systems.AfterInput();

        Lifecycle.RunStarts();
        var steps = Time.TakeFixedSteps();
        for (var i = 0; i < steps; i++)
        {
            Time.InFixedTimeStep = true;
            try
            {
                Lifecycle.RunFixedUpdates();
                var stepStart = timed ? Stopwatch.GetTimestamp() : 0;
                Systems.FixedStep(Time.FixedDeltaTime);
                if (timed)
                {
                    physics += Stopwatch.GetTimestamp() - stepStart;
                }
            }
            finally
            {
                Time.InFixedTimeStep = false;
            }
        }

        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Systems.AfterUpdate();
        Scheduler.Run();
        Coroutines.Run();
        Lifecycle.RunLateUpdates();
        Systems.AfterLateUpdate();
        if (timed)
        {
            Timings.PhysicsTicks = physics;
            Timings.UpdateTicks = Stopwatch.GetTimestamp() - start - physics;
        }
    }

    /// <summary>The immediate-mode GUI pass: OnGUI of every enabled behaviour that has one.</summary>
    public void RunGui() => Lifecycle.RunGui();

    /// <summary>Step 6: destruction, compaction, the scene change, the settings write.</summary>
    public void EndFrame()
    {
        RunDelayedDestroys();
        FlushDestroys();
        Lifecycle.Compact();
        Systems.EndFrame();
        try
        {
            Scenes.ApplyPending();
        }
        catch (Exception e) when (ReportEngine("building a scene", e))
        {
        }

        if (Settings is FileSettingsStore file)
        {
            file.FlushIfDue(Time.RealtimeSinceStartup);
        }
    }

    // ---- creation and destruction ----

    /// <summary>Builds a fresh copy of <paramref name="template"/> at the pose, in the active scene or under <paramref name="parent"/>.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var scene = parent?.SceneObject.Scene ?? Scenes.ActiveScene ?? Scenes.Persistent;
        var root = scene.Create(template.Name, parent, active: true);
        root.Constructing = true;
        template.Build(root);
        root.Transform.SetPositionAndRotation(position, rotation);
        if (!root.Scene.Building)
        {
            Lifecycle.FinishConstruction(root);
        }

        return root;
    }

    /// <summary>
    /// Destroys the object and its children at the end of the frame. From now on it tests as gone
    /// (<see cref="SceneObject.IsAlive"/> is false) and its behaviours get no more callbacks; OnDisable and
    /// OnDestroy run when it actually goes.
    /// </summary>
    public void Destroy(SceneObject? target)
    {
        if (target is null || target.DestroyRequested)
        {
            return;
        }

        MarkForDestroy(target);
        _pendingDestroy.Add(target);
    }

    /// <summary>Destroys the object once <paramref name="delaySeconds"/> of scaled time have passed.</summary>
    public void Destroy(SceneObject? target, float delaySeconds)
    {
        if (target is null || target.DestroyRequested)
        {
            return;
        }

        if (delaySeconds <= 0)
        {
            Destroy(target);
            return;
        }

        _delayedDestroy.Add((target, Time.TimeAsDouble + delaySeconds));
    }

    /// <summary>Removes one component at the end of the frame; it tests as gone at once.</summary>
    public void Destroy(Component? target)
    {
        if (target is null || target.Removed || !target.IsAttached)
        {
            return;
        }

        target.Removed = true;
        if (target is Behaviour b)
        {
            Lifecycle.Silence(b);
        }

        _pendingComponentDestroy.Add(target);
    }

    /// <summary>Destroys an object now (scene unloads); callbacks run immediately.</summary>
    internal void DestroyNow(SceneObject target)
    {
        if (target.Destroyed)
        {
            return;
        }

        MarkForDestroy(target);
        Retire(target);
        target.Transform.Parent?.DetachChild(target.Transform);
        target.Scene.RemoveRoot(target);
    }

    internal bool Report(Behaviour? source, string callback, Exception e)
    {
        if (_rethrow)
        {
            return false;
        }

        var where = source is null ? string.Empty : source.IsAttached ? $" of {source.GetType().Name} on '{source.SceneObject.Name}'" : $" of {source.GetType().Name}";
        Log.Error($"Exception in {callback}{where}: {e.GetType().Name}: {e.Message}{Environment.NewLine}{e.StackTrace}");
        return true;
    }

    internal bool ReportEngine(string what, Exception e) => Report(null, what, e);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Systems.DisposeAll();
        (Settings as IDisposable)?.Dispose();
    }

    private void MarkForDestroy(SceneObject obj)
    {
        obj.DestroyRequested = true;
        foreach (var c in obj.Components)
        {
            if (c is Behaviour b)
            {
                Lifecycle.Silence(b);
            }
        }

        foreach (var child in obj.Transform.Children)
        {
            MarkForDestroy(child.SceneObject);
        }
    }

    private void RunDelayedDestroys()
    {
        if (_delayedDestroy.Count == 0)
        {
            return;
        }

        var now = Time.TimeAsDouble;
        for (var i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (target, due) = _delayedDestroy[i];
            if (target.DestroyRequested)
            {
                _delayedDestroy.RemoveAt(i);
            }
            else if (now + 1e-7 >= due)
            {
                _delayedDestroy.RemoveAt(i);
                Destroy(target);
            }
        }
    }

    private void FlushDestroys()
    {
        // OnDestroy may destroy more; keep going until nothing is left.
        while (_pendingDestroy.Count > 0 || _pendingComponentDestroy.Count > 0)
        {
            if (_pendingComponentDestroy.Count > 0)
            {
                var components = _pendingComponentDestroy.ToArray();
                _pendingComponentDestroy.Clear();
                foreach (var c in components)
                {
                    RetireComponent(c);
                    c.SceneObject.RemoveComponentEntry(c);
                }
            }

            if (_pendingDestroy.Count > 0)
            {
                var objects = _pendingDestroy.ToArray();
                _pendingDestroy.Clear();
                foreach (var obj in objects)
                {
                    DestroyNow(obj);
                }
            }
        }
    }

    private void Retire(SceneObject obj)
    {
        obj.Destroyed = true;
        foreach (var c in obj.Components)
        {
            RetireComponent(c);
        }

        foreach (var child in obj.Transform.Children)
        {
            Retire(child.SceneObject);
        }
    }

    private void RetireComponent(Component c)
    {
        c.Removed = true;
        if (c is Behaviour b)
        {
            Lifecycle.Retire(b);
            Scheduler.Cancel(b, null);
            Coroutines.StopAll(b);
        }

        Systems.ComponentRemoved(c);
    }
}
