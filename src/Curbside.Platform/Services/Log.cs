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

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        _captured?.Add(line);
        if (level != LogLevel.Debug)
        {
            _console?.WriteLine(line.ToString());
        }

        if (_file is not null)
        {
            try
            {
                _file.WriteLine($"{DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture)} {line}");
            }
            catch (IOException)
            {
                // A full disk must not take the game down with it.
            }
        }

        LineWritten?.Invoke(line);
    }

    /// <summary>True when a captured line of this level contains the text.</summary>
    public bool Contains(string text, LogLevel? level = null) =>
        _captured?.Exists(l => (level is null || l.Level == level) && l.Text.Contains(text, StringComparison.Ordinal)) ?? false;

    public void Dispose() => _file?.Dispose();
}
