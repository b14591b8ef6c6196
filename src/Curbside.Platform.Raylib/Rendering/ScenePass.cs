using System.Numerics;
using Curbside.Platform.Rendering;
using Raylib_cs;
using Material = Curbside.Platform.Rendering.Material;

namespace Curbside.Platform.Raylib.Rendering;

/// <summary>What the lit shader needs from the frame (sun, ambient, fog, shadow map) beyond the camera.</summary>
internal struct FrameLighting
{
    public Vector3 SunDirection;    // towards the sun
    public Vector3 SunColor;        // colour times intensity (black: no sun)
    public Vector3 AmbientSky;
    public Vector3 AmbientGround;
    public Vector4 Fog;             // colour, density (0: off)
    public bool Shadows;            // the shadow map is drawn this frame
    public float ShadowStrength;
    public Matrix4x4 LightViewProjection;
    public float ShadowTexel;       // in shadow-map uv
    public float ShadowTexelWorld;  // in metres
    public float ShadowDepthPerMetre;
    public uint ShadowMap;
    public LocalLights? Local;      // this frame's point and spot lights (null or empty: none)
    public FrameGrade Grade;        // the camera's colour grade, applied as pixels are drawn

    public readonly bool HasLocalLights => Local is { Count: > 0 };

    public readonly bool HasFog => Fog.W > 0;
}

/// <summary>
/// A camera's colour grade (the Vignette post shader's work) done while its pixels are drawn, in place of
/// a full-screen pass afterwards. Off: <see cref="Params"/> is (0, 1, 0, 0), which changes nothing.
/// </summary>
internal struct FrameGrade
{
    public static readonly FrameGrade None = new() { Params = new Vector4(0, 1, 0, 0), Texel = Vector2.Zero };

    public bool On;
    public Vector4 Params;          // vignette, saturation, warmth
    public Vector2 Texel;           // 1 / the picture's size in pixels

    public static FrameGrade Of(Material material, int width, int height) => new()
    {
        On = true,
        Params = new Vector4(material.GetFloat("vignette", 0f), material.GetFloat("saturation", 1f), material.GetFloat("warmth", 0f), 0f),
        Texel = new Vector2(1f / Math.Max(1, width), 1f / Math.Max(1, height)),
    };
}

/// <summary>One compiled variant of the surface shader and its uniform locations.</summary>
internal sealed class SurfaceProgram : IDisposable
{
    public SurfaceProgram(LitFeatures features, bool hardwareShadows)
    {
        Features = features;
        Program = new GpuProgram($"surface ({features})", Shaders.LitVertex(features), Shaders.LitFragment(features, hardwareShadows));
        Program.SetSamplerUnit("albedoMap", 0);
        Program.SetSamplerUnit("shadowMap", 1);
        ViewProjection = Program.Location("viewProjection");
        LightViewProjection = Program.Location("lightViewProjection");
        UvTransform = Program.Location("uvTransform");
        SunDirection = Program.Location("sunDirection");
        SunLight = Program.Location("sunLight");
        AmbientSky = Program.Location("ambientSky");
        AmbientGround = Program.Location("ambientGround");
        CameraPosition = Program.Location("cameraPosition");
        Fog = Program.Location("fogParams");
        Surface = Program.Location("surface");
        Emission = Program.Location("emission");
        Shininess = Program.Location("shininess");
        ShadowParams = Program.Location("shadowParams");
        ShadowNormalOffset = Program.Location("shadowNormalOffset");
        LocalLightCount = Program.Location("localLightCount");
        LocalPositionRange = Program.Location("localPositionRange");
        LocalColorCone = Program.Location("localColorCone");
        LocalDirectionEdge = Program.Location("localDirectionEdge");
        GradeParams = Program.Location("gradeParams");
        GradeTexel = Program.Location("gradeTexel");
    }

    public LitFeatures Features { get; }

    public GpuProgram Program { get; }

    /// <summary>The pass whose frame uniforms it holds.</summary>
    public int Pass { get; set; } = -1;

    public int ViewProjection { get; }

    public int LightViewProjection { get; }

    public int UvTransform { get; }

    public int SunDirection { get; }

    public int SunLight { get; }

    public int AmbientSky { get; }

    public int AmbientGround { get; }

    public int CameraPosition { get; }

    public int Fog { get; }

    public int Surface { get; }

    public int Emission { get; }

    public int Shininess { get; }

    public int ShadowParams { get; }

    public int ShadowNormalOffset { get; }

    public int LocalLightCount { get; }

    public int LocalPositionRange { get; }

    public int LocalColorCone { get; }

    public int LocalDirectionEdge { get; }

    public int GradeParams { get; }

    public int GradeTexel { get; }

    public void Dispose() => Program.Dispose();
}

/// <summary>
/// The camera's surfaces: opaque things grouped by shader variant, material state and mesh (instanced
/// when the same mesh repeats), then the flat sheets of ground from the top layer down (what covers the
/// ground is drawn before it, so the rasteriser shades few ground pixels twice), then — after the sky —
/// blended things far to near, then additive ones.
/// Each material state picks the smallest shader variant that draws it (<see cref="Shaders.FeaturesFor"/>);
/// variants are compiled on first use, or ahead, one a frame, when asked for (<see cref="WantVariant"/>).
/// </summary>
internal sealed class ScenePass : IDisposable
{
    private readonly SurfaceProgram?[] _programs = new SurfaceProgram?[512];
    private readonly bool[] _wanted = new bool[512];
    private readonly LitFeatures[] _ahead = new LitFeatures[512];
    private int _aheadCount;
    private readonly bool _hardwareShadows;
    private readonly InstanceBuffer _instances = new(VertexLayout.InstanceFloats);
    private readonly Instancer _runs = new();
    private FrameLighting _light;
    private ViewSetup _view;
    private SurfaceProgram? _current;
    private int _pass;
    private int _opaqueRuns;
    private int _transparentRuns;
    private int _currentState = -1;
    private bool _currentWorldSpace;
    private int _cull = -1;

    public ScenePass(bool hardwareShadows)
    {
        _hardwareShadows = hardwareShadows;

        // The common variants up front, so the first frames do not stall compiling them.
        foreach (var f in new[] { LitFeatures.Lit, LitFeatures.Lit | LitFeatures.Shadows, LitFeatures.None })
        {
            Program(f);
        }
    }

    public DrawQueue Opaque { get; } = new();

    /// <summary>The frame's visible parts of merged batches, which draw items may name.</summary>
    public PartRanges Parts { get; } = new();

    /// <summary>Flat sheets of ground, drawn after the rest of the opaque things, top layer first.</summary>
    public DrawQueue Ground { get; } = new();

    public DrawQueue Transparent { get; } = new();

    public DrawQueue Additive { get; } = new();

    /// <summary>Variants asked for and not compiled yet.</summary>
    public int VariantsAhead => _aheadCount;

    /// <summary>
    /// Asks for a variant to be compiled ahead of its first use (<see cref="CompileOneAhead"/>): a lamp first
    /// in reach mid-drive needs the local-light variant of everything it shines on, and compiling them
    /// then stalls that frame for tens of milliseconds.
    /// </summary>
    public void WantVariant(LitFeatures features)
    {
        var i = (int)features;
        if (_programs[i] is null && !_wanted[i])
        {
            _wanted[i] = true;
            _ahead[_aheadCount++] = features;
        }
    }

    /// <summary>Compiles one variant asked for, if any: spread over frames (the level's fly-through), not all in one.</summary>
    public void CompileOneAhead()
    {
        while (_aheadCount > 0)
        {
            var features = _ahead[--_aheadCount];
            _wanted[(int)features] = false;
            if (_programs[(int)features] is null)
            {
                Program(features);
                return;
            }
        }
    }

    /// <summary>The shader features a material state needs this frame.</summary>
    public static LitFeatures FeaturesOf(in MaterialState state, bool shadows, bool localLights = false, bool fog = false) =>
        Shaders.FeaturesFor(state.Kind, state.Texture is not null, state.Smoothness, shadows && state.ReceiveShadows, state.DoubleSided, localLights, fog);

    /// <summary>
    /// The sort group of a state: variant first (fewest program changes; merged static scenery apart, its
    /// vertices are in world space), then the state (ids above 511 share sort places, which only orders).
    /// </summary>
    public static int GroupOf(in MaterialState state, int stateId, bool shadows, bool worldSpace = false) =>
        (((int)FeaturesOf(state, shadows) | (worldSpace ? 32 : 0)) << 9) | (stateId & 0x1FF);

    public void Clear()
    {
        Opaque.Clear();
        Ground.Clear();
        Transparent.Clear();
        Additive.Clear();
    }

    /// <summary>Sorts the queues, builds the draw runs and uploads their instances.</summary>
    public void Prepare(bool instancing, RenderStats stats)
    {
        Opaque.Sort();
        Ground.Sort();
        Transparent.Sort();
        Additive.Sort();
        _instances.Clear();
        _runs.Clear();
        _runs.AddRuns(Opaque, _instances, instancing);
        _runs.AddRuns(Ground, _instances, instancing);
        _opaqueRuns = _runs.RunCount;
        _runs.AddRuns(Transparent, _instances, group: false);
        _transparentRuns = _runs.RunCount;
        _runs.AddRuns(Additive, _instances, instancing);
        _instances.Upload();
        stats.VisibleItems += Opaque.Count + Ground.Count + Transparent.Count + Additive.Count;
        for (var i = 0; i < _runs.RunCount; i++)
        {
            if (_runs[i].Count > 1)
            {
                stats.InstancedDraws++;
            }
        }
    }

    public void RenderOpaque(in ViewSetup view, in FrameLighting light, MaterialStates states, GpuTextureCache textures, long now, RenderStats stats)
    {
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        Begin(view, light);
        DrawRuns(0, _opaqueRuns, states, textures, now, stats);
        End();
    }

    /// <summary>Alpha-blended things far to near, then additive ones; depth is tested, not written.</summary>
    public void RenderBlended(bool additive, in ViewSetup view, in FrameLighting light, MaterialStates states, GpuTextureCache textures, long now, RenderStats stats)
    {
        var first = additive ? _transparentRuns : _opaqueRuns;
        var last = additive ? _runs.RunCount : _transparentRuns;
        if (first == last)
        {
            return;
        }

        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        Begin(view, light);
        DrawRuns(first, last, states, textures, now, stats);
        End();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        _instances.Dispose();
        foreach (var p in _programs)
        {
            p?.Dispose();
        }
    }

    private SurfaceProgram Program(LitFeatures features) => _programs[(int)features] ??= new SurfaceProgram(features, _hardwareShadows);

    private void Begin(in ViewSetup view, in FrameLighting light)
    {
        _view = view;
        _light = light;
        _pass++;
        _current = null;
        _currentState = -1;
        _cull = -1;
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(light.Shadows ? light.ShadowMap : Rlgl.GetTextureIdDefault());
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Binds a variant and, the first time in this pass, gives it the frame's uniforms.</summary>
    private void Use(SurfaceProgram p)
    {
        p.Program.Use();
        _current = p;
        if (p.Pass == _pass)
        {
            return;
        }

        p.Pass = _pass;
        ref readonly var light = ref _light;
        Uniform.Set(p.ViewProjection, _view.ViewProjection);
        Uniform.Set(p.CameraPosition, _view.Position);
        Uniform.Set(p.SunDirection, light.SunDirection);
        Uniform.Set(p.SunLight, light.SunColor * light.SunColor);
        Uniform.Set(p.AmbientSky, light.AmbientSky * light.AmbientSky);
        Uniform.Set(p.AmbientGround, light.AmbientGround * light.AmbientGround);
        Uniform.Set(p.Fog, light.Fog);
        if ((p.Features & LitFeatures.Shadows) != 0)
        {
            Uniform.Set(p.LightViewProjection, light.LightViewProjection);
            Uniform.Set(p.ShadowParams, new Vector4(light.ShadowTexel, light.ShadowStrength, 1f, 0.6f * light.ShadowTexelWorld * light.ShadowDepthPerMetre));
            Uniform.Set(p.ShadowNormalOffset, 1.2f * light.ShadowTexelWorld);
        }

        if ((p.Features & LitFeatures.Grade) != 0)
        {
            Uniform.Set(p.GradeParams, light.Grade.Params);
            Uniform.Set(p.GradeTexel, light.Grade.Texel);
        }

        if ((p.Features & LitFeatures.LocalLights) != 0 && light.Local is { } local)
        {
            Uniform.Set(p.LocalLightCount, local.Count);
            Uniform.Set(p.LocalPositionRange, local.PositionRange, local.Count);
            Uniform.Set(p.LocalColorCone, local.ColorCone, local.Count);
            Uniform.Set(p.LocalDirectionEdge, local.DirectionEdge, local.Count);
        }
    }

    private static void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private void DrawRuns(int first, int last, MaterialStates states, GpuTextureCache textures, long now, RenderStats stats)
    {
        for (var i = first; i < last; i++)
        {
            ref var run = ref _runs[i];
            var worldSpace = run.Mesh.WorldSpace;
            if (run.State != _currentState || worldSpace != _currentWorldSpace)
            {
                Apply(states[run.State], worldSpace, textures, now);
                _currentState = run.State;
                _currentWorldSpace = worldSpace;
            }

            Instancer.Draw(run, _instances, Parts, stats);
        }
    }

    private void Apply(in MaterialState state, bool worldSpace, GpuTextureCache textures, long now)
    {
        var features = FeaturesOf(state, _light.Shadows, _light.HasLocalLights, _light.HasFog);
        if (_light.Grade.On)
        {
            features |= LitFeatures.Grade;
        }

        if (worldSpace)
        {
            features |= LitFeatures.WorldSpace;
        }

        var p = Program(features);
        if (!ReferenceEquals(p, _current))
        {
            Use(p);
        }

        var lit = (features & LitFeatures.Lit) != 0;
        var blend = state.Kind switch
        {
            MaterialKind.Transparent => 1f,
            MaterialKind.Additive => 2f,
            _ => 0f,
        };
        Uniform.Set(p.Surface, new Vector4(Shaders.HighlightStrength(state.Smoothness), 0f, 0f, blend));
        Uniform.Set(p.Shininess, Shaders.Shininess(state.Smoothness));
        Uniform.Set(p.Emission, lit ? state.Emission * state.Emission : state.Emission);
        if (state.Texture is { } texture)
        {
            Uniform.Set(p.UvTransform, state.UvTransform);
            Rlgl.EnableTexture(textures.Get(texture, now));
        }

        var cull = state.DoubleSided ? 0 : 1;
        if (cull != _cull)
        {
            if (state.DoubleSided)
            {
                Rlgl.DisableBackfaceCulling();
            }
            else
            {
                // Front faces wind clockwise on screen (left-handed world), so GL's "front" is what to cull.
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(0);
            }

            _cull = cull;
        }
    }
}
