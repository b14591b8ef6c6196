using Curbside.Hosting;
using Curbside.Platform.Hosting;
using Curbside.Platform.Scenes;
using Curbside.Platform.Services;
using Curbside.Platform.Storage;
using Curbside.Progression;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Curbside.Tests.Support;

/// <summary>
/// A fresh headless game for one test: a new host with an in-memory store, attached as the game's
/// engine, and the game's class-wide state put back where a fresh run has it. Game tests run one at
/// a time because that state is shared by the whole process.
/// </summary>
public class GameFixture : IDisposable
{
    public GameFixture()
    {
        ResetClassWideState();
        Store = new MemorySettingsStore();
        AnsweredConsent(Store);
        var log = Log.Capturing();
        // Web addresses the game opens are recorded, never handed to a real browser. Files the game keeps
        // (the best runs) go to a data folder of this test's own.
        Host = new HeadlessHost(settings: Store, log: log, application: new ApplicationServices(log, GameData.Path, launcher: Launcher));
        GameRuntime.Attach(Host.Engine);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public MemorySettingsStore Store { get; }

    /// <summary>The game's data folder for this test, removed afterwards.</summary>
    public string DataPath => GameData.Path;

    private TempFolder GameData { get; } = new();

    /// <summary>What the game asked the system to start (web addresses), in order.</summary>
    public RecordingLauncher Launcher { get; } = new();

    /// <summary>Registers a scene with the builder under <paramref name="number"/> and loads it now.</summary>
    public Scene Open(Action<Scene> build, int number = 0)
    {
        Engine.Scenes.Register(number, $"Test{number}", build);
        Host.LoadScene(number);
        return Engine.Scenes.ActiveScene!;
    }

    /// <summary>
    /// Both consent screens answered No in an earlier run, so a boot goes on to the main menu without asking
    /// (with the network started, unpersonalised). Tests of the question itself start from <see cref="ForgetConsent"/>.
    /// </summary>
    public static void AnsweredConsent(ISettingsStore store)
    {
        store.SetInt(StoreKeys.UserConsent, 1);
        store.SetInt(StoreKeys.NoAdsAllow, 1);
        store.SetInt(StoreKeys.TermsShown, 1);
        store.SetInt(StoreKeys.TermsConsent, 0);
    }

    /// <summary>Settings as a fresh install has them: the consent screens ask.</summary>
    public void ForgetConsent()
    {
        foreach (var key in new[] { StoreKeys.UserConsent, StoreKeys.NoAdsAllow, StoreKeys.TermsShown, StoreKeys.TermsConsent })
        {
            // An absent key reads as 0: written as 0 it reads the same.
            Store.SetInt(key, 0);
        }
    }

    public static void ResetClassWideState()
    {
        ZKLevelManager.instance = null;
        ZKInGameItemsManager.instance = null;
        Curbside.Ui.ZKAudioManager.instance = null;
        Curbside.Ui.ZKGlobalCanvasManager.instance = null;
        Curbside.Ui.ZKDontDestroy.instance = null;
        Curbside.Play.CheckpointHandler.lastCheckpoint = null;
        Curbside.Play.CheckpointHandler.shouldActivateArtificialGravity = false;
        Curbside.Driving.TQVehicleControl.instance = null;
        Curbside.Ads.PluginsInitialization.isPluginInitialized = false;
        Curbside.Ads.PluginsInitialization.isRewarded = false;
        Curbside.Ads.PluginsInitialization.isConsent = false;
        Curbside.Ads.OBPluginsInitialization.isPluginInitialized = false;
        Curbside.Ads.ZKCallbackHandler.instance = null;
        Curbside.Ads.ZKCallbackHandler.adNetworkReady = false;
        Curbside.Ads.AdConsent.Reset();
        Curbside.Ads.CPPluginInitializer.instance = null;
        GameRuntime.Detach();
    }

    public void Dispose()
    {
        Host.Dispose();
        ResetClassWideState();
        GameData.Dispose();
        GC.SuppressFinalize(this);
    }
}
