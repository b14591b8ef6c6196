using System.Runtime.InteropServices;
using Raylib_cs;

namespace Curbside.Platform.Raylib.Rendering;

/// <summary>
/// The few GL entry points the renderer needs beyond Raylib-cs: a framebuffer blit with its arguments
/// (the binding has none) and glTexParameteri for hardware depth comparison. The latter is found in
/// raylib's own GL loader when the library exports it (Linux), else in the system GL library; when it
/// cannot be found the renderer compares depths in the shader instead.
/// </summary>
internal static unsafe partial class GlNative
{
    public const int Float = 0x1406;
    public const int UnsignedByte = 0x1401;

    public const int ReadFramebuffer = 0x8CA8;
    public const int DrawFramebuffer = 0x8CA9;
    public const int Framebuffer = 0x8D40;
    public const int ColorBufferBit = 0x4000;

    public const int Texture2D = 0x0DE1;
    public const int TextureMagFilter = 0x2800;
    public const int TextureMinFilter = 0x2801;
    public const int TextureWrapS = 0x2802;
    public const int TextureWrapT = 0x2803;
    public const int Nearest = 0x2600;
    public const int Linear = 0x2601;
    public const int LinearMipmapLinear = 0x2703;
    public const int LinearMipmapNearest = 0x2701;
    public const int Repeat = 0x2901;
    public const int ClampToEdge = 0x812F;
    public const int TextureCompareMode = 0x884C;
    public const int TextureCompareFunc = 0x884D;
    public const int CompareRefToTexture = 0x884E;
    public const int LessOrEqual = 0x0203;

    // Shader uniform and attribute types as rlgl numbers them.
    public const int UniformFloat = 0;
    public const int UniformVec2 = 1;
    public const int UniformVec3 = 2;
    public const int UniformVec4 = 3;
    public const int UniformInt = 4;

    private static bool _resolved;
    private static delegate* unmanaged<int, int, int, void> _texParameteri;
    private static delegate* unmanaged<void> _finish;

    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebufferNative(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>Copies (and resolves, from a multisampled source) a rectangle of colour between the bound read and draw framebuffers.</summary>
    public static void BlitColor(int width, int height) => BlitFramebufferNative(0, 0, width, height, 0, 0, width, height, ColorBufferBit);

    /// <summary>Whether glTexParameteri could be found (so hardware shadow comparison is available).</summary>
    public static bool HasTexParameter
    {
        get
        {
            Resolve();
            return _texParameteri != null;
        }
    }

    /// <summary>Sets an integer parameter of a 2D texture; false when the entry point is missing.</summary>
    public static bool TexParameter(uint texture, int parameter, int value)
    {
        Resolve();
        if (_texParameteri == null)
        {
            return false;
        }

        Rlgl.EnableTexture(texture);
        _texParameteri(Texture2D, parameter, value);
        Rlgl.DisableTexture();
        return true;
    }

    /// <summary>Waits until GL has carried out every command given so far (for timing a pass); nothing when the entry point is missing.</summary>
    public static void Finish()
    {
        Resolve();
        if (_finish != null)
        {
            _finish();
        }
    }

    private static void Resolve()
    {
        if (_resolved)
        {
            return;
        }

        _resolved = true;
        _texParameteri = (delegate* unmanaged<int, int, int, void>)Find("TexParameteri");
        _finish = (delegate* unmanaged<void>)Find("Finish");
    }

    /// <summary>The address of gl<paramref name="name"/>: raylib's loader's slot when it exports one, else the system GL library's.</summary>
    private static IntPtr Find(string name)
    {
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories, out var raylib)
            && NativeLibrary.TryGetExport(raylib, "glad_gl" + name, out var slot))
        {
            var fn = *(IntPtr*)slot;
            if (fn != IntPtr.Zero)
            {
                return fn;
            }
        }

        foreach (var library in SystemGlNames())
        {
            if (NativeLibrary.TryLoad(library, out var gl) && NativeLibrary.TryGetExport(gl, "gl" + name, out var fn))
            {
                return fn;
            }
        }

        return IntPtr.Zero;
    }

    private static string[] SystemGlNames()
    {
        if (OperatingSystem.IsWindows())
        {
            return ["opengl32.dll"];
        }

        if (OperatingSystem.IsMacOS())
        {
            return ["/System/Library/Frameworks/OpenGL.framework/OpenGL"];
        }

        return ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
    }
}
