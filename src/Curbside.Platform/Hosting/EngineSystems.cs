using Curbside.Platform.Scenes;

namespace Curbside.Platform.Hosting;

/// <summary>
/// The systems of one engine, called in the order they were added. Loops go by index, so a system
/// added during another's turn (the first particle effect made in a collision callback) is safe and
/// takes its first turn in the same pass.
/// </summary>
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
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].AfterInput();
        }
    }

    internal void FixedStep(float dt)
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].FixedStep(dt);
        }
    }

    internal void AfterUpdate()
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].AfterUpdate();
        }
    }

    internal void AfterLateUpdate()
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].AfterLateUpdate();
        }
    }

    internal void EndFrame()
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].EndFrame();
        }
    }

    internal void ComponentAdded(Component c)
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].ComponentAdded(c);
        }
    }

    internal void ComponentRemoved(Component c)
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].ComponentRemoved(c);
        }
    }

    internal void ActivationChanged(SceneObject obj)
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].ActivationChanged(obj);
        }
    }

    /// <summary>Frees what systems hold outside the managed heap (the physics world's buffers).</summary>
    internal void DisposeAll()
    {
        for (var i = _systems.Count - 1; i >= 0; i--)
        {
            (_systems[i] as IDisposable)?.Dispose();
        }
    }
}
