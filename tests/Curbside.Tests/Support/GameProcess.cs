using System.Diagnostics;

namespace Curbside.Tests.Support;

/// <summary>The built game (Curbside.dll next to the tests) run as a child process with <c>dotnet</c>.</summary>
internal static class GameProcess
{
    /// <summary>A safety net against a hung child, far above any normal run; not a measure of speed.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);

    public sealed record Result(int ExitCode, string StandardOutput, string StandardError);

    public static string GameDll
    {
        get
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "Curbside.dll");
            Assert.True(File.Exists(dll), $"The game is not next to the tests: {dll}");
            Assert.True(File.Exists(Path.ChangeExtension(dll, ".runtimeconfig.json")), "Curbside.runtimeconfig.json is not next to the tests");
            return dll;
        }
    }

    /// <summary>Runs the game with <paramref name="args"/>; <paramref name="environment"/> entries with a null value are removed.</summary>
    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var info = StartInfo(args);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                info.Environment.Remove(name);
            }
            else
            {
                info.Environment[name] = value;
            }
        }

        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The game did not exit within {Patience}.");
        }

        process.WaitForExit();
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Starts the game with <paramref name="args"/> and leaves it running: standard output is redirected for
    /// the caller to read line by line, standard error is collected into <paramref name="standardError"/>.
    /// </summary>
    public static Process Start(IEnumerable<string> args, out Task<string> standardError)
    {
        var process = Process.Start(StartInfo(args))!;
        standardError = process.StandardError.ReadToEndAsync();
        return process;
    }

    /// <summary>The game under the dotnet host, run in the tests' folder, both output streams redirected.</summary>
    private static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(DotnetHost.Executable)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(GameDll);
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        return info;
    }
}
