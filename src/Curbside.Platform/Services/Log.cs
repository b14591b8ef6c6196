using System.Globalization;

namespace Curbside.Platform.Services;

public enum LogLevel
{
    /// <summary>Detail for the log file (a library's own start-up lines, say); never shown on the console.</summary>
    Debug,
    Info,
    Warning,
    Error,
}

public readonly record struct LogLine(LogLevel Level, string Text)
{
    public override string ToString() => $"[{Level.ToString().ToLowerInvariant()}] {Text}";
}

/// <summary>
/// The engine's log: info, warning and error lines to the console and, when a file is given, to a
/// log file; debug lines go to the file only. Tests turn on the capture and read <see cref="Lines"/>. One log per host; nothing static.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly TextWriter? _console;
    private readonly StreamWriter? _file;
    private readonly List<LogLine>? _captured;
    private readonly object _bufferLock = new();
    private char[] _buffer = new char[256];

    public Log(TextWriter? console = null, string? filePath = null, bool capture = false)
    {
        _console = console;
        _captured = capture ? new List<LogLine>() : null;
        if (filePath is not null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
                _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
                {
                    AutoFlush = true,
                };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A log we cannot open must not stop the game; say so where we still can.
                _console?.WriteLine($"[warning] Cannot open the log file {filePath}: {e.Message}");
            }
        }
    }

    /// <summary>A log that only captures, for tests.</summary>
    public static Log Capturing() => new(console: null, filePath: null, capture: true);

    public event Action<LogLine>? LineWritten;

    /// <summary>The captured lines (empty unless the capture is on).</summary>
    public IReadOnlyList<LogLine> Lines => (IReadOnlyList<LogLine>?)_captured ?? Array.Empty<LogLine>();

    public void Debug(string text) => Write(LogLevel.Debug, text);

    public void Info(string text) => Write(LogLevel.Info, text);

    /// <summary>An info line of two parts written one after the other (a label and a name): no string is made to join them.</summary>
    public void Info(string text, string more) => Write(LogLevel.Info, text, more);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>
    /// Writes one line. Nothing is allocated for it (the game writes lines while it drives): the line is
    /// put together in a buffer the log keeps, and each writer gets it in one call.
    /// </summary>
    public void Write(LogLevel level, string text) => Write(level, text, string.Empty);

    /// <summary>
    /// Writes one line held in a span (raylib's lines, formatted into a stack buffer): no string is made
    /// unless the capture or a listener needs one.
    /// </summary>
    public void Write(LogLevel level, ReadOnlySpan<char> text)
    {
        if (_captured is not null || LineWritten is not null)
        {
            Write(level, text.ToString(), string.Empty);
            return;
        }

        WriteOut(level, text, default);
    }

    private void Write(LogLevel level, string text, string more)
    {
        text ??= string.Empty;
        more ??= string.Empty;
        var listened = _captured is not null || LineWritten is not null;
        var line = new LogLine(level, listened && more.Length > 0 ? text + more : text);
        _captured?.Add(line);
        WriteOut(level, text, more);
        if (listened)
        {
            LineWritten?.Invoke(line);
        }
    }

    /// <summary>The line to the console and the file, put together in the buffer the log keeps.</summary>
    private void WriteOut(LogLevel level, ReadOnlySpan<char> text, ReadOnlySpan<char> more)
    {
        if ((_console is null || level == LogLevel.Debug) && _file is null)
        {
            return;
        }

        lock (_bufferLock)
        {
            var prefix = Prefix(level);
            // "yyyy-MM-ddTHH:mm:ss.fffZ " before the line in the file.
            const int Stamp = 25;
            var needed = Stamp + prefix.Length + text.Length + more.Length;
            if (_buffer.Length < needed)
            {
                _buffer = new char[Math.Max(needed, _buffer.Length * 2)];
            }

            var chars = _buffer.AsSpan();
            prefix.AsSpan().CopyTo(chars[Stamp..]);
            text.CopyTo(chars[(Stamp + prefix.Length)..]);
            more.CopyTo(chars[(Stamp + prefix.Length + text.Length)..]);
            if (level != LogLevel.Debug)
            {
                _console?.WriteLine(chars[Stamp..needed]);
            }

            if (_file is not null)
            {
                // The stamp always takes 24 characters; the space after it fills the rest.
                chars[..Stamp].Fill(' ');
                DateTime.UtcNow.TryFormat(chars, out _, "yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
                try
                {
                    _file.WriteLine(chars[..needed]);
                }
                catch (IOException)
                {
                    // A full disk must not take the game down with it.
                }
            }
        }
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Debug => "[debug] ",
        LogLevel.Info => "[info] ",
        LogLevel.Warning => "[warning] ",
        _ => "[error] ",
    };

    /// <summary>True when a captured line of this level contains the text.</summary>
    public bool Contains(string text, LogLevel? level = null) =>
        _captured?.Exists(l => (level is null || l.Level == level) && l.Text.Contains(text, StringComparison.Ordinal)) ?? false;

    public void Dispose() => _file?.Dispose();
}
