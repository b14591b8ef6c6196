namespace Curbside.Platform.Services;

/// <summary>Where the per-user data (settings, analytics, logs) lives.</summary>
public static class DataFolder
{
    internal enum HostSystem
    {
        Unix,
        Windows,
        MacOS,
    }

    /// <summary>
    /// The override when given; else <c>$XDG_DATA_HOME/curbside</c> (when set and absolute) or
    /// <c>~/.local/share/curbside</c> on Linux and the BSDs, <c>%APPDATA%\Curbside</c> on Windows and
    /// <c>~/Library/Application Support/Curbside</c> on macOS. The folder is created.
    /// </summary>
    public static string Resolve(string? overrideDir)
    {
        var system = OperatingSystem.IsWindows() ? HostSystem.Windows
            : OperatingSystem.IsMacOS() ? HostSystem.MacOS
            : HostSystem.Unix;
        string path = Choose(overrideDir, system, Environment.GetEnvironmentVariable);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>The choice alone, from the given system and environment (tests pass their own).</summary>
    internal static string Choose(string? overrideDir, HostSystem system, Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(overrideDir))
        {
            return Path.GetFullPath(overrideDir);
        }

        switch (system)
        {
            case HostSystem.Windows:
                return Path.Combine(Required(environment, "APPDATA"), "Curbside");
            case HostSystem.MacOS:
                return Path.Combine(Required(environment, "HOME"), "Library", "Application Support", "Curbside");
            default:
                // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
                string? xdg = environment("XDG_DATA_HOME");
                return !string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)
                    ? Path.Combine(xdg, "curbside")
                    : Path.Combine(Required(environment, "HOME"), ".local", "share", "curbside");
        }
    }

    private static string Required(Func<string, string?> environment, string name)
    {
        string? value = environment(name);
        return string.IsNullOrEmpty(value)
            ? throw new InvalidOperationException($"Cannot find the per-user data folder: {name} is not set (give a data folder with --data-dir).")
            : value;
    }
}
