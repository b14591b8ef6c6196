using System.Diagnostics;
using System.Globalization;

namespace Curbside.Tests.Hosting;

/// <summary>
/// An Xvfb of a test's own, on a display number Xvfb picks itself (<c>-displayfd</c>), so that keys sent to
/// it reach only the game under test and other window tests cannot take them. Started with <c>-noreset</c>;
/// extra options (<c>-extension GLX</c>, say) shape the server. Ended when disposed.
/// </summary>
internal sealed class PrivateXServer : IDisposable
{
    /// <summary>A safety net against an Xvfb that never answers; not a measure of speed.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly Process _server;

    public PrivateXServer(params string[] options)
    {
        var info = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var option in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-noreset", "-nolisten", "tcp" }.Concat(options))
        {
            info.ArgumentList.Add(option);
        }

        _server = Process.Start(info)!;
        _ = _server.StandardError.ReadToEndAsync();
        var number = _server.StandardOutput.ReadLineAsync();
        if (!number.Wait(Patience) || !int.TryParse(number.Result, NumberStyles.None, CultureInfo.InvariantCulture, out var display))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not report its display number.");
        }

        Display = $":{display}";
    }

    /// <summary>The value for DISPLAY, ":N".</summary>
    public string Display { get; }

    /// <summary>Whether Xvfb is on the PATH (the tests that need one skip without it).</summary>
    public static bool IsAvailable =>
        OperatingSystem.IsLinux() &&
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, "Xvfb")));

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit();
        }

        _server.Dispose();
    }
}
