using System.Runtime.InteropServices;
using System.Text;

namespace Curbside.Platform.Raylib;

/// <summary>
/// What native code writes to the process's standard error (file descriptor 2) during one call, caught
/// instead of shown. alsa-lib prints a few dozen "ALSA lib ..." lines there while miniaudio probes for a
/// sound card that is not there; the caller writes them into the log file. Linux only: elsewhere the call
/// simply runs and nothing is caught.
/// <para>Descriptor 2 points at an in-memory file for the duration (never a pipe, which would block a
/// writer once full, with nobody reading until the call returns), then back at what it was.</para>
/// </summary>
public static partial class StandardErrorCapture
{
    private const int StandardError = 2;
    private const uint MemfdCloseOnExec = 1;
    private const int SeekSet = 0;

    /// <summary>Runs <paramref name="action"/> and returns the lines written to descriptor 2 meanwhile.</summary>
    public static IReadOnlyList<string> Run(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!OperatingSystem.IsLinux())
        {
            action();
            return Array.Empty<string>();
        }

        int memory, saved;
        try
        {
            memory = memfd_create("curbside-stderr", MemfdCloseOnExec);
            saved = memory < 0 ? -1 : dup(StandardError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            action();
            return Array.Empty<string>();
        }

        if (memory < 0 || saved < 0 || dup2(memory, StandardError) < 0)
        {
            if (memory >= 0)
            {
                _ = close(memory);
            }

            if (saved >= 0)
            {
                _ = close(saved);
            }

            action();
            return Array.Empty<string>();
        }

        try
        {
            try
            {
                action();
            }
            finally
            {
                _ = fflush(IntPtr.Zero);
                _ = dup2(saved, StandardError);
                _ = close(saved);
            }

            return ReadAll(memory).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        }
        finally
        {
            _ = close(memory);
        }
    }

    private static unsafe string ReadAll(int descriptor)
    {
        if (lseek(descriptor, 0, SeekSet) < 0)
        {
            return string.Empty;
        }

        var bytes = new List<byte>();
        var buffer = stackalloc byte[4096];
        while (true)
        {
            var read = read_fd(descriptor, buffer, 4096);
            if (read <= 0)
            {
                break;
            }

            bytes.AddRange(new ReadOnlySpan<byte>(buffer, (int)read));
        }

        return Encoding.UTF8.GetString(bytes.ToArray());
    }

    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int memfd_create(string name, uint flags);

    [LibraryImport("libc.so.6")]
    private static partial int dup(int descriptor);

    [LibraryImport("libc.so.6")]
    private static partial int dup2(int from, int to);

    [LibraryImport("libc.so.6")]
    private static partial int close(int descriptor);

    [LibraryImport("libc.so.6")]
    private static partial int fflush(IntPtr stream);

    [LibraryImport("libc.so.6")]
    private static partial long lseek(int descriptor, long offset, int whence);

    [LibraryImport("libc.so.6", EntryPoint = "read")]
    private static unsafe partial nint read_fd(int descriptor, byte* buffer, nuint count);
}
