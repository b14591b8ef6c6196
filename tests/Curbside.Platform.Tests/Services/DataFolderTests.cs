/*
 * Checks which data folder is chosen for each operating system, and that resolving an override
 * creates it. Choose gets the system and the environment lookup as arguments, so the cases for all
 * three systems run on any machine without touching real variables.
 */
using Curbside.Platform.Services;
using static Curbside.Platform.Services.DataFolder;

namespace Curbside.Platform.Tests.Services;

public sealed class DataFolderTests
{
    /// <summary>
    /// On Unix an absolute XDG_DATA_HOME wins, while null, empty or relative values fall back to
    /// .local/share under HOME. On macOS the variable is ignored.
    /// </summary>
    [Theory]
    [InlineData(nameof(HostSystem.Unix), "/home/ann/.data", "/home/ann/.data/curbside")]
    [InlineData(nameof(HostSystem.Unix), null, "/home/ann/.local/share/curbside")]
    [InlineData(nameof(HostSystem.Unix), "", "/home/ann/.local/share/curbside")]
    [InlineData(nameof(HostSystem.Unix), "relative/data", "/home/ann/.local/share/curbside")]
    [InlineData(nameof(HostSystem.MacOS), "/ignored", "/home/ann/Library/Application Support/Curbside")]
    public void Choose_WithoutOverride_FollowsTheSystemsConventions(string system, string? xdgDataHome, string expected)
    {
        var environment = new Dictionary<string, string?> { ["HOME"] = "/home/ann", ["XDG_DATA_HOME"] = xdgDataHome };

        string chosen = Choose(null, Enum.Parse<HostSystem>(system), name => environment.GetValueOrDefault(name));

        // Expected paths are written with forward slashes and converted to the separator of the
        // machine running the test.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), chosen);
    }

    [Fact]
    public void Choose_OnWindows_UsesAppData()
    {
        string chosen = Choose(null, HostSystem.Windows, name => name == "APPDATA" ? "C:\\Users\\Ann\\AppData\\Roaming" : null);

        Assert.Equal(Path.Combine("C:\\Users\\Ann\\AppData\\Roaming", "Curbside"), chosen);
    }

    [Fact]
    public void Choose_WithoutAHome_SaysWhatIsMissing()
    {
        // Every lookup returns null, so there is no base folder to build on; the message must name
        // the variable to set.
        var e = Assert.Throws<InvalidOperationException>(() => Choose(null, HostSystem.Unix, _ => null));
        Assert.Contains("HOME", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Resolve_WithOverride_CreatesAndReturnsThatFolder()
    {
        using var temp = new TempFolder();
        // Neither level of this path exists, so Resolve has to create both.
        string wanted = temp.File("nested/data");

        string resolved = Resolve(wanted);

        Assert.Equal(Path.GetFullPath(wanted), resolved);
        Assert.True(Directory.Exists(resolved));
    }
}
