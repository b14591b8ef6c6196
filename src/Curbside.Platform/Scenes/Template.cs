namespace Curbside.Platform.Scenes;

/// <summary>
/// Authored data for objects made at run time (vehicles, effects, models): a builder that fills a
/// fresh root object. Every instantiation builds a new copy; callbacks run once the builder is done.
/// </summary>
public sealed class Template
{
    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        Build = build;
    }

    public string Name { get; }

    public Action<SceneObject> Build { get; }

    public override string ToString() => Name;
}
