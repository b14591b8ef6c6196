using Curbside.Platform.Rendering;

namespace Curbside.Platform.Ui;

/// <summary>
/// Puts the batches of the visible graphics into a drawing order that needs few texture and clip
/// changes while looking exactly as hierarchy order would: a batch is drawn after everything earlier
/// that it overlaps and that uses another texture or clip; batches of one texture and clip at the same
/// depth are drawn together in hierarchy order. Overlap is judged by screen bounds, found through a
/// 32 x 18 grid of cells so the work stays about linear in the number of batches (a cell crowded
/// past its capacity counts everything later in it as overlapping: safe, only less grouped).
/// The order is rebuilt only when a graphic's geometry or the list of graphics changed.
/// </summary>
internal sealed class UiBatcher
{
    private const int Columns = 32;
    private const int Rows = 18;
    private const int Slots = 24;
    private const int Cells = Columns * Rows;

    private readonly int[] _cellUnits = new int[Cells * Slots];
    private readonly int[] _cellUsed = new int[Cells];
    private readonly int[] _cellOverflow = new int[Cells];
    private RectangleF[] _unitBounds = new RectangleF[64];
    private int[] _unitDepth = new int[64];
    private readonly List<(object? Texture, int Clip)> _keys = new();
    private readonly List<(RectangleF Rect, bool Clipped)> _clips = new();
    private UiDrawCall[] _units = new UiDrawCall[64];
    private int[] _unitKey = new int[64];
    private long[] _order = new long[64];
    private UiDrawCall[] _calls = new UiDrawCall[64];

    public int Count { get; private set; }

    public ReadOnlySpan<UiDrawCall> Calls => _calls.AsSpan(0, Count);

    public void Build(IReadOnlyList<UiDrawItem> items, int screenWidth, int screenHeight)
    {
        _keys.Clear();
        _clips.Clear();
        Array.Clear(_cellUsed);
        Array.Fill(_cellOverflow, -1);
        var cellW = Math.Max(1f, screenWidth / (float)Columns);
        var cellH = Math.Max(1f, screenHeight / (float)Rows);

        var n = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!item.IsVisible)
            {
                continue;
            }

            var mesh = item.Graphic.Mesh;
            var bounds = mesh.Bounds;
            if (item.Clipped)
            {
                bounds = Intersect(bounds, item.Clip);
            }

            var c0 = Math.Clamp((int)(bounds.X / cellW), 0, Columns - 1);
            var c1 = Math.Clamp((int)(bounds.XMax / cellW), 0, Columns - 1);
            var r0 = Math.Clamp((int)(bounds.Y / cellH), 0, Rows - 1);
            var r1 = Math.Clamp((int)(bounds.YMax / cellH), 0, Rows - 1);
            var clip = ClipId(item.Clip, item.Clipped);
            var batches = mesh.Batches;
            var previousKey = -1;
            var previousDepth = -1;
            for (var b = 0; b < batches.Length; b++)
            {
                var key = KeyId(batches[b].Texture, clip);

                // Batches of one graphic keep their own order (an outline under its glyphs).
                var depth = previousKey < 0 ? 0 : previousDepth + (previousKey == key ? 0 : 1);
                for (var r = r0; r <= r1; r++)
                {
                    for (var c = c0; c <= c1; c++)
                    {
                        depth = Math.Max(depth, DepthIn((r * Columns) + c, key, bounds));
                    }
                }

                Grow(n + 1);
                _unitBounds[n] = bounds;
                _unitDepth[n] = depth;
                for (var r = r0; r <= r1; r++)
                {
                    for (var c = c0; c <= c1; c++)
                    {
                        Mark((r * Columns) + c, n, depth);
                    }
                }

                _units[n] = new UiDrawCall(item.Graphic, b, item.Clip, item.Clipped);
                _unitKey[n] = key;
                _order[n] = ((long)depth << 42) | ((long)key << 21) | (long)n;
                n++;
                previousKey = key;
                previousDepth = depth;
            }
        }

        Array.Sort(_order, 0, n);
        if (_calls.Length < n)
        {
            _calls = new UiDrawCall[_units.Length];
        }

        for (var i = 0; i < n; i++)
        {
            _calls[i] = _units[(int)(_order[i] & ((1L << 21) - 1))];
        }

        // Calls the last build held beyond this one's would keep graphics of a screen that has gone (and
        // their textures) alive.
        if (Count > n)
        {
            Array.Clear(_units, n, Count - n);
            Array.Clear(_calls, n, Count - n);
        }

        Count = n;
    }

    /// <summary>How deep a batch of <paramref name="key"/> covering <paramref name="bounds"/> must go to be above what it overlaps in the cell.</summary>
    private int DepthIn(int cell, int key, RectangleF bounds)
    {
        var depth = _cellOverflow[cell] >= 0 ? _cellOverflow[cell] + 1 : 0;
        var used = _cellUsed[cell];
        for (var s = 0; s < used; s++)
        {
            var j = _cellUnits[(cell * Slots) + s];
            var other = _unitBounds[j];
            if (bounds.X < other.XMax && other.X < bounds.XMax && bounds.Y < other.YMax && other.Y < bounds.YMax)
            {
                depth = Math.Max(depth, _unitKey[j] == key ? _unitDepth[j] : _unitDepth[j] + 1);
            }
        }

        return depth;
    }

    private void Mark(int cell, int unit, int depth)
    {
        var used = _cellUsed[cell];
        if (used < Slots)
        {
            _cellUnits[(cell * Slots) + used] = unit;
            _cellUsed[cell] = used + 1;
        }
        else
        {
            // A crowded cell: later batches in it go above this one whatever they overlap.
            _cellOverflow[cell] = Math.Max(_cellOverflow[cell], depth);
        }
    }

    private int ClipId(RectangleF rect, bool clipped)
    {
        if (!clipped)
        {
            return -1;
        }

        for (var i = 0; i < _clips.Count; i++)
        {
            if (_clips[i].Rect == rect)
            {
                return i;
            }
        }

        _clips.Add((rect, true));
        return _clips.Count - 1;
    }

    private int KeyId(object? texture, int clip)
    {
        for (var i = 0; i < _keys.Count; i++)
        {
            if (ReferenceEquals(_keys[i].Texture, texture) && _keys[i].Clip == clip)
            {
                return i;
            }
        }

        _keys.Add((texture, clip));
        return _keys.Count - 1;
    }

    /// <summary>Makes room for <paramref name="units"/> batches of graphics to be ordered and drawn.</summary>
    public void Reserve(int units)
    {
        Grow(units);
        _keys.EnsureCapacity(units);
        if (_calls.Length < units)
        {
            _calls = new UiDrawCall[_units.Length];
        }
    }

    private void Grow(int needed)
    {
        if (_units.Length >= needed)
        {
            return;
        }

        var size = Math.Max(needed, _units.Length * 2);
        Array.Resize(ref _units, size);
        Array.Resize(ref _unitKey, size);
        Array.Resize(ref _unitBounds, size);
        Array.Resize(ref _unitDepth, size);
        Array.Resize(ref _order, size);
    }

    private static RectangleF Intersect(RectangleF a, RectangleF b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.XMax, b.XMax);
        var y1 = MathF.Min(a.YMax, b.YMax);
        return new RectangleF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
