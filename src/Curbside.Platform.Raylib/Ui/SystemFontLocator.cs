using System.Diagnostics;

namespace Curbside.Platform.Raylib.Ui;

/// <summary>
/// Finds TrueType fonts installed on the system through fontconfig's <c>fc-match</c>, once, with a
/// time limit; no fontconfig (or no answer in time) means no system font, and the UI falls back to
/// raylib's built-in font.
/// </summary>
public static class SystemFontLocator
{
    /// <summary>How long one fc-match may take before it is given up.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(3);

    /// <summary>The font file fontconfig picks for <paramref name="pattern"/> (e.g. "sans-serif:bold"), or null.</summary>
    public static string? Find(string pattern)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add(pattern);
            using var process = Process.Start(info);
            if (process is null)
            {
                return null;
            }

            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(Timeout))
            {
                process.Kill(entireProcessTree: true);
                return null;
            }

            var path = output.Result.Trim();
            return process.ExitCode == 0 && IsTrueType(path) && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static bool IsTrueType(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
}
