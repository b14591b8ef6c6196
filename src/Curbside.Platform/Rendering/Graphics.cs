using Curbside.Platform.Rendering.Particles;

namespace Curbside.Platform.Rendering;

/// <summary>
/// What one engine has to draw: the enabled renderers, cameras and lights (they register themselves
/// when enabled), the render settings and the quality levels. The backend reads it each frame.
/// </summary>
public sealed class Graphics
{
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<ParticleSystem> _particleSystems = new();

    public RenderSettings Settings { get; } = new();

    public QualitySettings Quality { get; } = new();

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Light> Lights => _lights;

    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems;

    /// <summary>Rises whenever a static renderer comes or goes, so merged scenery can be rebuilt.</summary>
    public int StaticVersion { get; private set; }

    /// <summary>The first enabled camera on an active object tagged "MainCamera".</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
            {
                if (c.CompareTag(Camera.MainCameraTag))
                {
                    return c;
                }
            }

            return null;
        }
    }

    /// <summary>The first enabled directional light.</summary>
    public Light? Sun
    {
        get
        {
            foreach (var l in _lights)
            {
                if (l.Type == LightType.Directional)
                {
                    return l;
                }
            }

            return null;
        }
    }

    internal void Register(MeshRenderer r)
    {
        _renderers.Add(r);
        if (r.IsStatic)
        {
            StaticVersion++;
        }
    }

    internal void Unregister(MeshRenderer r)
    {
        if (_renderers.Remove(r) && r.IsStatic)
        {
            StaticVersion++;
        }
    }

    internal void Register(Camera c) => _cameras.Add(c);

    internal void Unregister(Camera c) => _cameras.Remove(c);

    internal void Register(Light l) => _lights.Add(l);

    internal void Unregister(Light l) => _lights.Remove(l);

    internal void Register(ParticleSystem p) => _particleSystems.Add(p);

    internal void Unregister(ParticleSystem p) => _particleSystems.Remove(p);
}
