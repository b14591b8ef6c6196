using Curbside.Platform.Hosting;

namespace Curbside.Platform.Rendering.Particles;

/// <summary>
/// Steps every enabled <see cref="ParticleSystem"/> after Update with the frame's scaled delta time
/// (a time scale of 0 freezes them). After LateUpdate it gives systems switched on since then their
/// first emission, so they show in the frame in which they were switched on. Systems join and leave
/// as they are enabled and disabled; the first one adds this system to its engine.
/// </summary>
public sealed class ParticleSimulation : EngineSystem
{
    private readonly List<ParticleSystem> _systems = new();
    private Engine? _engine;
    private uint _seeds;

    /// <summary>The enabled particle systems.</summary>
    public IReadOnlyList<ParticleSystem> Systems => _systems;

    public override void AfterUpdate()
    {
        if (_engine is null)
        {
            return;
        }

        var dt = _engine.Time.DeltaTime;
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].Step(dt);
        }
    }

    public override void AfterLateUpdate()
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            if (_systems[i].PrimeDue)
            {
                _systems[i].PrimeNow();
            }
        }
    }

    internal void Add(ParticleSystem system)
    {
        _engine ??= system.Engine;
        _systems.Add(system);
    }

    internal void Remove(ParticleSystem system) => _systems.Remove(system);

    /// <summary>The next seed of this engine's sequence (never 0).</summary>
    internal uint NextSeed() => unchecked((++_seeds * 2654435761u) | 1u);
}
