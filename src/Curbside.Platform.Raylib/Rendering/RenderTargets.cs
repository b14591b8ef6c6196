using System.Runtime.InteropServices;
using Raylib_cs;
using RenderTexture = Curbside.Platform.Rendering.RenderTexture;

namespace Curbside.Platform.Raylib.Rendering;

/// <summary>
/// The GPU side of the cameras' own pictures: one colour texture with a depth buffer for each
/// <see cref="RenderTexture"/>, made on first use, freed once the picture has gone unused for a while,
/// and a frame count per picture so a camera that asks for it draws only every n-th frame.
/// </summary>
internal sealed class RenderTargets : IDisposable
{
    private const int TextureMagFilter = 0x2800;
    private const int TextureMinFilter = 0x2801;
    private const int TextureWrapS = 0x2802;
    private const int TextureWrapT = 0x2803;
    private const int Linear = 0x2601;
    private const int ClampToEdge = 0x812F;

    // Entries are values in room made ahead: a picture first drawn mid-drive (the reversing camera's)
    // allocates nothing.
    private readonly Dictionary<RenderTexture, Entry> _entries = new(8);

    /// <summary>Whether the camera's picture is due this frame; counts the frame either way.</summary>
    public bool IsDue(RenderTexture texture, int interval, long now)
    {
        ref var entry = ref Get(texture);
        entry.LastUsed = now;
        var due = entry.Frames % Math.Max(1, interval) == 0;
        entry.Frames++;
        return due;
    }

    /// <summary>Binds the picture's framebuffer for drawing; false if the GPU could not make one.</summary>
    public bool Bind(RenderTexture texture)
    {
        ref var entry = ref Get(texture);
        if (entry.Target.Id == 0)
        {
            return false;
        }

        Rlgl.EnableFramebuffer(entry.Target.Id);
        Rlgl.Viewport(0, 0, texture.Width, texture.Height);
        texture.BackendTextureId = entry.Target.Texture.Id;
        texture.DrawCount++;
        return true;
    }

    /// <summary>Frees the pictures not drawn since <paramref name="before"/>.</summary>
    public void EvictUnusedSince(long before)
    {
        // Removing while walking is allowed for a dictionary and needs no list of what to remove (which grew mid-drive).
        foreach (var kv in _entries)
        {
            if (kv.Value.LastUsed < before)
            {
                Free(kv.Key, kv.Value);
                _entries.Remove(kv.Key);
            }
        }
    }

    public void Dispose()
    {
        foreach (var kv in _entries)
        {
            Free(kv.Key, kv.Value);
        }

        _entries.Clear();
    }

    private ref Entry Get(RenderTexture texture)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, texture, out var exists);
        if (exists)
        {
            return ref entry;
        }

        entry.Target = Raylib_cs.Raylib.LoadRenderTexture(texture.Width, texture.Height);
        var id = entry.Target.Texture.Id;
        if (id != 0)
        {
            Rlgl.TextureParameters(id, TextureMagFilter, Linear);
            Rlgl.TextureParameters(id, TextureMinFilter, Linear);
            Rlgl.TextureParameters(id, TextureWrapS, ClampToEdge);
            Rlgl.TextureParameters(id, TextureWrapT, ClampToEdge);
        }

        return ref entry;
    }

    private static void Free(RenderTexture texture, in Entry entry)
    {
        if (entry.Target.Id != 0)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(entry.Target);
        }

        texture.BackendTextureId = 0;
    }

    private struct Entry
    {
        public RenderTexture2D Target;
        public long LastUsed;
        public int Frames;
    }
}
