using Curbside.Cameras;
using Curbside.Objectives;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Platform.Vehicles;
using Curbside.Play;
using Curbside.Ui;

namespace Curbside.Replay;

/// <summary>
/// Plays the run just won back from the win card: a copy of the car drives the recorded poses while
/// the player scrubs the timeline, plays and pauses, and looks around with the free camera. The level
/// stays over (its clock stopped), so everything here runs on real time. Back puts the camera, the car
/// and the win card back as they were.
/// </summary>
public sealed class ReplayDirector : Behaviour
{
    public ZKGameplayManager? game;

    public LevelResultKeeper? results;

    public GhostCar? ghost;

    /// <summary>The replay's controls: hidden until a replay opens.</summary>
    public RectTransform? screen;

    public Slider? timeline;

    public Text? clock;

    public Text? playLabel;

    /// <summary>
    /// The driving screen the replay's controls sit on: its other parts (pedals, clock, pause) are hidden
    /// while the replay is open, so the back key closes the replay instead of pausing the level.
    /// </summary>
    public RectTransform? hud;

    /// <summary>The Play/Pause button's icon, which shows what a press does.</summary>
    public Image? playIcon;

    public Sprite? playSprite;

    public Sprite? pauseSprite;

    public ReplayCamera? freeCamera;

    /// <summary>Seconds into the replayed run.</summary>
    public float time;

    public bool playing;

    private readonly List<MeshRenderer> _hiddenRenderers = [];
    private Driving.DrivingAids? _aids;
    private readonly List<SceneObject> _hiddenHud = [];
    private PoseSample[] _samples = [];
    private SceneObject? _car;
    private int _popup = -1;
    private bool _followWasOn;
    private bool _successWasOn;
    private int _shownSecond = -1;

    public bool IsOpen => _car is not null;

    /// <summary>The length of the replayed run in seconds.</summary>
    public float Duration => _samples.Length > 0 ? _samples[^1].Time : 0f;

    /// <summary>The replay's car, while a replay is open.</summary>
    public SceneObject? Car => _car;

    public void open()
    {
        if (IsOpen || results is null || results.lastRun.Length < 2 || game?.instantiatedPlayer is not { IsAlive: true } player)
        {
            return;
        }

        _samples = results.lastRun;
        var canvas = ZKGlobalCanvasManager.instance;
        _popup = ShownPopup(canvas);
        canvas?.hideAllPopups();

        _car = SceneObject.CreateChild("Replay Car");
        CarLook.Copy(player, _car, null);
        _hiddenRenderers.Clear();
        foreach (var r in player.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Enabled)
            {
                r.Enabled = false;
                _hiddenRenderers.Add(r);
            }
        }

        if (ghost is not null)
        {
            ghost.hidden = true;
        }

        var camera = Camera.FindMain(Engine);
        if (camera?.GetComponent<VehicleCameraController>() is { } follow)
        {
            _followWasOn = follow.Enabled;
            follow.Enabled = false;
        }

        if (camera?.GetComponent<ParkedSuccessfulAnimation>() is { } success)
        {
            _successWasOn = success.Enabled;
            success.Enabled = false;
        }

        HideHud();
        // The driving aids would show their readouts again over the replay (they follow the car, not the HUD).
        _aids = FindObjectOfType<Driving.DrivingAids>() is { Enabled: true } aids ? aids : null;
        if (_aids is not null)
        {
            _aids.Enabled = false;
        }

        screen?.SceneObject.SetActive(true);
        if (timeline is not null)
        {
            timeline.MinValue = 0;
            timeline.MaxValue = Math.Max(Duration, 0.01f);
        }

        seek(0f);
        playing = true;
        ShowPlaying();
        if (freeCamera is not null)
        {
            freeCamera.target = _car.Transform;
            freeCamera.lookFromBehind();
            freeCamera.Enabled = true;
        }
    }

    public void close()
    {
        if (!IsOpen)
        {
            return;
        }

        playing = false;
        Destroy(_car);
        _car = null;
        foreach (var r in _hiddenRenderers)
        {
            if (r.IsAlive)
            {
                r.Enabled = true;
            }
        }

        _hiddenRenderers.Clear();
        if (ghost is not null)
        {
            ghost.hidden = false;
        }

        if (freeCamera is not null)
        {
            freeCamera.Enabled = false;
        }

        var camera = Camera.FindMain(Engine);
        if (camera?.GetComponent<VehicleCameraController>() is { } follow)
        {
            follow.Enabled = _followWasOn;
        }

        if (camera?.GetComponent<ParkedSuccessfulAnimation>() is { } success)
        {
            success.Enabled = _successWasOn;
        }

        screen?.SceneObject.SetActive(false);
        foreach (var part in _hiddenHud)
        {
            if (part.IsAlive)
            {
                part.SetActive(true);
            }
        }

        _hiddenHud.Clear();
        if (_aids is { IsAlive: true })
        {
            _aids.Enabled = true;
        }

        _aids = null;
        if (_popup >= 0)
        {
            ZKGlobalCanvasManager.instance?.showPopup(_popup);
        }
    }

    public void togglePlay()
    {
        if (!IsOpen)
        {
            return;
        }

        // Played to the end, Play starts over.
        if (!playing && time >= Duration)
        {
            seek(0f);
        }

        playing = !playing;
        ShowPlaying();
    }

    /// <summary>Puts the replay at <paramref name="seconds"/> (the timeline's drag calls it).</summary>
    public void seek(float seconds)
    {
        time = Math.Clamp(float.IsFinite(seconds) ? seconds : 0f, 0f, Duration);
        Apply();
    }

    protected override void Awake()
    {
        timeline?.OnValueChanged.AddListener(seek);
    }

    protected override void Update()
    {
        if (!IsOpen)
        {
            return;
        }

        if (playing)
        {
            time += Time.UnscaledDeltaTime;
            if (time >= Duration)
            {
                time = Duration;
                playing = false;
                ShowPlaying();
            }

            Apply();
        }
    }

    private void Apply()
    {
        if (_car is null)
        {
            return;
        }

        var pose = PoseSample.At(_samples, time);
        _car.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        timeline?.SetValueWithoutNotify(time);
        var second = (int)time;
        if (clock is not null && second != _shownSecond)
        {
            // A new text once a second, not every frame.
            _shownSecond = second;
            clock.Value = Scenes.Game.ResultPanel.Clock(second) + " / " + Scenes.Game.ResultPanel.Clock((int)MathF.Ceiling(Duration));
        }
    }

    private void ShowPlaying()
    {
        if (playLabel is not null)
        {
            playLabel.Value = playing ? "Pause" : "Play";
        }

        if (playIcon is not null)
        {
            playIcon.Sprite = playing ? pauseSprite : playSprite;
        }
    }

    private void HideHud()
    {
        _hiddenHud.Clear();
        if (hud is null)
        {
            return;
        }

        foreach (var child in hud.Transform.Children)
        {
            var part = child.SceneObject;
            if (part.ActiveSelf && (screen is null || part != screen.SceneObject))
            {
                part.SetActive(false);
                _hiddenHud.Add(part);
            }
        }
    }

    private static int ShownPopup(ZKGlobalCanvasManager? canvas)
    {
        if (canvas is null)
        {
            return -1;
        }

        for (var i = 0; i < canvas.popupPanels.Length; i++)
        {
            if (canvas.popupPanels[i]?.panel is { } panel && panel.SceneObject.ActiveSelf)
            {
                return i;
            }
        }

        return -1;
    }
}
