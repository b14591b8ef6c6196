namespace Curbside.Platform.Vehicles;

/// <summary>
/// Throttle, steering and engine speed.
/// <para>Throttle: a positive input while the car rolls backward (faster than 0.3 m/s) brakes, a
/// negative one while it rolls forward brakes; otherwise the car drives the way the input points, so a
/// held -1 stops the car and then reverses it. The drive demand rises at 2/s below 3 m/s (6/s above)
/// and drops at 10/s: a short tap of a digital key moves a parked car by millimetres, which is what
/// makes creeping into a bay easy. Released, the car slows on engine braking (stronger in the low
/// gears), firmly below 6 m/s so it settles within a few metres, and below 0.5 m/s the hold brake stops
/// it dead.</para>
/// <para>Steering: with stability control the lock is the angle that turns the car at its grip at this
/// speed, atan(wheelbase · μ g / v²), plus the front tyres' peak slip angle, kept between the preset's
/// high-speed and low-speed locks, so the car turns tightly in a car park and reaches its grip but not
/// far past it at speed (without it the lock goes three peak slip angles further). The wheels turn at
/// 2.5 rad/s and straighten at 3.5 rad/s; the inner wheel turns more (Ackermann).</para>
/// </summary>
public sealed partial class VehicleController
{
    private const float SlowRampRate = 2f;
    private const float FastRampRate = 6f;
    private const float RampSpeed = 3f;
    private const float ReleaseRate = 10f;
    private const float SteerOutRate = 2.5f;
    private const float SteerBackRate = 3.5f;
    private const float RpmSmoothing = 0.08f;

    private float _throttle;
    private int _driveDirection = 1;
    private float _brakeDemand;
    private bool _holding;
    private float _steer;

    /// <summary>Throttle input to drive, brake or hold demand for this sub-step.</summary>
    private void UpdateDemand(float h, float forwardSpeed)
    {
        var input = _throttleInput;
        var target = 0f;
        _brakeDemand = 0;
        if (input > 0 && forwardSpeed < -DirectionChangeSpeed)
        {
            _brakeDemand = input;
        }
        else if (input < 0 && forwardSpeed > DirectionChangeSpeed)
        {
            _brakeDemand = -input;
        }
        else if (input != 0)
        {
            var direction = input > 0 ? 1 : -1;
            if (direction == _driveDirection || _throttle == 0)
            {
                _driveDirection = direction;
                target = MathF.Abs(input);
            }
        }

        var rate = target > _throttle ? (MathF.Abs(forwardSpeed) < RampSpeed ? SlowRampRate : FastRampRate) : ReleaseRate;
        _throttle = MoveTowards(_throttle, target, rate * h);
        DriveThrottle = _throttle;
        _holding = input == 0 && MathF.Abs(forwardSpeed) < HoldSpeed;
        IsBraking = _brakeDemand > 0 || _brakeInput > 0 || _holding;
        IsReversing = forwardSpeed < -DirectionChangeSpeed || (_driveDirection < 0 && _throttle > 0);
    }

    /// <summary>
    /// The engine's push at the tyres, N, signed along the car: forward min(F_max, P / v); reverse
    /// 0.6 F_max fading to nothing at the reverse limit.
    /// </summary>
    private float DriveForce(float forwardSpeed)
    {
        if (_throttle <= 0)
        {
            return 0f;
        }

        var p = _preset;
        var speed = MathF.Abs(forwardSpeed);
        if (_driveDirection > 0)
        {
            return _throttle * MathF.Min(p.MaxDriveForce, p.PowerKw * 1000f / MathF.Max(speed, 1f));
        }

        var fade = forwardSpeed < 0 ? MathF.Max(0f, 1f - (speed / MathF.Max(p.ReverseLimit, 0.1f))) : 1f;
        return -_throttle * 0.6f * p.MaxDriveForce * fade;
    }

    private void UpdateSteering(float h, float forwardSpeed, float g)
    {
        var p = _preset;
        var low = p.SteerLowSpeedDegrees * (MathF.PI / 180f);
        var high = MathF.Min(p.SteerHighSpeedDegrees * (MathF.PI / 180f), low);
        var v2 = forwardSpeed * forwardSpeed;
        var allowance = (StabilityControl ? StabilityControlSlipAngles : UnassistedSlipAngles) * p.PeakSlipAngleDegrees * (MathF.PI / 180f);
        var hold = v2 > 1e-6f ? MathF.Atan(p.Wheelbase * p.Grip * g / v2) + allowance : low;
        var limit = Math.Clamp(hold, high, low);
        SteerLimit = limit * (180f / MathF.PI);
        var target = _steerInput * limit;
        var outward = MathF.Abs(target) > MathF.Abs(_steer) && (_steer == 0 || MathF.Sign(target) == MathF.Sign(_steer));
        _steer = MoveTowards(_steer, target, (outward ? SteerOutRate : SteerBackRate) * h);

        // Ackermann: the inner wheel follows the tighter circle.
        var tan = MathF.Tan(MathF.Abs(_steer));
        for (var i = 0; i < _wheels.Count; i++)
        {
            var wheel = _wheels[i];
            ref var c = ref _contacts[i];
            if (!wheel.IsFront || tan < 1e-5f)
            {
                c.Steer = wheel.IsFront ? _steer : 0f;
            }
            else
            {
                var inner = (_steer > 0) != wheel.IsLeft;
                var radius = p.Wheelbase / tan;
                var angle = MathF.Atan(p.Wheelbase / (radius + (inner ? -p.Track / 2f : p.Track / 2f)));
                c.Steer = MathF.Sign(_steer) * angle;
            }

            wheel.SteerAngle = c.Steer * (180f / MathF.PI);
        }
    }

    /// <summary>
    /// Engine speed from the road speed through an automatic box: each gear runs from a share of the
    /// redline to the redline, shifting up near the redline and down well below it (no hunting). At a
    /// standstill the throttle lets the engine rev as a slipping clutch would; in the air it revs freely.
    /// </summary>
    private void UpdateEngine(float h, float forwardSpeed, int grounded)
    {
        var p = _preset;
        var speed = MathF.Abs(forwardSpeed);
        float target;
        if (IsReversing)
        {
            Gear = -1;
            target = p.RedlineRpm * 0.85f * Math.Min(1f, speed / MathF.Max(p.ReverseLimit, 0.1f));
        }
        else
        {
            if (Gear < 1)
            {
                Gear = 1;
            }

            while (Gear < p.GearCount && speed > 0.95f * GearTop(Gear))
            {
                Gear++;
            }

            while (Gear > 1 && speed < 0.8f * GearTop(Gear - 1))
            {
                Gear--;
            }

            target = p.RedlineRpm * speed / GearTop(Gear);
        }

        var flare = p.IdleRpm + (_throttle * ((grounded == 0 ? 0.9f : 0.45f) * p.RedlineRpm - p.IdleRpm));
        target = Math.Clamp(MathF.Max(target, flare), p.IdleRpm, p.RedlineRpm);
        EngineRpm = EngineRpm <= 0 ? target : EngineRpm + ((target - EngineRpm) * (1f - MathF.Exp(-h / RpmSmoothing)));
    }

    /// <summary>Road speed at the redline in <paramref name="gear"/>: gears close up toward the top.</summary>
    private float GearTop(int gear)
    {
        var p = _preset;
        var n = Math.Max(p.GearCount, 1);
        return p.TopSpeed * 1.02f * MathF.Pow(Math.Clamp(gear, 1, n) / (float)n, 0.8f);
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + (MathF.Sign(target - current) * maxDelta);
}
