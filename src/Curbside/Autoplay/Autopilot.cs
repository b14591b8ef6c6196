using System.Numerics;
using Curbside.Driving;
using Curbside.Platform.Input;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Platform.Vehicles;
using Curbside.Hosting;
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

    /// <summary>
    /// One flag per route point: the leg that ends at that point is driven backwards. The autopilot stops
    /// at the last point before a change of direction, then sets off the other way.
    /// </summary>
    public bool[] reversing = [];

    /// <summary>Cruising speed on the open road, metres per second; a lower value makes a careful driver of it (it never goes faster).</summary>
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
    private float _slowReverseFor;
    private DrivingAids? _aids;

    /// <summary>The first of the reversing pictures' numbers (9, 10, 11: after the run's own pictures).</summary>
    public const int ReversingShot = 9;
    private int _shotsTaken;
    private Replay.ReplayDirector? _replay;
    private Replay.GhostCar? _ghost;
    private bool _showGhostAgain;
    private bool _replayDone;
    private float _replayFor;

    /// <summary>Seconds of driving before the ghost is photographed, and of replay before the replay is.</summary>
    private const float GhostShotAfter = 5f;
    private const float ReplayShotAfter = 2.5f;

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
        if (_replay is not null || (Phase != AutopilotPhase.WaitingForStart && Curbside.Ui.ZKGlobalCanvasManager.instance?.popupParent is { } popups && popups.SceneObject.ActiveInHierarchy))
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
            var finished = shotsFolder is null ? _endedFor > 1f : Taken(4) && Engine.Screen.PendingScreenshot is null && !WatchReplay();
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

        if (_showGhostAgain && Engine.Screen.PendingScreenshot is null && _ghost is { IsAlive: true } shown)
        {
            shown.hidden = false;
            _showGhostAgain = false;
        }

        _drivingTime += Time.DeltaTime;
        if (_drivingTime > 3f)
        {
            Shot(2, "driving");
        }

        PhotographGhost(car.Transform);
        ReversingShots(vc);

        Drive(control, car.Transform, vc);
    }

    /// <summary>Pictures of the driving aids at work: up to three, each after a spell of slow reversing.</summary>
    private void ReversingShots(VehicleController vc)
    {
        _slowReverseFor = vc.IsReversing && MathF.Abs(vc.SpeedKmh) < 9f ? _slowReverseFor + Time.DeltaTime : Math.Min(_slowReverseFor, 0f);
        if (_slowReverseFor < 1.2f || Taken(ReversingShot + 2))
        {
            return;
        }

        var next = Taken(ReversingShot) ? Taken(ReversingShot + 1) ? ReversingShot + 2 : ReversingShot + 1 : ReversingShot;
        // The last one waits until the sensors see something close behind.
        var aids = _aids is { IsAlive: true } ? _aids : _aids = FindObjectOfType<DrivingAids>();
        if (next == ReversingShot + 2 && aids?.Sensors is { } sensors && !(sensors.Nearest(ProximitySensors.Rear, out _) < 1.2f))
        {
            return;
        }

        Shot(next, "reversing");
        _slowReverseFor = -1.5f;
    }

    /// <summary>
    /// The ghost of the best run, once it is clear of the car (racing itself, it drives inside it); and
    /// as soon as that picture is saved, the same view with the ghost hidden, so a test can tell the
    /// ghost from the rest of the picture.
    /// </summary>
    private void PhotographGhost(Transform car)
    {
        if (shotsFolder is null || Taken(7) || _drivingTime < GhostShotAfter)
        {
            return;
        }

        var ghost = _ghost is { IsAlive: true } known ? known : _ghost = FindObjectOfType<Replay.GhostCar>();
        if (ghost?.Body is not { } body)
        {
            return;
        }

        if (!Taken(6))
        {
            if (Vector3.Distance(body.Transform.Position, car.Position) is > 3f and < 8f)
            {
                Shot(6, "ghost");
            }

            return;
        }

        if (Engine.Screen.PendingScreenshot is null)
        {
            ghost.hidden = true;
            Shot(7, "ghost-hidden");
            _showGhostAgain = true;
        }
    }

    /// <summary>
    /// After the win card's picture: press Replay (unless an advert covers the card), let the replay
    /// run a while, photograph it with its timeline, and go back to the card. True while that is under way.
    /// </summary>
    private bool WatchReplay()
    {
        if (_replayDone)
        {
            return false;
        }

        if (_replay is null)
        {
            var card = FindObjectOfType<Scenes.Game.ResultPanel>() is { } shown && shown.replayButton is { ActiveInHierarchy: true } button ? button.GetComponent<Button>() : null;
            if (card is null || (GameRuntime.Ads as Platform.Services.BuiltInAdNetwork)?.CoversScreen == true)
            {
                _replayDone = true;
                return false;
            }

            Log.Info("Autopilot: replay");
            card.Press();
            _replay = FindObjectOfType<Replay.ReplayDirector>();
            _replayFor = 0;
            if (_replay is not { IsOpen: true })
            {
                _replay = null;
                _replayDone = true;
                return false;
            }

            return true;
        }

        _replayFor += Time.UnscaledDeltaTime;
        if (_replayFor > ReplayShotAfter)
        {
            Shot(5, "replay");
        }

        if (Taken(5) && Engine.Screen.PendingScreenshot is null)
        {
            _replay.close();
            _replay = null;
            _replayDone = true;
            return false;
        }

        return true;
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

        // Look ahead only as far as the next change of direction, where the car must stop first;
        // backwards, slowly, a shorter look keeps the car on a tight curve.
        var legEnd = LegEnd(_next);
        if (Reversing(_next))
        {
            lookAhead = ReverseSight;
        }

        while (_next < legEnd && !OnLift(_next) && Vector3.Distance(position, route[_next]) < lookAhead)
        {
            _next++;
        }

        if (_next == legEnd && legEnd < last && AtTurnPoint(position, forward, speed))
        {
            _next++;
            legEnd = LegEnd(_next);
            Log.Info(Reversing(_next) ? "Autopilot: reversing" : "Autopilot: driving on");
        }

        var backwards = Reversing(_next);
        var bay = route[last];
        var toBay = bay - position;
        var remaining = Vector3.Distance(position, route[_next]);
        for (var i = _next; i < legEnd && !OnLift(i); i++)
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

        if (backwards && _reverseFor <= 0)
        {
            DriveBackwards(control, position, forward, speed, remaining, _next == last);
            return;
        }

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
            var gap = GapSpeed(position, forward, speed, target, legEnd);
            NoteWait(gap, speed);
            throttle = speed < target - 0.4f ? 1 : speed > target + 0.6f ? -1 : 0;
            if (throttle == -1 && speed < 0.4f)
            {
                throttle = 0;
            }

            if (gap < target)
            {
                // Something will cross the way ahead: slow down, or stop short of it and wait for a gap.
                throttle = speed < gap - 0.4f ? 1 : speed > gap + 0.3f || (gap <= 0 && speed > 0.3f) ? -1 : 0;
            }

            steer = Math.Clamp(heading / 18f, -1f, 1f);
        }

        control.VelocityInput(throttle);
        Steer(control, steer);
        Unstick(speed, throttle);
    }

    // ---- changes of direction ----

    private bool Reversing(int index) => index < reversing.Length && reversing[index];

    /// <summary>The last route point from <paramref name="index"/> on that is driven the same way: a turning point, or the bay.</summary>
    private int LegEnd(int index)
    {
        var end = index;
        while (end < route.Length - 1 && Reversing(end + 1) == Reversing(index))
        {
            end++;
        }

        return end;
    }

    /// <summary>True once the car has all but stopped on (or just past) the point where it changes direction.</summary>
    private bool AtTurnPoint(Vector3 position, Vector3 forward, float speed)
    {
        var travel = Reversing(_next) ? -forward : forward;
        var to = route[_next] - position;
        var near = to.Length() < 1.2f || (Vector3.Dot(to, travel) < 0 && to.Length() < 3.5f);
        return near && MathF.Abs(speed) < 0.5f;
    }

    /// <summary>Slowest and quickest a reversing leg is driven, metres per second.</summary>
    private const float ReverseCreep = 0.8f;

    private const float ReverseSpeed = 2.5f;

    /// <summary>The least distance a reversing car steers toward, metres.</summary>
    private const float ReverseSight = 3f;

    /// <summary>
    /// A leg driven backwards: the car looks over its shoulder at the next point and steers the other
    /// way from driving forward (the rear goes where the front wheels do not point), slowly, stopping
    /// at the leg's end; past the bay's centre it creeps forward to it again.
    /// </summary>
    private void DriveBackwards(TQVehicleControl control, Vector3 position, Vector3 forward, float speed, float remaining, bool intoBay)
    {
        var travel = -forward;
        var aim = route[_next] - position;
        if (_pullForwardFor > 0)
        {
            // Backed into something: pull forward a little with the wheels the other way, then try again.
            _pullForwardFor -= Time.DeltaTime;
            control.VelocityInput(speed > 2f ? 0 : 1);
            Steer(control, SignedAngle(travel, aim) > 0 ? 1f : -1f);
            return;
        }

        var steerAim = aim;
        if (_next > 0 && aim.Length() < ReverseSight && route[_next] != route[_next - 1])
        {
            // Close to the leg's end the point itself would swing the wheel about: look past it, on along the last stretch.
            steerAim += Vector3.Normalize(route[_next] - route[_next - 1]) * (ReverseSight - aim.Length());
        }

        if (intoBay && Vector3.Dot(aim, travel) < 0 && aim.Length() < 6f)
        {
            // Reversed past the bay's centre: pull forward to it.
            control.VelocityInput(speed > 1.2f ? 0 : speed < -0.3f ? 1 : Pulse(1));
            Steer(control, Math.Clamp(SignedAngle(forward, aim) / 25f, -1f, 1f));
            return;
        }

        var target = MathF.Min(MathF.Min(cruiseSpeed, ReverseSpeed), MathF.Sqrt(2f * planBraking * MathF.Max(remaining - 0.4f, 0f)));
        target = MathF.Max(target, remaining > 0.6f ? ReverseCreep : 0f);
        var gap = GapSpeed(position, travel, -speed, target, LegEnd(_next));
        NoteWait(gap, speed);
        target = MathF.Min(target, gap);
        var backing = -speed;
        // -1 drives backwards (and brakes a car still rolling forward); +1 brakes a car rolling back.
        var throttle = backing < target - 0.3f ? -1 : backing > target + 0.4f && backing > 0.3f ? 1 : 0;
        control.VelocityInput(throttle);
        Steer(control, -Math.Clamp(SignedAngle(travel, steerAim) / 10f, -1f, 1f));
        _stuckFor = throttle == -1 && MathF.Abs(speed) < 0.3f ? _stuckFor + Time.DeltaTime : 0f;
        if (_stuckFor > 2.5f)
        {
            _stuckFor = 0;
            _pullForwardFor = 1.4f;
            Log.Info("Autopilot: stuck reversing, pulling forward");
        }
    }

    private float _pullForwardFor;

    // ---- moving hazards ----

    /// <summary>How far from the car's path (centre line) a moving hazard must keep: half a car's width and a margin.</summary>
    private const float HazardMargin = 1.3f;

    /// <summary>Half the car's length and a margin: a point of the path is taken while the car's centre is this near it.</summary>
    private const float HazardReach = 2.8f;

    /// <summary>How far the car's centre stops short of the first point a hazard will take.</summary>
    private const float HazardStandOff = HazardReach + 0.7f;

    /// <summary>Below this distance to a hazard's path a moving car is already in it: it drives on rather than stop there.</summary>
    private const float CommittedWithin = 3.2f;

    /// <summary>Acceleration the gap planning counts on from a standstill, metres per second squared (less than the car gives).</summary>
    private const float GapAcceleration = 2f;

    /// <summary>The gap planning's steps along the path (metres) and in time (seconds).</summary>
    private const float PathStep = 0.5f;

    private const float TimeStep = 0.2f;

    private readonly List<IMovingHazard> _hazards = [];
    private readonly List<IMovingHazard> _near = [];
    private bool _hazardsFound;

    /// <summary>
    /// The speed the car may drive at so that no traffic car or moving obstacle meets it on the way ahead
    /// (to <paramref name="legEnd"/>): the planned speed when the way is clear for as long as the car
    /// needs to pass, else a speed that stops it short of the first place a hazard will cross, where
    /// it waits for a gap. A car already in a crossing drives on.
    /// </summary>
    private float GapSpeed(Vector3 position, Vector3 travel, float speed, float planned, int legEnd)
    {
        if (!_hazardsFound)
        {
            // The level's hazards never change during a run (a revive replaces only the player's car).
            _hazardsFound = true;
            _hazards.AddRange(FindObjectsOfType<IMovingHazard>());
            _near.EnsureCapacity(_hazards.Count);
        }

        if (_hazards.Count == 0)
        {
            return float.MaxValue;
        }

        var pace = MathF.Max(planned, 2f);
        var start = MathF.Max(speed, 0f);
        var horizon = Math.Clamp((start * start / (2f * planBraking)) + 14f, 18f, 60f);
        // Only the hazards that could come near the way ahead in the time it takes are asked in detail.
        var lookTime = Arrival(horizon + HazardReach, start, pace) + 0.6f;
        _near.Clear();
        foreach (var hazard in _hazards)
        {
            if (hazard.MayReach(position, horizon + HazardReach + HazardMargin, lookTime))
            {
                _near.Add(hazard);
            }
        }

        if (_near.Count == 0)
        {
            return float.MaxValue;
        }

        // Walk the path from the car along the route points, a sample every metre.
        var from = position;
        var along = 0f;
        var index = _next;
        var first = float.MaxValue;
        while (along < horizon && first == float.MaxValue)
        {
            var to = route[index];
            var leg = to - from;
            var length = leg.Length();
            for (var d = 0f; d < length && along + d < horizon; d += PathStep)
            {
                var point = from + (leg * (d / length));
                if (Taken(point, along + d, start, pace))
                {
                    first = along + d;
                    break;
                }
            }

            along += length;
            from = to;
            if (index >= legEnd)
            {
                break;
            }

            index++;
        }

        if (first == float.MaxValue)
        {
            return float.MaxValue;
        }

        if (first < CommittedWithin && speed > 1f)
        {
            return float.MaxValue;
        }

        var room = first - HazardStandOff;
        return room <= 0.3f ? 0f : MathF.Sqrt(2f * planBraking * room);
    }

    private bool _waiting;

    /// <summary>Notes in the log when the car stops for a gap and when it sets off again.</summary>
    private void NoteWait(float gap, float speed)
    {
        var waiting = gap <= 0 && MathF.Abs(speed) < 0.5f;
        if (waiting != _waiting && (waiting || gap > 0))
        {
            _waiting = waiting;
            Log.Info(waiting ? "Autopilot: waiting for a gap" : "Autopilot: the way is clear");
        }
    }

    /// <summary>Whether a hazard will cover <paramref name="point"/>, <paramref name="distance"/> along the path, while the car passes it.</summary>
    private bool Taken(Vector3 point, float distance, float speed, float pace)
    {
        var enter = Arrival(distance - HazardReach, speed, pace) - 0.5f;
        var leave = Arrival(distance + HazardReach, speed, pace) + 0.6f;
        foreach (var hazard in _near)
        {
            // Most hazards are nowhere near most of the path: a distance check spares the prediction.
            if (!hazard.MayReach(point, HazardMargin, leave))
            {
                continue;
            }

            for (var t = MathF.Max(enter, 0f); t <= leave; t += TimeStep)
            {
                if (hazard.Covers(point, HazardMargin, t))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Seconds until the car's centre has gone <paramref name="distance"/> metres, gathering speed from <paramref name="speed"/> to <paramref name="pace"/>.</summary>
    private static float Arrival(float distance, float speed, float pace)
    {
        if (distance <= 0)
        {
            return 0f;
        }

        if (speed >= pace)
        {
            return distance / speed;
        }

        var speeding = (pace - speed) / GapAcceleration;
        var speedingDistance = (speed * speeding) + (0.5f * GapAcceleration * speeding * speeding);
        if (distance >= speedingDistance)
        {
            return speeding + ((distance - speedingDistance) / pace);
        }

        // v t + a t^2 / 2 = d
        return (-speed + MathF.Sqrt((speed * speed) + (2f * GapAcceleration * distance))) / GapAcceleration;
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

    // ---- car lifts ----

    private Objectives.RampTrigger[]? _lifts;
    private Vector3 _lastPosition;
    private static string[] PointNames = [];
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
            // The points' numbers are made once for the run, so the line allocates nothing while the bench measures.
            if (PointNames.Length < route.Length)
            {
                PointNames = new string[route.Length];
                for (var i = 0; i < route.Length; i++)
                {
                    PointNames[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                }
            }

            Log.Info("Autopilot: put down, on from route point ", PointNames[nearest]);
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
