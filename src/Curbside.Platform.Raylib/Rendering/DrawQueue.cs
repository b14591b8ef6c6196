using System.Numerics;
using Curbside.Platform.Rendering;
using Texture = Curbside.Platform.Rendering.Texture;

namespace Curbside.Platform.Raylib.Rendering;

/// <summary>
/// Everything about a material that needs GL state or uniforms changed, except its colour (which
/// travels per instance, so renderers whose materials differ only in colour still share one draw).
/// </summary>
internal readonly record struct MaterialState(
    MaterialKind Kind,
    Texture? Texture,
    Vector4 UvTransform,
    Vector3 Emission,
    float Smoothness,
    bool DoubleSided,
    bool ReceiveShadows)
{
    public static MaterialState Of(Material m, bool receiveShadows)
    {
        var scale = m.TextureScale;
        var offset = m.TextureOffset;
        var e = m.Emission;
        return new MaterialState(
            m.Kind,
            m.MainTexture,
            new Vector4(scale.X, scale.Y, offset.X, offset.Y),
            new Vector3(e.R, e.G, e.B),
            m.Smoothness,
            m.DoubleSided,
            receiveShadows);
    }

    /// <summary>Opaque kinds go through the depth-writing pass (and may be merged and cast shadows).</summary>
    public static bool IsOpaque(MaterialKind kind) => kind is MaterialKind.Lit or MaterialKind.Unlit;
}

/// <summary>The distinct material states of one frame, numbered in order of first use.</summary>
internal sealed class MaterialStates
{
    private readonly Dictionary<MaterialState, int> _index = new();
    private readonly List<MaterialState> _states = new();

    public int Count => _states.Count;

    public MaterialState this[int id] => _states[id];

    public void Clear()
    {
        _index.Clear();
        _states.Clear();
    }

    public int Intern(in MaterialState state)
    {
        if (!_index.TryGetValue(state, out var id))
        {
            id = _states.Count;
            _states.Add(state);
            _index.Add(state, id);
        }

        return id;
    }
}

/// <summary>One thing to draw: a mesh (one sub-mesh, or all of them at once when <see cref="SubMesh"/> is −1) at a pose.</summary>
internal struct DrawItem
{
    public GpuMesh Mesh;
    public int SubMesh;
    public int State;

    // Rows of the world matrix for column-vector use: world.x = dot(Row0, (p, 1)), and so on.
    public Vector4 Row0;
    public Vector4 Row1;
    public Vector4 Row2;
    public Vector4 Color;
    public float Depth;

    // Only some parts of a merged batch: PartCount ranges from FirstPart in the frame's part ranges (0: the whole mesh).
    public int FirstPart;
    public int PartCount;

    public void SetWorld(in Matrix4x4 m)
    {
        Row0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        Row1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        Row2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
    }
}

/// <summary>A growable list of draw items with sort keys; sorting orders an index array, never the items.</summary>
internal sealed class DrawQueue
{
    private DrawItem[] _items = new DrawItem[256];
    private long[] _keys = new long[256];
    private int[] _order = new int[256];

    public int Count { get; private set; }

    public ref DrawItem this[int sortedIndex] => ref _items[_order[sortedIndex]];

    public void Clear()
    {
        // Drop references so evicted meshes are not kept alive by last frame's items.
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    public ref DrawItem Add(long key)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, Count * 2);
            Array.Resize(ref _keys, Count * 2);
            Array.Resize(ref _order, Count * 2);
        }

        _keys[Count] = key;
        _order[Count] = Count;
        return ref _items[Count++];
    }

    /// <summary>Orders by rising key; equal keys keep no particular order.</summary>
    public void Sort()
    {
        for (var i = 0; i < Count; i++)
        {
            _order[i] = i;
        }

        Array.Sort(_keys, _order, 0, Count);
    }

    /// <summary>
    /// Key for opaque and additive things: grouped by <paramref name="group"/> (15 bits: shader variant and
    /// state), then mesh, then sub-mesh, then near to far. Keys only order; runs compare the items themselves.
    /// </summary>
    public static long GroupKey(int group, GpuMesh mesh, int subMesh, float depth)
    {
        var d = (long)Math.Clamp(depth * 16f, 0f, 65535f);
        return ((long)(group & 0x7FFF) << 48) | ((long)mesh.Id << 28) | ((long)((subMesh + 1) & 0xFFF) << 16) | d;
    }

    /// <summary>
    /// Key for merged static scenery: the sort group, then near to far (each batch is a mesh of its own,
    /// so there is nothing to instance; nearer batches first let the depth test spare the pixels they hide).
    /// </summary>
    public static long NearFirstKey(int group, GpuMesh mesh, float depth)
    {
        var d = (long)Math.Clamp(depth * 16f, 0f, 65535f);
        return ((long)(group & 0x7FFF) << 48) | (d << 28) | (long)(mesh.Id & 0xFFFFFFF);
    }

    /// <summary>
    /// Key for flat sheets of ground: the highest layer first (so the layers under it fail the depth test
    /// before they are shaded), then the sort group, then the order they were made in.
    /// </summary>
    public static long LayerKey(float top, int group, int index)
    {
        var height = (long)Math.Clamp((4096f - top) * 256f, 0f, (float)0x3FFFFF);
        return (height << 40) | ((long)(group & 0xFFFFF) << 20) | (long)(index & 0xFFFFF);
    }

    /// <summary>Key for blended things: far to near.</summary>
    public static long BackToFrontKey(float depth) => -(long)(depth * 1024f);
}
