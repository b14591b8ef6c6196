using Curbside.Platform.Hosting;

namespace Curbside.Platform.Scenes;

/// <summary>
/// Keeps behaviours' callbacks in step with their enabled flag and their object's place in the
/// active hierarchy, and runs the per-frame callback lists. The rule is one function,
/// <see cref="Sync"/>: a behaviour that has woken, is enabled, is on an object active in the hierarchy
/// and is not being built or destroyed is registered (and got <c>OnEnable</c>); otherwise it is not
/// (and got <c>OnDisable</c>).
/// </summary>
internal sealed class Lifecycle
{
    private const int UpdateList = 0;
    private const int FixedUpdateList = 1;
    private const int LateUpdateList = 2;
    private const int GuiList = 3;
    private const int StartList = 4;

    private readonly Engine _engine;
    private readonly CallbackTable _table = new();
    private readonly BehaviourList _updates = new(UpdateList);
    private readonly BehaviourList _fixedUpdates = new(FixedUpdateList);
    private readonly BehaviourList _lateUpdates = new(LateUpdateList);
    private readonly BehaviourList _guis = new(GuiList);
    private readonly BehaviourList _starts = new(StartList);

    public Lifecycle(Engine engine) => _engine = engine;

    public int RegisteredCount { get; private set; }

    /// <summary>Behaviours in the Update list (those that override it).</summary>
    public int UpdateCount => _updates.Count;

    // ---- structure ----

    public void ComponentAdded(Component component)
    {
        _engine.Systems.ComponentAdded(component);
        if (component is Behaviour behaviour)
        {
            behaviour.Callbacks = _table.For(behaviour.GetType());
            Wake(behaviour);
        }
    }

    /// <summary>Recomputes <c>ActiveInHierarchy</c> below <paramref name="obj"/> and runs the callbacks that follow.</summary>
    public void UpdateActivation(SceneObject obj)
    {
        var parent = obj.Transform.Parent;
        Propagate(obj, parent is null || parent.SceneObject.ActiveInHierarchy);
    }

    /// <summary>A builder finished: the objects come to life, parents first.</summary>
    public void FinishConstruction(SceneObject root)
    {
        ClearConstructing(root);
        WakeTree(root);
    }

    public void Sync(Behaviour b)
    {
        var obj = b.SceneObject;
        var want = b.Awoken && b.Enabled && !b.Removed && obj.ActiveInHierarchy && !obj.DestroyRequested && !obj.Constructing;
        if (want == b.Registered)
        {
            return;
        }

        b.Registered = want;
        if (want)
        {
            RegisteredCount++;
            b.EnabledFrame = _engine.Time.FrameCount;
            AddToLists(b);
            if (!b.Started)
            {
                _starts.Add(b);
            }

            try
            {
                b.CallOnEnable();
            }
            catch (Exception e) when (_engine.Report(b, "OnEnable", e))
            {
            }
        }
        else
        {
            RegisteredCount--;
            RemoveFromLists(b);
            try
            {
                b.CallOnDisable();
            }
            catch (Exception e) when (_engine.Report(b, "OnDisable", e))
            {
            }
        }
    }

    /// <summary>Stops the callbacks of a behaviour whose destruction was asked for; OnDisable and OnDestroy follow at the end of the frame.</summary>
    public void Silence(Behaviour b) => RemoveFromLists(b);

    /// <summary>The last callbacks of a behaviour that is going: OnDisable if it was enabled, OnDestroy if it woke.</summary>
    public void Retire(Behaviour b)
    {
        if (b.Registered)
        {
            b.Registered = false;
            RegisteredCount--;
            RemoveFromLists(b);
            try
            {
                b.CallOnDisable();
            }
            catch (Exception e) when (_engine.Report(b, "OnDisable", e))
            {
            }
        }

        RemoveFromLists(b);
        if (b.Awoken)
        {
            try
            {
                b.CallOnDestroy();
            }
            catch (Exception e) when (_engine.Report(b, "OnDestroy", e))
            {
            }
        }
    }

    // ---- the frame ----

    /// <summary>Start of every behaviour enabled in an earlier frame that has not started yet.</summary>
    public void RunStarts()
    {
        var frame = _engine.Time.FrameCount;
        var count = _starts.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _starts[i];
            if (b is null || b.EnabledFrame >= frame)
            {
                continue;
            }

            _starts.Remove(b);
            b.Started = true;
            try
            {
                b.CallStart();
            }
            catch (Exception e) when (_engine.Report(b, "Start", e))
            {
            }
        }
    }

    public void RunFixedUpdates() => Run(_fixedUpdates, static b => b.CallFixedUpdate(), "FixedUpdate");

    public void RunUpdates() => Run(_updates, static b => b.CallUpdate(), "Update");

    public void RunLateUpdates() => Run(_lateUpdates, static b => b.CallLateUpdate(), "LateUpdate");

    /// <summary>The immediate-mode GUI pass; the renderer calls it when it draws the GUI.</summary>
    public void RunGui() => Run(_guis, static b => b.CallOnGUI(), "OnGUI");

    /// <summary>Squeezes out the holes left by removals; only between walks, at the end of a frame.</summary>
    public void Compact()
    {
        _updates.Compact();
        _fixedUpdates.Compact();
        _lateUpdates.Compact();
        _guis.Compact();
        _starts.Compact();
    }

    // ---- helpers ----

    /// <summary>One callback for every started behaviour in the list; those added meanwhile wait for the next walk.</summary>
    private void Run(BehaviourList list, Action<Behaviour> call, string callback)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is null || !b.Started)
            {
                continue;
            }

            try
            {
                call(b);
            }
            catch (Exception e) when (_engine.Report(b, callback, e))
            {
            }
        }
    }

    private void Wake(Behaviour b)
    {
        var obj = b.SceneObject;
        if (b.Removed || obj.DestroyRequested || obj.Constructing)
        {
            return;
        }

        if (obj.ActiveInHierarchy && !b.Awoken)
        {
            b.Awoken = true;
            try
            {
                b.CallAwake();
            }
            catch (Exception e) when (_engine.Report(b, "Awake", e))
            {
            }
        }

        if (b.IsAttached)
        {
            Sync(b);
        }
    }

    private void Propagate(SceneObject obj, bool parentActive)
    {
        var active = parentActive && obj.ActiveSelf;
        if (active == obj.ActiveInHierarchy)
        {
            return;
        }

        obj.SetActiveInHierarchy(active);
        if (!obj.Constructing)
        {
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Behaviour b)
                {
                    continue;
                }

                if (active)
                {
                    Wake(b);
                }
                else
                {
                    Sync(b);
                    if (b.CoroutineCount > 0)
                    {
                        _engine.Coroutines.StopAll(b);
                    }
                }
            }

            _engine.Systems.ActivationChanged(obj);
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Propagate(children[i].SceneObject, active);
        }
    }

    private static void ClearConstructing(SceneObject obj)
    {
        obj.Constructing = false;
        foreach (var child in obj.Transform.Children)
        {
            ClearConstructing(child.SceneObject);
        }
    }

    private void WakeTree(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.DestroyRequested)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b)
            {
                Wake(b);
            }
        }

        _engine.Systems.ActivationChanged(obj);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            WakeTree(children[i].SceneObject);
        }
    }

    private void AddToLists(Behaviour b)
    {
        var set = b.Callbacks;
        if ((set & CallbackSet.Update) != 0)
        {
            _updates.Add(b);
        }

        if ((set & CallbackSet.FixedUpdate) != 0)
        {
            _fixedUpdates.Add(b);
        }

        if ((set & CallbackSet.LateUpdate) != 0)
        {
            _lateUpdates.Add(b);
        }

        if ((set & CallbackSet.OnGUI) != 0)
        {
            _guis.Add(b);
        }
    }

    private void RemoveFromLists(Behaviour b)
    {
        _updates.Remove(b);
        _fixedUpdates.Remove(b);
        _lateUpdates.Remove(b);
        _guis.Remove(b);
        _starts.Remove(b);
    }
}
