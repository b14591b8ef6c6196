using System.Buffers.Binary;
using Curbside.Tests.Support;

namespace Curbside.Tests.Hosting;

/// <summary>The built game run end to end as a child process: with a window, without a display, headless.</summary>
public class WindowTests
{
    [DisplayFact]
    public void Window_RunsFramesThenSavesTheLastOneAsAScreenshot()
    {
        using var temp = new TempFolder();
        var shot = Path.Combine(temp.Path, "shots", "shot.png");

        var run = GameProcess.Run(["--frames", "120", "--screenshot", shot, "--data-dir", temp.Path]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StandardOutput}\n{run.StandardError}");
        Assert.Equal((1280, 720), PngSize(shot));
        var log = File.ReadAllText(temp.File("curbside.log"));
        Assert.Contains("Curbside started", log, StringComparison.Ordinal);
        Assert.DoesNotContain("[error]", log, StringComparison.Ordinal);
    }

    [LinuxTheory]
    [InlineData(null, null)]
    [InlineData(":987", null)]
    [InlineData(null, "wayland-987")]
    public void NoDisplay_SaysSoInOneLineAndExitsWith1(string? display, string? wayland)
    {
        using var temp = new TempFolder();

        var run = GameProcess.Run(
            ["--data-dir", temp.Path],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });

        Assert.Equal(1, run.ExitCode);
        var message = run.StandardError.TrimEnd();
        Assert.StartsWith("Curbside needs a display: ", message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', message);
        Assert.DoesNotContain(" at ", run.StandardOutput + run.StandardError, StringComparison.Ordinal);
    }

    [Fact]
    public void Headless_RunsTheBootSceneAndExitsWith0()
    {
        using var temp = new TempFolder();

        var run = GameProcess.Run(["--headless", "--frames", "30", "--data-dir", temp.Path]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StandardOutput}\n{run.StandardError}");
        Assert.Contains("Curbside started", File.ReadAllText(temp.File("curbside.log")), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--help", 0, "--screenshot FILE")]
    [InlineData("--bogus", 2, "unknown option '--bogus'")]
    [InlineData("--scene 3", 2, "scene 3 is not available yet")]
    public void CommandLine_AnswersBeforeAnyWindowOpens(string line, int exitCode, string text)
    {
        var run = GameProcess.Run(line.Split(' '), new Dictionary<string, string?> { ["DISPLAY"] = null });

        Assert.Equal(exitCode, run.ExitCode);
        Assert.Contains(text, exitCode == 0 ? run.StandardOutput : run.StandardError, StringComparison.Ordinal);
    }

    /// <summary>Width and height from a PNG's IHDR chunk, which follows the 8-byte signature.</summary>
    private static (int Width, int Height) PngSize(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length > 24, "the PNG is truncated");
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }, bytes[..8]);
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(bytes, 12, 4));
        return (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }
}
