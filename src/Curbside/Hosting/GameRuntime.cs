using Curbside.Platform.Hosting;
using Curbside.Platform.Services;
using Curbside.Platform.Storage;
using Curbside.Platform.Ui;

namespace Curbside.Hosting;

/// <summary>
/// The engine the game runs on, for the game's class-wide members (the coin balance, the control
/// type) that read the settings store without a scene object at hand. The host attaches its engine
/// before the first scene loads; tests attach a fresh one for each run.
/// </summary>
public static class GameRuntime
{
    private static Engine? _engine;

    public static Engine Engine => _engine ?? throw new InvalidOperationException("No engine is attached to the game yet.");

    public static bool IsAttached => _engine is not null;

    public static ISettingsStore Store => Engine.Settings;

    /// <summary>The advertising service shared by every scene: the engine's built-in network.</summary>
    public static IAdvertisingService Ads => Engine.Systems.GetOrAdd<BuiltInAdNetwork>();

    /// <summary>Where progression events go; none attached means they are not sent.</summary>
    public static IAnalyticsService? Analytics { get; private set; }

    /// <summary>What the command line asked of this run: a level to start at once, the autopilot.</summary>
    public static LaunchRequest Launch { get; set; } = LaunchRequest.None;

    public static void Attach(Engine engine, IAnalyticsService? analytics = null)
    {
        _engine = engine;
        Analytics = analytics;

        // The player's interface size from the first frame on; the assists page changes it live.
        engine.Systems.GetOrAdd<UiSystem>().InterfaceScale = Progression.AssistSettings.UiScalePercent(engine.Settings) / 100f;
    }

    public static void Detach()
    {
        _engine = null;
        Analytics = null;
        Launch = LaunchRequest.None;
    }
}
