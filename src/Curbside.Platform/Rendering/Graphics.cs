using Curbside.Platform.Rendering.Particles;
using Curbside.Platform.Scenes;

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
    private readonly List<Mesh> _aheadMeshes = new();
    private readonly List<MeshRenderer> _aheadRenderers = new();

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

    /// <summary>
    /// Set by a backend that keeps GPU copies and takes what is made ahead each frame; without one
    /// (a headless host) nothing is queued.
    /// </summary>
    public bool MakesAhead { get; set; }

    /// <summary>Meshes waiting to be uploaded ahead of their first draw (see <see cref="MakeAhead(Mesh)"/>).</summary>
    internal List<Mesh> AheadMeshes => _aheadMeshes;

    /// <summary>Renderers waiting to be made ready ahead of their first draw (see <see cref="MakeAhead(SceneObject)"/>).</summary>
    internal List<MeshRenderer> AheadRenderers => _aheadRenderers;

    /// <summary>Whether what was made ahead since the backend last looked holds a point or spot light, shown or hidden.</summary>
    internal bool AheadLocalLights { get; set; }

    /// <summary>
    /// Has the backend upload <paramref name="mesh"/> before the next frame instead of when it is first
    /// drawn: a mesh first shown in the middle of play (set <see cref="Mesh.KeepOnGpu"/> to keep it there
    /// while unseen) then costs that frame nothing.
    /// </summary>
    public void MakeAhead(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (MakesAhead)
        {
            _aheadMeshes.Add(mesh);
        }
    }

    /// <summary>
    /// Has the backend make ready, before the next frame, every renderer under <paramref name="root"/>,
    /// hidden ones included (its GPU mesh and textures, its cached state), and keep them so while the
    /// renderer lives: a part that shows only later in the level (a bay's glow, a barrier) then appears
    /// without the frame allocating or uploading anything. The shader variants they will need, lit by the
    /// level's lamps or not, are compiled over the next frames. Call it as a level starts.
    /// </summary>
    public void MakeAhead(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (MakesAhead)
        {
            _aheadRenderers.AddRange(root.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
            AheadLocalLights |= root.GetComponentsInChildren<Light>(includeInactive: true).Exists(static l => l.IsLocal);
        }
    }

    /// <summary>Makes ahead every renderer of the scene (<see cref="MakeAhead(SceneObject)"/> for each of its roots).</summary>
    public void MakeAhead(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        foreach (var root in scene.RootObjects)
        {
            MakeAhead(root);
        }
    }

    internal void Register(Camera c) => _cameras.Add(c);

    internal void Unregister(Camera c) => _cameras.Remove(c);

    internal void Register(Light l) => _lights.Add(l);

    internal void Unregister(Light l) => _lights.Remove(l);

    internal void Register(ParticleSystem p) => _particleSystems.Add(p);

    internal void Unregister(ParticleSystem p) => _particleSystems.Remove(p);
}
