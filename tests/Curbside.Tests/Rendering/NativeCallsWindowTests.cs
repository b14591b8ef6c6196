using Curbside.Platform.Raylib;
using Curbside.Tests.Support;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Curbside.Tests.Rendering;

/// <summary>
/// raylib's native calls are bound as the window opens, so the first one made mid-game (a mesh or
/// texture freed as a scene's copies are let go, an image effect's picture made) allocates nothing.
/// In a host of its own: the shared host has made most of these calls already.
/// </summary>
public class NativeCallsWindowTests
{
    [DisplayFact]
    public void CallsFirstMadeAfterBinding_AllocateNothing()
    {
        if (!OwnProcess.Here(GetType()))
        {
            return;
        }

        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(320, 180, "Curbside native calls test");
        try
        {
            Assert.True(IsWindowReady());
            NativeCalls.Bind();

            var before = GC.GetAllocatedBytesForCurrentThread();
            // Ids of 0 are nothing to free; the picture is a real one.
            Rlgl.UnloadVertexBuffer(0);
            Rlgl.UnloadTexture(0);
            var picture = LoadRenderTexture(64, 64);
            SetTextureFilter(picture.Texture, TextureFilter.Bilinear);
            SetTextureWrap(picture.Texture, TextureWrap.Clamp);
            UnloadRenderTexture(picture);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.NotEqual(0u, picture.Id);
            Assert.Equal(0, bytes);
        }
        finally
        {
            CloseWindow();
        }
    }
}
