/*
 * Runs the cross-promotion download against a loopback HTTP server and checks what ends up on
 * disk. One group of tests calls the installer directly through `_service`, whose tight limits
 * make bad archives fail quickly; the other boots a headless host through `Start` and watches
 * `CPPluginInitializer` drive the download itself. Both use the same route, so the server's
 * request count and last headers tell what was sent. xUnit builds a new instance for each test
 * case, which gives each one its own server and temporary folder. `CPPluginInitializer.instance`
 * is static and outlives that, so it is cleared between starts and in `Dispose`.
 */
using System.Net;
using System.Text;
using Curbside.Ads;
using Curbside.Platform.Downloads;
using Curbside.Platform.Hosting;
using Curbside.Platform.Scenes;
using Curbside.Platform.Services;
using Curbside.Platform.Storage;
using Curbside.Tests.Shared;
using Curbside.Tests.Support;

namespace Curbside.Tests.Ads;

/// <summary>
/// The cross-promotion download against a real HTTP server on loopback: only a good archive lands, every
/// bad answer leaves the folder (and everything around it) as it was, the retry waits in game time, a
/// start with the archive present stays silent, and a changed archive takes the old one's place whole.
/// </summary>
public sealed class CrossPromotionDownloadTests : IDisposable
{
    /// <summary>
    /// `Start` hands this name to the application services, and the requests of a booted host
    /// arrive at `Route`, which is built from it. Changing one without the other makes the host ask
    /// for a path with no handler.
    /// </summary>
    private const string Bundle = "com.curbside.game";
    private const string Archive = Bundle + ".zip";
    private const string Route = "/promo/" + Archive;

    private readonly LoopbackServer _server = new();
    private readonly TempFolder _temp = new();
    /// <summary>
    /// Used by the tests that call the installer directly; a booted host has its own service, set
    /// up in `Start`. The limits are paired with the bodies in `Serve`: 64 entries against 100, 1
    /// MiB unpacked against 8 MiB, and a one-second timeout against a four-second delay.
    /// </summary>
    private readonly DownloadService _service = new()
    {
        Enabled = true,
        Timeout = TimeSpan.FromSeconds(1),
        Limits = new ArchiveLimits { MaxEntries = 64, MaxUnpackedBytes = 1 << 20, MaxDownloadBytes = 4 << 20 },
    };

    /// <summary>
    /// One level below the temporary folder, so that `Snapshot`, which starts at the temporary
    /// folder, also sees a file that climbs out of the data folder.
    /// </summary>
    private string Data => Path.Combine(_temp.Path, "data");

    private string Folder => Path.Combine(Data, CPPluginInitializer.FolderName);

    /// <summary>
    /// The base address ends in a slash, so the route's leading one is trimmed to avoid a double
    /// slash that would miss the handler.
    /// </summary>
    private Uri Address => new(_server.BaseAddress + Route.TrimStart('/'));

    /// <summary>
    /// Each name must have a case in `Serve`, which throws on one it does not know.
    /// </summary>
    public static TheoryData<string> BadAnswers => ["truncated", "404", "500", "slow", "zip-slip", "absolute", "link", "bomb", "too many entries", "html"];

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public async Task ABadAnswer_ChangesNothingOnDisk_AndKeepsTheOldPictures(string answer)
    {
        // The old pictures go in before the snapshot, so the comparison also proves that a failed
        // install neither deletes nor rewrites them.
        PlantOldPictures();
        var before = Snapshot();
        // This path lies outside the tree that `Snapshot` walks, hence the separate existence
        // check at the end. The GUID keeps a file left by another run from failing this one.
        var outside = Path.Combine(Path.GetTempPath(), $"curbside-slip-{Guid.NewGuid():N}.png");
        Serve(answer, outside);

        var outcome = await _service.Installer().InstallAsync(Address, Folder, Archive, conditional: false, CancellationToken.None);

        Assert.Equal(InstallStatus.Failed, outcome.Status);
        Assert.False(string.IsNullOrWhiteSpace(outcome.Error));
        // Nothing new anywhere under the data folder (no file beside the folder, no staging left), the old pictures intact, nothing at the absolute path.
        Assert.Equal(before, Snapshot());
        Assert.False(File.Exists(outside), outside);
    }

    [Fact]
    public async Task AGoodArchive_Lands_WithItsPictures_AndAChangedOneReplacesIt_Whole()
    {
        PlantOldPictures();
        // The inner quotes belong to the value: an HTTP entity tag is a quoted string, and the
        // same text is expected back in If-None-Match.
        _server.Archive(Route, TestArchives.Pictures("a.png", "b.png"), "\"v1\"");
        var installer = _service.Installer();

        Assert.Equal(InstallStatus.Installed, (await installer.InstallAsync(Address, Folder, Archive, false, CancellationToken.None)).Status);
        // The planted old.png is missing from this list, which shows that the folder is replaced
        // and not merged into.
        Assert.Equal(["a.png", "b.png"], CPImageDisplay.Pictures(Folder).Select(Path.GetFileName));
        // The archive is kept beside its pictures, and the conditional request that follows is
        // made with it in place.
        Assert.True(File.Exists(Path.Combine(Folder, Archive)));

        // Unchanged on the server: the conditional request names what we hold and gets a 304.
        Assert.Equal(InstallStatus.NotModified, (await installer.InstallAsync(Address, Folder, Archive, true, CancellationToken.None)).Status);
        Assert.Equal("\"v1\"", _server.Requests.Last().IfNoneMatch);
        Assert.NotNull(_server.Requests.Last().IfModifiedSince);

        _server.Archive(Route, TestArchives.Pictures("c.png"), "\"v2\"");
        Assert.Equal(InstallStatus.Installed, (await installer.InstallAsync(Address, Folder, Archive, true, CancellationToken.None)).Status);
        Assert.Equal(["c.png"], CPImageDisplay.Pictures(Folder).Select(Path.GetFileName));
        // The folder is the only entry left under the data folder, so neither staging nor the
        // folder that stepped aside survives a successful swap.
        Assert.Equal([CPPluginInitializer.FolderName], Directory.EnumerateFileSystemEntries(Data).Select(Path.GetFileName));
    }

    [Fact]
    public void ASwapCutShort_IsPutBackAtTheNextStart()
    {
        // The game stopped after the old folder stepped aside and before the new one moved in.
        var aside = FolderSwap.AsideOf(Folder);
        // Only the folder that stepped aside is created; the real one is missing, just as it would
        // be between the two moves.
        Directory.CreateDirectory(aside);
        File.WriteAllText(Path.Combine(aside, "old.png"), "old");

        FolderSwap.Recover(Folder);

        Assert.True(File.Exists(Path.Combine(Folder, "old.png")));
        Assert.False(Directory.Exists(aside));
    }

    [Fact]
    public void AFailingDownload_IsRetriedAfterTheWaitInGameTime_OneFileLogLinePerAttempt_AndPausesAtTimeScaleZero()
    {
        _server.On(Route, c =>
        {
            c.Response.StatusCode = 500;
            c.Response.Close();
            return Task.CompletedTask;
        });
        var store = new MemorySettingsStore();
        using var host = Start(store, new ManualClock());
        var promo = CPPluginInitializer.instance!;
        Assert.True(host.RunUntil(() => promo.attempts == 1, 200_000));

        // At 60 steps to the second this is 59 seconds of game time, still inside the retry wait.
        host.Step(59 * 60);
        Assert.Equal(1, _server.Count(Route));
        host.Engine.Time.TimeScale = 0;
        // Five minutes' worth of steps, far more than the wait has left. With the time scale at
        // zero none of it counts, so a retry timed by real or unscaled time would show up as a
        // second request.
        host.Step(5 * 60 * 60);
        Assert.Equal(1, _server.Count(Route));
        host.Engine.Time.TimeScale = 1;
        Assert.True(host.RunUntil(() => promo.attempts == 2, 200_000));
        Assert.Equal(2, _server.Count(Route));

        // This is read as soon as `attempts` reaches 2, so the test depends on the failure being
        // logged no later than the count goes up.
        var lines = host.Engine.Log.Lines.Where(l => l.Text.StartsWith("Cross-promotion download failed", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, lines.Count);
        // Debug lines go to the log file only: the console stays quiet without the host.
        Assert.All(lines, l => Assert.Equal(LogLevel.Debug, l.Level));
        Assert.DoesNotContain(host.Engine.Log.Lines, l => l.Level is LogLevel.Warning or LogLevel.Error);
        Assert.False(Directory.Exists(Folder) && Directory.EnumerateFiles(Folder).Any());
    }

    [Fact]
    public void ARestartWithTheArchivePresent_SendsNoRequest_UntilADayHasPassed_ThenOnlyAConditionalOne()
    {
        _server.Archive(Route, TestArchives.Pictures("a.png"), "\"v1\"");
        var store = new MemorySettingsStore();
        var clock = new ManualClock();
        // The three starts share one store, clock and data folder, as restarts of one installed
        // game would. Each host is disposed before the next starts.
        using (var first = Start(store, clock))
        {
            Assert.True(first.RunUntil(() => CPPluginInitializer.instance!.downloadedSuccessfully, 200_000));
        }

        Assert.Equal(1, _server.Count(Route));
        CPPluginInitializer.instance = null;
        // 23 hours after the download is still within the day, so the second start must send
        // nothing.
        clock.Now += TimeSpan.FromHours(23);
        using (var second = Start(store, clock))
        {
            // Waiting for `diskChecked` matters: before it, a count of zero attempts would only
            // mean that the check had not finished. The 60 further steps give an unwanted request
            // time to begin.
            Assert.True(second.RunUntil(() => CPPluginInitializer.instance!.diskChecked, 200_000));
            second.Step(60);
            Assert.False(CPPluginInitializer.instance!.downloading);
            Assert.Equal(0, CPPluginInitializer.instance!.attempts);
        }

        Assert.Equal(1, _server.Count(Route));
        CPPluginInitializer.instance = null;
        // 23 + 2 = 25 hours since the download, now past the day, so exactly one more request is
        // due.
        clock.Now += TimeSpan.FromHours(2);
        using (var third = Start(store, clock))
        {
            Assert.True(third.RunUntil(() => CPPluginInitializer.instance!.attempts == 1, 200_000));
        }

        Assert.Equal(2, _server.Count(Route));
        Assert.Equal("\"v1\"", _server.Requests.Last().IfNoneMatch);
        Assert.Equal(["a.png"], CPImageDisplay.Pictures(Folder).Select(Path.GetFileName));
    }

    [Fact]
    public void TheDefaultHost_DoesNotExist_AndIsNeverLookedUp()
    {
        var store = new MemorySettingsStore();
        store.SetString(CPPluginInitializer.DownloadBaseKey, CPPluginInitializer.DefaultDownloadBase);
        // `setBase: false` keeps `Start` from overwriting the base address just stored. The
        // attempt is still counted, and it fails with a debug line only.
        using var host = Start(store, new ManualClock(), setBase: false);
        Assert.True(host.RunUntil(() => CPPluginInitializer.instance!.attempts == 1, 200_000));
        Assert.Contains(host.Engine.Log.Lines, l => l.Level == LogLevel.Debug && l.Text.Contains("does not exist", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        CPPluginInitializer.instance = null;
        _server.Dispose();
        _temp.Dispose();
    }

    /// <summary>
    /// Boots a host whose scene holds the two promotion components. The caller disposes the host,
    /// and must clear `CPPluginInitializer.instance` before starting another in the same test.
    /// </summary>
    private HeadlessHost Start(ISettingsStore store, ManualClock clock, bool setBase = true)
    {
        if (setBase)
        {
            store.SetString(CPPluginInitializer.DownloadBaseKey, _server.BaseAddress + "promo/");
        }

        var log = Log.Capturing();
        var host = new HeadlessHost(settings: store, log: log, application: new ApplicationServices(log, Data, Bundle));
        // The service is set up before the scene loads, so the components meet the test's clock
        // and timeout from their first frame.
        var service = host.Engine.Systems.GetOrAdd<DownloadService>();
        service.Enabled = true;
        service.Clock = clock;
        service.Timeout = TimeSpan.FromSeconds(2);
        host.Engine.Scenes.Register(0, "Promo", scene =>
        {
            var promo = scene.Create(CPPluginInitializer.FolderName);
            promo.AddComponent<CPUpdateManager>();
            promo.AddComponent<CPPluginInitializer>();
        });
        host.LoadScene(0);
        return host;
    }

    private void PlantOldPictures()
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllBytes(Path.Combine(Folder, "old.png"), TestArchives.Png(4, 4, 1, 2, 3));
        // Plain text, not a real zip: the tests only compare its bytes or expect it to be
        // replaced.
        File.WriteAllText(Path.Combine(Folder, Archive), "the old archive");
    }

    /// <summary>Every file under the temporary folder with its contents, in name order.</summary>
    private SortedDictionary<string, string> Snapshot() => new(
        Directory.EnumerateFileSystemEntries(_temp.Path, "*", SearchOption.AllDirectories)
            .ToDictionary(p => Path.GetRelativePath(_temp.Path, p), p => File.Exists(p) ? Convert.ToBase64String(File.ReadAllBytes(p)) : "<folder>"),
        StringComparer.Ordinal);

    private void Serve(string answer, string outside)
    {
        // Most of the bad archives open with a harmless new.png, so an installer that unpacked
        // entries before refusing the archive would leave that file for `Snapshot` to find. The
        // truncated body loses the directory record at the end of the zip.
        var good = TestArchives.Pictures("new.png");
        Func<HttpListenerContext, Task> handler = answer switch
        {
            "truncated" => c => LoopbackServer.Body(c.Response, good[..(good.Length / 2)]),
            "404" => c => Status(c, 404),
            "500" => c => Status(c, 500),
            "slow" => async c =>
            {
                // Longer than the one-second timeout of `_service`. The body sent afterwards is a
                // good archive, so lateness is the only thing wrong with this answer.
                await Task.Delay(TimeSpan.FromSeconds(4));
                await LoopbackServer.Body(c.Response, good);
            },
            "zip-slip" => c => LoopbackServer.Body(c.Response, TestArchives.Zip(("new.png", [1], false), ("../outside.png", [2], false))),
            "absolute" => c => LoopbackServer.Body(c.Response, TestArchives.Zip(("new.png", [1], false), (outside, [2], false))),
            "link" => c => LoopbackServer.Body(c.Response, TestArchives.Zip(("new.png", [1], false), ("escape.png", Encoding.UTF8.GetBytes("/etc/passwd"), true))),
            "bomb" => c => LoopbackServer.Body(c.Response, TestArchives.Zip(("new.png", [1], false), ("zeros.png", new byte[8 << 20], false))),
            "too many entries" => c => LoopbackServer.Body(c.Response, TestArchives.Zip(Enumerable.Range(0, 100).Select(i => ($"p{i}.png", new byte[] { 1 }, false)).ToArray())),
            "html" => c => LoopbackServer.Body(c.Response, Encoding.UTF8.GetBytes("<!DOCTYPE html><html><body>Oops, try later</body></html>"), "text/html"),
            _ => throw new ArgumentOutOfRangeException(nameof(answer)),
        };
        // The handler is chosen before it is registered, so an unknown name throws in the test
        // itself and not while a request is being served.
        _server.On(Route, handler);
    }

    private static Task Status(HttpListenerContext c, int code)
    {
        c.Response.StatusCode = code;
        c.Response.Close();
        return Task.CompletedTask;
    }

    /// <summary>A wall clock the test moves by hand.</summary>
    private sealed class ManualClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

        /// <summary>
        /// Only the wall clock is replaced. Timers and timestamps taken from this provider still
        /// follow real time.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => Now;
    }
}
