using System.Numerics;
using Raylib_cs;

namespace Curbside.Platform.Raylib.Rendering;

/// <summary>
/// Per-instance data of one pass, filled on the CPU and uploaded in one go before the pass draws, so
/// no buffer is rewritten while earlier draws may still read it. Grows as needed, never shrinks.
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    private readonly int _floatsPerInstance;
    private float[] _data;
    private uint _vbo;
    private int _gpuBytes;

    public InstanceBuffer(int floatsPerInstance, int initialInstances = 1024)
    {
        _floatsPerInstance = floatsPerInstance;
        _data = new float[floatsPerInstance * initialInstances];
    }

    public int Count { get; private set; }

    public int Stride => _floatsPerInstance * sizeof(float);

    public uint Vbo => _vbo;

    public void Clear() => Count = 0;

    /// <summary>Reserves one instance and returns its floats to fill.</summary>
    public Span<float> Append()
    {
        var at = Count * _floatsPerInstance;
        if (at + _floatsPerInstance > _data.Length)
        {
            Array.Resize(ref _data, _data.Length * 2);
        }

        Count++;
        return _data.AsSpan(at, _floatsPerInstance);
    }

    public void Append(in Vector4 a, in Vector4 b, in Vector4 c, in Vector4 d)
    {
        var s = Append();
        s[0] = a.X; s[1] = a.Y; s[2] = a.Z; s[3] = a.W;
        s[4] = b.X; s[5] = b.Y; s[6] = b.Z; s[7] = b.W;
        s[8] = c.X; s[9] = c.Y; s[10] = c.Z; s[11] = c.W;
        s[12] = d.X; s[13] = d.Y; s[14] = d.Z; s[15] = d.W;
    }

    public void Upload()
    {
        var bytes = Count * Stride;
        if (bytes == 0)
        {
            return;
        }

        if (bytes > _gpuBytes)
        {
            if (_vbo != 0)
            {
                Rlgl.UnloadVertexBuffer(_vbo);
            }

            _gpuBytes = (int)Math.Min(int.MaxValue, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)bytes));
            _vbo = Rlgl.LoadVertexBuffer(null, _gpuBytes, true);
        }

        fixed (float* p = _data)
        {
            Rlgl.UpdateVertexBuffer(_vbo, p, bytes, 0);
        }

        Rlgl.DisableVertexBuffer();
    }

    public void Dispose()
    {
        if (_vbo != 0)
        {
            Rlgl.UnloadVertexBuffer(_vbo);
            _vbo = 0;
            _gpuBytes = 0;
        }
    }
}

/// <summary>A draw call's worth of instances of one mesh (or sub-mesh) in one material state.</summary>
internal struct DrawRun
{
    public GpuMesh Mesh;
    public int SubMesh;
    public int State;
    public int First;
    public int Count;
    public int FirstPart;
    public int PartCount;
}

/// <summary>
/// The index ranges of the merged-batch parts that are in view this frame, for the draws of both the
/// scene and the shadow pass (a draw item names a slice of them). Grows as needed, never shrinks.
/// </summary>
internal sealed class PartRanges
{
    private GpuRange[] _ranges = new GpuRange[256];

    public int Count { get; private set; }

    public ReadOnlySpan<GpuRange> Slice(int first, int count) => _ranges.AsSpan(first, count);

    public void Clear() => Count = 0;

    /// <summary>Forgets the ranges added from <paramref name="count"/> on.</summary>
    public void Truncate(int count) => Count = Math.Min(Count, count);

    /// <summary>Adds a range, or lengthens the last one when this one follows straight on from it.</summary>
    public void Add(uint vao, int indexOffset, int indexCount, int sliceStart)
    {
        if (Count > sliceStart)
        {
            ref var last = ref _ranges[Count - 1];
            if (last.Vao == vao && last.IndexOffset + last.IndexCount == indexOffset)
            {
                last = last with { IndexCount = last.IndexCount + indexCount };
                return;
            }
        }

        if (Count == _ranges.Length)
        {
            Array.Resize(ref _ranges, Count * 2);
        }

        _ranges[Count++] = new GpuRange(vao, indexOffset, indexCount);
    }
}

/// <summary>
/// Turns sorted draw items into runs — consecutive items of the same mesh, sub-mesh and state become
/// one instanced draw when instancing is on — and draws runs from an uploaded instance buffer.
/// </summary>
internal sealed class Instancer
{
    private DrawRun[] _runs = new DrawRun[256];

    public int RunCount { get; private set; }

    public ref DrawRun this[int i] => ref _runs[i];

    public void Clear() => RunCount = 0;

    /// <summary>Appends the queue's items (in sorted order) as runs; <paramref name="group"/> merges equal neighbours.</summary>
    public void AddRuns(DrawQueue queue, InstanceBuffer instances, bool group)
    {
        for (var i = 0; i < queue.Count; i++)
        {
            ref var item = ref queue[i];
            var index = instances.Count;
            instances.Append(item.Row0, item.Row1, item.Row2, item.Color);
            if (group && RunCount > 0)
            {
                ref var last = ref _runs[RunCount - 1];
                if (ReferenceEquals(last.Mesh, item.Mesh) && last.SubMesh == item.SubMesh && last.State == item.State && last.First + last.Count == index
                    && item.PartCount == 0 && last.PartCount == 0)
                {
                    last.Count++;
                    continue;
                }
            }

            if (RunCount == _runs.Length)
            {
                Array.Resize(ref _runs, RunCount * 2);
            }

            _runs[RunCount++] = new DrawRun { Mesh = item.Mesh, SubMesh = item.SubMesh, State = item.State, First = index, Count = 1, FirstPart = item.FirstPart, PartCount = item.PartCount };
        }
    }

    /// <summary>Draws one run (only the listed parts of a batch seen in part); its instance rows are read from <paramref name="instances"/> (already uploaded).</summary>
    public static unsafe void Draw(in DrawRun run, InstanceBuffer instances, PartRanges parts, RenderStats stats)
    {
        if (run.PartCount > 0)
        {
            foreach (var r in parts.Slice(run.FirstPart, run.PartCount))
            {
                DrawRange(r, run, instances, stats);
            }

            return;
        }

        var whole = run.SubMesh < 0 ? run.Mesh.Whole : null;
        if (whole is { } w)
        {
            DrawRange(w, run, instances, stats);
            return;
        }

        if (run.SubMesh < 0)
        {
            foreach (var ranges in run.Mesh.SubMeshes)
            {
                foreach (var r in ranges)
                {
                    DrawRange(r, run, instances, stats);
                }
            }

            return;
        }

        foreach (var r in run.Mesh.SubMeshes[run.SubMesh])
        {
            DrawRange(r, run, instances, stats);
        }
    }

    private static unsafe void DrawRange(in GpuRange range, in DrawRun run, InstanceBuffer instances, RenderStats stats)
    {
        if (range.IndexCount == 0)
        {
            return;
        }

        Rlgl.EnableVertexArray(range.Vao);
        Rlgl.EnableVertexBuffer(instances.Vbo);
        var stride = instances.Stride;
        var offset = run.First * stride;
        for (var k = 0u; k < 4; k++)
        {
            Rlgl.SetVertexAttribute(VertexLayout.InstanceRow0 + k, 4, GlNative.Float, false, stride, offset + ((int)k * 16));
        }

        Rlgl.DrawVertexArrayElementsInstanced(range.IndexOffset, range.IndexCount, null, run.Count);
        stats.DrawCalls++;
        stats.Triangles += range.IndexCount / 3 * run.Count;
    }
}
