using System.Diagnostics;
using System.Numerics;
using Curbside.Platform.Hosting;
using Curbside.Platform.Rendering;
using Raylib_cs;
using Material = Curbside.Platform.Rendering.Material;
using Color = Curbside.Platform.Rendering.Color;

namespace Curbside.Platform.Raylib.Rendering;

/// <summary>
/// Draws the engine's 3D world with raylib's GL layer: per camera (in order of depth) a shadow map from
/// the sun, the few nearest point and spot lights in view, the opaque surfaces (static scenery merged, repeated meshes instanced), the sky, blended
/// surfaces and particles, then the camera's image effects, resolution scaling and edge smoothing.
/// <para>Make it any time; GPU resources are created on the first <see cref="Draw"/> (the window must be
/// open by then). <see cref="Dispose"/> it before the window closes. Nothing is allocated per frame once
/// the scene's meshes and textures are uploaded.</para>
/// </summary>
public sealed class RaylibRenderer : IFrameRenderer, IDisposable
{
    private const double EvictEverySeconds = 2;

    private static readonly Vector4 IdentityRow0 = new(1, 0, 0, 0);
    private static readonly Vector4 IdentityRow1 = new(0, 1, 0, 0);
    private static readonly Vector4 IdentityRow2 = new(0, 0, 1, 0);

    private readonly GpuMeshCache _meshes = new();
    private readonly GpuTextureCache _textures = new();
    private readonly MaterialStates _states = new();
    private readonly StaticBatcher _static = new();
    private readonly ShadowCasterFilter _flatCasters = new();
    private readonly LocalLights _local = new();
    private readonly RenderTargets _targets = new();
    private readonly List<Camera> _cameras = new();
    // Made with the renderer: as a static field it was made when a menu first swept the caches (168 B then).
    private readonly Predicate<MeshRenderer> _gone = static r => !r.IsAlive;
    private readonly HashSet<MeshRenderer> _madeAhead = new();
    private readonly Material _fallback = new("missing material", new Color(0.8f, 0.8f, 0.8f));
    private ShadowPass? _shadow;
    private ScenePass? _scene;
    private SkyPass? _sky;
    private ParticlePass? _particles;
    private FullScreenTriangle? _triangle;
    private PostChain? _post;
    private long _lastStart;
    private long _lastEvict;
    private bool _disposed;

    public RenderStats Stats { get; } = new();

    /// <summary>Draw repeated meshes of the same material state in one instanced call (on by default).</summary>
    public bool Instancing { get; set; } = true;

    /// <summary>Merge static renderers into few big meshes (on by default).</summary>
    public bool StaticBatching
    {
        get => _static.Enabled;
        set => _static.Enabled = value;
    }

    /// <summary>Metres of the camera's view the sun's shadow map covers.</summary>
    public float ShadowDistance { get; set; } = 50f;

    /// <summary>Whether the shadow map is sampled with hardware depth comparison (known after the first frame).</summary>
    public bool HardwareShadowCompare => _shadow?.HardwareCompare ?? false;

    /// <summary>Names of the post shaders image-effect materials may ask for.</summary>
    public static IReadOnlyList<string> PostShaderNames { get; } = [PostChain.CopyShader, RadialBlur.ShaderName, PostShaders.Vignette, PostChain.EdgeSmoothShader];

    /// <summary>
    /// Times the shadow and opaque passes into <see cref="Stats"/>, waiting for GL before and after each
    /// (a bench's breakdown: the waits themselves slow the frame, so frames timed whole leave this off).
    /// </summary>
    public bool MeasurePasses { get; set; }

    /// <summary>Sends what raylib has batched and waits until GL has drawn everything asked of it so far.</summary>
    public static void FinishGl()
    {
        Rlgl.DrawRenderBatchActive();
        GlNative.Finish();
    }

    public void Draw(Engine engine, int width, int height)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var start = Stopwatch.GetTimestamp();
        if (_lastStart != 0)
        {
            Stats.FrameMilliseconds = Stopwatch.GetElapsedTime(_lastStart, start).TotalMilliseconds;
        }

        _lastStart = start;
        Stats.Reset();
        Stats.Frames++;

        // Whatever raylib batched so far goes first.
        Rlgl.DrawRenderBatchActive();
        EnsureResources();
        var post = _post!;
        _meshes.Log = engine.Log;
        post.Log = engine.Log;

        var graphics = engine.Graphics;
        graphics.MakesAhead = true;
        var madeAhead = MakeAhead(graphics, start);
        _states.Trim();
        _static.Update(graphics);
        Stats.StaticBatches = _static.Batches.Count;
        Stats.StaticRenderers = _static.MergedRenderers;

        SortCameras(graphics);
        if (madeAhead)
        {
            WantVariants(graphics);
        }

        _scene!.CompileOneAhead();
        var framebufferWidth = Math.Max(1, Raylib_cs.Raylib.GetRenderWidth());
        var framebufferHeight = Math.Max(1, Raylib_cs.Raylib.GetRenderHeight());
        if (_cameras.Count > 0)
        {
            DrawCameras(engine, width, height, framebufferWidth, framebufferHeight, start);
        }

        RestoreState(framebufferWidth, framebufferHeight);
        if (Stopwatch.GetElapsedTime(_lastEvict, start).TotalSeconds >= EvictEverySeconds)
        {
            _lastEvict = start;
            EvictUnused(graphics, start);

            // Renumber from scratch now and then, so states no longer drawn (and their textures) are let go.
            _states.Clear();
        }

        Stats.SubmitMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_shadow is null)
        {
            return;
        }

        _static.Dispose();
        _targets.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _shadow.Dispose();
        _scene?.Dispose();
        _sky?.Dispose();
        _particles?.Dispose();
        _post?.Dispose();
        _triangle?.Dispose();
    }

    private void DrawCameras(Engine engine, int width, int height, int framebufferWidth, int framebufferHeight, long now)
    {
        var post = _post!;
        var quality = engine.Graphics.Quality;
        var scale = Math.Clamp(quality.Current.ResolutionScale, 0.1f, 1f);
        var drawWidth = Math.Max(1, (int)MathF.Round(framebufferWidth * scale));
        var drawHeight = Math.Max(1, (int)MathF.Round(framebufferHeight * scale));
        var antiAliasing = quality.EffectiveAntiAliasing;
        var multisampled = antiAliasing >= 4 && Raylib_cs.Raylib.IsWindowState(ConfigFlags.Msaa4xHint);
        var scaled = drawWidth != framebufferWidth || drawHeight != framebufferHeight;

        DrawTargetCameras(engine, now);
        var anyEffects = false;
        var lastOnScreen = -1;
        for (var c = 0; c < _cameras.Count; c++)
        {
            var camera = _cameras[c];
            if (camera.TargetTexture is null)
            {
                anyEffects |= PostChain.HasEffects(camera) && FoldedGrade(camera) is null;
                lastOnScreen = c;
            }
        }

        var useImages = anyEffects || scaled || antiAliasing == 1;
        if (useImages)
        {
            post.Ensure(drawWidth, drawHeight, Stats);
        }

        // Null target: the window's back buffer (multisampled when the window is).
        PostImage? target = useImages && !multisampled ? post.A : null;
        var aspect = height > 0 ? width / (float)height : 1f;
        for (var c = 0; c < _cameras.Count; c++)
        {
            var camera = _cameras[c];
            if (camera.TargetTexture is not null)
            {
                continue;
            }

            var folded = FoldedGrade(camera);
            var grade = folded is null ? FrameGrade.None : FrameGrade.Of(folded, drawWidth, drawHeight);
            DrawCamera(engine, camera, target, drawWidth, drawHeight, aspect, grade, now);
            if (folded is not null || !PostChain.HasEffects(camera))
            {
                continue;
            }

            var source = target;
            if (source is null)
            {
                source = post.A;
                PostChain.ResolveBackBuffer(source, drawWidth, drawHeight);
            }

            // The last effect may draw straight into the window when nothing is left to do to its picture:
            // at full size, no edge smoothing, and no later camera drawing over it in an image.
            var intoWindow = !scaled && (target is null || (c == lastOnScreen && antiAliasing != 1));
            var result = post.RunEffects(camera, source, intoWindow, framebufferWidth, framebufferHeight);
            if (result.IsWindow)
            {
                target = null;
            }
            else if (target is null)
            {
                post.Present(result, drawWidth, drawHeight, edgeSmooth: false);
            }
            else
            {
                target = result;
            }
        }

        if (target is not null)
        {
            post.Present(target, framebufferWidth, framebufferHeight, edgeSmooth: antiAliasing == 1);
        }
        else if (scaled)
        {
            PostChain.ResolveBackBuffer(post.A, drawWidth, drawHeight);
            post.Present(post.A, framebufferWidth, framebufferHeight, edgeSmooth: false);
        }
    }

    /// <summary>
    /// The cameras that draw into pictures of their own, first, so the screen's cameras (and the UI
    /// that shows the pictures) come after; each when its interval says so, without shadows or grade.
    /// </summary>
    private void DrawTargetCameras(Engine engine, long now)
    {
        foreach (var camera in _cameras)
        {
            if (camera.TargetTexture is { } picture && _targets.IsDue(picture, camera.TargetInterval, now))
            {
                DrawCamera(engine, camera, null, picture.Width, picture.Height, picture.Aspect, FrameGrade.None, now);
            }
        }
    }

    private void DrawCamera(Engine engine, Camera camera, PostImage? target, int drawWidth, int drawHeight, float aspect, in FrameGrade grade, long now)
    {
        var graphics = engine.Graphics;
        var quality = graphics.Quality;
        var settings = graphics.Settings;
        var shadow = _shadow!;
        var scene = _scene!;
        var view = ViewSetup.For(camera, aspect, quality.Current.DrawDistance);

        var sun = graphics.Sun;
        _local.Pick(graphics.Lights, view);
        Stats.LocalLights = _local.Count;
        var shadowResolution = quality.EffectiveShadowResolution;
        var shadows = camera.TargetTexture is null && sun is not null && sun.Shadows != LightShadows.None && shadowResolution > 0 && sun.Intensity > 0 && sun.ShadowStrength > 0;
        if (shadows)
        {
            shadow.Distance = ShadowDistance;
            shadow.EnsureResolution(shadowResolution);
            shadow.Fit(view, sun!.Transform.Forward);
        }

        Gather(graphics, view, shadows, sun is null ? -Vector3.UnitY : SafeNormalize(sun.Transform.Forward), now);
        shadows &= shadow.Casters.Count > 0;
        if (shadows)
        {
            var shadowStart = StartPass();
            shadow.Render(Instancing, scene.Parts, Stats);
            Stats.ShadowMilliseconds += EndPass(shadowStart);
        }
        else
        {
            shadow.Casters.Clear();
        }

        var light = new FrameLighting
        {
            SunDirection = sun is null ? Vector3.UnitY : -SafeNormalize(sun.Transform.Forward),
            SunColor = sun is null ? Vector3.Zero : sun.Color.ToVector3() * sun.Intensity,
            AmbientSky = settings.AmbientSkyColor.ToVector3(),
            AmbientGround = settings.AmbientGroundColor.ToVector3(),
            Fog = new Vector4(settings.FogColor.ToVector3(), settings.Fog ? settings.FogDensity : 0f),
            Shadows = shadows,
            ShadowStrength = sun is null ? 0f : Math.Clamp(sun.ShadowStrength, 0f, 1f),
            LightViewProjection = shadows ? shadow.LightViewProjection : Matrix4x4.Identity,
            ShadowTexel = shadows ? 1f / shadow.Resolution : 0f,
            ShadowTexelWorld = shadows ? shadow.TexelWorld : 0f,
            ShadowDepthPerMetre = shadows ? 1f / (shadow.FarZ - shadow.NearZ) : 0f,
            ShadowMap = shadows ? shadow.DepthTexture : 0,
            Local = _local,
            Grade = grade,
        };

        scene.Prepare(Instancing, Stats);
        _particles!.Prepare(graphics.ParticleSystems, view, Stats);

        if (camera.TargetTexture is not { } picture || !_targets.Bind(picture))
        {
            BindTarget(target, drawWidth, drawHeight);
        }

        Clear(camera, settings);
        var opaqueStart = StartPass();
        scene.RenderOpaque(view, light, _states, _textures, now, Stats);
        Stats.OpaqueMilliseconds += EndPass(opaqueStart);
        if (camera.ClearFlags == CameraClearFlags.Sky)
        {
            _sky!.Render(view, settings, sun, grade, _triangle!, Stats);
        }

        scene.RenderBlended(additive: false, view, light, _states, _textures, now, Stats);
        _particles.Render(additive: false, view, settings, grade, _textures, now, Stats);
        scene.RenderBlended(additive: true, view, light, _states, _textures, now, Stats);
        _particles.Render(additive: true, view, settings, grade, _textures, now, Stats);
        scene.Clear();
    }

    private long StartPass()
    {
        if (!MeasurePasses)
        {
            return 0;
        }

        FinishGl();
        return Stopwatch.GetTimestamp();
    }

    private double EndPass(long start)
    {
        if (!MeasurePasses)
        {
            return 0;
        }

        FinishGl();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>Culls the renderers and static batches for the camera and the shadow box and queues what survives.</summary>
    private void Gather(Graphics graphics, in ViewSetup view, bool shadows, Vector3 sunForward, long now)
    {
        var scene = _scene!;
        var shadow = _shadow!;
        var casters = shadow.Casters;
        _flatCasters.Clear();
        var renderers = graphics.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var merged = _static.IsMerged(r);
            if (merged && !HasBlended(r.SharedMaterials))
            {
                // Merged static renderers are drawn (and cast) by their batches; only blended parts remain.
                continue;
            }

            var cache = RendererCache.For(r, this);
            if (cache.FilterOf(r)?.SharedMesh is not { } mesh || _meshes.Get(mesh, now) is not { } gpu)
            {
                continue;
            }

            cache.Refresh(r.Transform, gpu);
            ref readonly var world = ref cache.World;
            ref readonly var bounds = ref cache.Bounds;
            var inView = (view.CullingMask & (1 << r.SceneObject.Layer)) != 0 && view.Sees(bounds);
            var casts = shadows && r.CastShadows && shadow.Contains(bounds);
            if (!inView && !casts)
            {
                continue;
            }

            var materials = r.SharedMaterials;
            if (inView && shadows && r.ReceiveShadows)
            {
                _flatCasters.AddReceiver(bounds);
            }

            var depth = view.DepthOf(bounds.Center);
            var subMeshes = gpu.SubMeshes.Length;
            var allOpaque = true;
            for (var sub = 0; sub < subMeshes; sub++)
            {
                var material = materials.Length == 0 ? _fallback : sub < materials.Length ? materials[sub] : null;
                if (material is null)
                {
                    // A sub-mesh without a material is not drawn, so the mesh cannot cast as a whole.
                    allOpaque = false;
                    continue;
                }

                var kind = material.Kind;
                var opaque = MaterialState.IsOpaque(kind);
                allOpaque &= opaque;
                if (!inView || (merged && opaque))
                {
                    continue;
                }

                ref readonly var state = ref cache.State(sub, material, r.ReceiveShadows, _states);
                var queue = opaque ? scene.Opaque : kind == MaterialKind.Transparent ? scene.Transparent : scene.Additive;
                var key = kind == MaterialKind.Transparent ? DrawQueue.BackToFrontKey(depth) : DrawQueue.GroupKey(state.GroupFor(shadows), gpu, sub, depth);
                ref var item = ref queue.Add(key);
                item.Mesh = gpu;
                item.SubMesh = sub;
                item.State = state.Id;
                item.SetWorld(world);
                item.Color = material.Color.ToVector4();
                item.Depth = depth;
            }

            if (!casts || merged)
            {
                continue;
            }

            if (allOpaque && gpu.Whole is not null)
            {
                AddCaster(casters, gpu, -1, world, bounds);
            }
            else
            {
                for (var sub = 0; sub < subMeshes; sub++)
                {
                    var material = materials.Length == 0 ? _fallback : sub < materials.Length ? materials[sub] : null;
                    if (material is not null && MaterialState.IsOpaque(material.Kind))
                    {
                        AddCaster(casters, gpu, sub, world, bounds);
                    }
                }
            }
        }

        var parts = scene.Parts;
        parts.Clear();
        var batches = _static.Batches;
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if ((view.CullingMask & (1 << b.Layer)) != 0 && view.Sees(b.Bounds) && VisibleParts(b, view, null, parts, out var firstPart, out var partCount))
            {
                if (shadows && b.State.ReceiveShadows)
                {
                    _flatCasters.AddReceiver(b.Bounds);
                }

                var state = _states.Intern(b.State);
                var depth = view.DepthOf(b.Bounds.Center);
                var group = ScenePass.GroupOf(b.State, state, shadows, worldSpace: true);
                ref var item = ref b.Flat ? ref scene.Ground.Add(DrawQueue.LayerKey(b.Bounds.Max.Y, group, i)) : ref scene.Opaque.Add(DrawQueue.NearFirstKey(group, b.Mesh, depth));
                item.Mesh = b.Mesh;
                item.SubMesh = 0;
                item.State = state;
                item.Row0 = IdentityRow0;
                item.Row1 = IdentityRow1;
                item.Row2 = IdentityRow2;
                item.Color = Vector4.One;
                item.Depth = depth;
                item.FirstPart = firstPart;
                item.PartCount = partCount;
            }

            if (shadows && b.CastShadows && shadow.Contains(b.Bounds) && VisibleParts(b, view, shadow, parts, out var firstCaster, out var casterCount))
            {
                ref var caster = ref AddCaster(casters, b.Mesh, 0, Matrix4x4.Identity, b.Bounds);
                caster.FirstPart = firstCaster;
                caster.PartCount = casterCount;
            }
        }

        if (shadows)
        {
            _flatCasters.Resolve(casters, sunForward);
            Stats.SkippedCasters += _flatCasters.Skipped;
        }
    }

    /// <summary>
    /// The camera's colour grade when it can be done while its pixels are drawn instead of in a full-screen
    /// pass afterwards (which costs the software rasteriser about as much as a tenth of the frame): its only
    /// active image effect is one pass through the Vignette shader, and the sky covers whatever the
    /// surfaces leave (a cleared colour would stay ungraded).
    /// </summary>
    private static Material? FoldedGrade(Camera camera)
    {
        if (camera.ClearFlags != CameraClearFlags.Sky)
        {
            return null;
        }

        Material? material = null;
        var active = 0;
        var components = camera.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ImageEffect effect && PostChain.IsActive(effect))
            {
                active++;
                material = effect.SinglePassMaterial;
            }
        }

        return active == 1 && material is { Shader: PostShaders.Vignette } ? material : null;
    }

    private static bool HasBlended(Material[] materials)
    {
        foreach (var m in materials)
        {
            if (m is not null && !MaterialState.IsOpaque(m.Kind))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Textures uploaded and kept now.</summary>
    internal int UploadedTextures => _textures.Count;

    /// <summary>
    /// Unloads meshes, textures and picture targets not used for <see cref="GpuMeshCache.EvictAfterSeconds"/>
    /// before <paramref name="now"/> (a stopwatch timestamp); textures of renderers still in the scene stay.
    /// </summary>
    internal void EvictUnused(Graphics graphics, long now)
    {
        var before = now - (long)(GpuMeshCache.EvictAfterSeconds * Stopwatch.Frequency);
        KeepSceneCopies(graphics, now);
        _meshes.EvictUnusedSince(before);
        _textures.EvictUnusedSince(before);
        _targets.EvictUnusedSince(before);
    }

    /// <summary>
    /// What the scene's renderers and merged batches still use stays uploaded, in view or not; so do the
    /// meshes and textures of renderers made ready ahead, shown or hidden, while they live.
    /// </summary>
    private void KeepSceneCopies(Graphics graphics, long now)
    {
        var renderers = graphics.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            TouchTextures(renderers[i], now);
        }

        _madeAhead.RemoveWhere(_gone);
        foreach (var r in _madeAhead)
        {
            TouchTextures(r, now);
            if (RendererCache.For(r, this).FilterOf(r)?.SharedMesh is { } mesh)
            {
                _meshes.Touch(mesh, now);
            }
        }
    }

    private void TouchTextures(MeshRenderer renderer, long now)
    {
        var materials = renderer.SharedMaterials;
        for (var m = 0; m < materials.Length; m++)
        {
            if (materials[m]?.MainTexture is { } texture)
            {
                _textures.Touch(texture, now);
            }
        }
    }

    /// <summary>
    /// Uploads what the game asked to have ready before it is drawn (<see cref="Graphics.MakeAhead(Mesh)"/>):
    /// meshes, and renderers' meshes, textures and cached state, so a part first shown mid-drive allocates
    /// and uploads nothing in that frame. The renderers are kept, so eviction leaves their copies alone.
    /// </summary>
    private bool MakeAhead(Graphics graphics, long now)
    {
        var meshes = graphics.AheadMeshes;
        var renderers = graphics.AheadRenderers;
        if (meshes.Count == 0 && renderers.Count == 0)
        {
            return false;
        }

        foreach (var mesh in meshes)
        {
            _meshes.Get(mesh, now);
        }

        foreach (var r in renderers)
        {
            if (!r.IsAlive)
            {
                continue;
            }

            var cache = RendererCache.For(r, this);
            if (cache.FilterOf(r)?.SharedMesh is { } mesh && _meshes.Get(mesh, now) is { } gpu)
            {
                cache.Refresh(r.Transform, gpu);
            }

            var materials = r.SharedMaterials;
            for (var m = 0; m < materials.Length; m++)
            {
                if (materials[m]?.MainTexture is { } texture)
                {
                    _textures.Get(texture, now);
                }
            }

            _madeAhead.Add(r);
        }

        meshes.Clear();
        renderers.Clear();
        return true;
    }

    /// <summary>
    /// Asks for the shader variants the renderers made ahead and the merged scenery will need: as the
    /// screen's cameras draw them now (shadows and grade as they are), without the grade (another image
    /// effect turned on leaves it to the full-screen pass), and as a camera's own picture draws them (no
    /// shadows, no grade: the reversing camera); each with the level's lamps in reach and without, and with
    /// fog and without where the settings have some (a level's fly-through is drawn clear, the drive in its fog).
    /// </summary>
    private void WantVariants(Graphics graphics)
    {
        var sun = graphics.Sun;
        var shadows = sun is not null && sun.Shadows != LightShadows.None && graphics.Quality.EffectiveShadowResolution > 0 && sun.Intensity > 0 && sun.ShadowStrength > 0;
        var fog = graphics.Settings.FogDensity > 0;
        // Lamps among what was made ahead, or already lit (a car's guide lines made on a night level).
        var local = graphics.AheadLocalLights;
        graphics.AheadLocalLights = false;
        foreach (var light in graphics.Lights)
        {
            local |= light.IsLocal;
        }

        var grade = false;
        foreach (var camera in _cameras)
        {
            grade |= camera.TargetTexture is null && FoldedGrade(camera) is not null;
        }

        foreach (var r in _madeAhead)
        {
            foreach (var material in r.SharedMaterials)
            {
                if (material is not null)
                {
                    Want(MaterialState.Of(material, r.ReceiveShadows), worldSpace: false);
                }
            }
        }

        foreach (var b in _static.Batches)
        {
            Want(b.State, worldSpace: true);
        }

        void Want(in MaterialState state, bool worldSpace)
        {
            var space = worldSpace ? LitFeatures.WorldSpace : LitFeatures.None;
            for (var lit = 0; lit < (local ? 2 : 1); lit++)
            {
                for (var fogged = 0; fogged < (fog ? 2 : 1); fogged++)
                {
                    var shadowed = ScenePass.FeaturesOf(state, shadows, localLights: lit == 1, fog: fogged == 1) | space;
                    _scene!.WantVariant(shadowed);
                    _scene.WantVariant(grade ? shadowed | LitFeatures.Grade : shadowed);
                    _scene.WantVariant(ScenePass.FeaturesOf(state, shadows: false, localLights: lit == 1, fog: fogged == 1) | space);
                }
            }
        }
    }

    /// <summary>Queues a shadow caster; flat ones wait until it is known whether anything visible lies under them.</summary>
    private ref DrawItem AddCaster(DrawQueue casters, GpuMesh mesh, int subMesh, in Matrix4x4 world, in Bounds bounds)
    {
        var key = DrawQueue.GroupKey(0, mesh, subMesh, 0);
        ref var caster = ref ShadowCasterFilter.IsFlat(bounds) ? ref _flatCasters.Hold(bounds, key) : ref casters.Add(key);
        caster.Mesh = mesh;
        caster.SubMesh = subMesh;
        caster.SetWorld(world);
        caster.Color = Vector4.One;
        caster.FirstPart = 0;
        caster.PartCount = 0;
        return ref caster;
    }

    /// <summary>
    /// Which parts of a batch the camera (or, given <paramref name="shadow"/>, the shadow box) takes in,
    /// each without its small details when it is farther from the camera than the detail distance:
    /// false when none; all of them, whole, leave <paramref name="count"/> 0 (draw the whole mesh);
    /// otherwise the ranges to draw, adjoining ones joined, are added to <paramref name="parts"/>.
    /// </summary>
    private static bool VisibleParts(StaticBatch batch, in ViewSetup view, ShadowPass? shadow, PartRanges parts, out int first, out int count)
    {
        first = parts.Count;
        count = 0;
        var all = batch.Parts;
        if (all.Length == 0 || batch.Mesh.Whole is not { } whole)
        {
            return true;
        }

        const float farSquared = StaticBatcher.DetailDistance * StaticBatcher.DetailDistance;
        var seen = 0;
        var inFull = true;
        for (var i = 0; i < all.Length; i++)
        {
            ref readonly var part = ref all[i];
            if (shadow is null ? view.Sees(part.Bounds) : shadow.Contains(part.Bounds))
            {
                var indices = part.IndexCount;
                if (part.FarIndexCount < indices && Vector3.DistanceSquared(Vector3.Clamp(view.Position, part.Bounds.Min, part.Bounds.Max), view.Position) > farSquared)
                {
                    indices = part.FarIndexCount;
                    inFull = false;
                }

                if (indices > 0)
                {
                    parts.Add(whole.Vao, part.IndexOffset, indices, first);
                    seen++;
                }
            }
            else
            {
                inFull = false;
            }
        }

        if ((inFull && seen == all.Length) || seen == 0)
        {
            // All in, in full: one draw of the whole mesh; none in: nothing. Either way the ranges are not needed.
            parts.Truncate(first);
            return seen > 0;
        }

        count = parts.Count - first;
        return true;
    }

    private static void BindTarget(PostImage? target, int width, int height)
    {
        if (target is null)
        {
            Rlgl.DisableFramebuffer();
        }
        else
        {
            Rlgl.EnableFramebuffer(target.Target.Id);
            target.Written = true;
        }

        Rlgl.Viewport(0, 0, width, height);
    }

    private static void Clear(Camera camera, RenderSettings settings)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Sky:
                ClearTo(settings.Fog ? settings.FogColor : settings.SkyHorizonColor);
                break;
            case CameraClearFlags.SolidColor:
                ClearTo(camera.BackgroundColor);
                break;
            default:
                // Keep the picture, start a fresh depth buffer so this camera draws over it.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.EnableDepthMask();
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    private static void ClearTo(Color c)
    {
        Rlgl.ClearColor(c.R8, c.G8, c.B8, 255);
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
    }

    private static void RestoreState(int framebufferWidth, int framebufferHeight)
    {
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, framebufferWidth, framebufferHeight);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
    }

    private void SortCameras(Graphics graphics)
    {
        _cameras.Clear();
        var cameras = graphics.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            var at = _cameras.Count;
            while (at > 0 && _cameras[at - 1].Depth > c.Depth)
            {
                at--;
            }

            _cameras.Insert(at, c);
        }
    }

    private void EnsureResources()
    {
        if (_shadow is not null)
        {
            return;
        }

        _triangle = new FullScreenTriangle();
        _shadow = new ShadowPass();
        _scene = new ScenePass(_shadow.HardwareCompare);
        _sky = new SkyPass();
        _particles = new ParticlePass();
        _post = new PostChain(_triangle);
        _lastEvict = Stopwatch.GetTimestamp();
    }

    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : -Vector3.UnitY;
}
