using Curbside.Autoplay;
using Curbside.Driving;
using Curbside.Hosting;
using Curbside.Platform.Hosting;
using Curbside.Platform.Storage;
using Curbside.Platform.Vehicles;
using Curbside.Play;
using Curbside.Progression;
using Curbside.Scenes;
using Curbside.Tests.Game;
using Curbside.Ui;

namespace Curbside.Tests.Support;

/// <summary>One shipped level played by the autopilot from the level list to its result card, with what it did.</summary>
internal sealed class AutopilotRun
{
    private const int FailurePopup = 5;

    public required Level Level { get; init; }

    public required ZKGameplayManager Game { get; init; }

    public bool Won { get; init; }

    /// <summary>The car's top speed over the run, metres a second (either way).</summary>
    public float Fastest { get; init; }

    /// <summary>The car's heading (its forward on the ground) when the level ended.</summary>
    public System.Numerics.Vector3 FinalForward { get; init; }

    /// <summary>Seconds of the clock used.</summary>
    public int Taken => Level.totalTime - Game.remainingSeconds;

    public int LivesLost => Level.totalLives - Game.remainingLives;

    /// <summary>
    /// Plays the level at <paramref name="position"/>; <paramref name="cruiseSpeed"/>, when given, is the
    /// autopilot's top speed, set once it is in the scene (before the clock starts).
    /// </summary>
    public static AutopilotRun Play(HeadlessHost host, ISettingsStore store, int position, float? cruiseSpeed = null)
    {
        var engine = host.Engine;
        store.SetInt(StoreKeys.UnlockedModePrefix + nameof(LevelMode.classic), position);
        GameRuntime.Launch = new LaunchRequest(null, Autoplay: true);
        MenuFlow.BootToMainMenu(host);
        LevelLaunch.Play(engine, position);
        var level = ZKLevelManager.instance!.levelsListForMode(LevelMode.classic)[position];
        Assert.True(host.RunUntil(() => engine.Scenes.FindObjectOfType<Autopilot>() is not null, 600), "no autopilot");
        if (cruiseSpeed is { } cap)
        {
            engine.Scenes.FindObjectOfType<Autopilot>()!.cruiseSpeed = cap;
        }

        var win = EveryLevelTests.WinPopup(position);
        var fastest = 0f;
        var forward = System.Numerics.Vector3.Zero;
        host.RunUntil(
            () =>
            {
                if (TQVehicleControl.instance?.player is { } car && car.GetComponent<VehicleController>() is { } vc)
                {
                    fastest = MathF.Max(fastest, MathF.Abs(vc.Speed));
                    forward = car.Transform.Forward;
                }

                return Shown(win) || Shown(FailurePopup);
            },
            60 * (level.totalTime + 40));

        return new AutopilotRun
        {
            Level = level,
            Game = engine.Scenes.FindObjectOfType<ZKGameplayManager>()!,
            Won = Shown(win),
            Fastest = fastest,
            FinalForward = forward with { Y = 0 },
        };
    }

    /// <summary>What a failed assertion says about the run.</summary>
    public override string ToString() =>
        $"{Taken} of {Level.totalTime} s, {Game.remainingLives} of {Level.totalLives} lives left, car at {Game.instantiatedPlayer?.Transform.Position}";

    private static bool Shown(int popup) => ZKGlobalCanvasManager.instance?.popupPanels[popup].panel?.SceneObject.ActiveSelf == true;
}
