/*
 * Checks how the application services open web addresses, handle quitting and report their
 * identity. A recording launcher takes the place of real process starts, so a test can inspect the
 * exact command, or make the start fail, without opening a browser. xUnit builds a new instance of
 * the class for each case, so the log and the launcher's list start empty every time.
 */
using System.Diagnostics;
using Curbside.Platform.Services;

namespace Curbside.Platform.Tests.Services;

public sealed class ApplicationServicesTests
{
    private readonly Log _log = Log.Capturing();
    private readonly RecordingLauncher _launcher = new();

    [Theory]
    [InlineData("http://example.com")]
    [InlineData("https://example.com/path?q=1&r=2#part")]
    [InlineData("https://example.com/a;b|c$(d)`e`")]
    [InlineData("HTTPS://EXAMPLE.COM/")]
    public void OpenUrl_WebAddress_IsStartedWithoutAShellAsOneArgument(string url)
    {
        var services = new ApplicationServices(_log, "/data", launcher: _launcher);

        Assert.True(services.OpenUrl(url));

        var info = Assert.Single(_launcher.Started);
        Assert.False(info.UseShellExecute);
        // The address must arrive unchanged as the last argument, even with characters such as ; |
        // $ and & that a shell would act on. Arguments stays empty because ProcessStartInfo
        // accepts either that string or ArgumentList, not both.
        Assert.Equal(url, info.ArgumentList[^1]);
        Assert.Equal("", info.Arguments);
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal("xdg-open", info.FileName);
            // On Linux the address is the sole argument; on other systems the check above allows
            // arguments before it.
            Assert.Single(info.ArgumentList);
        }
    }

    /// <summary>
    /// Being web-like is not enough: the cases include a space in the host, a line break followed
    /// by an option, a leading space and a missing host. Each must be refused before the launcher
    /// is reached.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://x")]
    [InlineData("relative/path")]
    [InlineData("")]
    [InlineData("https://a b")]
    [InlineData("https://example.com/\n--help")]
    [InlineData(" https://example.com")]
    [InlineData("https://")]
    [InlineData("mailto:someone@example.com")]
    public void OpenUrl_AnythingElse_IsRefusedAndLogged(string url)
    {
        var services = new ApplicationServices(_log, "/data", launcher: _launcher);

        Assert.False(services.OpenUrl(url));

        Assert.Empty(_launcher.Started);
        Assert.True(_log.Contains($"Refused to open address: {url}", LogLevel.Warning));
    }

    [Fact]
    public void OpenUrl_WhenTheProgramIsMissing_LogsAndReturnsFalse()
    {
        // Process.Start throws this exception type when the executable can't be found. OpenUrl
        // must turn it into a logged warning and false.
        var failing = new RecordingLauncher { Failure = new System.ComponentModel.Win32Exception(2, "No such file or directory") };
        var services = new ApplicationServices(_log, "/data", launcher: failing);

        Assert.False(services.OpenUrl("https://example.com"));
        Assert.True(_log.Contains("No such file or directory", LogLevel.Warning));
    }

    [Fact]
    public void Quit_SetsTheFlagAndTellsListenersOnce()
    {
        var services = new ApplicationServices(_log, "/data");
        int told = 0;
        services.Quitting += () => told++;
        Assert.False(services.QuitRequested);

        services.Quit();
        // The second call must leave the flag set without raising Quitting again, so listeners can
        // do one-time work.
        services.Quit();

        Assert.True(services.QuitRequested);
        Assert.Equal(1, told);
    }

    [Fact]
    public void Identity_IsWhatTheHostGave()
    {
        Assert.Equal("com.curbside.game", new ApplicationServices(_log, "/data").Identifier);
        var services = new ApplicationServices(_log, "/data/x", "org.example.other");
        Assert.Equal("org.example.other", services.Identifier);
        Assert.Equal("/data/x", services.PersistentDataPath);
    }

    private sealed class RecordingLauncher : IProcessLauncher
    {
        public List<ProcessStartInfo> Started { get; } = [];

        public Exception? Failure { get; init; }

        public void Start(ProcessStartInfo info)
        {
            // Throws before recording, so a failed start does not appear in Started.
            if (Failure is not null)
            {
                throw Failure;
            }

            Started.Add(info);
        }
    }
}
