using Curbside.Platform.Rendering;
using Curbside.Platform.Services;

namespace Curbside.Platform.Raylib.Rendering;

/// <summary>
/// GPU copies of platform meshes, keyed by the mesh object and rebuilt when its version changes.
/// A mesh that does not validate is remembered (per version) and not drawn; the problem is logged once.
/// Entries not drawn for <see cref="EvictAfterSeconds"/> are unloaded (scenes come and go), unless
/// their mesh asks to be kept (<see cref="Mesh.KeepOnGpu"/>).
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    public const double EvictAfterSeconds = 10;

    private readonly Dictionary<Mesh, Entry> _entries = new();

    public int Count => _entries.Count;

    /// <summary>Where problems are reported; set by the renderer each frame.</summary>
    public Log? Log { get; set; }

    /// <summary>The GPU mesh for <paramref name="mesh"/>, uploading it if new or changed; null if it is empty or invalid.</summary>
    public GpuMesh? Get(Mesh mesh, long now)
    {
        if (_entries.TryGetValue(mesh, out var entry))
        {
            entry.LastUsed = now;
            if (entry.Version == mesh.Version)
            {
                if (entry.Gpu is { } ready)
                {
                    ready.LastUsed = now;
                }

                return entry.Gpu;
            }

            entry.Gpu?.Dispose();
            entry.Gpu = null;
        }
        else
        {
            entry = new Entry();
            _entries.Add(mesh, entry);
        }

        entry.Version = mesh.Version;
        entry.LastUsed = now;
        var problem = mesh.Validate();
        if (problem is not null)
        {
            Log?.Warning($"Renderer: not drawing mesh {problem}");
            return null;
        }

        if (mesh.VertexCount == 0)
        {
            return null;
        }

        entry.Gpu = GpuMesh.Create(mesh);
        entry.Gpu.SourceVersion = mesh.Version;
        entry.Gpu.LastUsed = now;
        return entry.Gpu;
    }

    /// <summary>Marks an uploaded mesh as still wanted (a renderer of the scene uses it, shown or not).</summary>
    public void Touch(Mesh mesh, long now)
    {
        if (_entries.TryGetValue(mesh, out var entry))
        {
            entry.LastUsed = now;
            if (entry.Gpu is { } gpu)
            {
                gpu.LastUsed = now;
            }
        }
    }

    /// <summary>Unloads meshes not used since <paramref name="before"/>.</summary>
    public void EvictUnusedSince(long before)
    {
        // Removing while walking is allowed for a dictionary and needs no list of what to remove (which grew mid-drive).
        foreach (var kv in _entries)
        {
            if (kv.Value.LastUsed < before && !kv.Key.KeepOnGpu)
            {
                kv.Value.Gpu?.Dispose();
                _entries.Remove(kv.Key);
            }
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            entry.Gpu?.Dispose();
        }

        _entries.Clear();
    }

    private sealed class Entry
    {
        public int Version;
        public long LastUsed;
        public GpuMesh? Gpu;
    }
}
