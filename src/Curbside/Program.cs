using Curbside.Hosting;
using Curbside.Platform.Hosting;
using Curbside.Platform.Raylib;
using Curbside.Platform.Raylib.Rendering;
using Curbside.Platform.Raylib.Ui;
using Curbside.Platform.Rendering;
using Curbside.Platform.Services;
using Curbside.Platform.Storage;
using Curbside.Progression;
using Curbside.Scenes;

namespace Curbside;

internal static class Program
{
    /// <summary>Exit code of a run that could not start or failed.</summary>
    public const int FailureExitCode = 1;

    private const double HeadlessFrameSeconds = 1.0 / 60.0;

    private const int AutoplayFrameLimit = 60 * 600;

    private static int Main(string[] args)
    {
        var outcome = CommandLine.Parse(args, GameScenes.DemoNames);
        if (!outcome.ShouldRun)
        {
            (outcome.ExitCode == CommandLine.HelpExitCode ? Console.Out : Console.Error).WriteLine(outcome.Text);
            return outcome.ExitCode;
        }

        var options = outcome.Options!;
        if (!options.StartupBench || options.DataDir is not null)
        {
            return Run(options);
        }

        // A start-up bench starts as a player's first start does: on a data folder of its own, gone afterwards.
        var folder = Path.Combine(Path.GetTempPath(), "curbside-startup-" + Guid.NewGuid().ToString("N"));
        try
        {
            return Run(options with { DataDir = folder });
        }
        finally
        {
            DeleteQuietly(folder);
        }
    }

    private static void DeleteQuietly(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Curbside: could not remove the bench's data folder {folder}: {e.Message}");
        }
    }

    private static int Run(GameOptions options)
    {
        // Read while the data folder, the log and the window are set up.
        Scenes.Game.LevelLibrary.ReadAheadShipped(options.ShippedLevels);
        var startScene = options.Demo is { } demo ? GameScenes.DemoSceneNumber(demo) : options.Scene ?? GameScenes.Boot;
        if (!GameScenes.IsAvailable(startScene) && options.Demo is null)
        {
            Console.Error.WriteLine($"Curbside: --scene: scene {startScene} is not available yet.");
            return CommandLine.UsageErrorExitCode;
        }

        // A bench is a measurement, not play: it keeps nothing, so its log goes to a folder of its own that
        // is removed when it ends, and the player's data folder (or the one --data-dir names) is not touched.
        if (options.Bench)
        {
            var scratch = Directory.CreateTempSubdirectory("curbside-bench-");
            try
            {
                return Run(options, startScene, scratch.FullName);
            }
            finally
            {
                try
                {
                    scratch.Delete(recursive: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // A temporary folder left behind harms nobody.
                }
            }
        }

        string dataPath;
        try
        {
            dataPath = DataFolder.Resolve(options.DataDir);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Curbside: cannot use the data folder: {e.Message}");
            return FailureExitCode;
        }

        return Run(options, startScene, dataPath);
    }

    private static int Run(GameOptions options, int startScene, string dataPath)
    {
        using var log = new Log(Console.Out, Path.Combine(dataPath, "curbside.log"));
        // A bench drives on a throw-away store, so the player's settings file is never opened.
        using var file = options.Bench ? null : new FileSettingsStore(Path.Combine(dataPath, "settings.json"), log);
        ISettingsStore settings = (ISettingsStore?)file ?? FrameBench.ThrowAwayStore(options.LevelPosition ?? 0, aidsOff: options.BenchAids == "off");
        var application = new ApplicationServices(log, dataPath);

        var exitCode = options.Headless
            ? RunHeadless(options, startScene, log, settings, application)
            : RunWindowed(options, startScene, log, settings, application);
        log.Info(DesktopHost.ExitLine(exitCode));
        return exitCode;
    }

    private static int RunWindowed(GameOptions options, int startScene, Log log, ISettingsStore settings, ApplicationServices application)
    {
        // An autopilot run with screenshots ends by itself after the last one; should the level never end,
        // ten minutes of frames is the most it may take, as in the headless run.
        var watched = options.ShotsFolder is not null && options.Frames is null;
        var world = new RaylibRenderer();
        var ui = new RaylibUiRenderer();
        // Rasterised and painted while the window opens, instead of in the first scene and frame.
        ui.RasteriseFontsAhead();
        var content = new Platform.Content.ContentCache();
        Content.BootContent.MakeAhead(content);
        var renderers = new FrameRenderers(world, ui);
        var exitCode = new DesktopHost(new DesktopHostOptions
            {
                Log = log,
                Settings = settings,
                Application = application,
                Content = content,
                Width = options.Size?.Width ?? DesktopHostOptions.DefaultWidth,
                Height = options.Size?.Height ?? DesktopHostOptions.DefaultHeight,
                Fullscreen = options.Fullscreen ?? false,
                FrameLimit = options.Frames ?? (watched ? AutoplayFrameLimit : null),
                ScreenshotPath = options.ScreenshotPath,
                StartScene = startScene,
                Setup = engine =>
                {
                    Prepare(engine, options);
                    if (engine.Systems.Get<FrameBench>() is { } bench)
                    {
                        // The breakdown frames wait for GL around each pass; the others run as played.
                        bench.MeasurePasses = on =>
                        {
                            world.MeasurePasses = on;
                            renderers.Sync = on ? RaylibRenderer.FinishGl : null;
                        };
                        bench.PassTimes = () => (world.Stats.ShadowMilliseconds, world.Stats.OpaqueMilliseconds, renderers.Milliseconds[1]);
                    }
                },
                Renderer = renderers,
                Multisampling = WantsMultisampling(settings),
            }).Run();
        if (watched && exitCode == 0 && !application.QuitRequested)
        {
            log.Error("The autopilot did not finish the level in ten minutes of frames.");
            return FailureExitCode;
        }

        return exitCode;
    }

    /// <summary>What every run sets up before its first scene: the game's engine, the scenes and the advertising network.</summary>
    private static void Prepare(Engine engine, GameOptions options)
    {
        GameRuntime.Attach(engine, options.Bench ? null : new JsonLinesAnalytics(Path.Combine(engine.Application.PersistentDataPath, "analytics.jsonl"), engine.Log));
        GameScenes.Register(engine.Scenes);
        // A bench drives level 1 (or the one asked for) with the autopilot and ends with the figures.
        // A bench of a menu screen (main menu, showroom, level list) measures the screen itself: no level is started, nobody drives.
        // With --scene 3, --level N names the page the list turns to, not a level to start.
        var list = options.Scene == GameScenes.LevelSelection;
        var menuBench = options.Bench && options.Scene is GameScenes.MainMenu or GameScenes.Showroom or GameScenes.LevelSelection;
        var driveBench = options.Bench && !menuBench;
        GameRuntime.Launch = new LaunchRequest(list || menuBench ? null : options.LevelPosition ?? (options.Bench ? 0 : null), options.Autoplay || driveBench, options.ShotsFolder, driveBench)
        {
            // Headless without a frame count nothing else ends the run; with screenshots, the last one does.
            QuitAtEnd = (options.Headless && options.Frames is null) || options.ShotsFolder is not null,
            Messages = Console.Error,
            // Nobody is there to answer an autopilot or bench run: without --consent it answers No, for that run only.
            Consent = options.Consent ?? (options.Bench || options.StartupBench ? false : null),
            StoreConsent = options.Consent is not null,
            ForceReversingAids = options.Bench && options.BenchAids == "reversing",
        };
        if (options.Bench)
        {
            var bench = engine.Systems.GetOrAdd<FrameBench>();
            bench.Mode = options.Headless ? "headless" : "windowed";
            bench.MenuScene = menuBench ? options.Scene!.Value : 0;
            engine.Screen.TargetFrameRate = 0;
        }
        if (options.StartupBench)
        {
            // A data folder whose consent is answered starts as a returning player's does.
            engine.Systems.GetOrAdd<StartupBench>().ReturningPlayer = engine.Settings.GetInt(StoreKeys.TermsShown) != 0;
        }

        engine.Systems.GetOrAdd<BuiltInAdNetwork>().Enabled = !options.NoAds;
        // A bench measures frames, not the network.
        engine.Systems.GetOrAdd<Curbside.Platform.Downloads.DownloadService>().Enabled = !options.Bench;
        if (list)
        {
            engine.Systems.Add(new SceneAfterBoot { Target = GameScenes.LevelSelection, Page = options.LevelPosition });
        }
    }

    /// <summary>Multisampling needs a new window, so the stored quality level decides it at start-up.</summary>
    private static bool WantsMultisampling(ISettingsStore settings)
    {
        var quality = new QualitySettings();
        var stored = settings.GetInt(StoreKeys.GameQuality, StoreKeys.DefaultQuality);
        return quality.Levels[Math.Clamp(stored, 0, quality.Levels.Count - 1)].AntiAliasing >= 4;
    }

    /// <summary>The same scenes with no window, at a fixed frame time; behaviour faults are logged, not thrown.</summary>
    private static int RunHeadless(GameOptions options, int startScene, Log log, ISettingsStore settings, ApplicationServices application)
    {
        using var host = new HeadlessHost(HeadlessFrameSeconds, settings, log, application, rethrowExceptions: false);
        try
        {
            if (options.Size is { } size)
            {
                host.Engine.Screen.SetSize(size.Width, size.Height);
            }

            Prepare(host.Engine, options);
            host.LoadScene(startScene);
            // An autoplay or bench run ends by itself; ten minutes of game time is the most it may take.
            var frames = options.Frames ?? (options.Bench ? 10 * AutoplayFrameLimit : AutoplayFrameLimit);
            for (var i = 0; i < frames && !application.QuitRequested; i++)
            {
                host.Step();
            }

            if (options.Frames is null && !application.QuitRequested)
            {
                log.Error("The autopilot did not finish the level in ten minutes of game time.");
                return FailureExitCode;
            }
        }
        catch (Exception e)
        {
            log.Error($"Curbside stopped: {e.GetType().Name}: {e.Message}{Environment.NewLine}{e.StackTrace}");
            return FailureExitCode;
        }

        return 0;
    }

}
