using System.Diagnostics;

namespace Curbside.Platform.Services;

/// <summary>
/// What the game asks of the application around it: its identifier, its data folder, opening a web
/// address in the browser and quitting.
/// </summary>
public sealed class ApplicationServices
{
    private readonly Log _log;
    private readonly IProcessLauncher _launcher;

    public ApplicationServices(Log log, string dataPath, string identifier = "com.curbside.game", IProcessLauncher? launcher = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentException.ThrowIfNullOrEmpty(dataPath);
        ArgumentException.ThrowIfNullOrEmpty(identifier);
        _log = log;
        PersistentDataPath = dataPath;
        Identifier = identifier;
        _launcher = launcher ?? new SystemProcessLauncher();
    }

    /// <summary>Raised once, when the game first asks to quit.</summary>
    public event Action? Quitting;

    public string Identifier { get; }

    public string PersistentDataPath { get; }

    /// <summary>Set by <see cref="Quit"/>; hosts poll it and end the loop.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Opens an absolute http or https address in the user's browser, started without a shell with the
    /// address as a single argument, so no part of it is ever read as a command. Anything else is refused.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!IsWebAddress(url))
        {
            _log.Warning($"Refused to open address: {url}");
            return false;
        }

        try
        {
            _launcher.Start(StartInfoFor(url));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            _log.Warning($"Cannot open address {url}: {e.Message}");
            return false;
        }

        _log.Info($"Opened address: {url}");
        return true;
    }

    public void Quit()
    {
        if (QuitRequested)
        {
            return;
        }

        QuitRequested = true;
        Quitting?.Invoke();
    }

    private static bool IsWebAddress(string? url) =>
        !string.IsNullOrEmpty(url)
        && !url.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    private static ProcessStartInfo StartInfoFor(string url)
    {
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows())
        {
            info = new ProcessStartInfo("rundll32") { ArgumentList = { "url.dll,FileProtocolHandler" } };
        }
        else
        {
            info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open");
        }

        info.ArgumentList.Add(url);
        info.UseShellExecute = false;
        return info;
    }
}
