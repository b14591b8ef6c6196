using System.Numerics;
using Curbside.Platform.Vehicles;

namespace Curbside.Platform.Tests.Vehicles;

/// <summary>Where parking happens: slow cars go exactly where their wheels point and stay exactly where they stop; and a dropped car lands calmly.</summary>
public class VehiclePrecisionTests
{
    public static TheoryData<string, float, float> SlowArcs()
    {
        var rows = new TheoryData<string, float, float>();
        foreach (var preset in new[] { "Hatchback", "Sports", "SUV", "Truck" })
        {
            rows.Add(preset, 5f, 1f);
            rows.Add(preset, 10f, 1f);
            rows.Add(preset, 10f, 0.4f);
        }

        return rows;
    }

    /// <summary>
    /// Held at a parking speed with the steering held, the middle of the rear axle runs on the circle the
    /// geometry gives (radius wheelbase / tan(mean front angle), about the point that far to the inside
    /// of it) within 5 cm over 5 m of travel.
    /// </summary>
    [Theory]
    [MemberData(nameof(SlowArcs))]
    public void AtParkingSpeed_TheRearAxleFollowsTheSteeringsArc(string preset, float kmh, float steer)
    {
        var p = VehicleAcceptanceTests.Preset(preset);
        using var rig = new VehicleRig(p);
        rig.Run(1);
        rig.Car.SteerInput = steer;
        // Up to speed with the wheels already turned (they turn at 2.5 rad/s).
        rig.RunUntil(() => DriveAt(rig, kmh) && MathF.Abs(rig.Car.SpeedKmh - kmh) < 0.2f && rig.Seconds > 2f, 10);
        var angle = rig.Car.SteerAngle * MathF.PI / 180f;
        var radius = p.Wheelbase / MathF.Tan(angle);
        var start = RearAxle(rig, p);
        var right = Vector3.Transform(Vector3.UnitX, rig.Body.Rotation);
        var centre = start + (right * radius);
        var travelled = 0f;
        var last = start;
        var worst = 0f;
        while (travelled < 5f)
        {
            DriveAt(rig, kmh);
            rig.Host.Step();
            var now = RearAxle(rig, p);
            travelled += Vector2.Distance(new Vector2(now.X, now.Z), new Vector2(last.X, last.Z));
            last = now;
            var off = MathF.Abs(new Vector2(now.X - centre.X, now.Z - centre.Z).Length() - radius);
            worst = MathF.Max(worst, off);
            Assert.True(rig.Seconds < 60, "keeps moving");
        }

        Assert.True(worst < 0.05f, $"{worst * 100:0.0} cm off the arc of radius {radius:0.00} m");
    }

    /// <summary>
    /// Walking pace is 5 km/h. The player brakes (throttle -1) and lets go of the pedal the moment the car
    /// has stopped (under the 0.3 m/s at which holding it would start reversing): from where the pedal is
    /// let go the car moves less than 10 cm, and the whole stop is shorter than 30 cm.
    /// </summary>
    [Theory]
    [MemberData(nameof(VehicleAcceptanceTests.Presets), MemberType = typeof(VehicleAcceptanceTests))]
    public void BrakedAtWalkingPace_StopsWithinTenCentimetresOfWhereTheBrakeIsLetGo(string preset)
    {
        foreach (var direction in new[] { 1, -1 })
        {
            using var rig = new VehicleRig(VehicleAcceptanceTests.Preset(preset));
            rig.Run(1);
            rig.RunUntil(() => DriveAt(rig, 5f * direction) && MathF.Abs(rig.Car.SpeedKmh - (5f * direction)) < 0.2f && rig.Seconds > 3f, 10);
            var pressed = rig.Body.Position;
            rig.Car.ThrottleInput = -direction;
            rig.RunUntil(() => MathF.Abs(rig.Car.Speed) < 0.3f, 3);
            rig.Car.ThrottleInput = 0;
            var letGo = rig.Body.Position;
            rig.Run(2);
            Assert.True(Vector3.Distance(letGo, rig.Body.Position) < 0.1f, $"{preset} {direction}: {Vector3.Distance(letGo, rig.Body.Position) * 100:0.0} cm after the brake was let go");
            Assert.True(Vector3.Distance(pressed, rig.Body.Position) < 0.3f, $"{preset} {direction}: stopped in {Vector3.Distance(pressed, rig.Body.Position) * 100:0.0} cm");
            Assert.True(rig.Body.Velocity.Length() < 0.01f);
        }
    }

    /// <summary>Parked across or along a 10 % slope with the handbrake on, dropped from 20 cm: still (under 0.01 m/s) within 2 s, and no creep after.</summary>
    [Theory]
    [MemberData(nameof(VehicleAcceptanceTests.Presets), MemberType = typeof(VehicleAcceptanceTests))]
    public void OnATenPercentSlopeWithTheHandbrake_SettlesWithinTwoSeconds(string preset)
    {
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Atan(0.1f));
        foreach (var yaw in new[] { 0f, 180f, 90f })
        {
            using var rig = new VehicleRig(VehicleAcceptanceTests.Preset(preset), build: scene => VehicleRig.Box(scene, "Slope", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60), tilt));
            rig.Body.Rotation = tilt * Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
            rig.Body.Position = new Vector3(0, 0.35f, 0);
            rig.Car.HandbrakeInput = 1;
            rig.Run(2);
            var parked = rig.Body.Position;
            for (var i = 0; i < 180; i++)
            {
                rig.Host.Step();
                Assert.True(rig.Body.Velocity.Length() < 0.01f, $"heading {yaw}: {rig.Body.Velocity.Length():0.000} m/s at {rig.Seconds:0.00} s");
            }

            Assert.True(Vector3.Distance(parked, rig.Body.Position) < 0.005f, $"heading {yaw}: crept {Vector3.Distance(parked, rig.Body.Position) * 1000:0.0} mm");
        }
    }

    /// <summary>Dropped from 1 m, the car comes down on its wheels and leaves the ground again at most twice.</summary>
    [Theory]
    [MemberData(nameof(VehicleAcceptanceTests.Presets), MemberType = typeof(VehicleAcceptanceTests))]
    public void DroppedFromAMetre_LandsWithoutBouncingMoreThanTwice(string preset)
    {
        using var rig = new VehicleRig(VehicleAcceptanceTests.Preset(preset), new Vector3(0, 1f, 0));
        var landed = false;
        var bounces = 0;
        var wasDown = false;
        for (var i = 0; i < 240; i++)
        {
            rig.Host.Step();
            var down = rig.Car.GroundedWheelCount > 0;
            landed |= down;
            if (landed && wasDown && !down)
            {
                bounces++;
            }

            wasDown = down;
        }

        Assert.True(landed);
        Assert.True(bounces <= 2, $"{bounces} bounces");
        Assert.True(rig.UpY > 0.99f && rig.Body.Velocity.Length() < 0.01f, "upright and still after 4 s");
    }

    private static bool DriveAt(VehicleRig rig, float kmh)
    {
        var error = (kmh - rig.Car.SpeedKmh) * MathF.Sign(kmh);
        rig.Car.ThrottleInput = MathF.Sign(kmh) * Math.Clamp(0.1f + (error * 0.3f), 0f, 1f);
        return true;
    }

    private static Vector3 RearAxle(VehicleRig rig, VehiclePreset p) => rig.Body.Position + Vector3.Transform(new Vector3(0, 0, p.RearAxleZ), rig.Body.Rotation);
}
