using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Curbside.Platform.Services;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Curbside.Platform.Raylib;

/// <summary>
/// raylib's own log, routed into a platform <see cref="Log"/> instead of raylib's printf to standard output.
/// raylib keeps one log callback for the whole process, so this bridge is static: the host attaches its log
/// while it runs. Levels: raylib's trace, debug and info lines become <see cref="LogLevel.Debug"/> (the log
/// file only), warnings stay warnings, errors and fatal lines are errors.
/// <para>While the host opens the window or the audio device it reports the outcome itself, so raylib's
/// lines of that moment are written at <see cref="LogLevel.Debug"/> and handed to a watcher
/// (<see cref="Quietly"/>). A call that raylib narrates at info level every frame runs <see cref="Muted"/>.</para>
/// </summary>
public static unsafe partial class RaylibLog
{
    /// <summary>The longest line kept; raylib's own formatting stops at 256 characters.</summary>
    private const int MaxLineBytes = 1024;

    private static readonly Lock Gate = new();
    private static readonly delegate* unmanaged<byte*, nuint, sbyte*, sbyte*, int> Format = FindVsnprintf();
    private static Log? _target;
    private static Action<TraceLogLevel, string>? _watcher;
    private static int _quiet;
    private static TraceLogLevel _level = TraceLogLevel.Info;

    /// <summary>
    /// Sends raylib's lines to <paramref name="log"/> from now on, at raylib's info level and above; disposing
    /// the result puts back the log attached before (none: raylib's lines are dropped).
    /// </summary>
    public static IDisposable Attach(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        Log? previous;
        lock (Gate)
        {
            previous = _target;
            _target = log;
        }

        SetTraceLogCallback(&OnTrace);
        SetLevel(TraceLogLevel.Info);
        return new Attachment(previous);
    }

    /// <summary>The platform level of a raylib line.</summary>
    public static LogLevel Map(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Warning => LogLevel.Warning,
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        _ => LogLevel.Debug,
    };

    /// <summary>The lowest raylib level passed on (raylib drops lower ones before formatting them).</summary>
    public static void SetLevel(TraceLogLevel level)
    {
        _level = level;
        SetTraceLogLevel(level);
    }

    /// <summary>
    /// Runs <paramref name="action"/> with raylib's lines written to the log file only, each handed first to
    /// <paramref name="watch"/> (on the thread raylib logs from, inside the raylib call).
    /// </summary>
    public static void Quietly(Action action, Action<TraceLogLevel, string>? watch = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        Action<TraceLogLevel, string>? previous;
        lock (Gate)
        {
            previous = _watcher;
            _watcher = watch;
            _quiet++;
        }

        try
        {
            action();
        }
        finally
        {
            lock (Gate)
            {
                _watcher = previous;
                _quiet--;
            }
        }
    }

    /// <summary>raylib's log off until disposed: <c>using (RaylibLog.Muted()) { ... }</c>.</summary>
    public static MuteScope Muted()
    {
        var level = _level;
        SetTraceLogLevel(TraceLogLevel.None);
        return new MuteScope(level);
    }

    /// <summary>Turns raylib's log back on at the level it had; a struct, so muting allocates nothing.</summary>
    public readonly struct MuteScope(TraceLogLevel level) : IDisposable
    {
        public void Dispose() => SetTraceLogLevel(level);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            // raylib narrates every texture and mesh upload: the line is formatted and decoded on the
            // stack, so uploading mid-game allocates nothing for it.
            var bytes = stackalloc byte[MaxLineBytes];
            var chars = stackalloc char[MaxLineBytes];
            var line = new Span<char>(chars, Encoding.UTF8.GetChars(FormatLine(text, args, bytes), new Span<char>(chars, MaxLineBytes)));
            var traceLevel = (TraceLogLevel)level;
            Log? target;
            Action<TraceLogLevel, string>? watcher;
            bool quiet;
            lock (Gate)
            {
                target = _target;
                watcher = _watcher;
                quiet = _quiet > 0;
            }

            // A watcher may end the process (the host does, when the window cannot be made): it sees the
            // line after the log has it.
            target?.Write(quiet ? LogLevel.Debug : Map(traceLevel), line);
            watcher?.Invoke(traceLevel, line.ToString());
        }
        catch (Exception e)
        {
            // Nothing may unwind into raylib's C code; a line lost is the lesser harm.
            Console.Error.WriteLine($"[error] raylib's log line was lost: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>
    /// raylib's printf-style format and its C argument list, as UTF-8 text in <paramref name="buffer"/>
    /// (<see cref="MaxLineBytes"/> long; libc's vsnprintf formats it).
    /// </summary>
    private static ReadOnlySpan<byte> FormatLine(sbyte* text, sbyte* args, byte* buffer)
    {
        if (text is null)
        {
            return default;
        }

        var format = MemoryMarshal.CreateReadOnlySpanFromNullTerminated((byte*)text);
        if (Format is null)
        {
            // Without a formatter the lines keep their placeholders; still better than none.
            return format[..Math.Min(format.Length, MaxLineBytes)];
        }

        // The argument list can be read once only (no va_copy from here): one pass into a buffer that fits
        // any line raylib writes; a longer one is cut.
        var written = Format(buffer, MaxLineBytes, text, args);
        if (written < 0)
        {
            return format[..Math.Min(format.Length, MaxLineBytes)];
        }

        return new ReadOnlySpan<byte>(buffer, Math.Min(written, MaxLineBytes - 1));
    }

    private static delegate* unmanaged<byte*, nuint, sbyte*, sbyte*, int> FindVsnprintf()
    {
        (string Library, string Entry)[] candidates = OperatingSystem.IsWindows() ? [("msvcrt.dll", "vsnprintf"), ("msvcrt.dll", "_vsnprintf")]
            : OperatingSystem.IsMacOS() ? [("/usr/lib/libSystem.dylib", "vsnprintf")]
            : [("libc.so.6", "vsnprintf"), ("libc.so", "vsnprintf")];
        foreach (var (library, entry) in candidates)
        {
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, entry, out var address))
            {
                return (delegate* unmanaged<byte*, nuint, sbyte*, sbyte*, int>)address;
            }
        }

        // Without a formatter the lines keep their placeholders; still better than none.
        return null;
    }

    private sealed class Attachment(Log? previous) : IDisposable
    {
        private bool _disposed;

        public void Dispose()
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            lock (Gate)
            {
                _target = previous;
            }
        }
    }
}
