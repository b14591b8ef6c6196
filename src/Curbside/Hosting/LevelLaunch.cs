using System.Globalization;
using Curbside.Platform.Hosting;
using Curbside.Progression;
using Curbside.Scenes;
using Curbside.Ui;

namespace Curbside.Hosting;

/// <summary>
/// Starting a level: the chosen position goes into the level catalogue's selection and the game scene
/// loads behind the loading screen, as the level list's Play does. The command line's <c>--level N</c>
/// (and <c>--autoplay</c>, <c>--bench</c>) come through here too, kept to the unlocked levels: the level
/// after the highest unlocked one would pay coins but unlock nothing when won.
/// </summary>
public static class LevelLaunch
{
    /// <summary>Writes <paramref name="position"/> as the selected level and loads the game scene.</summary>
    public static void Play(Engine engine, int position)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (ZKLevelManager.instance is { IsAlive: true } levels)
        {
            levels.selectedLevelIndex = position;
        }

        if (ZKGlobalCanvasManager.instance is { IsAlive: true } canvas)
        {
            canvas.hideAllPopups();
            canvas.loadScene(GameScenes.Game, true);
            return;
        }

        engine.Scenes.LoadScene(GameScenes.Game);
    }

    /// <summary>
    /// Starts the level the command line asked for, once per run; false when it asked for none (or it was
    /// started already), and the caller goes on to the menus. A level that is not open is answered on the
    /// console as well as in the log, and the highest open one is played.
    /// </summary>
    public static bool PlayFromCommandLine(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var launch = GameRuntime.Launch;
        if (launch.LevelPosition is not { } wanted || launch.LevelStarted)
        {
            return false;
        }

        launch.LevelStarted = true;
        var allowed = Allowed(engine, wanted);
        if (allowed != wanted)
        {
            var why = wanted >= Shipped(engine) ? "there is no level " + Number(wanted) : "level " + Number(wanted) + " is locked";
            var open = LastOffered(engine) == 0 ? "only level 1 is open" : "levels 1 to " + Number(LastOffered(engine)) + " are open";
            var message = "--level " + Number(wanted) + ": " + why + " (" + open + "); playing level " + Number(allowed) + ".";
            engine.Log.Warning(message);
            launch.Messages?.WriteLine("Curbside: " + message);
        }

        Play(engine, allowed);
        return true;
    }

    /// <summary>Within the unlocked levels, which are within the levels that ship.</summary>
    public static int Allowed(Engine engine, int wanted) => Math.Clamp(wanted, 0, LastOffered(engine));

    /// <summary>The highest position that may be played: the highest unlocked level (the last level once every one is won).</summary>
    public static int LastOffered(Engine engine)
    {
        var levels = ZKLevelManager.instance;
        var unlocked = levels?.unlockedLevelForMode(levels.selectedMode) ?? 0;
        return Math.Clamp(unlocked, 0, Math.Max(Shipped(engine) - 1, 0));
    }

    /// <summary>The levels that ship: listed in the catalogue and with a level file.</summary>
    private static int Shipped(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var files = Scenes.Game.LevelLibrary.Of(engine).Levels.Count;
        var levels = ZKLevelManager.instance;
        return Math.Min(files, levels?.levelsListForMode(levels.selectedMode).Count ?? files);
    }

    private static string Number(int position) => (position + 1).ToString(CultureInfo.InvariantCulture);
}
