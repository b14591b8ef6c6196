using System.Numerics;
using Curbside.Platform.Rendering;
using Raylib_cs;

namespace Curbside.Platform.Raylib.Rendering;

/// <summary>
/// The sun's shadow map: a square depth texture seen from the sun through an orthographic box around
/// the near part of the camera's view. The box is the sphere around the view volume from the near plane
/// to <see cref="Distance"/> (its size does not change as the camera turns) and its centre is snapped to
/// whole texels, so shadow edges stand still while the camera moves. Culling is off in this pass.
/// </summary>
internal sealed class ShadowPass : IDisposable
{
    /// <summary>How far toward the sun the box reaches beyond the sphere, so tall casters outside it still count.</summary>
    public const float ExtraTowardsSun = 120f;

    private readonly GpuProgram _program;
    private readonly int _viewProjection;
    private readonly DrawQueue _casters = new();
    private readonly InstanceBuffer _instances = new(VertexLayout.InstanceFloats);
    private readonly Instancer _runs = new();
    private uint _fbo;
    private uint _depthTexture;

    public ShadowPass()
    {
        _program = new GpuProgram("shadow depth", Shaders.DepthVertex(), Shaders.DepthFragment);
        _viewProjection = _program.Location("viewProjection");
        HardwareCompare = GlNative.HasTexParameter;
    }

    /// <summary>Whether the shadow map compares depths in the sampler (bilinear-filtered taps).</summary>
    public bool HardwareCompare { get; }

    /// <summary>Metres of the view, from the camera, that the shadow box is fitted around.</summary>
    public float Distance { get; set; } = 50f;

    public int Resolution { get; private set; }

    public uint DepthTexture => _depthTexture;

    /// <summary>World to the shadow map's clip space (row-vector).</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>The box in light space: centre and half-size in x/y, depth range in z.</summary>
    public Matrix4x4 LightView { get; private set; }

    public float HalfSize { get; private set; }

    public float NearZ { get; private set; }

    public float FarZ { get; private set; }

    /// <summary>Size of one shadow texel in metres.</summary>
    public float TexelWorld => 2f * HalfSize / Math.Max(1, Resolution);

    public DrawQueue Casters => _casters;

    /// <summary>Makes (or remakes at a new size) the depth texture and its framebuffer.</summary>
    public void EnsureResolution(int resolution)
    {
        if (resolution == Resolution && _fbo != 0)
        {
            return;
        }

        Release();
        Resolution = resolution;
        _fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(_fbo);
        _depthTexture = Rlgl.LoadTextureDepth(resolution, resolution, false);
        Rlgl.FramebufferAttach(_fbo, _depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        if (!Rlgl.FramebufferComplete(_fbo))
        {
            Release();
            throw new InvalidOperationException($"The {resolution}x{resolution} shadow map framebuffer is not complete.");
        }

        var filter = HardwareCompare ? GlNative.Linear : GlNative.Nearest;
        Rlgl.TextureParameters(_depthTexture, GlNative.TextureMinFilter, filter);
        Rlgl.TextureParameters(_depthTexture, GlNative.TextureMagFilter, filter);
        Rlgl.TextureParameters(_depthTexture, GlNative.TextureWrapS, GlNative.ClampToEdge);
        Rlgl.TextureParameters(_depthTexture, GlNative.TextureWrapT, GlNative.ClampToEdge);
        if (HardwareCompare)
        {
            GlNative.TexParameter(_depthTexture, GlNative.TextureCompareMode, GlNative.CompareRefToTexture);
            GlNative.TexParameter(_depthTexture, GlNative.TextureCompareFunc, GlNative.LessOrEqual);
        }
    }

    /// <summary>Fits the light box to the camera's near view for a sun shining along <paramref name="sunForward"/>.</summary>
    public void Fit(in ViewSetup view, Vector3 sunForward)
    {
        var fit = ShadowFit.Compute(view, sunForward, Distance, Math.Max(1, Resolution));
        LightView = fit.LightView;
        HalfSize = fit.HalfSize;
        NearZ = fit.NearZ;
        FarZ = fit.FarZ;
        LightViewProjection = fit.LightViewProjection;
    }

    /// <summary>Whether a world box falls inside the light box.</summary>
    public bool Contains(in Bounds worldBounds) => new ShadowFit(LightView, HalfSize, NearZ, FarZ).Contains(worldBounds);

    /// <summary>Draws the queued casters into the depth texture; leaves the framebuffer unbound.</summary>
    public void Render(bool instancing, PartRanges parts, RenderStats stats)
    {
        _casters.Sort();
        _instances.Clear();
        _runs.Clear();
        _runs.AddRuns(_casters, _instances, instancing);
        _instances.Upload();

        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, Resolution, Resolution);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        _program.Use();
        Uniform.Set(_viewProjection, LightViewProjection);

        var before = stats.DrawCalls;
        for (var i = 0; i < _runs.RunCount; i++)
        {
            Instancer.Draw(_runs[i], _instances, parts, stats);
        }

        stats.ShadowDrawCalls += stats.DrawCalls - before;
        stats.ShadowCasters += _casters.Count;
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableFramebuffer();
        _casters.Clear();
    }

    public void Dispose()
    {
        Release();
        _instances.Dispose();
        _program.Dispose();
    }

    private void Release()
    {
        // Unloading the framebuffer deletes the depth texture attached to it as well.
        if (_fbo != 0)
        {
            Rlgl.UnloadFramebuffer(_fbo);
            Rlgl.DisableFramebuffer();
        }
        else if (_depthTexture != 0)
        {
            Rlgl.UnloadTexture(_depthTexture);
        }

        _fbo = 0;
        _depthTexture = 0;
        Resolution = 0;
    }
}

/// <summary>The sun's orthographic box for one camera: light space (x, y across the sun's rays, z along them) and its extent.</summary>
internal readonly record struct ShadowFit(Matrix4x4 LightView, float HalfSize, float NearZ, float FarZ)
{
    /// <summary>World to the shadow map's clip space (row-vector).</summary>
    public Matrix4x4 LightViewProjection => LightView * ViewSetup.Orthographic(HalfSize, NearZ, FarZ);

    /// <summary>
    /// The smallest sphere around the camera's view volume from its near plane to <paramref name="distance"/>
    /// (rounded up to whole metres, so it keeps its size while the camera turns), seen along the sun's rays,
    /// its centre snapped to whole shadow texels, reaching <see cref="ShadowPass.ExtraTowardsSun"/> further
    /// towards the sun for casters outside the view.
    /// </summary>
    public static ShadowFit Compute(in ViewSetup view, Vector3 sunForward, float distance, int resolution)
    {
        var far = MathF.Max(MathF.Min(distance, view.Far), 0.1f);
        var near = MathF.Min(view.Near, far * 0.5f);
        var tanX = view.TanHalfFov * view.Aspect;
        var k2 = (view.TanHalfFov * view.TanHalfFov) + (tanX * tanX);
        var centreDepth = MathF.Min((far + near) * (1 + k2) * 0.5f, far);
        var radius = MathF.Max(
            MathF.Sqrt(((far - centreDepth) * (far - centreDepth)) + (far * far * k2)),
            MathF.Sqrt(((centreDepth - near) * (centreDepth - near)) + (near * near * k2)));
        radius = MathF.Ceiling(radius);
        var centre = view.Position + (view.Forward * centreDepth);

        var dir = sunForward.LengthSquared() > 1e-12f ? Vector3.Normalize(sunForward) : -Vector3.UnitY;
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rotation = Curbside.Platform.Scenes.Transform.LookRotation(dir, up);
        var toLight = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation));

        var texel = 2f * radius / Math.Max(1, resolution);
        var c = Vector3.Transform(centre, toLight);
        c.X = MathF.Floor(c.X / texel) * texel;
        c.Y = MathF.Floor(c.Y / texel) * texel;
        return new ShadowFit(toLight * Matrix4x4.CreateTranslation(-c), radius, -radius - ShadowPass.ExtraTowardsSun, radius);
    }

    /// <summary>Whether a world box falls inside the light box.</summary>
    public bool Contains(in Bounds worldBounds)
    {
        var b = worldBounds.Transformed(LightView);
        var min = b.Min;
        var max = b.Max;
        return max.X >= -HalfSize && min.X <= HalfSize && max.Y >= -HalfSize && min.Y <= HalfSize && max.Z >= NearZ && min.Z <= FarZ;
    }
}
