/*
 * Measures how cars brake, grip, accelerate, lean and slide in simulated time, and holds the
 * figures against ranges or against simple rigid-body formulas. Peak figures come from
 * HandlingMeasurements, which takes a preset; the other tests build a rig, settle it, bring it to
 * speed, set the inputs and sample the wheels and body while stepping. Where a constant speed
 * matters, a loop sets the throttle anew before each step. Tests that compare two conditions use a
 * fresh rig for each, so that only the switched setting or input differs.
 */
using System.Globalization;
using System.Numerics;
using Curbside.Platform.Vehicles;
using Xunit.Abstractions;

namespace Curbside.Platform.Tests.Vehicles;

/// <summary>Each preset's handling figures against the range its class should show, on the headless rig in simulated time.</summary>
public class VehicleHandlingTests(ITestOutputHelper output)
{
    /// <summary>Steady grip (g) ± 0.05, the 100–0 km/h stop (m) and the 0–100 km/h time (s), each as a range.</summary>
    public static TheoryData<string, float, float, float, float, float> ClassFigures => new()
    {
        { "Hatchback", 0.85f, 36f, 42f, 10f, 11f },
        { "Sports", 1.00f, 33f, 38f, 5.5f, 6.5f },
        { "SUV", 0.80f, 38f, 45f, 8.5f, 9.5f },
        { "Truck", 0.72f, 42f, 50f, 16f, 20f },
    };

    [Theory]
    [MemberData(nameof(ClassFigures))]
    public void GripBrakingAndPace_FitTheClass(string preset, float grip, float brakeMin, float brakeMax, float sprintMin, float sprintMax)
    {
        var p = VehicleAcceptanceTests.Preset(preset);
        var steer = HandlingMeasurements.RampSteer(p);
        var brake = HandlingMeasurements.Brake(p);
        var sprint = HandlingMeasurements.ZeroToHundred(p);
        // Written before the checks, so a failing run still shows the complete set of figures; the
        // invariant culture keeps the decimal point on every machine.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{preset}: grip {steer.PeakG:0.00} g, roll at 0.8 g {steer.RollAt08Degrees:0.0}° (max {steer.MaxRollDegrees:0.0}°), 100-0 {brake.Distance:0.0} m, pitch {brake.PitchDegrees:0.00}°, front share {brake.FrontShareAtRest:0.00} at rest / {brake.FrontShareBraking:0.00} braking at {brake.Deceleration / HandlingMeasurements.G:0.00} g, 0-100 {sprint:0.0} s"));
        // For the hatchback, 0.85 accepts a peak from 0.80 to 0.90 g.
        Assert.InRange(steer.PeakG, grip - 0.05f, grip + 0.05f);
        Assert.InRange(brake.Distance, brakeMin, brakeMax);
        Assert.InRange(sprint, sprintMin, sprintMax);
    }

    /// <summary>Under hard braking the front axle gains what a rigid car's would, m · a · h / wheelbase, within 20 %, and the nose dips visibly.</summary>
    [Theory]
    [MemberData(nameof(VehicleAcceptanceTests.Presets), MemberType = typeof(VehicleAcceptanceTests))]
    public void HardBraking_MovesLoadForwardAsARigidCarWould_AndPitchesTheBody(string preset)
    {
        var p = VehicleAcceptanceTests.Preset(preset);
        var brake = HandlingMeasurements.Brake(p);
        // The share of the weight that moves forward; mass cancels out. Braking at 1 g with the
        // centre of mass 0.5 m up and a 2.5 m wheelbase gives 0.5 / 2.5 = 0.2, so a measured gain
        // of 0.16 to 0.24 passes.
        var rigid = brake.Deceleration * p.CenterOfMassHeight / (p.Wheelbase * HandlingMeasurements.G);
        // The share at rest is subtracted because a car need not carry half its weight on the
        // front axle when standing.
        var moved = brake.FrontShareBraking - brake.FrontShareAtRest;
        Assert.InRange(moved, 0.8f * rigid, 1.2f * rigid);
        Assert.InRange(brake.PitchDegrees, 0.8f, 3.5f);
    }

    /// <summary>Cornering moves load to the outside wheels as m · a · h / track would, within 20 %.</summary>
    [Theory]
    [MemberData(nameof(VehicleAcceptanceTests.Presets), MemberType = typeof(VehicleAcceptanceTests))]
    public void SteadyCornering_MovesLoadOutwardAsARigidCarWould(string preset)
    {
        var p = VehicleAcceptanceTests.Preset(preset);
        using var rig = new VehicleRig(p);
        rig.Run(1);
        rig.SpeedUpTo(40);
        rig.Car.SteerInput = 0.5f;
        var outside = 0f;
        var lateral = 0f;
        var n = 0;
        for (var i = 0; i < 300; i++)
        {
            // Holds about 40 km/h: 2 km/h too slow gives 0.6 throttle, 3.4 or more gives full
            // throttle, and at or above 40 the clamp gives none rather than a negative input.
            rig.Car.ThrottleInput = Math.Clamp((40 - rig.Car.SpeedKmh) * 0.3f, 0f, 1f);
            rig.Host.Step();
            // The first 180 steps let the car settle into the bend; the last 120 are averaged to
            // even out small swings in load.
            if (i >= 180)
            {
                // Turning right: the left wheels are on the outside.
                var total = rig.Car.Wheels.Sum(w => w.Load);
                outside += rig.Car.Wheels.Where(w => w.IsLeft).Sum(w => w.Load) / total;
                var v = rig.Body.Velocity;
                // In a steady bend the sideways acceleration is speed times yaw rate. A right turn
                // has a positive yaw rate, so the sum needs no change of sign.
                lateral += new Vector2(v.X, v.Z).Length() * rig.Body.AngularVelocity.Y;
                n++;
            }
        }

        // The outer wheels carry half the weight plus a · h / (track · g). At 0.5 g, with a height
        // of 0.5 m and a track of 1.5 m, that is 0.5 + 0.167 = 0.667.
        var rigid = 0.5f + (lateral / n * p.CenterOfMassHeight / (p.Track * HandlingMeasurements.G));
        // The resting half is taken off both sides, so the 20 % applies to the load that moved and
        // not to the whole share.
        Assert.InRange(outside / n - 0.5f, 0.8f * (rigid - 0.5f), 1.2f * (rigid - 0.5f));
    }

    [Fact]
    public void Hatchback_RollsThreeToFiveDegreesAtPointEightG_AndPitchesUnderHardBraking()
    {
        var steer = HandlingMeasurements.RampSteer(VehiclePresets.Hatchback);
        Assert.InRange(steer.RollAt08Degrees, 3f, 5f);
        var brake = HandlingMeasurements.Brake(VehiclePresets.Hatchback);
        // Tighter than the 0.8° to 3.5° that every preset has to meet.
        Assert.InRange(brake.PitchDegrees, 1.5f, 3f);
    }

    /// <summary>After a hard stop the body rocks back once at most, and is still within two seconds.</summary>
    [Theory]
    [MemberData(nameof(VehicleAcceptanceTests.Presets), MemberType = typeof(VehicleAcceptanceTests))]
    public void AfterAHardStop_TheBodySettlesWithoutBouncing(string preset)
    {
        using var rig = new VehicleRig(VehicleAcceptanceTests.Preset(preset));
        rig.Run(1.5);
        // A car may stand slightly nose up or down, so later angles are measured from this one.
        var rest = HandlingMeasurements.PitchDegrees(rig);
        rig.SpeedUpTo(50);
        rig.Car.ThrottleInput = -1;
        rig.RunUntil(() => rig.Car.Speed < 0.3f, 5);
        // Released as soon as the car has all but stopped, so that what follows is the body coming
        // to rest and not more braking.
        rig.Car.ThrottleInput = 0;
        var swings = 0;
        var side = 0;
        for (var i = 0; i < 120; i++)
        {
            rig.Host.Step();
            var pitch = HandlingMeasurements.PitchDegrees(rig) - rest;
            // Angles within 0.15° of rest count as neither side, so tiny ripples are not taken for
            // swings.
            var now = pitch > 0.15f ? 1 : pitch < -0.15f ? -1 : 0;
            // A swing is a change from one side to the other. The first excursion only sets the
            // side, and passing through rest does not clear it: 1, 0, -1 counts one swing and 1,
            // 0, 1 counts none.
            if (now != 0 && now != side)
            {
                swings += side != 0 ? 1 : 0;
                side = now;
            }
        }

        Assert.True(swings <= 1, $"{swings} swings of the nose");
        Assert.InRange(HandlingMeasurements.PitchDegrees(rig) - rest, -0.1f, 0.1f);
        Assert.True(rig.Body.AngularVelocity.Length() < 0.01f);
    }

    /// <summary>At the limit of a ramp-steer, a front-driven car's front tyres slip more than its rear ones: it runs wide.</summary>
    [Fact]
    public void FrontDrivenHatchback_UndersteersAtTheLimit()
    {
        using var rig = new VehicleRig(VehiclePresets.Hatchback);
        // With stability control on, the lock at speed is held back, and the front tyres might not
        // be taken to their limit.
        rig.Car.StabilityControl = false;
        rig.Run(1);
        rig.SpeedUpTo(50);
        rig.Car.SteerInput = 1;
        for (var i = 0; i < 180; i++)
        {
            rig.Car.ThrottleInput = Math.Clamp((50 - rig.Car.SpeedKmh) * 0.3f, 0f, 1f);
            rig.Host.Step();
        }

        // Slip angles carry a sign, so magnitudes are averaged; otherwise opposite signs would
        // cancel.
        var front = rig.Car.Wheels.Where(w => w.IsFront).Average(w => MathF.Abs(w.SlipAngle));
        var rear = rig.Car.Wheels.Where(w => !w.IsFront).Average(w => MathF.Abs(w.SlipAngle));
        Assert.True(front > rear + 2f, $"front {front:0.0}°, rear {rear:0.0}°");
        // A spun or halted car could also show the difference in slip, so it must still be moving.
        Assert.True(rig.Car.Speed > 5f, "still driving, not spun");
    }

    /// <summary>In a steady bend (traction control off), a burst of full throttle tightens the sports car's line by a tenth or more (the rear steps out) and not the hatchback's: the curvature, yaw rate over speed.</summary>
    [Theory]
    [InlineData("Sports", true)]
    [InlineData("Hatchback", false)]
    public void ThrottleInABend_SteersTheRearDrivenCar(string preset, bool tightens)
    {
        // Both calls follow the same course up to the last 0.6 s, where only the throttle differs,
        // so the two curvatures can be compared directly.
        float CurvatureAfter(bool floor)
        {
            using var rig = new VehicleRig(VehicleAcceptanceTests.Preset(preset));
            rig.Car.TractionControl = false;
            rig.Run(1);
            rig.SpeedUpTo(40);
            rig.Car.SteerInput = 0.6f;
            for (var i = 0; i < 120; i++)
            {
                rig.Car.ThrottleInput = Math.Clamp((40 - rig.Car.SpeedKmh) * 0.3f, 0f, 1f);
                rig.Host.Step();
            }

            rig.Car.ThrottleInput = floor ? 1 : 0.3f;
            rig.Run(0.6);
            // Dividing by speed leaves the tightness of the line: 0.5 rad/s at 10 m/s is 0.05 /m,
            // a radius of 20 m. Yaw rate alone would also change because the floored car goes
            // faster.
            return rig.Body.AngularVelocity.Y / rig.Body.Velocity.Length();
        }

        var held = CurvatureAfter(false);
        var floored = CurvatureAfter(true);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{preset}: curvature {held:0.000} /m part throttle, {floored:0.000} floored"));
        // The comparison binds tighter than ==, so this reads as tightens == (floored > 1.1 ·
        // held). From 0.050 held, the sports car must pass 0.055 and the hatchback must not.
        Assert.True(tightens == floored > held * 1.1f, $"curvature {held:0.000} /m part throttle, {floored:0.000} floored");
    }

    [Fact]
    public void HandbrakeTurnAtForty_TurnsTheHatchbackThroughNinetyDegrees()
    {
        using var rig = new VehicleRig(VehiclePresets.Hatchback);
        rig.Run(1);
        rig.SpeedUpTo(40);
        var start = rig.Heading;
        rig.Car.SteerInput = 1;
        rig.Car.HandbrakeInput = 1;
        rig.RunUntil(() => rig.Body.Velocity.Length() < 0.5f, 6);
        // A positive difference is a turn to the right, the way the car is steered.
        var turned = rig.Heading - start;
        Assert.True(turned >= 90f, $"turned {turned:0} °");
        // 0.95 is the cosine of about 18°, so the car has to end the turn on its wheels.
        Assert.True(rig.UpY > 0.95f);
    }

    /// <summary>Without traction control a floored sports car spins its rear wheels (and the tyres squeal); with it they grip. The handbrake locks the rear wheels.</summary>
    [Fact]
    public void WheelSpinAndLockUp_HappenAndShowInTheSlip()
    {
        foreach (var assisted in new[] { true, false })
        {
            using var rig = new VehicleRig(VehiclePresets.Sports);
            rig.Car.TractionControl = assisted;
            rig.Run(1);
            rig.Car.ThrottleInput = 1;
            var spun = false;
            var slip = 0f;
            for (var i = 0; i < 90; i++)
            {
                rig.Host.Step();
                foreach (var w in rig.Car.Wheels.Where(w => !w.IsFront))
                {
                    // Gathered over all 90 steps, since a wheel may spin briefly and have its grip
                    // back by the last one.
                    spun |= w.IsSpinning && w.SlipRatio > 0.2f;
                    slip = MathF.Max(slip, w.Slip);
                }
            }

            // Checks both directions: with the assist there must be no spin in any step, and
            // without it there must be some.
            Assert.Equal(!assisted, spun);
            Assert.Equal(!assisted, slip > 1f);
        }

        using var locking = new VehicleRig(VehiclePresets.Hatchback);
        locking.Run(1);
        locking.SpeedUpTo(50);
        locking.Car.HandbrakeInput = 1;
        locking.Run(0.3);
        // A slip ratio of -1 is a wheel that stands still while the road moves past; it is
        // compared exactly because a locked wheel has no speed left.
        Assert.All(locking.Car.Wheels.Where(w => !w.IsFront), w => Assert.True(w.IsLocked && w.SlipRatio == -1f && w.Slip > 5f, $"{w}: slip {w.Slip}"));
        Assert.All(locking.Car.Wheels.Where(w => w.IsFront), w => Assert.False(w.IsLocked));
    }

    /// <summary>Off, stability control lets the lock at speed go past the grip and the creep brake no longer settles a released car.</summary>
    [Fact]
    public void Assists_SwitchedOff_WidenTheLockAndLetARollingCarRollOn()
    {
        // Reads the allowed lock at 80 km/h; no steering is needed, as the limit itself is
        // compared.
        float Limit(bool stability)
        {
            using var rig = new VehicleRig(VehiclePresets.Hatchback);
            rig.Car.StabilityControl = stability;
            rig.Run(1);
            rig.SpeedUpTo(80);
            return rig.Car.SteerLimit;
        }

        float Rolled(bool creep)
        {
            using var rig = new VehicleRig(VehiclePresets.Hatchback);
            rig.Car.CreepBrake = creep;
            rig.Run(1);
            rig.SpeedUpTo(12);
            var start = rig.Body.Position;
            // Coasts down to near standstill, and the straight distance covered shows how strongly
            // the creep brake held the car.
            rig.RunUntil(() => rig.Car.Speed < 0.05f, 30);
            return Vector3.Distance(start, rig.Body.Position);
        }

        Assert.True(Limit(false) > 1.5f * Limit(true), $"lock {Limit(false):0.0}° off, {Limit(true):0.0}° on");
        Assert.True(Rolled(false) > 2f * Rolled(true), $"rolled {Rolled(false):0.0} m off, {Rolled(true):0.0} m on");
        Assert.True(new VehicleController() is { TractionControl: true, StabilityControl: true, CreepBrake: true }, "on unless switched off");
    }
}
