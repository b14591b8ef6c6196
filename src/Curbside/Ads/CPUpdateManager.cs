using Curbside.Platform.Downloads;
using Curbside.Platform.Scenes;

namespace Curbside.Ads;

/// <summary>
/// Decides when the cross-promotion archive on disk may be out of date: at most once a day (by the
/// wall clock of the download service, which tests replace) it asks the server for a newer one with a
/// conditional request, which costs one small answer when nothing changed.
/// </summary>
public class CPUpdateManager : Behaviour
{
    /// <summary>Settings key (string, round-trip UTC time): when the archive was last asked about.</summary>
    public const string LastCheckKey = "CURBSIDE_CP_LAST_CHECK";

    public float hoursBetweenChecks = 24f;

    /// <summary>Called with the archive on disk: asks for a newer one if the last check is a day old.</summary>
    public void CheckForDayUpdate()
    {
        var initializer = GetComponent<CPPluginInitializer>();
        if (initializer is null || Engine.Systems.Get<DownloadService>() is not { Enabled: true } service)
        {
            return;
        }

        var now = service.Clock.GetUtcNow();
        var stored = Settings.GetString(LastCheckKey, string.Empty);
        // A last check in the future means the clock was turned back: ask again rather than wait for it.
        if (DateTimeOffset.TryParse(stored, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind, out var last)
            && last <= now && now - last < TimeSpan.FromHours(hoursBetweenChecks))
        {
            return;
        }

        Settings.SetString(LastCheckKey, now.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
        initializer.CheckForNewerArchive();
    }
}
