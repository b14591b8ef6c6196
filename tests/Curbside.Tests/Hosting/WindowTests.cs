using System.Buffers.Binary;
using Curbside.Platform.Raylib.Audio;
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
        Assert.Single(Lines(log), l => l.EndsWith("[info] Curbside exits (code 0)", StringComparison.Ordinal));
    }

    /// <summary>
    /// With no sound server to reach, alsa-lib's "ALSA lib ..." lines and raylib's own lines go to the log
    /// file; the console carries the game's lines alone, among them the one that says it runs silent.
    /// </summary>
    [DisplayFact]
    public void Window_NoSoundServer_ConsoleShowsOnlyTheGamesLines_TheLibrariesGoToTheLogFile()
    {
        using var temp = new TempFolder();

        var run = GameProcess.Run(
            ["--frames", "2", "--no-ads", "--data-dir", temp.Path],
            new Dictionary<string, string?> { ["PULSE_SERVER"] = "unix:" + temp.File("no-server") });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StandardOutput}\n{run.StandardError}");
        var console = run.StandardOutput + run.StandardError;
        Assert.DoesNotContain("ALSA lib", console, StringComparison.Ordinal);
        Assert.DoesNotContain("WARNING:", console, StringComparison.Ordinal);
        Assert.DoesNotContain("INFO:", console, StringComparison.Ordinal);
        Assert.All(Lines(console), l => Assert.Matches(@"^\[(info|warning|error)\] ", l));
        var log = File.ReadAllText(temp.File("curbside.log"));
        // Formatted with its arguments: raylib's "SYSTEM: Working Directory: %s".
        Assert.Contains("[debug] SYSTEM: Working Directory: " + Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory), log, StringComparison.Ordinal);
        if (console.Contains(RaylibAudioOutput.NoDeviceMessage, StringComparison.Ordinal))
        {
            Assert.Single(Lines(console), l => l == "[info] " + RaylibAudioOutput.NoDeviceMessage);
            Assert.Contains("[debug] AUDIO: Failed to initialize playback device", log, StringComparison.Ordinal);
        }
        else
        {
            Assert.Contains("[debug] AUDIO: Device initialized successfully", log, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// A display that opens but cannot carry the window: raylib 5.5 goes on past GLFW's failure and crashes
    /// (exit 139), unless the host stops first. Mesa told to offer OpenGL 2.1 fails GLFW's 3.3 context.
    /// </summary>
    [DisplayFact]
    public void Window_NoOpenGL33_SaysSoInOneLineAndExitsWith1()
    {
        using var temp = new TempFolder();

        var run = GameProcess.Run(["--frames", "2", "--data-dir", temp.Path], new Dictionary<string, string?> { ["MESA_GL_VERSION_OVERRIDE"] = "2.1" });

        AssertNoDisplay(run, "GLX: Failed to create context");
        Assert.Single(Lines(File.ReadAllText(temp.File("curbside.log"))), l => l.EndsWith("[info] Curbside exits (code 1)", StringComparison.Ordinal));
    }

    /// <summary>An X server without the GLX extension: the display check finds it before raylib would crash.</summary>
    [XvfbFact]
    public void Window_XServerWithoutGlx_SaysSoInOneLineAndExitsWith1()
    {
        using var server = new PrivateXServer("-extension", "GLX");
        using var temp = new TempFolder();

        var run = GameProcess.Run(["--frames", "2", "--data-dir", temp.Path], new Dictionary<string, string?> { ["DISPLAY"] = server.Display, ["WAYLAND_DISPLAY"] = null });

        AssertNoDisplay(run, "no GLX extension");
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

        AssertNoDisplay(run, display is null ? "is set" : $"'{display}'");
    }

    [Fact]
    public void Headless_RunsTheBootSceneAndExitsWith0()
    {
        using var temp = new TempFolder();

        var run = GameProcess.Run(["--headless", "--frames", "30", "--data-dir", temp.Path]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StandardOutput}\n{run.StandardError}");
        var log = File.ReadAllText(temp.File("curbside.log"));
        Assert.Contains("Curbside started", log, StringComparison.Ordinal);
        Assert.Single(Lines(log), l => l.EndsWith("[info] Curbside exits (code 0)", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("--help", 0, "--screenshot FILE")]
    [InlineData("--bogus", 2, "unknown option '--bogus'")]
    [InlineData("--scene 9", 2, "a whole number from 0 to 4")]
    public void CommandLine_AnswersBeforeAnyWindowOpens(string line, int exitCode, string text)
    {
        var run = GameProcess.Run(line.Split(' '), new Dictionary<string, string?> { ["DISPLAY"] = null });

        Assert.Equal(exitCode, run.ExitCode);
        Assert.Contains(text, exitCode == 0 ? run.StandardOutput : run.StandardError, StringComparison.Ordinal);
    }

    /// <summary>Exit code 1 (not a crash) and one line on standard error that says why, with <paramref name="reason"/> in it.</summary>
    private static void AssertNoDisplay(GameProcess.Result run, string reason)
    {
        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}\n{run.StandardOutput}\n{run.StandardError}");
        var message = run.StandardError.TrimEnd();
        Assert.StartsWith("Curbside needs a display: ", message, StringComparison.Ordinal);
        Assert.Contains(reason, message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', message);
        Assert.DoesNotContain(" at ", run.StandardOutput + run.StandardError, StringComparison.Ordinal);
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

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
