/*
 * Ties a component to one scene object and forwards its requests to that object or to the engine
 * behind it. Bind sets the owner once, and nearly everything else starts from the SceneObject
 * property: Engine is reached through it, and time, input, settings and log through Engine. Those
 * members therefore throw until Bind has run, which includes constructors and field initialisers
 * of derived classes.
 */
using System.Numerics;
using Curbside.Platform.Hosting;
using Curbside.Platform.Services;
using Curbside.Platform.Storage;
using Curbside.Platform.Timing;

namespace Curbside.Platform.Scenes;

/// <summary>
/// A part of a scene object. Its configuration is its public fields, set by scene data the way an
/// editor would; it reaches the engine (time, input, store, log, scenes) through its scene object.
/// </summary>
public abstract class Component
{
    /// <summary>
    /// Written only by Bind and never cleared, so the owner stays reachable during OnDisable and
    /// OnDestroy; destruction is tracked by Removed instead.
    /// </summary>
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public Engine Engine => SceneObject.Engine;

    /// <summary>False once this component or its object has been destroyed.</summary>
    public bool IsAlive => _sceneObject is not null && !Removed && _sceneObject.IsAlive;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    protected Time Time => Engine.Time;

    protected Input.Input Input => Engine.Input;

    protected ISettingsStore Settings => Engine.Settings;

    protected Log Log => Engine.Log;

    /// <summary>
    /// While true, Lifecycle neither wakes the behaviour nor keeps it registered at the next Sync.
    /// </summary>
    internal bool Removed { get; set; }

    /// <summary>
    /// Stays true after removal, unlike IsAlive. Behaviour.Enabled tests it so that the flag can be
    /// set before attachment without reaching for an engine.
    /// </summary>
    internal bool IsAttached => _sceneObject is not null;

    /// <summary>
    /// An ordinal comparison, so case matters: "player" does not match "Player".
    /// </summary>
    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    public void SendMessage(string methodName) => SceneObject.SendMessage(methodName);

    // Engine-wide helpers, so behaviours read the way game code is usually written.

    public T? FindObjectOfType<T>()
        where T : class => Engine.Scenes.FindObjectOfType<T>();

    public List<T> FindObjectsOfType<T>()
        where T : class => Engine.Scenes.FindObjectsOfType<T>();

    public SceneObject? Find(string name) => Engine.Scenes.Find(name);

    public SceneObject? FindWithTag(string tag) => Engine.Scenes.FindWithTag(tag);

    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Engine.Instantiate(template, position, rotation, parent);

    public SceneObject Instantiate(Template template, Transform? parent = null) =>
        Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity, parent);

    public void Destroy(SceneObject? target) => Engine.Destroy(target);

    public void Destroy(SceneObject? target, float delaySeconds) => Engine.Destroy(target, delaySeconds);

    public void Destroy(Component? target) => Engine.Destroy(target);

    public void DontDestroyOnLoad(SceneObject target) => Engine.Scenes.DontDestroyOnLoad(target);

    /// <summary>
    /// Reads the field, not the throwing property, so an unattached component can still be printed,
    /// as its type name alone.
    /// </summary>
    public override string ToString() => _sceneObject is null ? GetType().Name : $"{GetType().Name} on '{_sceneObject.Name}'";

    internal void Bind(SceneObject owner)
    {
        // A second Bind throws even for the same owner, so a component can't be moved between
        // objects.
        if (_sceneObject is not null)
        {
            throw new InvalidOperationException($"{GetType().Name} is already attached to '{_sceneObject.Name}'.");
        }

        _sceneObject = owner;
    }
}
