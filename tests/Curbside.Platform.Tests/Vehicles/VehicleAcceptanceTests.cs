/*
 * Drives each vehicle preset through short manoeuvres in a simulation and checks the motion that
 * comes out: times, distances, angles and wheel contact. Each manoeuvre runs on a fresh
 * VehicleRig, where the car settles or gets up to speed before the inputs under test are set.
 * Inputs stay as set until changed, so the order of setting and stepping matters. RunUntil gives
 * NaN when its condition isn't met in time, and loops counted in frames take 60 of them as a
 * second.
 */
using System.Numerics;
using Curbside.Platform.Vehicles;

namespace Curbside.Platform.Tests.Vehicles;

/// <summary>What every preset must do, on flat static ground (a slope, a wall where told), at the engine's fixed step.</summary>
public class VehicleAcceptanceTests
{
    public static TheoryData<string> Presets => new() { "Hatchback", "Sports", "SUV", "Truck" };

    /// <summary>Each preset with its 0–50 km/h time from the handling brief, seconds.</summary>
    public static TheoryData<string, float> ZeroToFifty => new()
    {
        { "Hatchback", 3.3f },
        { "Sports", 3.0f },
        { "SUV", 3.3f },
        { "Truck", 5.0f },
    };

    [Theory]
    [MemberData(nameof(ZeroToFifty))]
    public void FullThrottle_ReachesFiftyWithinTheBriefsTime(string preset, float zeroToFifty)
    {
        using var rig = new VehicleRig(Preset(preset));
        rig.Run(1);
        rig.Car.ThrottleInput = 1;
        var time = rig.RunUntil(() => rig.Car.SpeedKmh >= 50, 10);
        // Allows 20% either way, so a brief of 3.3 s passes from 2.64 to 3.96 s. The NaN of a car
        // that doesn't reach 50 km/h within 10 s sorts below the range and fails.
        Assert.InRange(time, zeroToFifty * 0.8f, zeroToFifty * 1.2f);
    }

    [Theory]
    [MemberData(nameof(Presets))]
    public void BrakingFromThirty_StopsShortAndStraight_ThenHoldingReverses(string preset)
    {
        using var rig = new VehicleRig(Preset(preset));
        rig.Run(1);
        rig.SpeedUpTo(30);
        var start = rig.Body.Position;
        var heading = rig.Heading;
        rig.Car.ThrottleInput = -1;
        Assert.False(float.IsNaN(rig.RunUntil(() => rig.Car.Speed <= 0.3f, 3)), "stops");
        // 30 km/h is 8.33 m/s, so stopping in 2.5 to 6 m means a mean deceleration of roughly 14
        // to 6 m/s².
        Assert.InRange(Vector3.Distance(start, rig.Body.Position), 2.5f, 6f);
        Assert.InRange(MathF.Abs(rig.Heading - heading), 0f, 3f);

        // The input is still -1: the same pedal brakes a rolling car and reverses one that has
        // stopped.
        Assert.False(float.IsNaN(rig.RunUntil(() => rig.Car.Speed < -0.5f, 3)), "holding -1 after the stop reverses");
        Assert.True(rig.Car.IsReversing);
        Assert.Equal(-1, rig.Car.Gear);
    }

    [Theory]
    [MemberData(nameof(Presets))]
    public void DroppedAndLeftAlone_SettlesWithinTwoSeconds_AndNeverCreeps(string preset)
    {
        using var rig = new VehicleRig(Preset(preset), new Vector3(0, 0.2f, 0));
        rig.Run(2);
        var parked = rig.Body.Position;
        for (var i = 0; i < 180; i++)
        {
            rig.Host.Step();
            Assert.True(rig.Body.Velocity.Length() < 0.01f && rig.Body.AngularVelocity.Length() < 0.01f, $"at rest at {rig.Seconds:0.00} s: v {rig.Body.Velocity.Length():0.0000}");
        }

        // The speed limit alone would let a car creep at 0.009 m/s, 27 mm over these three
        // seconds, so the distance is checked as well.
        Assert.True(Vector3.Distance(parked, rig.Body.Position) < 0.005f, "no creep");
        Assert.All(rig.Car.Wheels, w => Assert.True(w.IsGrounded));
    }

    [Theory]
    [MemberData(nameof(Presets))]
    public void ParkedOnATenPercentSlope_DownhillOrAcross_StaysPut(string preset)
    {
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Atan(0.1f));
        foreach (var yaw in new[] { 0f, 90f })
        {
            using var rig = new VehicleRig(Preset(preset), build: scene => VehicleRig.Box(scene, "Slope", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60), tilt));
            // The yaw on the right applies first, then the tilt lays the turned car flat on the
            // slope; swapped, the car at 90° would lean the wrong way. At 0° the nose points
            // downhill, at 90° the car stands across.
            rig.Body.Rotation = tilt * Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
            rig.Body.Position = new Vector3(0, 0.15f, 0);
            rig.Run(2);
            var parked = rig.Body.Position;
            rig.Run(5);
            Assert.True(Vector3.Distance(parked, rig.Body.Position) < 0.005f, $"heading {yaw}: moved {Vector3.Distance(parked, rig.Body.Position) * 1000:0.0} mm");
        }
    }

    [Theory]
    [MemberData(nameof(Presets))]
    public void FullLockAtThirty_HeldFiveSeconds_StaysUpright(string preset)
    {
        using var rig = new VehicleRig(Preset(preset));
        rig.Run(1);
        rig.SpeedUpTo(30);
        rig.Car.SteerInput = 1;
        for (var i = 0; i < 300; i++)
        {
            rig.Car.ThrottleInput = rig.Car.SpeedKmh < 30 ? 1 : 0;
            rig.Host.Step();
            Assert.True(rig.UpY > 0.9f, $"upright at {rig.Seconds:0.00} s");
            Assert.True(rig.Car.GroundedWheelCount >= 3, "at least three wheels down");
        }

        Assert.True(rig.Car.Speed > 3f, "still driving forward, not spun");
        Assert.True(rig.Body.AngularVelocity.Y > 0.1f, "turning right");
    }

    [Theory]
    [MemberData(nameof(Presets))]
    public void HandbrakeAtFifty_LetsTheRearSlide(string preset)
    {
        var withHandbrake = SlipAngleInATurn(Preset(preset), handbrake: true);
        var without = SlipAngleInATurn(Preset(preset), handbrake: false);
        Assert.True(withHandbrake > 15f, $"the rear slides out: slip {withHandbrake:0.0}°");
        // The ratio takes over once the plain turn slips more than 6°: at 8° the handbrake must
        // give more than 20°.
        Assert.True(withHandbrake > 2.5f * without, $"slip {withHandbrake:0.0}° with the handbrake, {without:0.0}° without");
    }

    [Theory]
    [MemberData(nameof(Presets))]
    public void AtHundred_IntoAThinWall_IsHeld(string preset)
    {
        var p = Preset(preset);
        const float WallNear = 500f;
        using var rig = new VehicleRig(p, build: scene => VehicleRig.Box(scene, "Wall", new Vector3(0, 1, WallNear + 0.1f), new Vector3(8, 2, 0.2f)));
        rig.Run(0.5);
        rig.SpeedUpTo(100, 40);
        // The car is moved close to the wall with the speed it has just gained. At 27.8 m/s it
        // covers 0.46 m a step, more than twice the wall's 0.2 m, so it could pass through between
        // two steps if contact were tested at their ends alone.
        rig.Body.Position = new Vector3(0, rig.Body.Position.Y, WallNear - 15f);
        rig.Car.ThrottleInput = 1;
        // Offset of the tail from the body's origin. The car drives along Z, so origin plus offset
        // is its rearmost point, held against the wall's far face at 500.2.
        var rear = p.BodyCenterZ - (p.Length / 2f);
        for (var i = 0; i < 180; i++)
        {
            rig.Host.Step();
            Assert.True(rig.Body.Position.Z + rear < WallNear + 0.2f, "no part of the car gets past the wall");
        }

        Assert.True(rig.Body.Position.Z < WallNear, "held in front of it");
    }

    [Theory]
    [MemberData(nameof(Presets))]
    public void ResetUpsideDown_StandsUprightWithTheSameHeading(string preset)
    {
        var p = Preset(preset);
        using var rig = new VehicleRig(p);
        // The half turn about Z comes first and leaves the nose's direction alone, so the 40° yaw
        // is the heading that the reset must keep.
        rig.Body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 40f * MathF.PI / 180f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        rig.Body.Position = new Vector3(3, p.Height + 0.1f, -2);
        rig.Run(3);
        Assert.True(rig.UpY < -0.9f, "lies on its roof");

        rig.Car.ResetVehicle();
        rig.Run(1);
        Assert.True(rig.UpY > 0.999f);
        Assert.InRange(rig.Heading, 39f, 41f);
        Assert.True(rig.Body.Velocity.Length() < 0.05f);
        Assert.InRange(new Vector2(rig.Body.Position.X - 3, rig.Body.Position.Z + 2).Length(), 0f, 0.1f);
        Assert.All(rig.Car.Wheels, w => Assert.True(w.IsGrounded));
    }

    [Theory]
    [MemberData(nameof(Presets))]
    public void ATenthOfASecondThrottleTap_MovesLessThanFiveCentimetres_ThenStopsDead(string preset)
    {
        using var rig = new VehicleRig(Preset(preset));
        rig.Run(2);
        var parked = rig.Body.Position;
        rig.Car.ThrottleInput = 1;
        rig.Run(0.1);
        rig.Car.ThrottleInput = 0;
        rig.Run(1.5);
        var moved = Vector3.Distance(parked, rig.Body.Position);
        // The lower bound proves that the tap moved the car at all.
        Assert.InRange(moved, 0.0005f, 0.05f);
        Assert.True(rig.Body.Velocity.Length() < 0.001f, "stopped dead");
    }

    internal static VehiclePreset Preset(string name) => VehiclePresets.All.Single(p => p.Name == name);

    /// <summary>The largest angle between heading and travel in one second of full lock at 50 km/h.</summary>
    private static float SlipAngleInATurn(VehiclePreset preset, bool handbrake)
    {
        using var rig = new VehicleRig(preset);
        rig.Run(1);
        rig.SpeedUpTo(50);
        rig.Car.SteerInput = 1;
        rig.Car.HandbrakeInput = handbrake ? 1 : 0;
        var worst = 0f;
        for (var i = 0; i < 60; i++)
        {
            rig.Host.Step();
            var v = rig.Body.Velocity;
            var f = Vector3.Transform(Vector3.UnitZ, rig.Body.Rotation);
            // Both directions are flattened to the ground plane, so pitch and roll don't count as
            // slip. This needs some horizontal speed, as a zero vector has no direction to
            // normalize.
            var travel = Vector3.Normalize(new Vector3(v.X, 0, v.Z));
            var facing = Vector3.Normalize(new Vector3(f.X, 0, f.Z));
            // Rounding can lift the dot product just over 1, where Acos gives NaN, hence the
            // clamp. A dot product of 0.866 is a slip of 30°.
            worst = MathF.Max(worst, MathF.Acos(Math.Clamp(Vector3.Dot(travel, facing), -1f, 1f)) * 180f / MathF.PI);
        }

        return worst;
    }
}
