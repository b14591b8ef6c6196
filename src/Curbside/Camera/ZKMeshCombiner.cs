using System.Numerics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Cameras;

/// <summary>
/// Merges the meshes of several scene objects into one new object, "CombinedMesh" at the origin, before
/// its first frame, so scenery of one material is drawn in one call. Each source is moved by its world
/// position only: rotation and scale are not applied, so the combiner belongs on unrotated, unscaled
/// sources, and it says so in the log for any that is not.
/// <para>The merged mesh draws with the first source's materials (one per sub-mesh, sub-mesh by
/// sub-mesh), and the sources' renderers are switched off, or the scenery would be drawn twice. A source
/// without texture coordinates, normals or colours gets neutral ones, so the later sources' stay on
/// their own vertices. A merge past 65,535 vertices (what the renderer draws with 16-bit indices) is cut
/// between sources into several meshes; the further ones are children "CombinedMesh 2", "CombinedMesh 3" ...</para>
/// </summary>
public class ZKMeshCombiner : Behaviour
{
    public const string CombinedName = "CombinedMesh";

    /// <summary>The most vertices one merged mesh takes.</summary>
    public const int MaxVertices = ushort.MaxValue;

    /// <summary>The mesh filters whose meshes are merged, in this order.</summary>
    public MeshFilter[] objects = [];

    /// <summary>The object made at start ("CombinedMesh"), null before.</summary>
    public SceneObject? combined { get; private set; }

    protected override void Start()
    {
        var pieces = new List<Piece> { new() };
        MeshRenderer? first = null;
        foreach (var filter in objects)
        {
            if (filter is not { IsAlive: true } || filter.SharedMesh is not { } mesh)
            {
                continue;
            }

            CheckPose(filter.Transform);
            if (pieces[^1].VertexCount > 0 && pieces[^1].VertexCount + mesh.VertexCount > MaxVertices)
            {
                pieces.Add(new Piece());
            }

            pieces[^1].Append(mesh, filter.Transform.Position);
            if (filter.GetComponent<MeshRenderer>() is { } renderer)
            {
                if (first is null)
                {
                    first = renderer;
                }
                else if (!first.SharedMaterials.SequenceEqual(renderer.SharedMaterials))
                {
                    Log.Warning($"ZKMeshCombiner: {filter.SceneObject.Name} has other materials than {first.SceneObject.Name}; the merged mesh draws it with {first.SceneObject.Name}'s");
                }

                renderer.Enabled = false;
            }
        }

        combined = SceneObject.Scene.Create(CombinedName);
        for (var i = 0; i < pieces.Count; i++)
        {
            var holder = i == 0 ? combined : combined.CreateChild(CombinedName + " " + (i + 1));
            holder.AddComponent<MeshFilter>().SharedMesh = pieces[i].Build(i == 0 ? CombinedName : CombinedName + " " + (i + 1));
            var renderer = holder.AddComponent<MeshRenderer>();
            if (first is not null)
            {
                renderer.SharedMaterials = first.SharedMaterials;
                renderer.CastShadows = first.CastShadows;
                renderer.ReceiveShadows = first.ReceiveShadows;
                renderer.IsStatic = first.IsStatic;
            }
        }
    }

    /// <summary>Only the position is applied, so a turned or scaled source would land wrongly: say which.</summary>
    private void CheckPose(Transform t)
    {
        var q = t.Rotation;
        var turned = MathF.Abs(MathF.Abs(q.W) - 1f) > 1e-5f;
        var scale = t.LossyScale;
        var scaled = MathF.Abs(scale.X - 1f) > 1e-4f || MathF.Abs(scale.Y - 1f) > 1e-4f || MathF.Abs(scale.Z - 1f) > 1e-4f;
        if (turned || scaled)
        {
            Log.Warning($"ZKMeshCombiner: {t.SceneObject.Name} is {(turned && scaled ? "rotated and scaled" : turned ? "rotated" : "scaled")}; only its position is applied");
        }
    }

    /// <summary>One merged mesh being gathered.</summary>
    private sealed class Piece
    {
        private readonly List<Vector3> _vertices = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<Color> _colors = new();
        private readonly List<List<int>> _triangles = new();
        private bool _anyUv;
        private bool _anyColors;

        public int VertexCount => _vertices.Count;

        public void Append(Mesh mesh, Vector3 offset)
        {
            var n = mesh.VertexCount;
            var start = _vertices.Count;
            foreach (var v in mesh.Vertices)
            {
                _vertices.Add(v + offset);
            }

            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                if (s == _triangles.Count)
                {
                    _triangles.Add(new List<int>());
                }

                foreach (var index in mesh.GetTriangles(s))
                {
                    _triangles[s].Add(index + start);
                }
            }

            // Without its own normals a source would be shaded smooth across the merged mesh's edges.
            _normals.AddRange(mesh.Normals.Length == n ? mesh.Normals : SmoothNormals(mesh));
            // A source without texture coordinates or colours still takes one per vertex, or every later
            // source's would slide onto the wrong vertices.
            _anyUv |= mesh.Uv.Length == n && n > 0;
            _uv.AddRange(mesh.Uv.Length == n ? mesh.Uv : new Vector2[n]);
            _anyColors |= mesh.Colors.Length == n && n > 0;
            if (mesh.Colors.Length == n)
            {
                _colors.AddRange(mesh.Colors);
            }
            else
            {
                _colors.AddRange(Enumerable.Repeat(Color.White, n));
            }
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name) { Vertices = [.. _vertices] };
            if (_anyUv)
            {
                mesh.Uv = [.. _uv];
            }

            mesh.SubMeshCount = Math.Max(1, _triangles.Count);
            for (var s = 0; s < _triangles.Count; s++)
            {
                mesh.SetTriangles([.. _triangles[s]], s);
            }

            mesh.Normals = [.. _normals];
            if (_anyColors)
            {
                mesh.Colors = [.. _colors];
            }

            mesh.RecalculateBounds();
            return mesh;
        }

        private static Vector3[] SmoothNormals(Mesh source)
        {
            var copy = new Mesh(source.Name) { Vertices = source.Vertices, Triangles = source.Triangles };
            copy.RecalculateNormals();
            return copy.Normals;
        }
    }
}
