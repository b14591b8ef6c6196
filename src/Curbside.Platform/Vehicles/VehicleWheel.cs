using System.Numerics;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Vehicles;

/// <summary>
/// One ray-cast wheel of a <see cref="VehicleController"/>: where it hangs, what it touches and how its
/// tyre is working, plus the visible model the controller spins, steers and moves with the suspension.
/// The state is that of the last physics sub-step.
/// </summary>
public sealed class VehicleWheel
{
    private Transform? _model;
    private float _slipRatio;
    private bool _ratioFromShare;
    private float _slipShare;
    private TyreCurve _slipCurve;

    public VehicleWheel(string name, Vector3 mountPosition, float radius, bool isFront, bool isLeft, bool isDriven, Transform? model = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!(radius > 0) || !float.IsFinite(radius))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "A wheel radius is a positive number of metres.");
        }

        Name = name;
        MountPosition = mountPosition;
        Radius = radius;
        IsFront = isFront;
        IsLeft = isLeft;
        IsDriven = isDriven;
        Model = model;
    }

    public string Name { get; }

    /// <summary>The wheel's centre at full compression (the top of its travel), in the vehicle root's local space.</summary>
    public Vector3 MountPosition { get; }

    public float Radius { get; }

    /// <summary>Front wheels steer and take 60 % of the braking.</summary>
    public bool IsFront { get; }

    public bool IsLeft { get; }

    public bool IsDriven { get; }

    /// <summary>
    /// The visible wheel. The controller poses it (suspension, steering, spin) only while it stays under
    /// the parent it had when it was set, so a model the game detaches (an explosion) is left alone.
    /// </summary>
    public Transform? Model
    {
        get => _model;
        set
        {
            _model = value;
            ModelParent = value?.Parent;
        }
    }

    /// <summary>Touching the ground in the last sub-step.</summary>
    public bool IsGrounded { get; internal set; }

    /// <summary>Distance from the mount down to the wheel's centre, m (0 fully compressed).</summary>
    public float SuspensionLength { get; internal set; }

    /// <summary>How far the spring is pressed in, 0 (hanging free) to 1 (at the top of its travel).</summary>
    public float Compression { get; internal set; }

    /// <summary>Steering angle of this wheel in degrees, positive to the right (Ackermann included).</summary>
    public float SteerAngle { get; internal set; }

    /// <summary>Rolling angle of the wheel, radians.</summary>
    public float SpinAngle { get; internal set; }

    /// <summary>Revolutions per minute, positive rolling forward.</summary>
    public float Rpm { get; internal set; }

    /// <summary>Sideways speed of the contact patch over the ground before the tyre acted, m/s.</summary>
    public float SideSlip { get; internal set; }

    /// <summary>Speed of the tyre's tread against the ground along the tyre, m/s: positive while it spins, negative while it is locked, 0 while it rolls.</summary>
    public float ForwardSlip { get; internal set; }

    /// <summary>Angle between where the tyre points and where its contact patch goes, degrees (positive when the patch runs to the tyre's right).</summary>
    public float SlipAngle => MathF.Atan2(SideSlip, MathF.Max(MathF.Abs(RollingSpeed), 1f)) * (180f / MathF.PI);

    /// <summary>(tread speed − ground speed) / ground speed: 0 rolling, −1 locked, positive spinning (or the small slip that passes the drive or brake force).</summary>
    public float SlipRatio
    {
        get => _ratioFromShare ? _slipCurve.SlipFor(_slipShare) : _slipRatio;
        internal set
        {
            _slipRatio = value;
            _ratioFromShare = false;
        }
    }

    /// <summary>The drive has broken the tyre loose: it spins faster than the ground goes by.</summary>
    public bool IsSpinning { get; internal set; }

    /// <summary>Total slip, m/s: what the tyre noise follows.</summary>
    public float Slip => MathF.Sqrt((SideSlip * SideSlip) + (ForwardSlip * ForwardSlip));

    /// <summary>A brake or the handbrake holds the wheel still while the car moves.</summary>
    public bool IsLocked { get; internal set; }

    /// <summary>Suspension force pressing the tyre onto the ground, N.</summary>
    public float Load { get; internal set; }

    /// <summary>Where the tyre touches the ground (world space); the wheel's lowest reach while in the air.</summary>
    public Vector3 GroundPoint { get; internal set; }

    public Vector3 GroundNormal { get; internal set; }

    /// <summary>What the wheel stands on; none in the air.</summary>
    public Collider? GroundCollider { get; internal set; }

    internal Transform? ModelParent { get; private set; }

    // Drawing between fixed steps.
    internal float PreviousLength { get; set; }

    internal float PreviousSpin { get; set; }

    internal float SpinRate { get; set; }

    /// <summary>Speed of the contact patch along the tyre before the tyre acted, m/s (the slip angle is taken against it, 1 m/s at the least).</summary>
    internal float RollingSpeed { get; set; }

    /// <summary>Tread speed of a spinning wheel, m/s.</summary>
    internal float TreadSpeed { get; set; }

    public override string ToString() => Name;

    /// <summary>The slip ratio is the one at which <paramref name="curve"/> gives <paramref name="share"/> of its peak; worked out only when read.</summary>
    internal void SetSlipShare(TyreCurve curve, float share)
    {
        _slipCurve = curve;
        _slipShare = share;
        _ratioFromShare = true;
    }
}
