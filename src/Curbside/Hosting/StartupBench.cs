using System.Diagnostics;
using System.Globalization;
using Curbside.Platform.Hosting;
using Curbside.Platform.Ui;
using Curbside.Scenes;
using Curbside.Scenes.Menu;
using Curbside.Ui;

namespace Curbside.Hosting;

/// <summary>
/// Measures what a player waits for (<c>--bench startup</c>): from the start of the process to the first
/// frame of the main menu that takes a click, then the main menu's Play pressed and, on the level list,
/// level 1 started as its button does, to the first frame of the game scene that takes a click. A frame
/// takes a click once its scene is in place and the loading screen has gone. The run starts as a
/// player's first start does, on a fresh data folder with the consent screens answered No, or on the data
/// folder given (a returning player's, the answer stored), and prints the times as one JSON line, with the
/// consent screen's own pause before the menu (half a second after an answer, two seconds after a stored
/// one) and the time to the menu without it.
/// </summary>
public sealed class StartupBench : EngineSystem
{
    /// <summary>The word after <c>--bench</c> that asks for this bench.</summary>
    public const string Argument = "startup";

    /// <summary>Frames the run may take at most before it gives up (a step that never ends).</summary>
    public const int FrameLimit = 60 * 60;

    private enum Step
    {
        Menu,
        LevelList,
        Game,
        Done,
    }

    private readonly long _processStart = ProcessStartTimestamp();
    private Step _step;
    private long _pressed;
    private double _menuSeconds;
    private double _listSeconds;
    private int _frames;

    /// <summary>The consent answer was in the store at the start: the consent screen waits its longer pause.</summary>
    public bool ReturningPlayer { get; set; }

    /// <summary>The result once printed.</summary>
    public string? Report { get; private set; }

    public override void EndFrame()
    {
        var engine = Engine!;
        if (_step == Step.Done)
        {
            return;
        }

        if (++_frames > FrameLimit)
        {
            engine.Log.Error($"Bench: the start-up did not reach step {_step} in {FrameLimit} frames.");
            _step = Step.Done;
            engine.Application.Quit();
            return;
        }

        var now = Stopwatch.GetTimestamp();
        switch (_step)
        {
            case Step.Menu when Ready(engine, GameScenes.MainMenu):
                _menuSeconds = Stopwatch.GetElapsedTime(_processStart, now).TotalSeconds;
                if (engine.Scenes.Find(MainMenuScene.PlayButtonName)?.GetComponent<Button>() is not { } play)
                {
                    engine.Log.Error("Bench: the main menu has no Play button.");
                    _step = Step.Done;
                    engine.Application.Quit();
                    return;
                }

                _pressed = Stopwatch.GetTimestamp();
                play.Press();
                _step = Step.LevelList;
                break;
            case Step.LevelList when Ready(engine, GameScenes.LevelSelection):
                _listSeconds = Stopwatch.GetElapsedTime(_pressed, now).TotalSeconds;
                // What the list's button for level 1 does.
                _pressed = Stopwatch.GetTimestamp();
                LevelLaunch.Play(engine, 0);
                _step = Step.Game;
                break;
            case Step.Game when Ready(engine, GameScenes.Game):
                Finish(engine, Stopwatch.GetElapsedTime(_pressed, now).TotalSeconds);
                break;
        }
    }

    /// <summary>The scene is in place and nothing of the load stands in front of it.</summary>
    private static bool Ready(Engine engine, int scene) =>
        engine.Scenes.ActiveSceneNumber == scene
        && !engine.Scenes.IsLoading
        && ZKGlobalCanvasManager.instance?.loadingPanel?.SceneObject.ActiveSelf != true;

    private void Finish(Engine engine, double gameSeconds)
    {
        _step = Step.Done;
        // What the game scene holds on to, once the garbage of the loads has gone; and the whole process's
        // resident memory, textures and meshes in the GL driver included.
        var managed = GC.GetTotalMemory(forceFullCollection: true);
        using var process = Process.GetCurrentProcess();
        var pause = ReturningPlayer ? Ads.UserConsentManager.StoredDelay : Ads.UserConsentManager.AnsweredDelay;
        Report = string.Create(CultureInfo.InvariantCulture,
            $"{{\"bench\":\"startup\",\"start\":\"{(ReturningPlayer ? "returning" : "first")}\",\"levels\":{Scenes.Game.LevelLibrary.Of(engine).Levels.Count},\"toMenuSeconds\":{_menuSeconds:0.000},\"consentPauseSeconds\":{pause:0.0},\"toMenuLessPauseSeconds\":{_menuSeconds - pause:0.000},\"playToLevelListSeconds\":{_listSeconds:0.000},\"levelToGameSeconds\":{gameSeconds:0.000},\"managedMegabytes\":{managed / 1048576.0:0.0},\"workingSetMegabytes\":{process.WorkingSet64 / 1048576.0:0.0}}}");
        Console.Out.WriteLine(Report);
        Console.Out.Flush();
        engine.Log.Info("Bench: " + Report);
        engine.Application.Quit();
    }

    /// <summary>The process's start as a <see cref="Stopwatch"/> timestamp: the runtime's own start-up counts too.</summary>
    private static long ProcessStartTimestamp()
    {
        try
        {
            using var process = Process.GetCurrentProcess();
            var age = DateTime.Now - process.StartTime;
            return Stopwatch.GetTimestamp() - (long)(age.TotalSeconds * Stopwatch.Frequency);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return Stopwatch.GetTimestamp();
        }
    }
}
