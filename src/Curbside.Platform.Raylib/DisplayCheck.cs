using System.Runtime.InteropServices;

namespace Curbside.Platform.Raylib;

/// <summary>
/// Whether a window can be opened. Raylib's GLFW (X11 only on Linux) crashes the process inside
/// <c>InitWindow</c> when there is no display, so the host asks here first and exits with a message.
/// <para>The check's own connection must stay open until the window has its own: an X server started
/// without <c>-noreset</c> (Xvfb's default) resets when its last client leaves, and a connection opened
/// during the reset fails. <see cref="Connect"/> hands the connection over for the host to close once the
/// window exists.</para>
/// </summary>
public static partial class DisplayCheck
{
    private const string X11 = "libX11.so.6";

    /// <summary>Null when a window can be opened; otherwise why not, as a short phrase. Closes its connection
    /// at once: a caller about to open a window should use <see cref="Connect"/>.</summary>
    public static string? FindProblem()
    {
        using var connection = Connect(out var problem);
        return problem;
    }

    /// <summary>
    /// Opens a connection to the display a window would use and checks it can carry an OpenGL window (the
    /// GLX extension). Returns it open (null off Linux, or with <paramref name="problem"/> set when there is
    /// no usable display); dispose it once the window is open.
    /// </summary>
    public static IDisposable? Connect(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display) && string.IsNullOrEmpty(wayland))
        {
            problem = "neither DISPLAY nor WAYLAND_DISPLAY is set";
            return null;
        }

        IntPtr handle;
        try
        {
            // Null opens the display DISPLAY names (under Wayland, the XWayland server it starts).
            handle = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            problem = $"{X11} cannot be loaded ({e.GetType().Name}); the window needs X11";
            return null;
        }

        if (handle == IntPtr.Zero)
        {
            problem = string.IsNullOrEmpty(display)
                ? $"WAYLAND_DISPLAY is set but DISPLAY is not; the window needs X11 (XWayland)"
                : $"cannot open the X display '{display}'";
            return null;
        }

        var connection = new Connection(handle);
        if (XQueryExtension(handle, "GLX", out _, out _, out _) == 0)
        {
            connection.Dispose();
            problem = $"the X display '{display}' has no GLX extension, so no OpenGL window can be made";
            return null;
        }

        return connection;
    }

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr displayName);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    private sealed class Connection(IntPtr handle) : IDisposable
    {
        private IntPtr _handle = handle;

        public void Dispose()
        {
            if (_handle != IntPtr.Zero)
            {
                _ = XCloseDisplay(_handle);
                _handle = IntPtr.Zero;
            }
        }
    }
}
