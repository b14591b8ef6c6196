namespace Curbside.Platform.Vehicles;

/// <summary>
/// Everything that makes one kind of vehicle handle and look the way it does, in metres, kilograms,
/// newtons, watts and seconds (speeds named Kmh are km/h). <see cref="VehiclePresets"/> holds four
/// tuned ones; a variant is a <c>with</c> expression away.
/// <para>The body frame: X right, Y up, Z forward. The vehicle's origin lies on the ground, under the
/// centre of mass, when it stands at rest; the front axle is <see cref="CenterOfMassToFrontAxle"/> ahead
/// of it and the rear axle <see cref="Wheelbase"/> behind the front one.</para>
/// </summary>
public sealed record VehiclePreset
{
    public required string Name { get; init; }

    /// <summary>Kerb mass, kg.</summary>
    public float Mass { get; init; } = 1200f;

    /// <summary>Outer width of the body, m.</summary>
    public float Width { get; init; } = 1.8f;

    /// <summary>Height of the roof above the ground, m.</summary>
    public float Height { get; init; } = 1.45f;

    /// <summary>Bumper to bumper, m.</summary>
    public float Length { get; init; } = 4.1f;

    /// <summary>Distance between the axles, m.</summary>
    public float Wheelbase { get; init; } = 2.55f;

    /// <summary>Distance between the left and right wheel centres, m.</summary>
    public float Track { get; init; } = 1.5f;

    public float WheelRadius { get; init; } = 0.31f;

    /// <summary>Width of the tyre, m (looks only).</summary>
    public float WheelWidth { get; init; } = 0.22f;

    /// <summary>Height of the centre of mass above the ground at rest, m.</summary>
    public float CenterOfMassHeight { get; init; } = 0.52f;

    /// <summary>How far the front axle is ahead of the centre of mass, m; the rest of the wheelbase is behind it.</summary>
    public float CenterOfMassToFrontAxle { get; init; } = 1.05f;

    /// <summary>Ground to the underside of the body at rest, m.</summary>
    public float GroundClearance { get; init; } = 0.16f;

    /// <summary>Height of the top of the lower body (bonnet and waist) above the ground, m.</summary>
    public float BeltHeight { get; init; } = 0.95f;

    /// <summary>Length of the upper body (cabin, or a truck's box), m.</summary>
    public float CabinLength { get; init; } = 2.2f;

    /// <summary>Where the upper body's centre is along the car, relative to the middle of the body, m (+ forward).</summary>
    public float CabinOffset { get; init; } = -0.3f;

    /// <summary>Width of the upper body as a share of <see cref="Width"/>.</summary>
    public float CabinWidthShare { get; init; } = 0.88f;

    /// <summary>Suspension travel from full compression to full extension, m.</summary>
    public float SuspensionTravel { get; init; } = 0.3f;

    /// <summary>Natural frequency of the body on its springs, Hz.</summary>
    public float SuspensionFrequency { get; init; } = 1.6f;

    /// <summary>Damping ratio of the suspension (1 is critical).</summary>
    public float SuspensionDamping { get; init; } = 0.6f;

    /// <summary>Anti-roll bar rate per wheel as a share of the spring rate.</summary>
    public float AntiRollShare { get; init; } = 0.6f;

    /// <summary>Peak sideways friction coefficient of a tyre at its rest load on dry asphalt.</summary>
    public float Grip { get; init; } = 0.9f;

    /// <summary>Peak friction coefficient lengthways (driving and braking); tyres hold a little more this way than sideways.</summary>
    public float LongitudinalGrip { get; init; } = 1.0f;

    /// <summary>Slip angle at which the sideways force peaks, degrees.</summary>
    public float PeakSlipAngleDegrees { get; init; } = 7f;

    /// <summary>
    /// The rear tyres' peak slip angle as a share of the front's: stiffer rear tyres (as toe-in and wider
    /// rear tyres give a real car) make the car understeer a little, so it runs straight and calm at speed.
    /// </summary>
    public float RearSlipAngleShare { get; init; } = 0.7f;

    /// <summary>Slip ratio at which the lengthways force peaks.</summary>
    public float PeakSlipRatio { get; init; } = 0.12f;

    /// <summary>Shape of both slip curves: how far the force falls past the peak (1.4 leaves about 80 % to a sliding tyre).</summary>
    public float TyreShape { get; init; } = 1.4f;

    /// <summary>A tyre's peak force grows as its load to this power: a loaded tyre grips less per newton.</summary>
    public float LoadSensitivity { get; init; } = 0.85f;

    /// <summary>Share of the service brakes' force on the front axle.</summary>
    public float FrontBrakeShare { get; init; } = 0.7f;

    /// <summary>Inertia of a driven wheel with its share of the drive line, kg·m²: how quickly a wheel spins up past its grip.</summary>
    public float DrivenWheelInertia { get; init; } = 1.5f;

    /// <summary>Engine power, kW.</summary>
    public float PowerKw { get; init; } = 70f;

    /// <summary>The largest driving force at the tyres, N (first gear, full throttle).</summary>
    public float MaxDriveForce { get; init; } = 5200f;

    /// <summary>Top speed on the flat, km/h; the air drag is set so the power runs out there.</summary>
    public float TopSpeedKmh { get; init; } = 180f;

    /// <summary>The speed at which reverse drive has no force left, km/h.</summary>
    public float ReverseLimitKmh { get; init; } = 20f;

    /// <summary>Total braking force of the service brakes, N (split by <see cref="FrontBrakeShare"/>).</summary>
    public float BrakeForce { get; init; } = 11000f;

    /// <summary>Steering lock at low speed, degrees (of the mean front wheel; Ackermann splits it).</summary>
    public float SteerLowSpeedDegrees { get; init; } = 36f;

    /// <summary>The least steering lock at any speed, degrees.</summary>
    public float SteerHighSpeedDegrees { get; init; } = 3f;

    public DriveLayout Drive { get; init; } = DriveLayout.FrontWheelDrive;

    public float IdleRpm { get; init; } = 850f;

    public float RedlineRpm { get; init; } = 6500f;

    /// <summary>Forward gears of the automatic box (for the engine speed and the HUD).</summary>
    public int GearCount { get; init; } = 5;

    /// <summary>Mass carried by each wheel's spring for the spring and damper rates, kg.</summary>
    public float CornerMass => Mass / 4f;

    /// <summary>Spring rate per wheel, N/m: corner mass × (2π f)².</summary>
    public float SpringRate => CornerMass * Square(2f * MathF.PI * SuspensionFrequency);

    /// <summary>Damper rate per wheel, N·s/m: 2 ζ √(k m).</summary>
    public float DamperRate => 2f * SuspensionDamping * MathF.Sqrt(SpringRate * CornerMass);

    /// <summary>Anti-roll bar rate per wheel, N/m.</summary>
    public float AntiRollRate => AntiRollShare * SpringRate;

    /// <summary>Sideways force of a front tyre against slip angle (radians).</summary>
    public TyreCurve LateralCurve => new(PeakSlipAngleDegrees * (MathF.PI / 180f), TyreShape);

    /// <summary>Sideways force of a rear tyre against slip angle (radians).</summary>
    public TyreCurve RearLateralCurve => new(PeakSlipAngleDegrees * RearSlipAngleShare * (MathF.PI / 180f), TyreShape);

    /// <summary>Lengthways force against slip ratio.</summary>
    public TyreCurve LongitudinalCurve => new(PeakSlipRatio, TyreShape);

    public float TopSpeed => TopSpeedKmh / 3.6f;

    public float ReverseLimit => ReverseLimitKmh / 3.6f;

    /// <summary>Air drag coefficient, N per (m/s)²: the power is all used at the top speed.</summary>
    public float DragCoefficient => PowerKw * 1000f / (TopSpeed * TopSpeed * TopSpeed);

    /// <summary>Share of the weight on the front axle at rest.</summary>
    public float FrontLoadShare => (Wheelbase - CenterOfMassToFrontAxle) / Wheelbase;

    public float FrontAxleZ => CenterOfMassToFrontAxle;

    public float RearAxleZ => CenterOfMassToFrontAxle - Wheelbase;

    /// <summary>Middle of the body along the car (equal overhangs front and rear), relative to the origin.</summary>
    public float BodyCenterZ => (FrontAxleZ + RearAxleZ) / 2f;

    private static float Square(float x) => x * x;
}
