using Curbside.Hosting;
using Curbside.Platform.Audio;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Platform.Vehicles;
using Curbside.Progression;
using Curbside.Ui;

namespace Curbside.Driving;

/// <summary>
/// The driving aids of the game screen, each switched by its own stored setting (on unless switched
/// off, read again every frame so the settings popup acts at once): the speed and gear readouts, the
/// guide lines, the parking sensors with their bars and beeps, and the reversing camera's picture. It
/// gives the player's car (found through the driving input, again after a revive) the parts that ride
/// on it and shows their results on the screen's widgets; while the controls are hidden (the
/// fly-through, a lift) or the car is gone, nothing shows.
/// <para>Per frame it allocates nothing: the speed's text comes from a table, filled once per number,
/// and widgets are written only when what they show changes.</para>
/// </summary>
public sealed class DrivingAids : Behaviour
{
    public const string GuideLinesName = "Guide Lines";
    public const string SensorsName = "Parking Sensors";
    public const string ReversingCameraName = "Reversing Camera";

    /// <summary>The reversing picture stays this long, s, after the car stops reversing (no flicker at the turn).</summary>
    public const float ReverseHold = 0.8f;

    private static readonly string[] Numbers = new string[1000];

    private SceneObject? _car;
    private VehicleController? _vehicle;
    private GuideLines? _lines;
    private ProximitySensors? _sensors;
    private ReversingCamera? _camera;
    private RenderTexture? _picture;
    private int _shownSpeed = -1;
    private int _shownGear = -1;
    private float _sinceReversing = float.MaxValue;

    public Text? speedText;

    /// <summary>The letters P, R and D, in that order.</summary>
    public Text[] gearLetters = [];

    public Color gearLit = new(1f, 0.77f, 0.2f);

    public Color gearUnlit = new(0.30f, 0.36f, 0.48f);

    public RectTransform? readouts;

    public RectTransform? sensorPanel;

    /// <summary>[end, sector, band], as <see cref="ProximitySensors"/> numbers them.</summary>
    public Image[,,]? sensorBars;

    public RectTransform? reverseView;

    public RawImage? reversePicture;

    public AudioClip? beep;

    /// <summary>Shows the reversing camera and the guide lines whether or not the car reverses (a bench measures their cost so).</summary>
    public bool forceReversing;

    /// <summary>Gear letters: 0 P (standing), 1 R, 2 D.</summary>
    public int ShownGear => _shownGear;

    public GuideLines? Lines => _lines;

    public ProximitySensors? Sensors => _sensors;

    public ReversingCamera? Camera => _camera;

    public static bool IsOn(string key) => GameRuntime.Store.GetInt(key, 1) != 0;

    /// <summary>The gear a driver would read: P standing still with nothing asked, R reversing, D otherwise.</summary>
    public static int GearOf(VehicleController car)
    {
        ArgumentNullException.ThrowIfNull(car);
        if (car.IsReversing)
        {
            return 1;
        }

        return MathF.Abs(car.SpeedKmh) < 0.5f && car.DriveThrottle <= 0 && car.ThrottleInput == 0 ? 0 : 2;
    }

    /// <summary>Whole km/h as text, from a table (each number made once).</summary>
    public static string SpeedLabel(int kmh)
    {
        var n = Math.Clamp(kmh, 0, Numbers.Length - 1);
        return Numbers[n] ??= n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        var control = TQVehicleControl.instance;
        var carObject = control is { IsAlive: true } ? control.player : null;
        if (!ReferenceEquals(carObject, _car) || (_car is not null && !_car.IsAlive))
        {
            Attach(carObject is { IsAlive: true } ? carObject : null);
        }

        var car = _vehicle is { IsAlive: true, Enabled: true } v && !control!.controlsHidden ? v : null;
        var readoutsOn = car is not null && IsOn(StoreKeys.AssistReadouts);
        var linesOn = car is not null && IsOn(StoreKeys.AssistGuideLines);
        var sensorsOn = car is not null && IsOn(StoreKeys.AssistSensors);
        var cameraOn = car is not null && IsOn(StoreKeys.AssistReverseCamera);

        SetActive(readouts, readoutsOn);
        if (readoutsOn)
        {
            ShowReadouts(car!);
        }

        if (_lines is not null)
        {
            if (_lines.Enabled != linesOn)
            {
                _lines.Enabled = linesOn;
            }

            _lines.forced = forceReversing;
        }

        if (_sensors is not null && _sensors.Enabled != sensorsOn)
        {
            _sensors.Enabled = sensorsOn;
        }

        ShowSensors(sensorsOn);

        _sinceReversing = car is { IsReversing: true } ? 0f : _sinceReversing + Time.DeltaTime;
        var reversing = cameraOn && (forceReversing || _sinceReversing < ReverseHold);
        if (_camera is not null)
        {
            _camera.On = reversing;
        }

        SetActive(reverseView, reversing);
    }

    private void Attach(SceneObject? carObject)
    {
        _car = carObject;
        _vehicle = carObject?.GetComponent<VehicleController>();
        _lines = null;
        _sensors = null;
        _camera = null;
        if (carObject is null || _vehicle is null)
        {
            return;
        }

        // The parts stay on the car (a revived car is a new one and gets its own).
        _lines = carObject.Transform.Find(GuideLinesName)?.SceneObject.GetComponent<GuideLines>()
            ?? carObject.CreateChild(GuideLinesName).AddComponent(new GuideLines { vehicle = _vehicle });
        _sensors = carObject.Transform.Find(SensorsName)?.SceneObject.GetComponent<ProximitySensors>();
        if (_sensors is null)
        {
            var holder = carObject.CreateChild(SensorsName);
            var source = holder.AddComponent(new AudioSource { PlayOnAwake = false });
            _sensors = holder.AddComponent(new ProximitySensors { vehicle = _vehicle, beeper = source, beep = beep, effectsVolume = EffectsVolume });
        }

        _picture ??= new RenderTexture(ReversingCamera.PictureWidth, ReversingCamera.PictureHeight, "reversing camera");
        _camera = carObject.Transform.Find(ReversingCameraName)?.SceneObject.GetComponent<ReversingCamera>()
            ?? carObject.CreateChild(ReversingCameraName).AddComponent(new ReversingCamera { vehicle = _vehicle, picture = _picture });
        if (reversePicture is not null)
        {
            reversePicture.Texture = _camera.Picture;
        }
    }

    private static float EffectsVolume() => ZKAudioManager.sfxVolume;

    private void ShowReadouts(VehicleController car)
    {
        var kmh = (int)MathF.Round(MathF.Abs(car.SpeedKmh));
        if (kmh != _shownSpeed && speedText is not null)
        {
            _shownSpeed = kmh;
            speedText.Value = SpeedLabel(kmh);
        }

        var gear = GearOf(car);
        if (gear != _shownGear)
        {
            _shownGear = gear;
            for (var i = 0; i < gearLetters.Length; i++)
            {
                gearLetters[i].Color = i == gear ? gearLit : gearUnlit;
            }
        }
    }

    private void ShowSensors(bool on)
    {
        var sensors = _sensors;
        var any = false;
        if (on && sensors is not null)
        {
            for (var end = 0; end < 2 && !any; end++)
            {
                any = !float.IsPositiveInfinity(sensors.Nearest(end, out _));
            }
        }

        SetActive(sensorPanel, any);
        if (!any || sensorBars is null)
        {
            return;
        }

        for (var end = 0; end < 2; end++)
        {
            for (var sector = 0; sector < ProximitySensors.Sectors; sector++)
            {
                var lit = ProximitySensors.BandsLit(sensors!.Gap(end, sector));
                for (var band = 0; band < 3; band++)
                {
                    // The colour of the closest band lit colours the whole sector, as a car's display does.
                    sensorBars[end, sector, band].Color = band < lit ? ProximitySensors.BandColors[lit - 1] : ProximitySensors.Unlit;
                }
            }
        }
    }

    private static void SetActive(RectTransform? rt, bool on)
    {
        if (rt is not null && rt.SceneObject.ActiveSelf != on)
        {
            rt.SceneObject.SetActive(on);
        }
    }
}
