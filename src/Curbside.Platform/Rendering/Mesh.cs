using System.Numerics;

namespace Curbside.Platform.Rendering;

/// <summary>
/// Triangles kept on the CPU: vertices, normals, texture coordinates, optional vertex colours and
/// one index list per sub-mesh (one material each). Front faces wind so that the outward normal is
/// cross(b - a, c - a). Any piece can be set at any time and in any order (a combiner sets vertices,
/// then texture coordinates, then triangles); <see cref="Validate"/> says whether the pieces fit
/// together, and the renderer draws only meshes that do. Normals and bounds are recomputed on request.
/// </summary>
public sealed class Mesh
{
    private static readonly int[] NoIndices = Array.Empty<int>();
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private int[][] _subMeshes = { NoIndices };

    public Mesh(string name = "mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>
    /// Kept on the GPU while the mesh lives, even when it goes undrawn for a while: for content made once
    /// and shown now and then (a driving aid's lines), so showing it again uploads nothing.
    /// </summary>
    public bool KeepOnGpu { get; set; }

    /// <summary>Rises on every change, so the backend knows when to upload again.</summary>
    public int Version { get; private set; }

    public Bounds Bounds { get; set; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? Array.Empty<Vector3>();
            Version++;
        }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            _normals = value ?? Array.Empty<Vector3>();
            Version++;
        }
    }

    /// <summary>The first set of texture coordinates.</summary>
    public Vector2[] Uv
    {
        get => _uv;
        set
        {
            _uv = value ?? Array.Empty<Vector2>();
            Version++;
        }
    }

    /// <summary>Per-vertex colours, multiplied with the material colour; empty means white.</summary>
    public Color[] Colors
    {
        get => _colors;
        set
        {
            _colors = value ?? Array.Empty<Color>();
            Version++;
        }
    }

    /// <summary>The triangles of sub-mesh 0 (every sub-mesh's, concatenated, when read with several).</summary>
    public int[] Triangles
    {
        get
        {
            if (_subMeshes.Length == 1)
            {
                return _subMeshes[0];
            }

            var all = new List<int>();
            foreach (var s in _subMeshes)
            {
                all.AddRange(s);
            }

            return all.ToArray();
        }

        set
        {
            _subMeshes = new[] { value ?? NoIndices };
            Version++;
        }
    }

    public int VertexCount => _vertices.Length;

    public int SubMeshCount
    {
        get => _subMeshes.Length;
        set
        {
            var count = Math.Max(1, value);
            var resized = new int[count][];
            for (var i = 0; i < count; i++)
            {
                resized[i] = i < _subMeshes.Length ? _subMeshes[i] : NoIndices;
            }

            _subMeshes = resized;
            Version++;
        }
    }

    public int[] GetTriangles(int subMesh) => _subMeshes[subMesh];

    public void SetTriangles(int[] triangles, int subMesh)
    {
        if (subMesh >= _subMeshes.Length)
        {
            SubMeshCount = subMesh + 1;
        }

        _subMeshes[subMesh] = triangles ?? NoIndices;
        Version++;
    }

    /// <summary>Null when the pieces fit together; otherwise what is wrong.</summary>
    public string? Validate()
    {
        var n = _vertices.Length;
        if (_normals.Length != 0 && _normals.Length != n)
        {
            return $"{Name}: {_normals.Length} normals for {n} vertices";
        }

        if (_uv.Length != 0 && _uv.Length != n)
        {
            return $"{Name}: {_uv.Length} texture coordinates for {n} vertices";
        }

        if (_colors.Length != 0 && _colors.Length != n)
        {
            return $"{Name}: {_colors.Length} colours for {n} vertices";
        }

        for (var s = 0; s < _subMeshes.Length; s++)
        {
            var tris = _subMeshes[s];
            if (tris.Length % 3 != 0)
            {
                return $"{Name}: sub-mesh {s} has {tris.Length} indices, not a multiple of 3";
            }

            foreach (var i in tris)
            {
                if ((uint)i >= (uint)n)
                {
                    return $"{Name}: sub-mesh {s} refers to vertex {i} of {n}";
                }
            }
        }

        return null;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted mean of its faces' normals.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        foreach (var tris in _subMeshes)
        {
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                if ((uint)a >= (uint)normals.Length || (uint)b >= (uint)normals.Length || (uint)c >= (uint)normals.Length)
                {
                    continue;
                }

                var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                normals[a] += face;
                normals[b] += face;
                normals[c] += face;
            }
        }

        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }

        Normals = normals;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Marks the mesh changed after its arrays were edited in place.</summary>
    public void MarkChanged() => Version++;

    public override string ToString() => $"{Name} ({_vertices.Length} vertices)";
}
