using System.Numerics;
using Curbside.Platform.Rendering;
using Color = Curbside.Platform.Rendering.Color;

namespace Curbside.Platform.Raylib.Rendering;

/// <summary>A merged piece of static scenery: world-space vertices of one material state in one grid cell and layer.</summary>
internal sealed class StaticBatch
{
    public required GpuMesh Mesh { get; init; }

    public required MaterialState State { get; init; }

    public required bool CastShadows { get; init; }

    public required int Layer { get; init; }

    public required Bounds Bounds { get; init; }

    /// <summary>
    /// Flat horizontal sheets only (ground, car parks, roads, markings), their higher layers first: drawn
    /// after everything else, top layer first, so the depth test turns away the covered pixels of the
    /// layers beneath before they are shaded.
    /// </summary>
    public required bool Flat { get; init; }

    /// <summary>
    /// The batch's triangles cut by a finer grid (<see cref="StaticBatcher.PartSize"/>), each part one
    /// contiguous index range with its own bounds, so a batch only partly in view draws only those parts.
    /// </summary>
    public required BatchPart[] Parts { get; init; }
}

/// <summary>
/// One contiguous range of a batch's indices and the bounds of its triangles. Its small details (see
/// <see cref="StaticBatcher.DetailSize"/>) come last, so the first <paramref name="FarIndexCount"/> indices
/// draw the part without them, as it is drawn from farther than <see cref="StaticBatcher.DetailDistance"/>.
/// </summary>
internal readonly record struct BatchPart(Bounds Bounds, int IndexOffset, int IndexCount, int FarIndexCount);

/// <summary>
/// Merges static renderers (<see cref="MeshRenderer.IsStatic"/>: scenery that never moves) into few big
/// meshes, in world space, by material state, layer, shadow casting and a coarse grid cell (so distant
/// cells can still be culled). Material colours are baked into the vertex colours. It rebuilds when
/// <see cref="Graphics.StaticVersion"/> changes (static renderers came or went). Static means not moving:
/// a merged renderer whose transform, mesh or materials change after all is taken out of the batches and
/// drawn on its own from then on (one rebuild), so the picture stays right. Blended sub-meshes are never merged.
/// Flat sheets (under <see cref="FlatThickness"/> thick) are batched apart from the rest, in order from the
/// highest to the lowest, so that a software rasteriser shades each pixel of the stacked ground once.
/// </summary>
internal sealed class StaticBatcher : IDisposable
{
    public const float CellSize = 96f;

    /// <summary>Side of the finer grid that cuts solid batches into parts culled one by one.</summary>
    public const float PartSize = 24f;

    /// <summary>A solid renderer no bigger than this each way is a small detail (a wheel, a lamp, a mirror, a bin).</summary>
    public const float DetailSize = 0.8f;

    /// <summary>
    /// Beyond this (metres from the camera to a part's bounds) a part is drawn without its small details:
    /// a detail is then at most about seven pixels across on a 720-line picture.
    /// </summary>
    public const float DetailDistance = 70f;

    /// <summary>A renderer whose world bounds are thinner than this counts as a flat sheet.</summary>
    public const float FlatThickness = 0.02f;

    private readonly List<StaticBatch> _batches = new();
    private readonly List<Source> _sources = new();
    private readonly List<(Material Material, int Version, MaterialState State)> _materials = new();
    private readonly HashSet<MeshRenderer> _merged = new();
    private HashSet<MeshRenderer> _demoted = new();
    private Graphics? _graphics;
    private int _builtVersion = int.MinValue;
    private bool _enabled = true;

    public IReadOnlyList<StaticBatch> Batches => _batches;

    public int MergedRenderers => _merged.Count;

    /// <summary>Off: static renderers are drawn one by one like the rest.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            _builtVersion = int.MinValue;
        }
    }

    /// <summary>Whether world bounds are those of a small solid detail, left out of parts seen from far.</summary>
    public static bool IsDetail(in Bounds worldBounds)
    {
        var size = worldBounds.Size;
        return !IsFlat(worldBounds) && size.X <= DetailSize && size.Y <= DetailSize && size.Z <= DetailSize;
    }

    /// <summary>Whether world bounds are those of a flat horizontal sheet.</summary>
    public static bool IsFlat(in Bounds worldBounds) => worldBounds.Size.Y < FlatThickness;

    /// <summary>
    /// The order static scenery is merged in: solid things first, part by part of the finer grid (scene
    /// order within a part, small details after the rest, so each part's triangles lie together and its
    /// far version is a prefix of it), then the flat sheets from the highest
    /// down (scene order among sheets at one height), so each batch of ground holds its top layer first.
    /// </summary>
    public static int[] DrawOrder(IReadOnlyList<Bounds> worldBounds)
    {
        var order = new int[worldBounds.Count];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }

        Array.Sort(order, (a, b) =>
        {
            bool flatA = IsFlat(worldBounds[a]), flatB = IsFlat(worldBounds[b]);
            if (flatA != flatB)
            {
                return flatA ? 1 : -1;
            }

            if (flatA)
            {
                var byHeight = worldBounds[b].Max.Y.CompareTo(worldBounds[a].Max.Y);
                return byHeight != 0 ? byHeight : a.CompareTo(b);
            }

            var byPart = PartOf(worldBounds[a]).CompareTo(PartOf(worldBounds[b]));
            if (byPart != 0)
            {
                return byPart;
            }

            var byDetail = IsDetail(worldBounds[a]).CompareTo(IsDetail(worldBounds[b]));
            return byDetail != 0 ? byDetail : a.CompareTo(b);
        });
        return order;
    }

    /// <summary>The cell of the finer grid a renderer's centre falls in (flat sheets all share part 0).</summary>
    public static (int X, int Z) PartOf(in Bounds worldBounds) =>
        IsFlat(worldBounds) ? (0, 0) : ((int)MathF.Floor(worldBounds.Center.X / PartSize), (int)MathF.Floor(worldBounds.Center.Z / PartSize));

    /// <summary>Whether the renderer's opaque sub-meshes are drawn by the batches.</summary>
    public bool IsMerged(MeshRenderer renderer) => renderer.IsStatic && _merged.Contains(renderer);

    /// <summary>Checks the sources and rebuilds the batches when needed; true when it rebuilt.</summary>
    public bool Update(Graphics graphics)
    {
        if (!_enabled)
        {
            if (_batches.Count > 0 || _merged.Count > 0)
            {
                Clear();
            }

            return false;
        }

        if (ReferenceEquals(graphics, _graphics) && graphics.StaticVersion == _builtVersion && !SourcesChanged())
        {
            return false;
        }

        Rebuild(graphics);
        return true;
    }

    public void Dispose() => Clear();

    private void Clear()
    {
        foreach (var b in _batches)
        {
            b.Mesh.Dispose();
        }

        _batches.Clear();
        _sources.Clear();
        _materials.Clear();
        _merged.Clear();
    }

    private bool SourcesChanged()
    {
        var changed = false;
        foreach (var s in _sources)
        {
            var r = s.Renderer;
            if (!r.IsStatic || r.Transform.Version != s.TransformVersion || !ReferenceEquals(r.Filter?.SharedMesh, s.Mesh)
                || s.Mesh.Version != s.MeshVersion || !ReferenceEquals(r.SharedMaterials, s.Materials) || r.CastShadows != s.CastShadows
                || r.ReceiveShadows != s.ReceiveShadows || r.SceneObject.Layer != s.Layer || !SameMaterials(r.SharedMaterials, s.MaterialRefs))
            {
                _demoted.Add(r);
                changed = true;
            }
        }

        foreach (var (material, version, state) in _materials)
        {
            if (material.Version != version || !MaterialState.Of(material, state.ReceiveShadows).Equals(state))
            {
                // Every static user of a changed material is drawn on its own from now on.
                foreach (var s in _sources)
                {
                    if (Array.IndexOf(s.MaterialRefs, material) >= 0)
                    {
                        _demoted.Add(s.Renderer);
                    }
                }

                changed = true;
            }
        }

        return changed;
    }

    private static bool SameMaterials(Material[] now, Material[] then)
    {
        if (now.Length != then.Length)
        {
            return false;
        }

        for (var i = 0; i < now.Length; i++)
        {
            if (!ReferenceEquals(now[i], then[i]))
            {
                return false;
            }
        }

        return true;
    }

    private void Rebuild(Graphics graphics)
    {
        Clear();
        _graphics = graphics;
        _builtVersion = graphics.StaticVersion;

        // Forget demoted renderers that are gone.
        var stillThere = new HashSet<MeshRenderer>();
        var renderers = graphics.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (_demoted.Contains(renderers[i]))
            {
                stillThere.Add(renderers[i]);
            }
        }

        _demoted = stillThere;

        var candidates = new List<Candidate>();
        var candidateBounds = new List<Bounds>();
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsStatic || _demoted.Contains(r) || r.Filter?.SharedMesh is not { } mesh || mesh.VertexCount == 0 || mesh.Validate() is not null)
            {
                continue;
            }

            var bounds = GpuMesh.Measure(mesh.Vertices).Transformed(r.Transform.LocalToWorldMatrix);
            candidates.Add(new Candidate(r, mesh, bounds, IsFlat(bounds)));
            candidateBounds.Add(bounds);
        }

        var builders = new Dictionary<BatchKey, Builder>();
        var seenMaterials = new HashSet<Material>();
        foreach (var index in DrawOrder(candidateBounds))
        {
            var (r, mesh, bounds, flat) = candidates[index];
            var materials = r.SharedMaterials;
            var world = r.Transform.LocalToWorldMatrix;
            var cellX = (int)MathF.Floor(bounds.Center.X / CellSize);
            var cellZ = (int)MathF.Floor(bounds.Center.Z / CellSize);
            var any = false;
            for (var sub = 0; sub < mesh.SubMeshCount; sub++)
            {
                var material = sub < materials.Length ? materials[sub] : null;
                if (material is null || !MaterialState.IsOpaque(material.Kind) || mesh.GetTriangles(sub).Length == 0)
                {
                    continue;
                }

                var state = MaterialState.Of(material, r.ReceiveShadows);
                var key = new BatchKey(state, r.CastShadows, r.SceneObject.Layer, cellX, cellZ, flat);
                if (!builders.TryGetValue(key, out var builder))
                {
                    builder = new Builder(key);
                    builders.Add(key, builder);
                }

                builder.Add(mesh, sub, world, material.Color, PartOf(bounds), IsDetail(bounds), _batches);
                any = true;
                if (seenMaterials.Add(material))
                {
                    _materials.Add((material, material.Version, state));
                }
            }

            if (any)
            {
                _merged.Add(r);
                _sources.Add(new Source(r, r.Transform.Version, mesh, mesh.Version, materials, (Material[])materials.Clone(), r.CastShadows, r.ReceiveShadows, r.SceneObject.Layer));
            }
        }

        foreach (var builder in builders.Values)
        {
            builder.Flush(_batches);
        }
    }

    private readonly record struct BatchKey(MaterialState State, bool CastShadows, int Layer, int CellX, int CellZ, bool Flat);

    private readonly record struct Candidate(MeshRenderer Renderer, Mesh Mesh, Bounds Bounds, bool Flat);

    private sealed record Source(
        MeshRenderer Renderer,
        int TransformVersion,
        Mesh Mesh,
        int MeshVersion,
        Material[] Materials,
        Material[] MaterialRefs,
        bool CastShadows,
        bool ReceiveShadows,
        int Layer);

    /// <summary>
    /// Collects world-space triangles of one key, cutting a new batch every 65,535 vertices and a new
    /// part whenever the renderers move on to another cell of the finer grid.
    /// </summary>
    private sealed class Builder(BatchKey key)
    {
        private readonly List<GpuVertex> _vertices = new();
        private readonly List<ushort> _indices = new();
        private readonly List<BatchPart> _parts = new();
        private Vector3 _min = new(float.MaxValue);
        private Vector3 _max = new(float.MinValue);
        private Vector3 _partMin = new(float.MaxValue);
        private Vector3 _partMax = new(float.MinValue);
        private (int X, int Z) _part;
        private int _partStart;
        private int _partFar = -1;
        private int[] _map = Array.Empty<int>();

        public void Add(Mesh mesh, int subMesh, Matrix4x4 world, Color tint, (int X, int Z) part, bool detail, List<StaticBatch> output)
        {
            if (part != _part)
            {
                ClosePart();
                _part = part;
            }

            if (detail && _partFar < 0)
            {
                _partFar = _indices.Count;
            }

            var positions = mesh.Vertices;
            var normals = mesh.Normals.Length == positions.Length ? mesh.Normals : GpuMesh.SmoothNormals(mesh);
            var uv = mesh.Uv;
            var colors = mesh.Colors;
            Matrix4x4.Invert(world, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var mirrored = world.GetDeterminant() < 0;
            tint = tint.WithAlpha(1);

            if (_map.Length < positions.Length)
            {
                _map = new int[positions.Length];
            }

            Array.Fill(_map, -1, 0, positions.Length);
            var tris = mesh.GetTriangles(subMesh);
            Span<int> corner = stackalloc int[3];
            for (var t = 0; t + 2 < tris.Length; t += 3)
            {
                if (_vertices.Count + 3 > GpuMesh.MaxVertices)
                {
                    Flush(output);
                    Array.Fill(_map, -1, 0, positions.Length);
                    _partFar = detail ? 0 : -1;
                }

                for (var k = 0; k < 3; k++)
                {
                    var v = tris[t + k];
                    if (_map[v] < 0)
                    {
                        _map[v] = _vertices.Count;
                        var p = Vector3.Transform(positions[v], world);
                        var n = Vector3.TransformNormal(normals[v], normalMatrix);
                        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
                        _min = Vector3.Min(_min, p);
                        _max = Vector3.Max(_max, p);
                        _vertices.Add(new GpuVertex
                        {
                            Position = p,
                            Normal = n,
                            Uv = uv.Length > v ? uv[v] : Vector2.Zero,
                            Color = GpuVertex.Pack(colors.Length > v ? colors[v] : Color.White, tint),
                        });
                    }

                    corner[k] = _map[v];
                    var at = _vertices[corner[k]].Position;
                    _partMin = Vector3.Min(_partMin, at);
                    _partMax = Vector3.Max(_partMax, at);
                }

                _indices.Add((ushort)corner[0]);
                _indices.Add((ushort)corner[mirrored ? 2 : 1]);
                _indices.Add((ushort)corner[mirrored ? 1 : 2]);
            }
        }

        public void Flush(List<StaticBatch> output)
        {
            ClosePart();
            if (_indices.Count > 0)
            {
                var bounds = Bounds.FromMinMax(_min, _max);
                var mesh = GpuMesh.Create(
                    System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_vertices),
                    System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_indices),
                    bounds);
                output.Add(new StaticBatch
                {
                    Mesh = mesh,
                    State = key.State,
                    CastShadows = key.CastShadows,
                    Layer = key.Layer,
                    Bounds = bounds,
                    Flat = key.Flat,
                    Parts = _parts.ToArray(),
                });
            }

            _vertices.Clear();
            _indices.Clear();
            _parts.Clear();
            _partStart = 0;
            _min = new Vector3(float.MaxValue);
            _max = new Vector3(float.MinValue);
        }

        private void ClosePart()
        {
            if (_indices.Count > _partStart)
            {
                var far = _partFar < 0 ? _indices.Count : _partFar;
                _parts.Add(new BatchPart(Bounds.FromMinMax(_partMin, _partMax), _partStart, _indices.Count - _partStart, far - _partStart));
            }

            _partStart = _indices.Count;
            _partFar = -1;
            _partMin = new Vector3(float.MaxValue);
            _partMax = new Vector3(float.MinValue);
        }
    }
}
