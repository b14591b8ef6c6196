using System.Numerics;
using Curbside.Content;
using Curbside.Content.Levels;
using Curbside.Hosting;
using Curbside.Platform.Audio;
using Curbside.Platform.Content;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Progression;
using Curbside.Scenes.Game;
using Curbside.Ui;

namespace Curbside.Scenes;

/// <summary>
/// Scene 0: the named layers, the persistent root with the long-lived managers (level and vehicle
/// catalogues, player stats, audio, the advertising flags), the global canvas with its popup parent and
/// loading screen, and the consent screens. Once they are up and answered it forwards to the main menu, or
/// to the level the command line asked for.
/// </summary>
internal static class BootScene
{
    /// <summary>The vehicles in showroom order; the first is free.</summary>
    public static readonly (string Name, int Price)[] VehicleTable =
    [
        ("Hatchback", 0), ("Sports", 1200), ("SUV", 2500), ("Truck", 4000),
    ];

    private static readonly LevelFile DefaultLevel = new();

    public static void Build(Scene scene)
    {
        var cache = scene.Engine.Content;
        GameLayers.Define(scene.Engine);
        var root = scene.Create("ZKManagers");
        root.AddComponent<ZKDontDestroy>();
        root.AddComponent<StartupReport>();
        root.AddComponent<UserStatsManger>();
        // The advertising network's ready report, held for the whole run.
        root.AddComponent<Ads.OBPluginsInitialization>();
        root.AddComponent<Ads.PluginsInitialization>();

        root.CreateChild("Levels").AddComponent(new ZKLevelManager
        {
            selectedMode = LevelMode.classic,
            // One catalogue entry per level file, with the file's time limit and lives; a broken file keeps
            // its place (the list shows it locked) with the defaults.
            levels = LevelLibrary.Of(scene.Engine).Levels.Select((l, i) => new Level { mode = LevelMode.classic, index = i + 1, totalTime = l?.time ?? DefaultLevel.time, totalLives = l?.lives ?? DefaultLevel.lives }).ToList(),
        });
        root.CreateChild("Vehicles").AddComponent(new ZKInGameItemsManager
        {
            items = VehicleTable.Select(v => new InGameItem { itemName = v.Name, itemPrice = v.Price }).ToArray(),
        });

        var audio = root.CreateChild("Audio");
        var music = audio.CreateChild("Music").AddComponent(new AudioSource { PlayOnAwake = false });
        var effects = audio.CreateChild("Effects").AddComponent(new AudioSource { PlayOnAwake = false });
        audio.AddComponent(new ZKAudioManager
        {
            bgmAudioSource = music,
            sfxAudioSource = effects,
            bgmAudioClips = GameSounds.Music(cache),
            sfxAudioClips = GameSounds.Effects(cache),
            buttonClickAudio = GameSounds.Click(cache),
        });

        BuildCanvas(scene, root);
        // The cross-promotion download outlives scene loads on an object of its own; the manager comes
        // first, so the initialiser finds it.
        var promotion = scene.Create(Ads.CPPluginInitializer.FolderName);
        promotion.AddComponent<Ads.CPUpdateManager>();
        promotion.AddComponent<Ads.CPPluginInitializer>();
        ConsentScreens.Build(scene);
        // Not under the persistent root: each load of scene 0 forwards again.
        scene.Create("Forward").AddComponent<BootForwarder>();
    }

    private static void BuildCanvas(Scene scene, SceneObject root)
    {
        var cache = scene.Engine.Content;
        var canvas = scene.CreateCanvas("Global Canvas", sortOrder: 10);
        canvas.Transform.SetParent(root.Transform);
        var manager = canvas.SceneObject.AddComponent<ZKGlobalCanvasManager>();

        var popups = canvas.CreateChild("Popups").Stretch();
        manager.popupPanels = GamePopups.Build(popups, LevelLibrary.Of(scene.Engine).Names());

        var loading = canvas.CreateChild("Loading Panel").Stretch();
        loading.AddImage(color: new Color(0.07f, 0.09f, 0.14f));
        loading.CreateChild("Title").Place(new Vector2(0.5f, 0.5f), new Vector2(0, 90), new Vector2(900, 120)).AddText("Curbside", 96, TextAnchor.MiddleCenter, Color.White);
        // The dots count up while the screen shows; the text is set from the left so it stays put as they do.
        var hint = loading.CreateChild("Hint").Place(new Vector2(0.5f, 0.5f), new Vector2(12, -10), new Vector2(200, 60)).AddText("Loading", 40, TextAnchor.MiddleLeft, new Color(0.75f, 0.8f, 0.9f));
        hint.SceneObject.AddComponent(new UITextAnimator { text = ["Loading", "Loading.", "Loading..", "Loading..."] });
        var track = loading.CreateChild("Bar Back").Place(new Vector2(0.5f, 0.5f), new Vector2(0, -90), new Vector2(820, 28));
        var round = ContentKit.Sprite(cache, "sprite:loading bar", () => Sprites.RoundedPanel(64, 28, 12, Color.White));
        track.AddImage(round, new Color(0.18f, 0.22f, 0.3f));
        var bar = track.CreateChild("Bar").Stretch().AddImage(round, new Color(0.26f, 0.56f, 0.98f));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0;

        manager.loadingPanel = loading;
        manager.loadingBar = bar;
        HouseAdverts.Build(canvas, manager);
    }
}

/// <summary>Says in the log, once, that the game is up and running its first frame.</summary>
internal sealed class StartupReport : Behaviour
{
    protected override void Start() => Log.Info("Curbside started");
}
