using System.Globalization;
using Curbside.Cameras;
using Curbside.Driving;
using Curbside.Hosting;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Services;
using Curbside.Platform.Ui;
using Curbside.Platform.Vehicles;
using Curbside.Progression;
using Curbside.Ui;

namespace Curbside.Play;

/// <summary>
/// Runs one level of the game scene: spawns the chosen vehicle at the level's spawn point, counts the
/// time down once a second, shows the time and the lives, and ends the level in success (coins, best
/// time, the next level unlocked, a result popup) or failure (the failure popup). Pause, resume and
/// revive act on the clock, the lives and the global time scale.
/// </summary>
public class ZKGameplayManager : Behaviour
{
    public const int CoinsPerWin = 250;

    /// <summary>Clock texts by seconds shown, up to 100 minutes, filled as they are first needed.</summary>
    private static readonly string?[] ClockTexts = new string?[100 * 60];

    /// <summary>One vehicle template per position of the vehicle catalogue.</summary>
    public Template[] playerCars = Array.Empty<Template>();

    public SceneObject? instantiatedPlayer;

    /// <summary>One entry per level position of the selected mode.</summary>
    public GameplayLevelData[] levelData = Array.Empty<GameplayLevelData>();

    /// <summary>While true the display is refreshed but no time passes and no end is tested.</summary>
    public bool timerPaused = true;

    public int remainingSeconds;

    /// <summary>The time limit this run of the level started with: the level's own, or half as long again with the relaxed timer.</summary>
    public int timeLimit;

    public int remainingLives;

    public int currentLevelIndex;

    public Level? currentLevel;

    public Sprite? tick;

    public Sprite? cross;

    public Text? timerText;

    public Image[] damageIcons = Array.Empty<Image>();

    public SceneObject? Arrow;

    private bool _withoutCatalogue;

    /// <summary>The spawned vehicle, spawned on first read.</summary>
    public SceneObject player
    {
        get
        {
            if (instantiatedPlayer is { IsAlive: true })
            {
                return instantiatedPlayer;
            }

            currentLevelIndex = ZKLevelManager.instance!.selectedLevelIndex;
            var spawn = levelData[currentLevelIndex].playerSpawn!.Transform;
            instantiatedPlayer = Instantiate(SelectedTemplate(), spawn.Position, spawn.Rotation);
            ApplyAssists(instantiatedPlayer);
            return instantiatedPlayer;
        }
    }

    /// <summary>The player's driving assists as the settings have them (each on unless switched off), set on the vehicle just spawned.</summary>
    private static void ApplyAssists(SceneObject vehicle)
    {
        if (vehicle.GetComponent<VehicleController>() is not { } controller)
        {
            return;
        }

        var store = GameRuntime.Store;
        controller.TractionControl = store.GetInt(StoreKeys.AssistTractionControl, 1) != 0;
        controller.StabilityControl = store.GetInt(StoreKeys.AssistStabilityControl, 1) != 0;
        controller.CreepBrake = store.GetInt(StoreKeys.AssistCreepBrake, 1) != 0;
    }

    public void startLevel()
    {
        Time.TimeScale = 1f;
        remainingLives = currentLevel!.totalLives;
        for (var i = 0; i < damageIcons.Length; i++)
        {
            if (i >= currentLevel.totalLives && damageIcons[i] is { } icon)
            {
                icon.Color = Color.White.WithAlpha(0);
            }
        }

        // Read at the start of each run: a switch flipped in the pause popup counts from the next run on.
        timeLimit = AssistSettings.TimeLimit(GameRuntime.Store, currentLevel.totalTime);
        remainingSeconds = timeLimit;
        for (var t = Math.Min(remainingSeconds, ClockTexts.Length - 1); t >= 0; t--)
        {
            ClockText(t / 60, t % 60);
        }

        // The first tick is a second away: show the level's full time now, from the first frame of the fly-through.
        ShowClock();
        InvokeRepeating(nameof(updateLevelTimer), 1f, 1f);
        SendProgression(ProgressionStatus.Start);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Level {currentLevelIndex + 1} started: {remainingSeconds} s, {remainingLives} lives"));
    }

    public void updateLevelTimer()
    {
        ShowClock();
        if (timerPaused)
        {
            return;
        }

        if (remainingLives < 1 || remainingSeconds <= 0)
        {
            levelComplete(false, remainingLives < 1 ? LevelEnd.OutOfLives : LevelEnd.OutOfTime);
        }

        remainingSeconds--;
    }

    public void levelComplete(bool success) => levelComplete(success, success ? LevelEnd.Parked : LevelEnd.Failed);

    /// <summary>Ends the level as <see cref="levelComplete(bool)"/> does, saying in the log how it ended.</summary>
    public void levelComplete(bool success, LevelEnd how)
    {
        LogEnd(how);
        timerPaused = true;
        CancelInvoke(nameof(updateLevelTimer));
        Time.TimeScale = 0f;
        var canvas = ZKGlobalCanvasManager.instance;
        if (!success)
        {
            canvas?.showPopup(5);
            SendProgression(ProgressionStatus.Fail);
            return;
        }

        UserStatsManger.coins += CoinsPerWin;
        RecordBestTime();
        // The parking's figures and stars, and the run, are kept before the card that shows them opens.
        GetComponent<LevelResultKeeper>()?.recordWin(this);
        var levels = ZKLevelManager.instance!;
        levels.unlockNextLevel();
        // The final card goes with the last level of the list, wherever that is; with more levels than
        // the first ten, a fixed position would end the game halfway through.
        var last = levels.levelsListForMode(levels.selectedMode).Count - 1;
        switch (levels.selectedLevelIndex)
        {
            case var won when won == last:
                Time.TimeScale = 1f;
                canvas?.showPopup(0);
                break;
            case 2 or 4 or 7:
                canvas?.showPopup(7);
                break;
            default:
                canvas?.showPopup(4);
                break;
        }

        SendProgression(ProgressionStatus.Complete);
        GameRuntime.Ads.ShowInterstitial();
    }

    public void pause()
    {
        ZKGlobalCanvasManager.instance?.showPopup(6);
        timerPaused = true;
        Time.TimeScale = 0f;
        Log.Info("t: " + Time.TimeScale.ToString(CultureInfo.InvariantCulture));
        GameRuntime.Ads.ShowInterstitial();
    }

    public void unpause()
    {
        var canvas = ZKGlobalCanvasManager.instance;
        canvas?.hidePopup(6);
        canvas?.hidePopupParent();
        timerPaused = false;
        Time.TimeScale = 1f;
    }

    public void revive()
    {
        ZKGlobalCanvasManager.instance?.hideAllPopups();
        timerPaused = false;
        Time.TimeScale = 1f;
        remainingLives = currentLevel!.totalLives;
        remainingSeconds = timeLimit;
        InvokeRepeating(nameof(updateLevelTimer), 0f, 1f);

        Destroy(instantiatedPlayer);
        instantiatedPlayer = null;
        var revivePoint = RevivePoint();
        instantiatedPlayer = Instantiate(SelectedTemplate(), revivePoint.Position, revivePoint.Rotation);
        ApplyAssists(instantiatedPlayer);
        if (CheckpointHandler.shouldActivateArtificialGravity && instantiatedPlayer.GetComponent<TEMP_ArtificialForce>() is { } force)
        {
            force.Enabled = true;
        }

        if (MainCameraController() is { } follow)
        {
            follow.ResetCamera = true;
            follow.Target = instantiatedPlayer.Transform;
        }

        Arrow?.SetActive(true);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Level {currentLevelIndex + 1} revived at the last checkpoint: {remainingSeconds} s, {remainingLives} lives"));
    }

    protected override void Awake()
    {
        if (ZKLevelManager.instance is null || !ZKLevelManager.instance.IsAlive)
        {
            // Started without the menu scene: go there first.
            _withoutCatalogue = true;
            Engine.Scenes.LoadScene(0);
            return;
        }

        // The follow camera asks for its target whenever it has none; the first ask spawns the vehicle.
        if (MainCameraController() is { } follow)
        {
            follow.TargetProvider = () => player.Transform;
        }
    }

    protected override void Start()
    {
        if (_withoutCatalogue)
        {
            return;
        }

        var levels = ZKLevelManager.instance!;
        currentLevel = levels.selectedLevel;
        currentLevelIndex = levels.selectedLevelIndex;
        var camera = Camera.FindMain(Engine);
        camera?.GetComponent<TQVehicleControl>()?.hideControls();
        camera?.GetComponent<ZKCameraAnimator>()?.startAnimationAtIndex(currentLevelIndex);
        startLevel();
        ZKAudioManager.instance?.playBGM(2);
        // The HUD's panels that first show while driving (the parking progress, the reversing camera)
        // get their meshes as the level starts, not when they appear.
        Engine.Systems.GetOrAdd<Platform.Ui.UiSystem>().PrepareMeshes();
        // So do the level's parts that show only later (a bay's glow, a rack bar): their meshes, textures
        // and drawing state are made before the drive, hidden or not.
        Engine.Graphics.MakeAhead(SceneObject.Scene);
    }

    /// <summary>Where a revive puts the vehicle: the last checkpoint passed, else the level's spawn point.</summary>
    private Transform RevivePoint() =>
        CheckpointHandler.lastCheckpoint is { IsAlive: true } checkpoint ? checkpoint.Transform : levelData[currentLevelIndex].playerSpawn!.Transform;

    private Template SelectedTemplate()
    {
        // A stored selection outside the template list (an older save, a removed car) drives the first car.
        var selected = ZKInGameItemsManager.instance?.selectedItem ?? 0;
        return playerCars[(uint)selected < (uint)playerCars.Length ? selected : 0];
    }

    /// <summary>By tag: while the scene starts, the camera may not be enabled (and known as the main camera) yet.</summary>
    private VehicleCameraController? MainCameraController() =>
        (Camera.FindMain(Engine)?.SceneObject ?? FindWithTag(Camera.MainCameraTag))?.GetComponent<VehicleCameraController>();

    /// <summary>The elapsed time is kept when the level has no best time yet or when it beats the stored one.</summary>
    private void RecordBestTime()
    {
        var elapsed = timeLimit - remainingSeconds;
        var best = currentLevel!.bestTime;
        if (best == 0 || elapsed < best)
        {
            currentLevel.bestTime = elapsed;
        }
    }

    /// <summary>The time and the lives, as the clock's tick shows them.</summary>
    private void ShowClock()
    {
        if (timerText is not null)
        {
            timerText.Value = ClockText(remainingSeconds / 60, remainingSeconds % 60);
        }

        for (var i = 0; i < damageIcons.Length; i++)
        {
            var icon = damageIcons[i];
            if (icon is not null && icon.Color.A > 0)
            {
                icon.Sprite = i < remainingLives ? tick : cross;
            }
        }
    }

    private void LogEnd(LevelEnd how)
    {
        var level = currentLevelIndex + 1;
        var taken = timeLimit - remainingSeconds;
        Log.Info(how switch
        {
            LevelEnd.Parked => string.Create(CultureInfo.InvariantCulture, $"Level {level} ended: parked after {taken} s with {remainingLives} lives left"),
            LevelEnd.OutOfTime => string.Create(CultureInfo.InvariantCulture, $"Level {level} ended: out of time after {taken} s"),
            LevelEnd.OutOfLives => string.Create(CultureInfo.InvariantCulture, $"Level {level} ended: out of lives after {taken} s"),
            LevelEnd.Exploded => string.Create(CultureInfo.InvariantCulture, $"Level {level} ended: the car exploded after {taken} s"),
            _ => string.Create(CultureInfo.InvariantCulture, $"Level {level} ended: failed after {taken} s"),
        });
    }

    private void SendProgression(ProgressionStatus status) =>
        GameRuntime.Analytics?.ProgressionEvent(status, "Level", ZKLevelManager.instance!.selectedLevelIndex.ToString(CultureInfo.InvariantCulture), null, 0);

    /// <summary>The clock's text, made once per value shown: the clock ticks every second of every level.</summary>
    private static string ClockText(int minutes, int seconds)
    {
        var total = (minutes * 60) + seconds;
        if (minutes < 0 || seconds < 0 || total >= ClockTexts.Length)
        {
            return TwoDigits(minutes) + ":" + TwoDigits(seconds);
        }

        return ClockTexts[total] ??= TwoDigits(minutes) + ":" + TwoDigits(seconds);
    }

    private static string TwoDigits(int value) => value <= 9 ? "0" + value.ToString(CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture);
}
