using System.Numerics;
using Curbside.Platform.Vehicles;

namespace Curbside.Platform.Tests.Vehicles;

/// <summary>
/// The handling figures of a vehicle, measured on the headless rig in simulated time (every figure is
/// stepped frame by frame at the host's fixed rate): a slow ramp of steering at a held speed, a stop
/// from 100 km/h, a standing start to 100 km/h, and the loads on the axles.
/// </summary>
internal static class HandlingMeasurements
{
    public const float G = 9.81f;

    /// <summary>
    /// Ramp-steer: held at <paramref name="kmh"/>, the steering goes from straight to full lock over eight
    /// seconds, then stays there for two. The lateral acceleration (speed × yaw rate, smoothed over a
    /// quarter of a second) at its highest is the car's steady grip; the body's roll is read as the
    /// lateral acceleration passes 0.8 g (NaN if it never gets there).
    /// </summary>
    public static (float PeakG, float RollAt08Degrees, float MaxRollDegrees) RampSteer(VehiclePreset preset, float kmh = 50f, Action<VehicleController>? setup = null)
    {
        using var rig = new VehicleRig(preset);
        setup?.Invoke(rig.Car);
        rig.Run(1);
        var rest = RollDegrees(rig);
        rig.SpeedUpTo(kmh);
        var smoothed = 0f;
        var peak = 0f;
        var rollAt = float.NaN;
        var maxRoll = 0f;
        var frames = (int)Math.Round(10 / rig.Host.FrameSeconds);
        var dt = (float)rig.Host.FrameSeconds;
        for (var i = 0; i < frames; i++)
        {
            var t = i * dt;
            rig.Car.SteerInput = Math.Min(1f, t / 8f);
            rig.Car.ThrottleInput = Math.Clamp((kmh - rig.Car.SpeedKmh) * 0.3f, 0f, 1f);
            rig.Host.Step();
            var v = rig.Body.Velocity;
            var lateral = new Vector2(v.X, v.Z).Length() * rig.Body.AngularVelocity.Y;
            smoothed += (lateral - smoothed) * (dt / 0.25f);
            var g = smoothed / G;
            var roll = RollDegrees(rig) - rest;
            maxRoll = MathF.Max(maxRoll, MathF.Abs(roll));
            if (float.IsNaN(rollAt) && g >= 0.8f)
            {
                rollAt = MathF.Abs(roll);
            }

            if (t > 1f)
            {
                peak = MathF.Max(peak, g);
            }
        }

        return (peak, rollAt, maxRoll);
    }

    /// <summary>
    /// Full brake (throttle -1) from 100 km/h until the car stops: the distance, the largest nose-down
    /// pitch against the pitch at rest, the front axle's share of the load at rest and its mean while the
    /// car slows from 80 to 40 km/h, with the mean deceleration there, m/s².
    /// </summary>
    public static (float Distance, float PitchDegrees, float FrontShareAtRest, float FrontShareBraking, float Deceleration) Brake(VehiclePreset preset, Action<VehicleController>? setup = null)
    {
        using var rig = new VehicleRig(preset);
        setup?.Invoke(rig.Car);
        rig.Run(1.5);
        var restShare = FrontShare(rig.Car);
        var restPitch = PitchDegrees(rig);
        rig.SpeedUpTo(100, 60);
        rig.Car.ThrottleInput = -1;
        var start = rig.Body.Position;
        var pitch = 0f;
        var shareSum = 0f;
        var samples = 0;
        var decelSum = 0f;
        var last = rig.Car.Speed;
        var dt = (float)rig.Host.FrameSeconds;
        for (var i = 0; i < 900 && rig.Car.Speed > 0.05f; i++)
        {
            rig.Host.Step();
            pitch = MathF.Max(pitch, restPitch - PitchDegrees(rig));
            var kmh = rig.Car.SpeedKmh;
            if (kmh is < 80 and > 40)
            {
                shareSum += FrontShare(rig.Car);
                decelSum += (last - rig.Car.Speed) / dt;
                samples++;
            }

            last = rig.Car.Speed;
        }

        var travelled = rig.Body.Position - start;
        return (new Vector2(travelled.X, travelled.Z).Length(), pitch, restShare, samples > 0 ? shareSum / samples : float.NaN, samples > 0 ? decelSum / samples : float.NaN);
    }

    /// <summary>Seconds from a standstill to 100 km/h at full throttle (NaN if not within 40 s).</summary>
    public static float ZeroToHundred(VehiclePreset preset, Action<VehicleController>? setup = null)
    {
        using var rig = new VehicleRig(preset);
        setup?.Invoke(rig.Car);
        rig.Run(1);
        rig.Car.ThrottleInput = 1;
        return rig.RunUntil(() => rig.Car.SpeedKmh >= 100, 40);
    }

    public static float FrontShare(VehicleController car)
    {
        var front = 0f;
        var total = 0f;
        foreach (var wheel in car.Wheels)
        {
            total += wheel.Load;
            if (wheel.IsFront)
            {
                front += wheel.Load;
            }
        }

        return total > 0 ? front / total : float.NaN;
    }

    /// <summary>Nose up is positive.</summary>
    public static float PitchDegrees(VehicleRig rig) => MathF.Asin(Math.Clamp(Vector3.Transform(Vector3.UnitZ, rig.Body.Rotation).Y, -1f, 1f)) * 180f / MathF.PI;

    /// <summary>Right side down is positive.</summary>
    public static float RollDegrees(VehicleRig rig) => -MathF.Asin(Math.Clamp(Vector3.Transform(Vector3.UnitX, rig.Body.Rotation).Y, -1f, 1f)) * 180f / MathF.PI;
}
