using Curbside.Platform.Hosting;
using Curbside.Platform.Timing;

namespace Curbside.Platform.Scenes;

public enum LoadSceneMode
{
    /// <summary>The new scene replaces the loaded ones (the persistent scene stays).</summary>
    Single,

    /// <summary>The new scene joins the loaded ones.</summary>
    Additive,
}

/// <summary>
/// Builds a scene. Each value it yields is the fraction of the work done so far (0..1); a background
/// load takes one step per frame, so a builder that yields often gives a loading bar real progress.
/// </summary>
public delegate IEnumerable<float> SceneBuilder(Scene scene);

/// <summary>
/// The scenes of one engine: builders registered by number, the loaded scenes, the persistent scene,
/// loading at the end of the frame (at once or built across frames), the scene-loaded event, and the
/// searches over every loaded scene.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly Dictionary<int, (string Name, SceneBuilder Build)> _builders = new();
    private readonly List<Scene> _loaded = new();
    private PendingLoad? _pending;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        Persistent = new Scene(engine, -1, "Persistent") { IsLoaded = true };
    }

    /// <summary>Runs each time a scene has been put in place, whatever the load mode.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Objects moved here with DontDestroyOnLoad; never unloaded.</summary>
    public Scene Persistent { get; }

    /// <summary>The scene of the last single load (null before the first).</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>The active scene's number, or -1.</summary>
    public int ActiveSceneNumber => ActiveScene?.Number ?? -1;

    /// <summary>The loaded scenes, persistent first.</summary>
    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return Persistent;
            foreach (var s in _loaded)
            {
                yield return s;
            }
        }
    }

    /// <summary>Whether a load has been asked for and is not finished.</summary>
    public bool IsLoading => _pending is not null;

    public void Register(int number, string name, SceneBuilder build) => _builders[number] = (name, build);

    /// <summary>Registers a builder that does all its work in one step.</summary>
    public void Register(int number, string name, Action<Scene> build) =>
        Register(number, name, scene => OneStep(scene, build));

    public bool IsRegistered(int number) => _builders.ContainsKey(number);

    /// <summary>Replaces (or joins) the loaded scenes at the end of this frame.</summary>
    public void LoadScene(int number, LoadSceneMode mode = LoadSceneMode.Single) => Request(number, mode, background: false);

    /// <summary>Builds the scene across frames; the operation reports the builder's progress and is done once the scene is in place.</summary>
    public AsyncOperation LoadSceneAsync(int number, LoadSceneMode mode = LoadSceneMode.Single) => Request(number, mode, background: true);

    public void ReloadActiveScene()
    {
        if (ActiveScene is not null)
        {
            LoadScene(ActiveScene.Number);
        }
    }

    /// <summary>Moves a root object (with its children) to the persistent scene.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root.Scene == Persistent)
        {
            return;
        }

        root.Scene.RemoveRoot(root);
        root.MoveToScene(Persistent);
        Persistent.AddRoot(root);
    }

    // ---- finding ----

    /// <summary>The first enabled component of type T on an active object in any loaded scene.</summary>
    // The finders walk with index loops: game code calls them every frame, and an interface
    // foreach would box an enumerator per list visited.
    public T? FindObjectOfType<T>()
        where T : class
    {
        for (var si = -1; si < _loaded.Count; si++)
        {
            var scene = si < 0 ? Persistent : _loaded[si];
            for (var ri = 0; ri < scene.RootObjects.Count; ri++)
            {
                var root = scene.RootObjects[ri];
                var found = FindIn<T>(root);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    public List<T> FindObjectsOfType<T>()
        where T : class
    {
        var list = new List<T>();
        for (var si = -1; si < _loaded.Count; si++)
        {
            var scene = si < 0 ? Persistent : _loaded[si];
            for (var ri = 0; ri < scene.RootObjects.Count; ri++)
            {
                var root = scene.RootObjects[ri];
                CollectIn(root, list);
            }
        }

        return list;
    }

    /// <summary>An active object by name ("a/b" for a path from a root).</summary>
    public SceneObject? Find(string name)
    {
        var slash = name.IndexOf('/', StringComparison.Ordinal);
        for (var si = -1; si < _loaded.Count; si++)
        {
            var scene = si < 0 ? Persistent : _loaded[si];
            for (var ri = 0; ri < scene.RootObjects.Count; ri++)
            {
                var root = scene.RootObjects[ri];
                if (slash >= 0)
                {
                    if (root.ActiveInHierarchy && root.Name == name[..slash])
                    {
                        var child = root.FindChild(name[(slash + 1)..]);
                        if (child is { ActiveInHierarchy: true, IsAlive: true })
                        {
                            return child;
                        }
                    }

                    continue;
                }

                var found = FindByName(root, name);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        for (var si = -1; si < _loaded.Count; si++)
        {
            var scene = si < 0 ? Persistent : _loaded[si];
            for (var ri = 0; ri < scene.RootObjects.Count; ri++)
            {
                var root = scene.RootObjects[ri];
                var found = FindByTag(root, tag);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    public List<SceneObject> FindObjectsWithTag(string tag)
    {
        var list = new List<SceneObject>();
        for (var si = -1; si < _loaded.Count; si++)
        {
            var scene = si < 0 ? Persistent : _loaded[si];
            for (var ri = 0; ri < scene.RootObjects.Count; ri++)
            {
                var root = scene.RootObjects[ri];
                CollectByTag(root, tag, list);
            }
        }

        return list;
    }

    // ---- loading, driven by the engine at the end of each frame ----

    /// <summary>Builds and puts a scene in place now (host start-up).</summary>
    internal void LoadNow(int number)
    {
        Request(number, LoadSceneMode.Single, background: false);
        ApplyPending();
    }

    internal void ApplyPending()
    {
        var pending = _pending;
        if (pending is null)
        {
            return;
        }

        try
        {
            if (pending.Background)
            {
                pending.Step();
            }
            else
            {
                while (!pending.Finished)
                {
                    pending.Step();
                }
            }
        }
        catch
        {
            // A builder that fails leaves nothing behind: its half-built scene goes and the loaded
            // scenes stay as they are.
            _pending = null;
            pending.Abandon(_engine);
            throw;
        }

        if (!pending.Finished)
        {
            return;
        }

        _pending = null;
        Activate(pending);
    }

    private AsyncOperation Request(int number, LoadSceneMode mode, bool background)
    {
        if (!_builders.TryGetValue(number, out var entry))
        {
            throw new ArgumentOutOfRangeException(nameof(number), number, "No scene is registered under that number.");
        }

        if (_pending is not null)
        {
            // A newer request replaces one that has not been put in place yet.
            _pending.Abandon(_engine);
        }

        _pending = new PendingLoad(new Scene(_engine, number, entry.Name) { Building = true }, entry.Build, mode, background);
        return _pending.Operation;
    }

    private void Activate(PendingLoad load)
    {
        if (load.Mode == LoadSceneMode.Single)
        {
            foreach (var old in _loaded)
            {
                Unload(old);
            }

            _loaded.Clear();
        }

        var scene = load.Scene;
        _loaded.Add(scene);
        scene.IsLoaded = true;
        if (load.Mode == LoadSceneMode.Single || ActiveScene is null)
        {
            ActiveScene = scene;
        }

        scene.Building = false;
        foreach (var root in scene.RootObjects.ToArray())
        {
            _engine.Lifecycle.FinishConstruction(root);
        }

        load.Operation.Finish();
        SceneLoaded?.Invoke(scene, load.Mode);
    }

    private void Unload(Scene scene)
    {
        scene.IsLoaded = false;
        foreach (var root in scene.RootObjects.ToArray())
        {
            _engine.DestroyNow(root);
        }
    }

    private static IEnumerable<float> OneStep(Scene scene, Action<Scene> build)
    {
        build(scene);
        yield return 1f;
    }

    private static T? FindIn<T>(SceneObject obj)
        where T : class
    {
        if (!obj.ActiveInHierarchy || !obj.IsAlive)
        {
            return null;
        }

        for (var ci = 0; ci < obj.Components.Count; ci++)

        {

            var c = obj.Components[ci];
            if (c is T t && c.IsAlive && (c is not Behaviour b || b.Enabled))
            {
                return t;
            }
        }

        for (var ki = 0; ki < obj.Transform.Children.Count; ki++)

        {

            var child = obj.Transform.Children[ki];
            var found = FindIn<T>(child.SceneObject);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectIn<T>(SceneObject obj, List<T> list)
        where T : class
    {
        if (!obj.ActiveInHierarchy || !obj.IsAlive)
        {
            return;
        }

        for (var ci = 0; ci < obj.Components.Count; ci++)

        {

            var c = obj.Components[ci];
            if (c is T t && c.IsAlive && (c is not Behaviour b || b.Enabled))
            {
                list.Add(t);
            }
        }

        for (var ki = 0; ki < obj.Transform.Children.Count; ki++)

        {

            var child = obj.Transform.Children[ki];
            CollectIn(child.SceneObject, list);
        }
    }

    private static SceneObject? FindByName(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy || !obj.IsAlive)
        {
            return null;
        }

        if (obj.Name == name)
        {
            return obj;
        }

        for (var ki = 0; ki < obj.Transform.Children.Count; ki++)

        {

            var child = obj.Transform.Children[ki];
            var found = FindByName(child.SceneObject, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static SceneObject? FindByTag(SceneObject obj, string tag)
    {
        if (!obj.ActiveInHierarchy || !obj.IsAlive)
        {
            return null;
        }

        if (obj.Tag == tag)
        {
            return obj;
        }

        for (var ki = 0; ki < obj.Transform.Children.Count; ki++)

        {

            var child = obj.Transform.Children[ki];
            var found = FindByTag(child.SceneObject, tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectByTag(SceneObject obj, string tag, List<SceneObject> list)
    {
        if (!obj.ActiveInHierarchy || !obj.IsAlive)
        {
            return;
        }

        if (obj.Tag == tag)
        {
            list.Add(obj);
        }

        for (var ki = 0; ki < obj.Transform.Children.Count; ki++)

        {

            var child = obj.Transform.Children[ki];
            CollectByTag(child.SceneObject, tag, list);
        }
    }

    /// <summary>A scene being built: the builder's steps and the operation that reports them.</summary>
    private sealed class PendingLoad
    {
        private IEnumerator<float>? _steps;
        private readonly SceneBuilder _build;

        public PendingLoad(Scene scene, SceneBuilder build, LoadSceneMode mode, bool background)
        {
            Scene = scene;
            _build = build;
            Mode = mode;
            Background = background;
        }

        public Scene Scene { get; }

        public LoadSceneMode Mode { get; }

        public bool Background { get; }

        public SceneLoadOperation Operation { get; } = new();

        public bool Finished { get; private set; }

        /// <summary>Runs one step of the builder.</summary>
        public void Step()
        {
            _steps ??= _build(Scene).GetEnumerator();
            if (_steps.MoveNext())
            {
                Operation.Report(_steps.Current);
            }
            else
            {
                Finished = true;
                _steps.Dispose();
            }
        }

        public void Abandon(Engine engine)
        {
            _steps?.Dispose();
            Scene.Building = false;
            foreach (var root in Scene.RootObjects.ToArray())
            {
                engine.DestroyNow(root);
            }
        }
    }
}

/// <summary>The progress of a scene load; done once the scene is in place and its objects are awake.</summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    // Building reports up to 0.9; the last tenth is putting the scene in place.
    internal void Report(float builderProgress) => ReportProgress(Math.Clamp(builderProgress, 0f, 1f) * 0.9f);

    internal void Finish() => Complete();
}
