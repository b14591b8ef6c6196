using System.Collections;
using Curbside.Platform.Downloads;
using Curbside.Platform.Scenes;
using Curbside.Platform.Timing;

namespace Curbside.Ads;

/// <summary>
/// Fetches the cross-promotion pictures (adverts for our other games) as one archive named after the
/// application, keeps it with its unpacked pictures in "CP Plugin" under the data folder, and retries
/// after a wait while the download fails. With the archive already there it sends nothing and leaves
/// the refresh to the <see cref="CPUpdateManager"/> beside it. The request, the checks, the unpacking
/// and the swap into the folder all run off the main thread; the routine waits for them frame by frame,
/// so no frame ever blocks on the network or the disk. A failed attempt is one line in the log file
/// and changes nothing on disk, so the host being away costs the player nothing.
/// </summary>
public class CPPluginInitializer : Behaviour
{
    /// <summary>Settings key (string): the address the archives are fetched from, ending in "/".</summary>
    public const string DownloadBaseKey = "CURBSIDE_CP_DOWNLOAD_BASE_URL";

    /// <summary>A host under the reserved ".invalid" name: it never exists, and is never looked up.</summary>
    public const string DefaultDownloadBase = "https://cross-promotion.curbside-game.invalid/";

    public const string FolderName = "CP Plugin";

    public static CPPluginInitializer? instance;

    public CPUpdateManager? updateManager;

    public string bundleID = string.Empty;

    public string downloadDirectoryPath = string.Empty;

    public string fileToDownLoadPath = string.Empty;

    public string downloadedFilePath = string.Empty;

    public bool loadInSequence = true;

    public float timeToRecheckInSecondsIfDownloadFails = 60f;

    public bool downloadedSuccessfully;

    private readonly CancellationTokenSource _stop = new();
    private bool _busy;

    /// <summary>Counts the archives put in place in this run, so the picture display knows to look again.</summary>
    public int installedCount { get; private set; }

    /// <summary>The place in name order of the picture this run shows, chosen by the first menu visit of the run.</summary>
    public int? sequencePlace;

    /// <summary>Set once the start-up look at the folder is done (the archive found or a download started).</summary>
    public bool diskChecked { get; private set; }

    /// <summary>True while a request (and its unpacking) is under way.</summary>
    public bool downloading => _busy;

    /// <summary>Requests finished in this run, whatever their outcome.</summary>
    public int attempts { get; private set; }

    public void InitiaLizeDirectories()
    {
        // The paths only: creating the folder is disk work, done with the rest off the main thread.
        var data = Engine.Application.PersistentDataPath;
        downloadDirectoryPath = Path.Combine(data, FolderName) + Path.DirectorySeparatorChar;
        var baseAddress = Settings.GetString(DownloadBaseKey, DefaultDownloadBase);
        if (!baseAddress.EndsWith('/'))
        {
            baseAddress += "/";
        }

        fileToDownLoadPath = baseAddress + bundleID + ".zip";
        downloadedFilePath = downloadDirectoryPath + bundleID + ".zip";
    }

    /// <summary>Waits <paramref name="loadTime"/> scaled seconds, then fetches the archive, retrying after the wait on failure.</summary>
    public IEnumerator DownloadAndSaveZip(float loadTime) => Fetch(loadTime, conditional: false);

    /// <summary>
    /// Fetches the archive again. The old folder is not emptied first: the new archive replaces it only
    /// once it is whole, so a failed download keeps the old pictures.
    /// </summary>
    public void DeleteAndRedownload() => StartCoroutine(DownloadAndSaveZip(0f));

    /// <summary>Asks for the archive only if the server has a newer one than the folder holds; one try, no retry.</summary>
    internal void CheckForNewerArchive() => StartCoroutine(Fetch(0f, conditional: true));

    protected override void Awake()
    {
        bundleID = Engine.Application.Identifier;
        if (string.IsNullOrEmpty(bundleID))
        {
            Log.Info("Please provice bundle id");
            return;
        }

        updateManager = GetComponent<CPUpdateManager>();
        if (instance is { IsAlive: true } live && live != this)
        {
            Destroy(SceneObject);
            return;
        }

        instance = this;
        InitiaLizeDirectories();
        DontDestroyOnLoad(SceneObject);
    }

    protected override void OnEnable()
    {
        if (instance != this || string.IsNullOrEmpty(bundleID))
        {
            return;
        }

        InitiaLizeDirectories();
        if (Engine.Systems.Get<DownloadService>() is { Enabled: true })
        {
            StartCoroutine(Begin());
        }
    }

    protected override void OnDestroy()
    {
        _stop.Cancel();
        if (instance == this)
        {
            instance = null;
        }
    }

    private IEnumerator Begin()
    {
        var folder = downloadDirectoryPath;
        var archive = downloadedFilePath;
        var present = Task.Run(() =>
        {
            try
            {
                // A swap cut short by a crash is put right before anything reads the folder.
                FolderSwap.Recover(folder);
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The download says so if the folder really cannot be used.
            }

            return File.Exists(archive);
        });
        yield return new WaitUntil(() => present.IsCompleted);
        diskChecked = true;
        if (present.Result)
        {
            updateManager?.CheckForDayUpdate();
        }
        else
        {
            StartCoroutine(DownloadAndSaveZip(0f));
        }
    }

    private IEnumerator Fetch(float loadTime, bool conditional)
    {
        if (loadTime > 0)
        {
            yield return new WaitForSeconds(loadTime);
        }

        if (_busy || Engine.Systems.Get<DownloadService>() is not { Enabled: true } service)
        {
            yield break;
        }

        _busy = true;
        Uri? address = Uri.TryCreate(fileToDownLoadPath, UriKind.Absolute, out var parsed) && parsed.Scheme is "http" or "https" ? parsed : null;
        var installer = service.Installer();
        var folder = downloadDirectoryPath;
        var name = bundleID + ".zip";
        var stop = _stop.Token;
        var work = address is null
            ? Task.FromResult(new InstallOutcome(InstallStatus.Failed, $"\"{fileToDownLoadPath}\" is not an http or https address"))
            : Task.Run(() => installer.InstallAsync(address, folder, name, conditional, stop));
        yield return new WaitUntil(() => work.IsCompleted);
        _busy = false;
        attempts++;
        var outcome = work.Result;
        switch (outcome.Status)
        {
            case InstallStatus.Installed:
                downloadedSuccessfully = true;
                installedCount++;
                // A fresh archive counts as today's check.
                Settings.SetString(CPUpdateManager.LastCheckKey, service.Clock.GetUtcNow().ToString("O", System.Globalization.CultureInfo.InvariantCulture));
                Log.Info("Cross-promotion pictures downloaded");
                break;
            case InstallStatus.NotModified:
                Log.Debug("Cross-promotion pictures are up to date");
                break;
            default:
                // Into the log file only: the player has nothing to do about a missing host.
                Log.Debug($"Cross-promotion download failed: {outcome.Error}");
                if (!conditional)
                {
                    StartCoroutine(DownloadAndSaveZip(timeToRecheckInSecondsIfDownloadFails));
                }

                break;
        }
    }
}
