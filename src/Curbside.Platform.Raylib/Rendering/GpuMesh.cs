using System.Buffers;
using System.Numerics;
using System.Runtime.InteropServices;
using Curbside.Platform.Rendering;
using Raylib_cs;
using Mesh = Curbside.Platform.Rendering.Mesh;
using Color = Curbside.Platform.Rendering.Color;

namespace Curbside.Platform.Raylib.Rendering;

/// <summary>One interleaved vertex as the shaders read it: position, normal, texture coordinate, RGBA8 colour.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct GpuVertex
{
    public const int Stride = 36;

    public Vector3 Position;
    public Vector3 Normal;
    public Vector2 Uv;
    public uint Color;

    public static uint Pack(Color c) =>
        c.R8 | ((uint)c.G8 << 8) | ((uint)c.B8 << 16) | ((uint)c.A8 << 24);

    public static uint Pack(Color c, Color tint) => Pack(c * tint);
}

/// <summary>An index range of one vertex array: what one draw call covers.</summary>
internal readonly record struct GpuRange(uint Vao, int IndexOffset, int IndexCount);

/// <summary>
/// Vertex-attribute locations shared by every mesh shader. Per-instance data (three rows of the world
/// matrix and a colour) sit at 8..11 and advance once per instance.
/// </summary>
internal static class VertexLayout
{
    public const uint Position = 0;
    public const uint TexCoord = 1;
    public const uint Normal = 2;
    public const uint Color = 3;
    public const uint InstanceRow0 = 8;
    public const uint InstanceColor = 11;

    /// <summary>Floats per instance: three matrix rows and a colour.</summary>
    public const int InstanceFloats = 16;
    public const int InstanceStride = InstanceFloats * sizeof(float);
}

/// <summary>
/// A mesh on the GPU: one or more vertex arrays of at most 65,535 vertices (raylib draws 16-bit indices),
/// and for each sub-mesh the index ranges to draw. Local bounds are measured from the vertices on upload.
/// </summary>
internal sealed class GpuMesh : IDisposable
{
    public const int MaxVertices = ushort.MaxValue;

    private static int _nextId;
    private readonly List<(uint Vao, uint Vbo, uint Ebo)> _arrays = new();

    private GpuMesh(GpuRange[][] subMeshes, GpuRange? whole, Bounds bounds, int vertexCount)
    {
        Id = Interlocked.Increment(ref _nextId) & 0xFFFFF;
        SubMeshes = subMeshes;
        Whole = whole;
        LocalBounds = bounds;
        VertexCount = vertexCount;
    }

    /// <summary>A small number that tells meshes apart in sort keys (it may repeat after a million meshes).</summary>
    public int Id { get; }

    public GpuRange[][] SubMeshes { get; }

    /// <summary>All sub-meshes as one range, when they share one vertex array (shadow casting draws them at once).</summary>
    public GpuRange? Whole { get; }

    public Bounds LocalBounds { get; }

    public int VertexCount { get; }

    /// <summary>Vertices in world space (a static batch, always drawn with identity rows): the shader skips the transform.</summary>
    public bool WorldSpace { get; private init; }

    /// <summary>The source mesh's version this was built from.</summary>
    public int SourceVersion { get; set; }

    /// <summary>Stopwatch time of the last frame that drew it.</summary>
    public long LastUsed { get; set; }

    /// <summary>Builds a single-array mesh from finished vertices and 16-bit indices (static batches).</summary>
    public static GpuMesh Create(ReadOnlySpan<GpuVertex> vertices, ReadOnlySpan<ushort> indices, Bounds bounds)
    {
        var (vao, vbo, ebo) = UploadArray(vertices, indices);
        var range = new GpuRange(vao, 0, indices.Length);
        var mesh = new GpuMesh([[range]], range, bounds, vertices.Length) { WorldSpace = true };
        mesh._arrays.Add((vao, vbo, ebo));
        return mesh;
    }

    /// <summary>Uploads a platform mesh (already validated); missing normals are computed, missing colours are white.</summary>
    public static GpuMesh Create(Mesh source)
    {
        var positions = source.Vertices;
        var n = positions.Length;
        var normals = source.Normals.Length == n ? source.Normals : SmoothNormals(source);
        var uv = source.Uv;
        var colors = source.Colors;
        var bounds = Measure(positions);

        var subCount = source.SubMeshCount;
        var subMeshes = new GpuRange[subCount][];

        if (n <= MaxVertices)
        {
            // The staging copies are only read by the upload (GL copies them), so they are borrowed:
            // a mesh uploaded mid-drive leaves no garbage behind but its few handles.
            var staging = ArrayPool<GpuVertex>.Shared.Rent(n);
            var total = 0;
            for (var s = 0; s < subCount; s++)
            {
                total += source.GetTriangles(s).Length;
            }

            var stagingIndices = ArrayPool<ushort>.Shared.Rent(total);
            (uint, uint, uint) array;
            try
            {
                for (var i = 0; i < n; i++)
                {
                    staging[i] = MakeVertex(i, positions, normals, uv, colors);
                }

                var at = 0;
                for (var s = 0; s < subCount; s++)
                {
                    foreach (var index in source.GetTriangles(s))
                    {
                        stagingIndices[at++] = (ushort)index;
                    }
                }

                array = UploadArray(staging.AsSpan(0, n), stagingIndices.AsSpan(0, total));
            }
            finally
            {
                ArrayPool<GpuVertex>.Shared.Return(staging);
                ArrayPool<ushort>.Shared.Return(stagingIndices);
            }

            var offset = 0;
            for (var s = 0; s < subCount; s++)
            {
                var count = source.GetTriangles(s).Length;
                subMeshes[s] = [new GpuRange(array.Item1, offset, count)];
                offset += count;
            }

            var mesh = new GpuMesh(subMeshes, new GpuRange(array.Item1, 0, total), bounds, n);
            mesh._arrays.Add(array);
            return mesh;
        }

        var vertices = new GpuVertex[MaxVertices];
        var arrays = new List<(uint, uint, uint)>();

        // Too many vertices for 16-bit indices: each sub-mesh is cut into chunks of whole triangles.
        var map = new int[n];
        var indexBuffer = new ushort[MaxVertices * 3];
        for (var s = 0; s < subCount; s++)
        {
            var ranges = new List<GpuRange>();
            var tris = source.GetTriangles(s);
            Array.Fill(map, -1);
            var used = 0;
            var indexCount = 0;
            for (var t = 0; t + 2 < tris.Length; t += 3)
            {
                if (used + 3 > MaxVertices || indexCount + 3 > indexBuffer.Length)
                {
                    Flush(ref used, ref indexCount);
                }

                for (var k = 0; k < 3; k++)
                {
                    var v = tris[t + k];
                    if (map[v] < 0)
                    {
                        map[v] = used;
                        vertices[used++] = MakeVertex(v, positions, normals, uv, colors);
                    }

                    indexBuffer[indexCount++] = (ushort)map[v];
                }
            }

            Flush(ref used, ref indexCount);
            subMeshes[s] = ranges.ToArray();

            void Flush(ref int usedVertices, ref int usedIndices)
            {
                if (usedIndices > 0)
                {
                    var array = UploadArray(vertices.AsSpan(0, usedVertices), indexBuffer.AsSpan(0, usedIndices));
                    arrays.Add(array);
                    ranges.Add(new GpuRange(array.Item1, 0, usedIndices));
                }

                usedVertices = 0;
                usedIndices = 0;
                Array.Fill(map, -1);
            }
        }

        var big = new GpuMesh(subMeshes, null, bounds, n);
        big._arrays.AddRange(arrays);
        return big;
    }

    public int TriangleCount(int subMesh)
    {
        var count = 0;
        foreach (var r in SubMeshes[subMesh])
        {
            count += r.IndexCount / 3;
        }

        return count;
    }

    public void Dispose()
    {
        foreach (var (vao, vbo, ebo) in _arrays)
        {
            Rlgl.UnloadVertexArray(vao);
            Rlgl.UnloadVertexBuffer(vbo);
            Rlgl.UnloadVertexBuffer(ebo);
        }

        _arrays.Clear();
    }

    public static Bounds Measure(ReadOnlySpan<Vector3> positions)
    {
        if (positions.Length == 0)
        {
            return default;
        }

        var min = positions[0];
        var max = positions[0];
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return Bounds.FromMinMax(min, max);
    }

    /// <summary>Area-weighted vertex normals, for meshes that come without any.</summary>
    public static Vector3[] SmoothNormals(Mesh mesh)
    {
        var positions = mesh.Vertices;
        var normals = new Vector3[positions.Length];
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
                normals[a] += face;
                normals[b] += face;
                normals[c] += face;
            }
        }

        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }

        return normals;
    }

    private static GpuVertex MakeVertex(int i, Vector3[] positions, Vector3[] normals, Vector2[] uv, Color[] colors) => new()
    {
        Position = positions[i],
        Normal = normals[i],
        Uv = uv.Length > i ? uv[i] : Vector2.Zero,
        Color = colors.Length > i ? GpuVertex.Pack(colors[i]) : 0xFFFFFFFFu,
    };

    private static unsafe (uint Vao, uint Vbo, uint Ebo) UploadArray(ReadOnlySpan<GpuVertex> vertices, ReadOnlySpan<ushort> indices)
    {
        var vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint vbo;
        uint ebo;
        fixed (GpuVertex* v = vertices)
        {
            vbo = Rlgl.LoadVertexBuffer(v, vertices.Length * GpuVertex.Stride, false);
        }

        Rlgl.SetVertexAttribute(VertexLayout.Position, 3, GlNative.Float, false, GpuVertex.Stride, 0);
        Rlgl.EnableVertexAttribute(VertexLayout.Position);
        Rlgl.SetVertexAttribute(VertexLayout.Normal, 3, GlNative.Float, false, GpuVertex.Stride, 12);
        Rlgl.EnableVertexAttribute(VertexLayout.Normal);
        Rlgl.SetVertexAttribute(VertexLayout.TexCoord, 2, GlNative.Float, false, GpuVertex.Stride, 24);
        Rlgl.EnableVertexAttribute(VertexLayout.TexCoord);
        Rlgl.SetVertexAttribute(VertexLayout.Color, 4, GlNative.UnsignedByte, true, GpuVertex.Stride, 32);
        Rlgl.EnableVertexAttribute(VertexLayout.Color);
        for (var i = VertexLayout.InstanceRow0; i <= VertexLayout.InstanceColor; i++)
        {
            Rlgl.EnableVertexAttribute(i);
            Rlgl.SetVertexAttributeDivisor(i, 1);
        }

        fixed (ushort* ix = indices)
        {
            ebo = Rlgl.LoadVertexBufferElement(ix, indices.Length * sizeof(ushort), false);
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        return (vao, vbo, ebo);
    }
}
