using System.Globalization;
using System.Numerics;
using Curbside.Cameras;
using Curbside.Content;
using Curbside.Content.Levels;
using Curbside.Driving;
using Curbside.Hosting;
using Curbside.Objectives;
using Curbside.Platform.Animation;
using Curbside.Platform.Audio;
using Curbside.Platform.Content;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;
using Curbside.Play;
using Curbside.Progression;
using Curbside.Replay;

namespace Curbside.Scenes.Game;

/// <summary>
/// Scene 4, the game: the played level's world (the other levels' slots stay empty: choosing another
/// level loads the scene again), the driving
/// screen, the gameplay manager with the vehicle templates, the guidance arrow, and the main camera
/// with the follow camera, the driving input, the fly-through and the parked-success move.
/// </summary>
internal static class GameScene
{
    public const string ArrowName = "Arr";

    /// <summary>Builds the scene a piece at a time, so a background load shows real progress.</summary>
    public static IEnumerable<float> Build(Scene scene)
    {
        var engine = scene.Engine;
        var levels = ZKLevelManager.instance;
        if (levels is null || !levels.IsAlive)
        {
            // Started without the menu scene: the gameplay manager goes there at once.
            scene.Create("Gameplay").AddComponent<ZKGameplayManager>();
            yield break;
        }

        var library = LevelLibrary.Of(engine);
        var last = levels.levelsListForMode(levels.selectedMode).Count - 1;
        if (levels.selectedLevelIndex > last && last >= 0)
        {
            // Past the end once the last level is won: that last level is played again.
            levels.selectedLevelIndex = last;
        }

        var position = levels.selectedLevelIndex;
        if (library.At(position) is not { } played)
        {
            var reason = (uint)position < (uint)library.Levels.Count ? "its level file cannot be used" : "it has no level file";
            scene.Create("Level Problem").AddComponent(new LevelProblem { message = string.Create(CultureInfo.InvariantCulture, $"Level {position + 1} cannot be played: {reason}.") });
            yield break;
        }

        var sun = Environment(scene);
        var hud = GameHud.Build(scene);
        yield return 0.2f;

        // Only the played level's world is made: every way to another level (Next, the level list) loads
        // the scene again, so the others would only cost time and memory. Their slots stay empty, as those
        // of a level whose file cannot be used.
        var worlds = new LevelWorld?[library.Levels.Count];
        worlds[position] = LevelWorld.Build(scene, hud, position, played);
        yield return 0.8f;

        // Day or night follows the level being played.
        scene.Create("Level Lighting").AddComponent(new LevelLighting
        {
            sun = sun,
            levelWorlds = Array.ConvertAll(worlds, w => w?.Group),
            nightLevels = [.. library.Levels.Select(l => l?.night ?? false)],
        });
        var arrow = Arrow(scene, worlds);
        var game = scene.Create("Gameplay").AddComponent(new ZKGameplayManager
        {
            playerCars = VehicleTemplates.Create(),
            levelData = Array.ConvertAll(worlds, w => new GameplayLevelData { playerSpawn = w?.Spawn }),
            tick = hud.Tick,
            cross = hud.Cross,
            timerText = hud.TimerText,
            damageIcons = hud.DamageIcons,
            Arrow = arrow,
        });
        hud.PauseButton.OnClick.AddPersistentListener(game.pause);
        // The back key pauses; while a popup is open its own back button answers instead.
        hud.PauseButton.SceneObject.AddComponent<Ui.BackKeyButton>();
        hud.PauseButton.SceneObject.AddComponent<Ui.PauseKeys>();
        hud.LevelCaption.Value = string.Create(CultureInfo.InvariantCulture, $"Level {position + 1}  ·  {played.name}");

        var freeCamera = MainCamera(scene, hud, worlds, position, played);
        Runs(scene, game, hud, freeCamera);
        scene.Create("Driving Aids").AddComponent(new DrivingAids
        {
            speedText = hud.SpeedText,
            gearLetters = hud.GearLetters,
            readouts = hud.Readouts,
            sensorPanel = hud.SensorPanel,
            sensorBars = hud.SensorBars,
            reverseView = hud.ReverseView,
            reversePicture = hud.ReversePicture,
            beep = GameSounds.SensorBeep(engine.Content),
            forceReversing = GameRuntime.Launch.ForceReversingAids,
        });

        if (GameRuntime.Launch.Autoplay)
        {
            var launch = GameRuntime.Launch;
            scene.Create("Autopilot").AddComponent(new Autoplay.Autopilot
            {
                route = [.. played.route.Select(p => new Vector3(p.x, 0, p.z))],
                reversing = [.. played.route.Select(p => p.reverse)],
                shotsFolder = launch.ShotsFolder,
                quitAtEnd = launch.QuitAtEnd,
            });
        }
    }

    private static Light Environment(Scene scene)
    {
        var engine = scene.Engine;
        // The fly-through ends by switching the fog on.
        var sun = OutdoorDaylight.Build(scene, fogDensity: 0.006f, sunEuler: new Vector3(52, -38, 0), fog: false);

        var grass = scene.Create("Grass");
        grass.Transform.Position = new Vector3(0, -0.02f, 40);
        grass.AddComponent<MeshFilter>().SharedMesh = ContentKit.Plane(engine.Content, 1200, 1200);
        var renderer = grass.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = Materials.Grass(engine.Content);
        renderer.IsStatic = true;
        var ground = scene.Create("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 40);
        ground.AddComponent(new BoxCollider { Size = new Vector3(1200, 1, 1200) });
        return sun;
    }

    /// <summary>The guidance arrow "Arr": a green chevron floating above the vehicle, pointing at the level's goal.</summary>
    private static SceneObject Arrow(Scene scene, LevelWorld?[] worlds)
    {
        var cache = scene.Engine.Content;
        var arrow = scene.Create(ArrowName);
        var material = Materials.Arrow(cache, AssistSettings.BayPalette(scene.Engine.Settings));
        var head = arrow.CreateChild("Head");
        head.Transform.LocalPosition = new Vector3(0, 0, 0.55f);
        head.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        // Flattened: a flat arrowhead seen from the chase camera above and behind.
        head.Transform.LocalScale = new Vector3(1f, 1f, 0.3f);
        head.AddComponent<MeshFilter>().SharedMesh = ContentKit.Cone(cache, 0.42f, 0f, 0.8f, 4);
        head.AddComponent<MeshRenderer>().SharedMaterial = material;
        var shaft = arrow.CreateChild("Shaft");
        shaft.Transform.LocalPosition = new Vector3(0, 0, -0.15f);
        shaft.AddComponent<MeshFilter>().SharedMesh = ContentKit.BevelledBox(cache, new Vector3(0.26f, 0.12f, 0.7f), 0.04f);
        shaft.AddComponent<MeshRenderer>().SharedMaterial = material;
        arrow.AddComponent(new ZKArrowHandler
        {
            distance = new Vector3(0, -2.7f, 0),
            targets = Array.ConvertAll(worlds, w => w?.ArrowTarget!),
        });
        return arrow;
    }

    /// <summary>The run's recording, the result kept at a win, the ghost of the best run and the replay.</summary>
    private static void Runs(Scene scene, ZKGameplayManager game, GameHud hud, ReplayCamera freeCamera)
    {
        var recorder = game.SceneObject.AddComponent(new RunRecorder { vehicle = () => game.instantiatedPlayer, clockRunning = () => !game.timerPaused });
        var results = game.SceneObject.AddComponent(new LevelResultKeeper { recorder = recorder });
        var ghost = scene.Create("Ghost Car").AddComponent(new GhostCar { game = game, recorder = recorder });
        var screen = ReplayScreen.Build(hud.Root);
        var director = scene.Create("Replay").AddComponent(new ReplayDirector
        {
            game = game,
            results = results,
            ghost = ghost,
            screen = screen.Root,
            timeline = screen.Timeline,
            clock = screen.Clock,
            playLabel = screen.PlayLabel,
            hud = hud.Root,
            playIcon = screen.PlayIcon,
            playSprite = GameUi.Icon(scene.Engine.Content, IconKind.Play),
            pauseSprite = GameUi.Icon(scene.Engine.Content, IconKind.Pause),
            freeCamera = freeCamera,
        });
        screen.PlayButton.OnClick.AddPersistentListener(director.togglePlay);
        screen.BackButton.OnClick.AddPersistentListener(director.close);
    }

    private static ReplayCamera MainCamera(Scene scene, GameHud hud, LevelWorld?[] worlds, int position, LevelFile played)
    {
        var camera = scene.Create("Main Camera");
        camera.Tag = Platform.Rendering.Camera.MainCameraTag;
        var cam = camera.AddComponent<Platform.Rendering.Camera>();
        cam.FieldOfView = 60;
        cam.FarClipPlane = 700;
        camera.AddComponent<AudioListener>();
        camera.AddComponent<VehicleCameraController>();
        camera.AddComponent(new Animator { Controller = FlyThroughController(position, played) });
        camera.AddComponent(new TQVehicleControl
        {
            steeringWheel = hud.Wheel,
            steerLeftArrow = hud.SteerLeft,
            steerRightArrow = hud.SteerRight,
            raceButton = hud.Accelerator,
            breakButton = hud.Brake,
            handBreakButton = hud.Handbrake,
            resetButton = hud.Reset,
            nosButton = hud.Nitro,
            nitroSpeed = 9f,
            handbrake_sprites = hud.HandbrakeSprites,
            handbrake = hud.HandbrakeImage,
        });
        var animator = camera.AddComponent(new ZKCameraAnimator
        {
            levelAnimationObjects = Array.ConvertAll(worlds, w => w?.FlyThrough!),
            skipButton = hud.SkipButton,
            fadeImage = hud.FadeImage,
        });
        // Skipping starts the clock at once (a fade-in step from a clear screen), as the fade path does.
        hud.SkipButton.OnClick.AddPersistentListener(animator.fadeToScene);
        camera.AddComponent<ParkedSuccessfulAnimation>().Enabled = false;
        camera.AddComponent<RadialBlur>();
        camera.AddComponent(new CustomImageEffect { EffectMaterial = Grade(scene.Engine.Content), minimumQualityLevel = GradeFromQualityLevel });
        var free = camera.AddComponent<ReplayCamera>();
        free.Enabled = false;
        return free;
    }

    /// <summary>Quality levels below this (Very Low, Low) skip the grade and with it the whole post pass.</summary>
    public const int GradeFromQualityLevel = 2;

    /// <summary>The game camera's look: a touch warmer and more saturated, with darkened corners that hold the eye on the car.</summary>
    private static Material Grade(ContentCache cache) => cache.GetOrCreate("material:game grade", () =>
    {
        var grade = new Material("Game grade", Color.White) { Shader = PostShaders.Vignette };
        grade.SetFloat("vignette", 0.45f);
        grade.SetFloat("saturation", 1.08f);
        grade.SetFloat("warmth", 0.015f);
        return grade;
    });

    /// <summary>The played level's fly-through clip, chosen by the integer "level"; the clip ends on the fade.</summary>
    private static AnimatorController FlyThroughController(int position, LevelFile played)
    {
        var controller = new AnimatorController("Fly-through");
        controller.AddInteger("level");
        var idle = controller.AddState("Waiting");
        var clip = FlyThroughClip(position, played);
        idle.AddTransition(controller.AddState("Level " + (position + 1), clip)).When("level", AnimatorConditionMode.Equal, position);
        return controller;
    }

    public static AnimationClip FlyThroughClip(int position, LevelFile level)
    {
        var clip = new AnimationClip("Fly-through " + (position + 1));
        var path = new Vector3Curve(CurveInterpolation.Smooth);
        var look = new QuaternionCurve();
        foreach (var k in level.flyThrough)
        {
            var at = new Vector3(k.x, k.y, k.z);
            path.Add(k.time, at);
            look.Add(k.time, Transform.LookRotation(new Vector3(k.lookX, k.lookY, k.lookZ) - at, Vector3.UnitY));
        }

        clip.SetPosition(string.Empty, path);
        clip.SetRotation(string.Empty, look);
        // The fade takes ten steps of 0.05 s: start it so the screen is black as the move ends.
        clip.AddEvent(MathF.Max(0f, level.flyThrough[^1].time - 0.5f), nameof(ZKCameraAnimator.fadeToBlack));
        return clip;
    }
}

/// <summary>Stands in for a level that cannot be played: says why in the log and goes back to the main menu, which shows it.</summary>
internal sealed class LevelProblem : Behaviour
{
    public string message = string.Empty;

    /// <summary>The last message, for the main menu to show once.</summary>
    public static string? lastMessage;

    protected override void Start()
    {
        Log.Warning(message);
        lastMessage = message;
        Engine.Scenes.LoadScene(GameScenes.MainMenu);
    }
}
