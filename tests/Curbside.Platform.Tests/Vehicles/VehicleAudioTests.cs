/*
 * Drives a simulated car on a headless rig and reads its audio sources after stepping, so a value
 * seen here is the one left by the last simulated frame. The volume test runs one slide on two
 * rigs that differ in a single setting and compares the matching source. Set and Source translate
 * the same string into a setting and into the source it governs, so the two switches have to
 * change together. The other tests drive the car by its inputs and check pitch, playback and the
 * count of impacts.
 */
using System.Numerics;
using Curbside.Platform.Audio;
using Curbside.Platform.Vehicles;

namespace Curbside.Platform.Tests.Vehicles;

public class VehicleAudioTests
{
    public static TheoryData<string> LoopingVolumes => new() { "EngineIdle", "EngineMax", "Skid", "Wind", "Turbo" };

    [Theory]
    [MemberData(nameof(LoopingVolumes))]
    public void EachVolume_ScalesItsSound(string volume)
    {
        // The same slide twice (the simulation is deterministic), once at half this volume.
        using var full = Sliding(volume, 1f, out var fullAudio);
        // Nothing but the named volume differs between the rigs, so a level of 0.4 in the first
        // must read 0.2 here, within 0.0001.
        using var half = Sliding(volume, 0.5f, out var halfAudio);
        var loud = Source(fullAudio, volume).Volume;
        // A silent source would pass the next check, because 0 / 2 is also 0.
        Assert.True(loud > 0.01f, $"{volume} sounds: {loud}");
        Assert.Equal(loud / 2, Source(halfAudio, volume).Volume, 1e-4f);

        // Changed on a running car: a single step must bring the source to exactly zero, so a
        // setting read only at start-up would fail.
        Set(halfAudio, volume, 0f);
        half.Host.Step();
        Assert.Equal(0f, Source(halfAudio, volume).Volume);
    }

    [Fact]
    public void EnginePitch_RisesWithTheEngineSpeed()
    {
        using var rig = new VehicleRig(VehiclePresets.Hatchback, audio: true);
        var audio = rig.Car.GetComponent<VehicleAudio>()!;
        rig.Run(1);
        var idleRpm = rig.Car.EngineRpm;
        var idlePitch = audio.EngineThrottleSource!.Pitch;
        rig.Car.ThrottleInput = 1;
        rig.Run(2.5);
        Assert.True(rig.Car.EngineRpm > idleRpm + 2000, $"revs {rig.Car.EngineRpm:0}");
        Assert.True(audio.EngineThrottleSource.Pitch > idlePitch + 0.4f);
        // Exact equality: both engine loops must carry one pitch, and both must keep playing
        // whatever their levels.
        Assert.Equal(audio.EngineThrottleSource.Pitch, audio.EngineIdleSource!.Pitch);
        Assert.True(audio.EngineIdleSource.IsPlaying && audio.EngineThrottleSource.IsPlaying);
    }

    [Fact]
    public void DeactivatingTheClipTemplate_SilencesNothing()
    {
        using var rig = new VehicleRig(VehiclePresets.Hatchback, audio: true);
        var audio = rig.Car.GetComponent<VehicleAudio>()!;
        audio.AudioClipTemplate!.SceneObject.SetActive(false);
        rig.Run(0.5);
        Assert.True(audio.EngineIdleSource!.IsPlaying);
        Assert.True(audio.EngineIdleSource.Volume > 0);
    }

    [Fact]
    public void HittingAWall_PlaysOneImpact()
    {
        using var rig = new VehicleRig(VehiclePresets.Hatchback, audio: true, build: scene => VehicleRig.Box(scene, "Wall", new Vector3(0, 1, 12), new Vector3(8, 2, 0.3f)));
        var audio = rig.Car.GetComponent<VehicleAudio>()!;
        rig.Run(0.5);
        rig.Car.ThrottleInput = 1;
        rig.Run(1.5);
        // Settling on the springs and pulling away must not count as impacts; the near face of the
        // wall is at z = 11.85.
        Assert.Equal(0, audio.ImpactCount);
        // The throttle stays down, so the car goes on pushing after the hit without adding to the
        // count.
        rig.Run(2.5);
        Assert.Equal(1, audio.ImpactCount);
    }

    /// <summary>Full throttle at 60 km/h with the handbrake pulled and full lock: every looping sound has a level.</summary>
    private static VehicleRig Sliding(string volume, float value, out VehicleAudio audio)
    {
        var rig = new VehicleRig(VehiclePresets.Sports, audio: true);
        audio = rig.Car.GetComponent<VehicleAudio>()!;
        // Takes out the boost, which would otherwise add to a level that has to scale with the
        // named volume alone.
        audio.EngineThrottleBoostVolume = 0;
        Set(audio, volume, value);
        rig.Run(0.5);
        rig.SpeedUpTo(60);
        rig.Car.ThrottleInput = 1;
        rig.Car.SteerInput = 1;
        rig.Car.HandbrakeInput = 1;
        rig.Run(0.4);
        return rig;
    }

    /// <summary>
    /// The last arm takes every name not listed above it, so a new entry in LoopingVolumes needs
    /// its own arm here and in Set.
    /// </summary>
    private static AudioSource Source(VehicleAudio audio, string volume) => volume switch
    {
        "EngineIdle" => audio.EngineIdleSource!,
        "EngineMax" => audio.EngineThrottleSource!,
        "Skid" => audio.SkidSource!,
        "Wind" => audio.WindSource!,
        _ => audio.TurboSource!,
    };

    private static void Set(VehicleAudio audio, string volume, float value)
    {
        switch (volume)
        {
            case "EngineIdle": audio.EngineIdleVolume = value; break;
            case "EngineMax": audio.EngineMaxVolume = value; break;
            case "Skid": audio.SkidMaxVolume = value; break;
            case "Wind": audio.WindMaxVolume = value; break;
            default: audio.TurboMaxVolume = value; break;
        }
    }
}
