using System.Diagnostics;
using System.Runtime.CompilerServices;
using Curbside.Tests.Shared;

namespace Curbside.Tests.Support;

/// <summary>
/// Runs a window test in a test host of its own. The tests that draw 3D scenes with the Raylib
/// renderer inside the test process (a GL context, shaders, render targets) left the long shared host
/// crashing in a later window test now and then; in a host of their own they cannot take the other
/// thousand tests down with them.
/// </summary>
internal static class OwnProcess
{
    private const string Variable = "CURBSIDE_TEST_OWN_PROCESS";

    /// <summary>
    /// True in the child host, where the caller goes on with its drawing; in the shared host, runs the
    /// calling test alone in a child host, fails with its output if it failed, and returns false.
    /// </summary>
    public static bool Here(Type test, [CallerMemberName] string method = "")
    {
        if (Environment.GetEnvironmentVariable(Variable) == "1")
        {
            return true;
        }

        var name = test.FullName + "." + method;
        var start = new ProcessStartInfo(DotnetHost.Executable)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "test", test.Assembly.Location, "--filter", "FullyQualifiedName=" + name })
        {
            start.ArgumentList.Add(a);
        }

        start.Environment[Variable] = "1";
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            child.Kill(entireProcessTree: true);
        }

        child.WaitForExit();
        var said = output.Result + errors.Result;
        Assert.True(child.ExitCode == 0 && said.Contains("Passed!", StringComparison.Ordinal), $"{name} in its own test host (exit {child.ExitCode}):\n{said}");
        return false;
    }
}
