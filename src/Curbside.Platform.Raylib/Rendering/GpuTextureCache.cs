using System.Buffers;
using Curbside.Platform.Rendering;
using Raylib_cs;
using Texture = Curbside.Platform.Rendering.Texture;
using TextureFilter = Curbside.Platform.Rendering.TextureFilter;
using TextureWrap = Curbside.Platform.Rendering.TextureWrap;

namespace Curbside.Platform.Raylib.Rendering;

/// <summary>
/// GPU copies of platform textures (RGBA8, row 0 on top), keyed by the texture object, uploaded again
/// when its version changes; filter, wrap and mipmaps follow the texture's settings. Unused entries are
/// unloaded after <see cref="GpuMeshCache.EvictAfterSeconds"/>, and released ones (<see cref="Texture.Release"/>) at the next sweep;
/// the renderer touches the textures of every renderer still in the scene first, so a texture out of view
/// for a while is not uploaded (and its mipmaps made) again mid-drive when it comes back into view.
/// </summary>
internal sealed class GpuTextureCache : IDisposable
{
    private readonly Dictionary<Texture, Entry> _entries = new();

    public int Count => _entries.Count;

    /// <summary>The GL texture id for <paramref name="texture"/>, uploading it if new or changed.</summary>
    public uint Get(Texture texture, long now)
    {
        if (!_entries.TryGetValue(texture, out var entry))
        {
            entry = new Entry { Version = texture.Version - 1 };
            _entries.Add(texture, entry);
        }

        entry.LastUsed = now;
        if (entry.Version != texture.Version || entry.Mipmaps != texture.Mipmaps || entry.Releases != texture.Releases)
        {
            Upload(texture, entry);
        }

        if (entry.Filter != texture.Filter || entry.Wrap != texture.Wrap)
        {
            ApplySampling(texture, entry);
        }

        return entry.Id;
    }

    /// <summary>Marks an uploaded texture as still wanted (a renderer of the scene uses it, in view or not).</summary>
    public void Touch(Texture texture, long now)
    {
        if (_entries.TryGetValue(texture, out var entry))
        {
            entry.LastUsed = now;
        }
    }

    public void EvictUnusedSince(long before)
    {
        // Removing while walking is allowed for a dictionary and needs no list of what to remove (which grew mid-drive).
        foreach (var kv in _entries)
        {
            if (kv.Value.LastUsed < before || kv.Value.Releases != kv.Key.Releases)
            {
                Unload(kv.Value);
                _entries.Remove(kv.Key);
            }
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Unload(entry);
        }

        _entries.Clear();
    }

    private static unsafe void Upload(Texture texture, Entry entry)
    {
        Unload(entry);
        if (texture.Mipmaps)
        {
            // The levels made here and sent in one upload: GL's own generation is slow on the software renderer.
            var chain = ArrayPool<byte>.Shared.Rent(MipChain.Bytes(texture.Width, texture.Height));
            try
            {
                var levels = MipChain.Build(texture.Pixels, texture.Width, texture.Height, chain);
                fixed (byte* pixels = chain)
                {
                    entry.Id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, levels);
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(chain);
            }
        }
        else
        {
            fixed (byte* pixels = texture.Pixels)
            {
                entry.Id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            }
        }

        entry.Version = texture.Version;
        entry.Releases = texture.Releases;
        entry.Mipmaps = texture.Mipmaps;
        ApplySampling(texture, entry);
    }

    private static void ApplySampling(Texture texture, Entry entry)
    {
        entry.Filter = texture.Filter;
        entry.Wrap = texture.Wrap;
        if (entry.Id == 0)
        {
            return;
        }

        var mag = texture.Filter == TextureFilter.Point ? GlNative.Nearest : GlNative.Linear;
        var min = (texture.Filter, texture.Mipmaps) switch
        {
            (TextureFilter.Point, _) => GlNative.Nearest,
            (TextureFilter.Bilinear, true) => GlNative.LinearMipmapNearest,
            (TextureFilter.Trilinear, true) => GlNative.LinearMipmapLinear,
            _ => GlNative.Linear,
        };
        var wrap = texture.Wrap == TextureWrap.Clamp ? GlNative.ClampToEdge : GlNative.Repeat;
        Rlgl.TextureParameters(entry.Id, GlNative.TextureMagFilter, mag);
        Rlgl.TextureParameters(entry.Id, GlNative.TextureMinFilter, min);
        Rlgl.TextureParameters(entry.Id, GlNative.TextureWrapS, wrap);
        Rlgl.TextureParameters(entry.Id, GlNative.TextureWrapT, wrap);
    }

    private static void Unload(Entry entry)
    {
        if (entry.Id != 0)
        {
            Rlgl.UnloadTexture(entry.Id);
            entry.Id = 0;
        }
    }

    private sealed class Entry
    {
        public uint Id;
        public int Version;
        public int Releases;
        public bool Mipmaps;
        public TextureFilter Filter = (TextureFilter)(-1);
        public TextureWrap Wrap = (TextureWrap)(-1);
        public long LastUsed;
    }
}
