using System.Numerics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Raylib.Rendering;

/// <summary>
/// What the renderer worked out for one mesh renderer — its world matrix and box, and each sub-mesh's
/// material state with its number and sort group, and its mesh filter — kept on the renderer and reused while its transform,
/// mesh and materials stay as they were. A scene of a thousand renderers that mostly stand still then
/// costs a frame a few comparisons each, not a thousand states built, hashed and looked up.
/// </summary>
internal sealed class RendererCache
{
    private readonly object _owner;
    private SubMeshState[] _subs = new SubMeshState[1];
    private MeshFilter? _filter;
    private GpuMesh? _mesh;
    private int _transformVersion;
    private Matrix4x4 _world;
    private Bounds _bounds;

    private RendererCache(object owner) => _owner = owner;

    /// <summary>The world matrix as of the last <see cref="Refresh"/>.</summary>
    public ref readonly Matrix4x4 World => ref _world;

    /// <summary>The world box as of the last <see cref="Refresh"/>.</summary>
    public ref readonly Bounds Bounds => ref _bounds;

    /// <summary>The renderer's cache for <paramref name="owner"/>; one another backend made is replaced.</summary>
    public static RendererCache For(MeshRenderer renderer, object owner)
    {
        if (renderer.BackendCache is RendererCache cache && ReferenceEquals(cache._owner, owner))
        {
            return cache;
        }

        cache = new RendererCache(owner);
        renderer.BackendCache = cache;
        return cache;
    }

    /// <summary>The renderer's mesh filter, looked up again only once the one found before has been removed.</summary>
    public MeshFilter? FilterOf(MeshRenderer renderer)
    {
        // Components are only ever added after the others, so a filter still there is still the first one.
        if (_filter is null || _filter.Removed)
        {
            _filter = renderer.Filter;
        }

        return _filter;
    }

    /// <summary>Brings the world matrix and box up to date with the transform and the uploaded mesh.</summary>
    public void Refresh(Transform transform, GpuMesh mesh)
    {
        var version = transform.Version;
        if (version == _transformVersion && ReferenceEquals(mesh, _mesh))
        {
            return;
        }

        _world = transform.LocalToWorldMatrix;
        _bounds = mesh.LocalBounds.Transformed(_world);
        _transformVersion = version;
        if (!ReferenceEquals(mesh, _mesh) && mesh.SubMeshes.Length > _subs.Length)
        {
            // Room for every sub-mesh now, while the renderer may be out of view: not the first frame it is seen, mid-drive.
            Array.Resize(ref _subs, mesh.SubMeshes.Length);
        }

        _mesh = mesh;
    }

    /// <summary>Sub-mesh <paramref name="subMesh"/>'s state for <paramref name="material"/>, numbered in <paramref name="states"/>.</summary>
    public ref readonly SubMeshState State(int subMesh, Material material, bool receiveShadows, MaterialStates states)
    {
        if (subMesh >= _subs.Length)
        {
            Array.Resize(ref _subs, subMesh + 1);
        }

        ref var s = ref _subs[subMesh];
        var renumber = s.Generation != states.Generation;
        if (!ReferenceEquals(s.Material, material) || !s.Value.Matches(material, receiveShadows))
        {
            // Another material (or this one changed): a new number only when the state itself differs,
            // so swapping between materials that differ in colour alone keeps the same one.
            var value = MaterialState.Of(material, receiveShadows);
            renumber |= s.Material is null || !value.Equals(s.Value);
            s.Value = value;
            s.Material = material;
        }

        if (renumber)
        {
            s.Id = states.Intern(s.Value);
            s.Generation = states.Generation;
            s.Group = ScenePass.GroupOf(s.Value, s.Id, shadows: false);
            s.ShadowedGroup = ScenePass.GroupOf(s.Value, s.Id, shadows: true);
        }

        return ref s;
    }

    /// <summary>One sub-mesh's material state, its number in the states table, and its sort groups.</summary>
    internal struct SubMeshState
    {
        public Material? Material;
        public MaterialState Value;
        public int Id;
        public int Generation;
        public int Group;           // the frame draws no shadows
        public int ShadowedGroup;   // it does

        public readonly int GroupFor(bool shadows) => shadows ? ShadowedGroup : Group;
    }
}
