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

    /// <summary>Whether <paramref name="m"/> (on a renderer that receives shadows or not) still gives this state.</summary>
    public bool Matches(Material m, bool receiveShadows)
    {
        var scale = m.TextureScale;
        var offset = m.TextureOffset;
        var e = m.Emission;
        return Kind == m.Kind && ReferenceEquals(Texture, m.MainTexture) && Smoothness.Equals(m.Smoothness)
            && DoubleSided == m.DoubleSided && ReceiveShadows == receiveShadows
            && UvTransform.Equals(new Vector4(scale.X, scale.Y, offset.X, offset.Y)) && Emission.Equals(new Vector3(e.R, e.G, e.B));
    }

    /// <summary>Opaque kinds go through the depth-writing pass (and may be merged and cast shadows).</summary>
    public static bool IsOpaque(MaterialKind kind) => kind is MaterialKind.Lit or MaterialKind.Unlit;
}

/// <summary>
/// The distinct material states in use, numbered in order of first use. Kept across frames, so the
/// numbers renderers remember stay good until <see cref="Clear"/> starts a new <see cref="Generation"/>
/// (now and then, to let go of states no longer drawn, and whenever too many have piled up).
/// </summary>
internal sealed class MaterialStates
{
    /// <summary>More states than this and the table starts afresh at the next frame (numbers above 511 only share sort places).</summary>
    public const int MaxKept = 256;

    private readonly Dictionary<MaterialState, int> _index = new();
    private readonly List<MaterialState> _states = new();

    public int Count => _states.Count;

    /// <summary>Rises at every <see cref="Clear"/>: a number remembered from an older generation means nothing.</summary>
    public int Generation { get; private set; } = 1;

    public MaterialState this[int id] => _states[id];

    public void Clear()
    {
        _index.Clear();
        _states.Clear();
        Generation++;
    }

    /// <summary>Starts afresh when states have piled up (a material whose emission or tiling is animated makes a new one each frame).</summary>
    public void Trim()
    {
        if (_states.Count > MaxKept)
        {
            Clear();
        }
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
    // Below this many items a comparison sort beats counting passes.
    private const int RadixFrom = 64;

    private DrawItem[] _items = new DrawItem[256];
    private long[] _keys = new long[256];
    private int[] _order = new int[256];
    private ulong[] _sortKeys = new ulong[256];
    private ulong[] _spareKeys = new ulong[256];
    private int[] _spareOrder = new int[256];
    private readonly int[] _counts = new int[256];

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
        var n = Count;
        for (var i = 0; i < n; i++)
        {
            _order[i] = i;
        }

        if (n < RadixFrom)
        {
            Array.Sort(_keys, _order, 0, n);
            return;
        }

        RadixSort(n);
    }

    /// <summary>
    /// A byte-by-byte counting sort from the lowest byte up, skipping the bytes every key shares: a frame's
    /// keys differ in few of them (a handful of groups and meshes, the depth), so a thousand items take a
    /// few linear passes where a comparison sort took five times as long.
    /// </summary>
    private void RadixSort(int n)
    {
        if (_sortKeys.Length < n)
        {
            var size = _keys.Length;
            _sortKeys = new ulong[size];
            _spareKeys = new ulong[size];
            _spareOrder = new int[size];
        }

        // Flipping the sign bit orders negative keys (blended things, far to near) before positive ones as unsigned numbers.
        var keys = _sortKeys;
        var same = ulong.MaxValue;
        var first = (ulong)_keys[0] ^ 0x8000_0000_0000_0000UL;
        for (var i = 0; i < n; i++)
        {
            var k = (ulong)_keys[i] ^ 0x8000_0000_0000_0000UL;
            keys[i] = k;
            same &= ~(k ^ first);
        }

        var order = _order;
        var spareKeys = _spareKeys;
        var spareOrder = _spareOrder;
        var counts = _counts;
        for (var shift = 0; shift < 64; shift += 8)
        {
            if (((~same >> shift) & 0xFF) == 0)
            {
                continue;
            }

            Array.Clear(counts);
            for (var i = 0; i < n; i++)
            {
                counts[(int)((keys[i] >> shift) & 0xFF)]++;
            }

            var at = 0;
            for (var b = 0; b < 256; b++)
            {
                var c = counts[b];
                counts[b] = at;
                at += c;
            }

            for (var i = 0; i < n; i++)
            {
                var k = keys[i];
                var to = counts[(int)((k >> shift) & 0xFF)]++;
                spareKeys[to] = k;
                spareOrder[to] = order[i];
            }

            (keys, spareKeys) = (spareKeys, keys);
            (order, spareOrder) = (spareOrder, order);
        }

        // The passes swap the buffers; keep the sorted order where the indexer reads it.
        if (!ReferenceEquals(order, _order))
        {
            Array.Copy(order, _order, n);
        }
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
