using System.Numerics;
using Curbside.Platform.Rendering;
using Raylib_cs;

namespace Curbside.Platform.Raylib.Rendering;

/// <summary>One triangle that covers the whole viewport (for the sky and full-screen image passes).</summary>
internal sealed unsafe class FullScreenTriangle : IDisposable
{
    private uint _vao;
    private uint _vbo;

    public FullScreenTriangle()
    {
        var corners = stackalloc float[] { -1f, -1f, 3f, -1f, -1f, 3f };
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(corners, 6 * sizeof(float), false);
        Rlgl.SetVertexAttribute(0, 2, GlNative.Float, false, 2 * sizeof(float), 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    public void Draw(RenderStats stats)
    {
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.DisableVertexArray();
        stats.DrawCalls++;
        stats.Triangles++;
    }

    public void Dispose()
    {
        if (_vao != 0)
        {
            Rlgl.UnloadVertexArray(_vao);
            Rlgl.UnloadVertexBuffer(_vbo);
            _vao = 0;
            _vbo = 0;
        }
    }
}

/// <summary>
/// The sky behind everything: a vertical gradient from ground through horizon to top colour along each
/// pixel's view ray (so it follows the camera's pitch), hazed into the fog colour near the horizon when
/// fog is on, with a soft glow around the sun. Drawn after opaque geometry at the far plane, so only the
/// pixels nothing covered are shaded.
/// </summary>
internal sealed class SkyPass : IDisposable
{
    private readonly GpuProgram _program;
    private readonly int _depth;
    private readonly int _rayRight;
    private readonly int _rayUp;
    private readonly int _rayForward;
    private readonly int _top;
    private readonly int _horizon;
    private readonly int _ground;
    private readonly int _fog;
    private readonly int _sunDirection;
    private readonly int _sunGlow;
    private readonly int _gradeParams;
    private readonly int _gradeTexel;

    public SkyPass()
    {
        _program = new GpuProgram("sky", Shaders.FullScreenVertex, Shaders.SkyFragment);
        _depth = _program.Location("depth");
        _rayRight = _program.Location("rayRight");
        _rayUp = _program.Location("rayUp");
        _rayForward = _program.Location("rayForward");
        _top = _program.Location("skyTop");
        _horizon = _program.Location("skyHorizon");
        _ground = _program.Location("skyGround");
        _fog = _program.Location("fogParams");
        _sunDirection = _program.Location("sunDirection");
        _sunGlow = _program.Location("sunGlow");
        _gradeParams = _program.Location("gradeParams");
        _gradeTexel = _program.Location("gradeTexel");
    }

    /// <summary>Draws the sky where the depth buffer is still clear; depth test on, depth writes off.</summary>
    public void Render(in ViewSetup view, RenderSettings settings, Light? sun, in FrameGrade grade, FullScreenTriangle triangle, RenderStats stats)
    {
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        _program.Use();
        Uniform.Set(_depth, 1f);
        Uniform.Set(_rayRight, view.Right * (view.TanHalfFov * view.Aspect));
        Uniform.Set(_rayUp, view.Up * view.TanHalfFov);
        Uniform.Set(_rayForward, view.Forward);
        Uniform.Set(_top, settings.SkyTopColor.ToVector3());
        Uniform.Set(_horizon, settings.SkyHorizonColor.ToVector3());
        Uniform.Set(_ground, settings.SkyGroundColor.ToVector3());
        Uniform.Set(_fog, new Vector4(settings.FogColor.ToVector3(), settings.Fog ? 1f : 0f));
        Uniform.Set(_gradeParams, grade.Params);
        Uniform.Set(_gradeTexel, grade.Texel);
        if (sun is not null)
        {
            Uniform.Set(_sunDirection, -Vector3.Normalize(sun.Transform.Forward));
            Uniform.Set(_sunGlow, new Vector4(sun.Color.ToVector3() * sun.Intensity, 1f));
        }
        else
        {
            Uniform.Set(_sunGlow, Vector4.Zero);
        }

        triangle.Draw(stats);
        Rlgl.DisableShader();
        Rlgl.EnableDepthMask();
    }

    public void Dispose() => _program.Dispose();
}
