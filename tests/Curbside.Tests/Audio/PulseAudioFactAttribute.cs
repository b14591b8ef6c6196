using System.Diagnostics;

namespace Curbside.Tests.Audio;

/// <summary>
/// A fact that plays and records real sound through a PulseAudio server. Skipped, with the reason, when
/// there is none to reach (PULSE_SERVER unset and <c>pactl info</c> fails) or <c>parec</c> is missing;
/// <c>eval "$(.ci/pulse-null-sink.sh)"</c> starts one with a null sink.
/// </summary>
public sealed class PulseAudioFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> Reason = new(FindReasonToSkip);

    public PulseAudioFactAttribute()
    {
        if (Reason.Value is { } reason)
        {
            Skip = reason;
        }
    }

    /// <summary>Why a sound server cannot be reached here; null when one answers.</summary>
    internal static string? NoServerReason => Reason.Value;

    internal static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, tool)));

    /// <summary>Runs a PulseAudio tool in the C locale; its exit code and output, or -1 when it could not run or took too long.</summary>
    internal static (int ExitCode, string Output) RunTool(string tool, params string[] arguments)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments)
        {
            info.ArgumentList.Add(a);
        }

        info.Environment["LC_ALL"] = "C";
        try
        {
            using var process = Process.Start(info)!;
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(10_000))
            {
                process.Kill();
                return (-1, string.Empty);
            }

            return (process.ExitCode, output.Result);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return (-1, string.Empty);
        }
    }

    private static string? FindReasonToSkip()
    {
        const string Hint = "; start one with: eval \"$(.ci/pulse-null-sink.sh)\"";
        if (!OperatingSystem.IsLinux())
        {
            return "Real-sound tests run on Linux with PulseAudio";
        }

        if (!OnPath("parec"))
        {
            return "No PulseAudio recorder: parec (Debian's pulseaudio-utils) is not installed" + Hint;
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")) && (!OnPath("pactl") || RunTool("pactl", "info").ExitCode != 0))
        {
            return "No PulseAudio server: PULSE_SERVER is not set and `pactl info` reached none" + Hint;
        }

        return null;
    }
}
