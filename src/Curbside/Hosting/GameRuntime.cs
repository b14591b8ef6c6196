using Curbside.Platform.Hosting;
using Curbside.Platform.Storage;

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

    public static void Attach(Engine engine) => _engine = engine;

    public static void Detach() => _engine = null;
}
