using Curbside.Platform.Hosting;

namespace Curbside.Platform.Scenes;

/// <summary>A set of root objects built by one scene builder (or the persistent scene).</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(Engine engine, int number, string name)
    {
        Engine = engine;
        Number = number;
        Name = name;
    }

    public Engine Engine { get; }

    /// <summary>The scene number it was registered under; -1 for the persistent scene.</summary>
    public int Number { get; }

    public string Name { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>Its builder has not finished; objects made in it wait to wake until it is put in place.</summary>
    internal bool Building { get; set; }

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>Creates an object in this scene, under <paramref name="parent"/> if one is given.</summary>
    public SceneObject Create(string name, Transform? parent = null, bool active = true)
    {
        var obj = new SceneObject(this, name, active);
        _roots.Add(obj);
        if (parent is null)
        {
            Engine.Lifecycle.UpdateActivation(obj);
        }
        else
        {
            obj.Constructing |= parent.SceneObject.Constructing;
            obj.Transform.SetParent(parent, worldPositionStays: false);
        }

        return obj;
    }

    public override string ToString() => $"{Number} {Name}";

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj))
        {
            _roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        _roots.Remove(obj);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }
}
