/*
 * Turns the scene's particle systems into instanced quads in two steps. Prepare writes one
 * instance per particle into a shared buffer and notes, for each system, which slice it owns;
 * Render then draws the slices of one blend kind. The instance buffer and batch list hold one
 * camera's data at a time, so both Render calls for a camera must come before the next Prepare.
 * RaylibRenderer does this, drawing blended surfaces and particles before additive ones. The
 * constructor, the drawing and Dispose all need a live GL context.
 */
using System.Numerics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Rendering.Particles;
using Raylib_cs;

namespace Curbside.Platform.Raylib.Rendering;

/// <summary>
/// Camera-facing particle quads, one instanced draw per particle system: the vertex shader turns each
/// instance (centre, size, rotation, colour) into a quad along the camera's right and up. Smoke
/// (<see cref="MaterialKind.Transparent"/>) is sorted far to near within its system and alpha-blended;
/// glows (<see cref="MaterialKind.Additive"/>) are added. A system without a texture draws soft round dots.
/// Depth is tested but not written; particles are fogged like everything else.
/// </summary>
internal sealed unsafe class ParticlePass : IDisposable
{
    /// <summary>
    /// Floats per instance: three vec4 attributes, so 48 bytes. Append, the constructor's attribute
    /// loop and the one in Draw all depend on this layout and must change together.
    /// </summary>
    private const int Floats = 12;
    private const float Deg = MathF.PI / 180f;

    private readonly GpuProgram _program;
    private readonly int _gradeParams;
    private readonly int _gradeTexel;
    private readonly int _viewProjection;
    private readonly int _cameraRight;
    private readonly int _cameraUp;
    private readonly int _cameraPosition;
    private readonly int _fog;
    private readonly int _params;
    private readonly InstanceBuffer _instances = new(Floats, 512);
    private readonly List<Batch> _batches = new();
    /// <summary>
    /// Scratch for SortFarToNear: sort keys here, particle indices in _order. Both are replaced
    /// together, so their lengths stay equal.
    /// </summary>
    private float[] _depths = new float[256];
    private int[] _order = new int[256];
    private uint _vao;
    private uint _vbo;
    private uint _ebo;

    public ParticlePass()
    {
        _program = new GpuProgram("particles", Shaders.ParticleVertex, Shaders.ParticleFragment);
        _program.SetSamplerUnit("particleTexture", 0);
        _viewProjection = _program.Location("viewProjection");
        _cameraRight = _program.Location("cameraRight");
        _cameraUp = _program.Location("cameraUp");
        _cameraPosition = _program.Location("cameraPosition");
        _fog = _program.Location("fogParams");
        _params = _program.Location("particleParams");
        _gradeParams = _program.Location("gradeParams");
        _gradeTexel = _program.Location("gradeTexel");

        // A unit quad centred on the origin, split into two triangles. Its winding does not
        // matter, because Render turns culling off.
        var corners = stackalloc float[] { -0.5f, -0.5f, 0.5f, -0.5f, 0.5f, 0.5f, -0.5f, 0.5f };
        var indices = stackalloc ushort[] { 0, 2, 1, 0, 3, 2 };
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(corners, 8 * sizeof(float), false);
        Rlgl.SetVertexAttribute(0, 2, GlNative.Float, false, 2 * sizeof(float), 0);
        Rlgl.EnableVertexAttribute(0);
        // Divisor 1 moves these attributes on once per quad instead of once per corner. Their
        // pointers are set in Draw, since they depend on where a batch starts.
        for (var i = 8u; i <= 10u; i++)
        {
            Rlgl.EnableVertexAttribute(i);
            Rlgl.SetVertexAttributeDivisor(i, 1);
        }

        _ebo = Rlgl.LoadVertexBufferElement(indices, 6 * sizeof(ushort), false);
        // The vertex array goes first: it records the element buffer binding, so unbinding the
        // indices while it is still bound would detach them from it.
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
    }

    /// <summary>Fills this frame's instances for the systems the camera sees; call before <see cref="Render"/>.</summary>
    public void Prepare(IReadOnlyList<ParticleSystem> systems, in ViewSetup view, RenderStats stats)
    {
        _instances.Clear();
        _batches.Clear();
        for (var s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            var particles = system.Particles;
            // The layer mask alone decides, with no test against the view's bounds: layer 3, for
            // example, needs bit 8 of the mask.
            if (particles.Length == 0 || (view.CullingMask & (1 << system.SceneObject.Layer)) == 0)
            {
                continue;
            }

            var first = _instances.Count;
            var additive = system.Blend == MaterialKind.Additive;
            // Adding light gives the same sum in any order, so only the other kind pays for a
            // sort.
            if (additive)
            {
                for (var i = 0; i < particles.Length; i++)
                {
                    Append(particles[i]);
                }
            }
            else
            {
                SortFarToNear(particles, view);
                for (var i = 0; i < particles.Length; i++)
                {
                    Append(particles[_order[i]]);
                }
            }

            // The whole system is ordered by the depth of its own transform, so particles of two
            // overlapping systems are not interleaved.
            _batches.Add(new Batch(system, first, particles.Length, additive, view.DepthOf(system.Transform.Position)));
            stats.Particles += particles.Length;
        }

        _instances.Upload();
    }

    /// <summary>Draws the prepared systems of one blend kind (transparent ones far to near).</summary>
    public void Render(bool additive, in ViewSetup view, RenderSettings settings, in FrameGrade grade, GpuTextureCache textures, long now, RenderStats stats)
    {
        var any = false;
        foreach (var b in _batches)
        {
            any |= b.Additive == additive;
        }

        if (!any)
        {
            return;
        }

        Rlgl.EnableDepthTest();
        // Particles stay hidden behind surfaces already drawn, yet do not block each other or what
        // is drawn later.
        Rlgl.DisableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        Rlgl.DisableBackfaceCulling();
        _program.Use();
        Uniform.Set(_viewProjection, view.ViewProjection);
        Uniform.Set(_cameraRight, view.Right);
        Uniform.Set(_cameraUp, view.Up);
        Uniform.Set(_cameraPosition, view.Position);
        Uniform.Set(_fog, new Vector4(settings.FogColor.ToVector3(), settings.Fog ? settings.FogDensity : 0f));
        Uniform.Set(_gradeParams, grade.Params);
        Uniform.Set(_gradeTexel, grade.Texel);

        // Systems far to near (a few; insertion order is stable for equal depths).
        var last = float.MaxValue;
        // Each round finds the greatest depth below the last one drawn, which orders the batches
        // without sorting or allocating. Depths 9, 4, 9 give a round drawing both nines, one
        // drawing the 4, then one that finds nothing and ends the loop.
        while (true)
        {
            var pick = -1;
            var pickDepth = float.MinValue;
            for (var i = 0; i < _batches.Count; i++)
            {
                var b = _batches[i];
                if (b.Additive == additive && b.Depth < last && b.Depth > pickDepth)
                {
                    pick = i;
                    pickDepth = b.Depth;
                }
            }

            if (pick < 0)
            {
                break;
            }

            // Equal depths: draw all of them at this depth.
            for (var i = 0; i < _batches.Count; i++)
            {
                var b = _batches[i];
                // Exact equality is enough here, as pickDepth was copied from one of these same
                // values.
                if (b.Additive == additive && b.Depth == pickDepth)
                {
                    Draw(b, textures, now, stats);
                }
            }

            last = pickDepth;
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableTexture();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        // Depth clears obey this mask as well as depth writes. Culling stays off and the depth
        // test on until other code sets them.
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        _instances.Dispose();
        _program.Dispose();
        if (_vao != 0)
        {
            Rlgl.UnloadVertexArray(_vao);
            Rlgl.UnloadVertexBuffer(_vbo);
            Rlgl.UnloadVertexBuffer(_ebo);
            _vao = 0;
        }
    }

    private void Draw(in Batch b, GpuTextureCache textures, long now, RenderStats stats)
    {
        var texture = b.System.Texture;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture is null ? Rlgl.GetTextureIdDefault() : textures.Get(texture, now));
        Uniform.Set(_params, new Vector4(texture is null ? 0f : 1f, b.Additive ? 1f : 0f, 0f, 0f));
        Rlgl.EnableVertexArray(_vao);
        // Must be bound before the loop below, because each attribute pointer captures the buffer
        // bound at that moment.
        Rlgl.EnableVertexBuffer(_instances.Vbo);
        var stride = _instances.Stride;
        // First counts instances, so it is scaled to bytes: with a 48-byte stride, a batch
        // starting at instance 100 reads its attributes from 4800, 4816 and 4832.
        var offset = b.First * stride;
        for (var k = 0u; k < 3; k++)
        {
            Rlgl.SetVertexAttribute(8 + k, 4, GlNative.Float, false, stride, offset + ((int)k * 16));
        }

        // The null pointer makes GL read the six indices from the vertex array's own element
        // buffer.
        Rlgl.DrawVertexArrayElementsInstanced(0, 6, null, b.Count);
        stats.DrawCalls++;
        stats.Triangles += 2L * b.Count;
    }

    private void Append(in Particle p)
    {
        var s = _instances.Append();
        s[0] = p.Position.X;
        s[1] = p.Position.Y;
        s[2] = p.Position.Z;
        s[3] = p.Size;
        s[4] = p.Color.R;
        s[5] = p.Color.G;
        s[6] = p.Color.B;
        s[7] = p.Color.A;
        s[8] = p.Rotation * Deg;
        // Fills up the third vec4, written out so the values do not depend on what the slot held
        // before.
        s[9] = 0;
        s[10] = 0;
        s[11] = 0;
    }

    private void SortFarToNear(ReadOnlySpan<Particle> particles, in ViewSetup view)
    {
        // Rounding up to a power of two keeps regrowth rare: 300 particles get 512 slots. Old
        // contents can be dropped, as both arrays are refilled below.
        if (_order.Length < particles.Length)
        {
            var size = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)particles.Length);
            _order = new int[size];
            _depths = new float[size];
        }

        for (var i = 0; i < particles.Length; i++)
        {
            _order[i] = i;
            _depths[i] = -view.DepthOf(particles[i].Position);
        }

        // Sorts ascending, hence the negated depths: 2, 9, 5 become -2, -9, -5 and leave _order as
        // 1, 2, 0. Particles at equal depth come out in no fixed order, and entries past
        // particles.Length are stale.
        Array.Sort(_depths, _order, 0, particles.Length);
    }

    private readonly record struct Batch(ParticleSystem System, int First, int Count, bool Additive, float Depth);
}
