using Curbside.Platform.Scenes;

namespace Curbside.Platform.Hosting;

/// <summary>The systems of one engine, called in the order they were added.</summary>
public sealed class EngineSystems
{
    private readonly List<EngineSystem> _systems = new();
    private readonly Engine _engine;

    internal EngineSystems(Engine engine) => _engine = engine;

    public void Add(EngineSystem system)
    {
        if (system.Engine is not null && system.Engine != _engine)
        {
            throw new InvalidOperationException($"{system.GetType().Name} already belongs to another engine.");
        }

        system.Engine = _engine;
        _systems.Add(system);
    }

    /// <summary>The system of that type, made and added on first use.</summary>
    public T GetOrAdd<T>()
        where T : EngineSystem, new()
    {
        var found = Get<T>();
        if (found is null)
        {
            found = new T();
            Add(found);
        }

        return found;
    }

    public T? Get<T>()
        where T : EngineSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    internal void AfterInput()
    {
        foreach (var s in _systems)
        {
            s.AfterInput();
        }
    }

    internal void FixedStep(float dt)
    {
        foreach (var s in _systems)
        {
            s.FixedStep(dt);
        }
    }

    internal void AfterUpdate()
    {
        foreach (var s in _systems)
        {
            s.AfterUpdate();
        }
    }

    internal void AfterLateUpdate()
    {
        foreach (var s in _systems)
        {
            s.AfterLateUpdate();
        }
    }

    internal void EndFrame()
    {
        foreach (var s in _systems)
        {
            s.EndFrame();
        }
    }

    internal void ComponentAdded(Component c)
    {
        foreach (var s in _systems)
        {
            s.ComponentAdded(c);
        }
    }

    internal void ComponentRemoved(Component c)
    {
        foreach (var s in _systems)
        {
            s.ComponentRemoved(c);
        }
    }

    internal void ActivationChanged(SceneObject obj)
    {
        foreach (var s in _systems)
        {
            s.ActivationChanged(obj);
        }
    }
}
