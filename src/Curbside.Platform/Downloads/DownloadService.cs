using Curbside.Platform.Hosting;

namespace Curbside.Platform.Downloads;

/// <summary>
/// The engine's way out to the network for downloads: one shared <see cref="HttpClient"/> with timeouts,
/// the archive limits and the wall clock that once-a-day rules read (a <see cref="TimeProvider"/>, so
/// tests hand in their own). Off until the host switches it on, so a test host or a benchmark never
/// goes near the network.
/// </summary>
public sealed class DownloadService : EngineSystem, IDisposable
{
    private HttpClient? _client;

    public bool Enabled { get; set; }

    /// <summary>The longest a whole request may take, connection to last byte.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(20);

    public ArchiveLimits Limits { get; set; } = new();

    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>A fresh installer on the shared client, safe to use from any thread.</summary>
    public ArchiveInstaller Installer()
    {
        _client ??= new HttpClient(new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(10),
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 3,
            UseCookies = false,
        })
        {
            // The fetcher's own deadline applies; this one only must not cut it short.
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
        return new ArchiveInstaller(new ArchiveFetcher(_client, Timeout, Limits), Limits);
    }

    public void Dispose() => _client?.Dispose();
}
