using System.Runtime.InteropServices;
using Raylib_cs;
using Texture = Curbside.Platform.Rendering.Texture;
using TextureFilter = Curbside.Platform.Rendering.TextureFilter;

namespace Curbside.Platform.Raylib.Ui;

/// <summary>
/// GPU copies of platform textures for the UI, uploaded on first use and again when the texture's
/// version changes, keyed by the texture object. UI textures are sampled clamped at their edges
/// (nine-slice borders and sprite sheets do not bleed), with the texture's own filter. A texture
/// released (<see cref="Texture.Release"/>) since its upload is dropped at the next <see cref="DropReleased"/>.
/// </summary>
public sealed class UiTextureCache : IDisposable
{
    private const int TextureMagFilter = 0x2800;
    private const int TextureMinFilter = 0x2801;
    private const int TextureWrapS = 0x2802;
    private const int TextureWrapT = 0x2803;
    private const int Nearest = 0x2600;
    private const int Linear = 0x2601;
    private const int ClampToEdge = 0x812F;

    // Entries are values, in room made ahead: a texture first shown while a menu idles or a list scrolls
    // (a house advert's icon, a level's map) costs its upload and no allocation.
    private readonly Dictionary<Texture, Entry> _entries = new(256);

    public int Count => _entries.Count;

    /// <summary>The GL texture id for <paramref name="texture"/>, uploading it if it is new or changed.</summary>
    public uint Get(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, texture, out var exists);
        if (!exists)
        {
            entry.Version = texture.Version - 1;
            entry.Filter = (TextureFilter)(-1);
        }

        if (entry.Version != texture.Version || entry.Filter != texture.Filter || entry.Releases != texture.Releases)
        {
            Upload(texture, ref entry);
        }

        return entry.Id;
    }

    /// <summary>Whether <paramref name="texture"/> has a GPU copy here.</summary>
    public bool Holds(Texture texture) => _entries.ContainsKey(texture);

    /// <summary>Frees the GPU copies of textures released since their upload, and lets go of the textures.</summary>
    public void DropReleased()
    {
        // Removing while walking is allowed for a dictionary and needs no list of what to remove.
        foreach (var kv in _entries)
        {
            if (kv.Value.Releases != kv.Key.Releases)
            {
                if (kv.Value.Id != 0)
                {
                    Rlgl.UnloadTexture(kv.Value.Id);
                }

                _entries.Remove(kv.Key);
            }
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            if (entry.Id != 0)
            {
                Rlgl.UnloadTexture(entry.Id);
            }
        }

        _entries.Clear();
    }

    private static unsafe void Upload(Texture texture, ref Entry entry)
    {
        if (entry.Id != 0)
        {
            Rlgl.UnloadTexture(entry.Id);
        }

        fixed (byte* pixels = texture.Pixels)
        {
            entry.Id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        }

        entry.Version = texture.Version;
        entry.Filter = texture.Filter;
        entry.Releases = texture.Releases;
        if (entry.Id == 0)
        {
            return;
        }

        var filter = texture.Filter == TextureFilter.Point ? Nearest : Linear;
        Rlgl.TextureParameters(entry.Id, TextureMagFilter, filter);
        Rlgl.TextureParameters(entry.Id, TextureMinFilter, filter);
        Rlgl.TextureParameters(entry.Id, TextureWrapS, ClampToEdge);
        Rlgl.TextureParameters(entry.Id, TextureWrapT, ClampToEdge);
    }

    private struct Entry
    {
        public uint Id;
        public int Version;
        public TextureFilter Filter;
        public int Releases;
    }
}
