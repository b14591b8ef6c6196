using System.Runtime.InteropServices;

namespace Curbside.Platform.Raylib;

/// <summary>
/// Whether a window can be opened. Raylib's GLFW (X11 only on Linux) crashes the process inside
/// <c>InitWindow</c> when there is no display, so the host asks here first and exits with a message.
/// </summary>
public static partial class DisplayCheck
{
    private const string X11 = "libX11.so.6";

    /// <summary>Null when a window can be opened; otherwise why not, as a short phrase.</summary>
    public static string? FindProblem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display) && string.IsNullOrEmpty(wayland))
        {
            return "neither DISPLAY nor WAYLAND_DISPLAY is set";
        }

        IntPtr handle;
        try
        {
            // Null opens the display DISPLAY names (under Wayland, the XWayland server it starts).
            handle = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return $"{X11} cannot be loaded ({e.GetType().Name}); the window needs X11";
        }

        if (handle == IntPtr.Zero)
        {
            return string.IsNullOrEmpty(display)
                ? $"WAYLAND_DISPLAY is set but DISPLAY is not; the window needs X11 (XWayland)"
                : $"cannot open the X display '{display}'";
        }

        _ = XCloseDisplay(handle);
        return null;
    }

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr displayName);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);
}
