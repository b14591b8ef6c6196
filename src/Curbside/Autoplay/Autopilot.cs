using System.Numerics;
using Curbside.Driving;
using Curbside.Platform.Input;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Platform.Vehicles;
using Curbside.Play;

namespace Curbside.Autoplay;

/// <summary>
/// Plays the level by itself (<c>--autoplay</c>) through the same driving entries the on-screen controls
/// use: it waits out the fly-through, follows the level file's route to the bay, stops inside it, and
/// presses the Park button when it appears. It steers as the player's control type asks: the arrows'
/// entries, a finger on the on-screen wheel, or the tilt of the "device", the last two through the
/// engine's injected input, so the wheel and the driving component take them as a player's.
/// </summary>
public sealed class Autopilot : Behaviour
{
    /// <summary>Below this the autopilot lets go of the wheel rather than hold it nearly straight.</summary>
    private const float StraightSteer = 0.03f;

    /// <summary>The way to the bay, the last point its centre.</summary>
    public Vector3[] route = [];

    /// <summary>Cruising speed on the open road, metres per second.</summary>
    public float cruiseSpeed = 12f;

    /// <summary>Braking the autopilot plans with, metres per second squared (kept gentle).</summary>
    public float planBraking = 2.2f;

    private int _next;
    private float _steerDebt;
    private float _stuckFor;
    private float _reverseFor;
    private bool _handbrakeSet;
    private ZKGameplayManager? _game;
    private WheelHand? _hand;
    private bool _steered;
    private float _sceneTime;
    private float _drivingTime;
    private float _endedFor;
    private bool _parkShotTaken;
    private int _shotsTaken;

    /// <summary>Where to save the screenshots of the run; none saves none.</summary>
    public string? shotsFolder;

    /// <summary>Ends the run a second after the level has ended, or with screenshots once the last one is saved.</summary>
    public bool quitAtEnd;

    /// <summary>What the autopilot is doing, for the log and tests.</summary>
    public AutopilotPhase Phase { get; private set; } = AutopilotPhase.WaitingForStart;

    protected override void Update()
    {
        // Found once: a search of the scene every frame would cost more than the driving.
        var game = _game is { IsAlive: true } ? _game : _game = FindObjectOfType<ZKGameplayManager>();
        var control = TQVehicleControl.instance;
        if (game is null || control is null || !control.IsAlive || route.Length == 0)
        {
            return;
        }

        _sceneTime += Time.UnscaledDeltaTime;
        if (Phase != AutopilotPhase.WaitingForStart && Curbside.Ui.ZKGlobalCanvasManager.instance?.popupParent is { } popups && popups.SceneObject.ActiveInHierarchy)
        {
            // The level is over: keep the result on screen a moment, photograph it, then stop if asked.
            Phase = AutopilotPhase.Done;
            _endedFor += Time.UnscaledDeltaTime;
            if (_endedFor > 1.5f)
            {
                Shot(4, "result");
            }

            // With screenshots the run waits until the window has saved the last one (it does so after
            // drawing the frame that asked for it); without, a second of the result is enough.
            var finished = shotsFolder is null ? _endedFor > 1f : Taken(4) && Engine.Screen.PendingScreenshot is null;
            if (quitAtEnd && finished)
            {
                Engine.Application.Quit();
            }

            return;
        }

        if (_sceneTime > 2.2f && Phase == AutopilotPhase.WaitingForStart)
        {
            Shot(1, "fly-through");
        }

        if (Phase == AutopilotPhase.WaitingForStart)
        {
            // The clock starts when the fly-through has faded back to the road.
            if (game.timerPaused)
            {
                return;
            }

            Phase = AutopilotPhase.Driving;
            Log.Info("Autopilot: driving");
        }

        if (Phase == AutopilotPhase.Done || control.player is not { } car || car.GetComponent<VehicleController>() is not { } vc || !vc.Enabled)
        {
            return;
        }

        if (Phase == AutopilotPhase.Parking)
        {
            Hold(control);
            PressPark(game);
            return;
        }

        if (control.controlsHidden)
        {
            // Carried by a lift: hands off until the controls come back.
            _stuckFor = 0;
            return;
        }

        _drivingTime += Time.DeltaTime;
        if (_drivingTime > 3f)
        {
            Shot(2, "driving");
        }

        Drive(control, car.Transform, vc);
    }

    /// <summary>Asks the window for screenshot <paramref name="number"/> once; headless hosts ignore it.</summary>
    private void Shot(int number, string name)
    {
        if (shotsFolder is null || Taken(number))
        {
            return;
        }

        _shotsTaken |= 1 << number;
        var path = System.IO.Path.Combine(shotsFolder, number.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-" + name + ".png");
        Engine.Screen.RequestScreenshot(path);
        Log.Info("Autopilot: screenshot " + path);
    }

    private bool Taken(int number) => (_shotsTaken & (1 << number)) != 0;

    private void Drive(TQVehicleControl control, Transform car, VehicleController vc)
    {
        var position = Flat(car.Position);
        var forward = Flat(car.Forward);
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var speed = vc.Speed;
        var last = route.Length - 1;
        AfterPutDown(position);

        // Aim a little ahead: move on once the next point is within the look-ahead (but never past a
        // lift's platform, which the car must drive onto).
        var lookAhead = Math.Clamp(3.5f + (MathF.Abs(speed) * 0.7f), 4f, 11f);
        while (_next < last && !OnLift(_next) && Vector3.Distance(position, route[_next]) < lookAhead)
        {
            _next++;
        }

        var bay = route[last];
        var toBay = bay - position;
        var remaining = Vector3.Distance(position, route[_next]);
        for (var i = _next; i < last && !OnLift(i); i++)
        {
            remaining += Vector3.Distance(route[i], route[i + 1]);
        }

        if (_next == last && toBay.Length() < 0.9f && MathF.Abs(speed) < 0.25f)
        {
            Phase = AutopilotPhase.Parking;
            control.VelocityInput(0);
            Steer(control, 0f);
            Log.Info("Autopilot: in the bay");
            return;
        }

        var aim = route[_next] - position;
        var heading = SignedAngle(forward, aim);
        var ahead = Vector3.Dot(toBay, forward);

        if (_reverseFor > 0)
        {
            // Backing out of a jam: reverse with the wheels the other way.
            _reverseFor -= Time.DeltaTime;
            control.VelocityInput(speed < -2.5f ? 0 : -1);
            Steer(control, heading > 0 ? -1f : 1f);
            return;
        }

        int throttle;
        float steer;
        if (_next == last && ahead < 0 && toBay.Length() < 6f)
        {
            // Rolled past the bay's centre: creep back to it, steering as a reversing driver does.
            steer = -Math.Clamp(SignedAngle(-forward, -toBay) / 25f, -1f, 1f);
            throttle = speed < -1.2f ? 0 : speed > 0.3f ? -1 : Pulse(-1);
        }
        else
        {
            var target = MathF.Min(cruiseSpeed, MathF.Sqrt(2f * planBraking * MathF.Max(remaining - 0.4f, 0f)));
            if (MathF.Abs(heading) > 20f)
            {
                target = MathF.Min(target, 6.5f);
            }

            target = MathF.Max(target, remaining > 0.6f ? 1.2f : 0f);
            if (GiveWay(position, forward, speed))
            {
                target = 0f;
            }
            throttle = speed < target - 0.4f ? 1 : speed > target + 0.6f ? -1 : 0;
            if (throttle == -1 && speed < 0.4f)
            {
                throttle = 0;
            }

            steer = Math.Clamp(heading / 18f, -1f, 1f);
        }

        control.VelocityInput(throttle);
        Steer(control, steer);
        Unstick(speed, throttle);
    }

    /// <summary>
    /// Steers with whatever the player chose: the arrows pressed for the right share of frames, a finger
    /// turning the on-screen wheel (let go to run straight, so it springs back), or the device tilted,
    /// no further than the tilt keys go, for the driving component to follow at its own pace.
    /// </summary>
    private void Steer(TQVehicleControl control, float steer)
    {
        _steered = true;
        var type = TQVehicleControl.controlType;
        // The player may change the control type at any time: nothing stays on the control left behind.
        if (type != ControlType.Wheel)
        {
            _hand?.Release();
        }

        if (type != ControlType.Tilt)
        {
            Input.Injected.Tilt = null;
        }

        switch (type)
        {
            case ControlType.Wheel when control.steeringWheel is { } wheel:
                _hand ??= new WheelHand(Input.Injected);
                // Let go to run straight; take hold again only for a clear turn, not to chatter about the edge.
                if (MathF.Abs(steer) < (_hand.IsTouching ? StraightSteer : 2f * StraightSteer))
                {
                    _hand.Release();
                }
                else
                {
                    _hand.Steer(wheel, steer * wheel.maximumSteeringAngle);
                }

                break;
            case ControlType.Tilt:
                Input.Injected.Tilt = DeviceTilt.FromXY(new Vector2(Math.Clamp(steer, -DeviceTilt.KeyTilt, DeviceTilt.KeyTilt), 0f));
                break;
            default:
                control.SteerInput(Modulate(steer));
                break;
        }
    }

    /// <summary>A frame without steering lets go of the wheel and gives the tilt back to the device.</summary>
    protected override void LateUpdate()
    {
        if (!_steered)
        {
            LetGo();
        }

        _steered = false;
    }

    protected override void OnDisable() => LetGo();

    private void LetGo()
    {
        _hand?.Release();
        Input.Injected.Tilt = null;
    }

    /// <summary>Turns a steering amount into the arrows' -1, 0, 1, pressed for the right share of frames.</summary>
    private int Modulate(float steer)
    {
        _steerDebt += steer;
        var press = _steerDebt >= 0.5f ? 1 : _steerDebt <= -0.5f ? -1 : 0;
        _steerDebt -= press;
        return press;
    }

    /// <summary>Every other frame: half throttle from an on-off pedal.</summary>
    private int Pulse(int direction) => (Time.FrameCount & 1) == 0 ? direction : 0;

    private void Unstick(float speed, int throttle)
    {
        _stuckFor = throttle == 1 && MathF.Abs(speed) < 0.3f ? _stuckFor + Time.DeltaTime : 0f;
        if (_stuckFor > 2.5f)
        {
            _stuckFor = 0;
            _reverseFor = 1.4f;
            Log.Info("Autopilot: stuck, backing up");
        }
    }

    /// <summary>Stands still in the bay: pedals off and the handbrake on, once.</summary>
    private void Hold(TQVehicleControl control)
    {
        control.VelocityInput(0);
        Steer(control, 0f);
        if (!_handbrakeSet)
        {
            _handbrakeSet = true;
            control.HandBrake(true);
        }
    }

    private void PressPark(ZKGameplayManager game)
    {
        var button = FindParkButton();
        if (button is { IsActiveAndEnabled: true } && shotsFolder is not null && !_parkShotTaken)
        {
            // Photograph the bay with the button showing, and press it on the next frame.
            _parkShotTaken = true;
            Shot(3, "bay");
            return;
        }

        if (button is { IsActiveAndEnabled: true })
        {
            Log.Info("Autopilot: park");
            button.Press();
            Phase = AutopilotPhase.Done;
        }
        else if (game.timerPaused && Phase == AutopilotPhase.Parking && button is null)
        {
            // A spot without a button wins by itself; nothing to press.
            Phase = AutopilotPhase.Done;
        }
    }

    private Button? FindParkButton()
    {
        foreach (var spot in FindObjectsOfType<Objectives.ParkingHandler>())
        {
            if (spot.IsActiveAndEnabled)
            {
                return spot.parkingButton;
            }
        }

        return null;
    }

    // ---- crossing traffic ----

    private Driving.TrafficCar[]? _traffic;
    private bool _waiting;
    private float _clearFor;

    /// <summary>
    /// Whether to wait for crossing traffic: a traffic car that, both going on as they are, would come
    /// within 5 m of the car in the next 4 s. Waiting, the car is taken to move off at 2.5 m/s, so it
    /// sets off only once the way is clear for that. Once the car is in a traffic lane it never waits
    /// (stopping there would leave it in the way): it drives on across.
    /// </summary>
    private bool GiveWay(Vector3 position, Vector3 forward, float speed)
    {
        _traffic ??= [.. FindObjectsOfType<Driving.TrafficCar>().Where(t => t.IsActiveAndEnabled)];
        var pace = MathF.Max(speed, 2.5f);
        var wait = false;
        var inLane = false;
        foreach (var car in _traffic)
        {
            var at = Flat(car.Transform.Position);
            var heading = Flat(car.Transform.Forward);
            // Only cars crossing the car's way, near enough to matter.
            if (!car.IsAlive || heading.LengthSquared() < 1e-6f || Vector3.Distance(at, position) > 45f)
            {
                continue;
            }

            heading = Vector3.Normalize(heading);
            if (MathF.Abs(Vector3.Dot(heading, forward)) > 0.7f)
            {
                continue;
            }

            var offset = position - at;
            inLane |= MathF.Abs((heading.X * offset.Z) - (heading.Z * offset.X)) < 3.2f;
            for (var t = 0f; t <= 4f && !wait; t += 0.25f)
            {
                wait = Vector3.Distance(position + (forward * pace * t), at + (heading * car.speed * t)) < 5f;
            }
        }

        // Set off once the way has stayed clear for a moment, not at the first frame it looks so.
        _clearFor = wait ? 0f : _clearFor + Time.DeltaTime;
        var waiting = !inLane && (wait || (_waiting && _clearFor < 0.5f));
        if (waiting != _waiting)
        {
            _waiting = waiting;
            Log.Info(waiting ? "Autopilot: giving way" : "Autopilot: the way is clear");
        }

        return waiting;
    }

    // ---- car lifts ----

    private Objectives.RampTrigger[]? _lifts;
    private Vector3 _lastPosition;
    private bool _placed;

    /// <summary>
    /// Whether route point <paramref name="index"/> is the platform of a lift that has not taken the car yet:
    /// the autopilot drives onto it and slows for it as for the end of the route, since the lift takes over there.
    /// </summary>
    private bool OnLift(int index)
    {
        // Found once the level is under way: only the played level's lifts are active.
        _lifts ??= [.. FindObjectsOfType<Objectives.RampTrigger>().Where(r => r.IsActiveAndEnabled)];
        foreach (var lift in _lifts)
        {
            if (lift.player is null && Vector3.Distance(Flat(lift.Transform.Position), route[index]) < 1.5f)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>After a lift has put the car down somewhere else, the route carries on from the point nearest to it.</summary>
    private void AfterPutDown(Vector3 position)
    {
        if (_placed && Vector3.Distance(position, _lastPosition) > 4f)
        {
            var nearest = _next;
            for (var i = _next; i < route.Length; i++)
            {
                if (Vector3.Distance(position, route[i]) < Vector3.Distance(position, route[nearest]))
                {
                    nearest = i;
                }
            }

            _next = nearest;
            _stuckFor = 0;
            _reverseFor = 0;
            Log.Info("Autopilot: put down, on from route point " + nearest.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        _lastPosition = position;
        _placed = true;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Degrees from <paramref name="from"/> to <paramref name="to"/> about +y, positive to the right.</summary>
    private static float SignedAngle(Vector3 from, Vector3 to)
    {
        var cross = (from.Z * to.X) - (from.X * to.Z);
        var dot = (from.X * to.X) + (from.Z * to.Z);
        return MathF.Atan2(cross, dot) * (180f / MathF.PI);
    }
}

/// <summary>The autopilot's progress through a level.</summary>
public enum AutopilotPhase
{
    WaitingForStart,
    Driving,
    Parking,
    Done,
}
