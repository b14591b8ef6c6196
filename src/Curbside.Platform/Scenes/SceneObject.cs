using Curbside.Platform.Hosting;

namespace Curbside.Platform.Scenes;

/// <summary>
/// An object in a scene: a name, a tag, a layer, an active flag, a transform and components.
/// Created through <see cref="Scene.Create"/>, <see cref="CreateChild"/> or by instantiating a template.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf;
    private int _layer;

    internal SceneObject(Scene scene, string name, bool active)
    {
        Scene = scene;
        Name = name;
        _activeSelf = active;
        Transform = new Transform(this);
        Constructing = scene.Building;
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>The layer number, 0..31; names live in <see cref="Layers"/>.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < Layers.Count ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0..31.");
    }

    public Transform Transform { get; }

    /// <summary>The scene the object's root belongs to.</summary>
    public Scene Scene { get; internal set; }

    public Engine Engine => Scene.Engine;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>False from the moment destruction is asked for; the object goes at the end of the frame.</summary>
    public bool IsAlive => !DestroyRequested;

    public IReadOnlyList<Component> Components => _components;

    internal bool DestroyRequested { get; set; }

    internal bool Destroyed { get; set; }

    /// <summary>Built by a scene or template builder that has not finished; no callbacks run yet.</summary>
    internal bool Constructing { get; set; }

    internal bool Awoken { get; set; }

    public bool CompareTag(string tag) => Tag == tag;

    public SceneObject CreateChild(string name, bool active = true)
    {
        return Scene.Create(name, Transform, active);
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        _activeSelf = value;
        Engine.Lifecycle.UpdateActivation(this);
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    /// <summary>Adds a component built elsewhere (for example with an initialiser).</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        Attach(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        for (var ci = 0; ci < _components.Count; ci++)
        {
            var c = _components[ci];
            if (c is T t && !c.Removed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        for (var ci = 0; ci < _components.Count; ci++)
        {
            var c = _components[ci];
            if (c is T t && !c.Removed)
            {
                list.Add(t);
            }
        }

        return list;
    }

    /// <summary>The first component of type T on this object or a descendant (active ones only unless asked).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        for (var ki = 0; ki < Transform.Children.Count; ki++)

        {

            var child = Transform.Children[ki];
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>A direct child by name, or a path of children "a/b".</summary>
    public SceneObject? FindChild(string name) => Transform.Find(name)?.SceneObject;

    /// <summary>Runs the parameterless method of that name on every behaviour of this object that has one.</summary>
    public void SendMessage(string methodName)
    {
        if (!IsAlive)
        {
            return;
        }

        // Copy: a receiver may add or remove components.
        foreach (var c in _components.ToArray())
        {
            if (c is Behaviour b && !c.Removed)
            {
                Engine.Methods.Call(b, methodName);
            }
        }
    }

    public override string ToString() => Name;

    internal void RemoveComponentEntry(Component component) => _components.Remove(component);

    internal void SetActiveInHierarchy(bool value) => ActiveInHierarchy = value;

    internal void BeforeReparent(Transform? newParent)
    {
        if (Transform.Parent is null)
        {
            Scene.RemoveRoot(this);
        }

        if (newParent is not null && newParent.SceneObject.Scene != Scene)
        {
            MoveToScene(newParent.SceneObject.Scene);
        }
    }

    internal void AfterReparent()
    {
        if (Transform.Parent is null)
        {
            Scene.AddRoot(this);
        }

        Engine.Lifecycle.UpdateActivation(this);
    }

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        for (var ki = 0; ki < Transform.Children.Count; ki++)
        {
            var child = Transform.Children[ki];
            child.SceneObject.MoveToScene(scene);
        }
    }

    private void Attach(Component component)
    {
        if (DestroyRequested)
        {
            throw new InvalidOperationException($"Cannot add a component to '{Name}': it was destroyed.");
        }

        component.Bind(this);
        _components.Add(component);
        Engine.Lifecycle.ComponentAdded(component);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        for (var ci = 0; ci < _components.Count; ci++)

        {

            var c = _components[ci];
            if (c is T t && !c.Removed)
            {
                list.Add(t);
            }
        }

        for (var ki = 0; ki < Transform.Children.Count; ki++)

        {

            var child = Transform.Children[ki];
            child.SceneObject.CollectInChildren(list, includeInactive);
        }
    }
}
