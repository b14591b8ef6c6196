/*
 * Measures what the parking sensors report and how they beep when obstacles stand at chosen
 * distances from the bumpers. Each scene test passes a fixture action to Build, which creates the
 * car, the obstacles and then the sensors, and runs two frames so that readings exist. The tests
 * then read Gap and Nearest, where positive infinity means that nothing is sensed. The sound tests
 * go through BeepsInTwoSeconds, which also holds reverse and renders a short piece of the mix for
 * Energy to weigh by channel.
 */
using System.Numerics;
using Curbside.Content;
using Curbside.Driving;
using Curbside.Platform.Audio;
using Curbside.Platform.Physics;
using Curbside.Platform.Vehicles;
using Curbside.Tests.Support;

namespace Curbside.Tests.Driving;

/// <summary>
/// The parking sensors against fixture walls at known gaps: a floating car (no gravity, so it holds its
/// pose exactly) at the origin facing +Z, and static boxes behind or ahead of it.
/// </summary>
public class ProximitySensorsTests : GameFixture
{
    /// <summary>
    /// Used both to build the car and to work out its bumpers, so the obstacles stay at the right
    /// gaps if the preset's size changes.
    /// </summary>
    private static readonly VehiclePreset Preset = VehiclePresets.Hatchback;

    private VehicleController _car = null!;
    private ProximitySensors _sensors = null!;
    private AudioSource _beeper = null!;
    /// <summary>
    /// The sensors read this through a delegate, so a test can set it before or after Build. xUnit
    /// makes a new instance for each test case, so it starts at 1 every time.
    /// </summary>
    private float _volume = 1f;

    /// <summary>
    /// The car stands at the origin facing +Z, so its rear is half a length behind the body's
    /// centre: a centre at 0.1 and a length of 4 would give -1.9.
    /// </summary>
    private static float RearBumper => Preset.BodyCenterZ - (Preset.Length / 2f);

    private static float FrontBumper => Preset.BodyCenterZ + (Preset.Length / 2f);

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.5f)]
    [InlineData(1.0f)]
    [InlineData(1.7f)]
    public void AWallSquareBehind_ReadsItsGapInEveryRearSector_AndNothingAhead(float gap)
    {
        // The extra 0.2 is half the wall's thickness, so the gap is measured to its near face: for
        // 0.5 the centre lies 0.7 behind the bumper. The 8 m width puts the wall behind every
        // sector.
        Build(Wall(new Vector3(0, 1, RearBumper - gap - 0.2f), new Vector3(8, 2, 0.4f)));

        for (var sector = 0; sector < ProximitySensors.Sectors; sector++)
        {
            Assert.Equal(gap, _sensors.Gap(ProximitySensors.Rear, sector), 2);
            Assert.True(float.IsPositiveInfinity(_sensors.Gap(ProximitySensors.Front, sector)));
        }
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(1.2f)]
    public void AWallAhead_ReadsInTheFrontSectors(float gap)
    {
        Build(Wall(new Vector3(0, 1, FrontBumper + gap + 0.2f), new Vector3(8, 2, 0.4f)));

        for (var sector = 0; sector < ProximitySensors.Sectors; sector++)
        {
            Assert.Equal(gap, _sensors.Gap(ProximitySensors.Front, sector), 2);
        }
    }

    /// <summary>
    /// Together with the 1.7 m case above, which still reads, this places the end of the range
    /// between 1.7 m and 2.3 m.
    /// </summary>
    [Theory]
    [InlineData(2.3f)]
    [InlineData(6f)]
    public void AWallOutOfRange_ReadsNothing(float gap)
    {
        Build(Wall(new Vector3(0, 1, RearBumper - gap - 0.2f), new Vector3(8, 2, 0.4f)));

        Assert.True(float.IsPositiveInfinity(_sensors.Nearest(ProximitySensors.Rear, out _)));
    }

    [Fact]
    public void APostBehindTheLeftCorner_ReadsInTheLeftSectorOnly()
    {
        // The post is 0.4 wide and centred at x = -0.65, so it covers -0.85 to -0.45 and leaves
        // the middle and right of the car clear. Sector 0 is the left one.
        Build(Wall(new Vector3(-0.65f, 1, RearBumper - 0.6f - 0.2f), new Vector3(0.4f, 2, 0.4f)));

        Assert.Equal(0.6f, _sensors.Gap(ProximitySensors.Rear, 0), 2);
        Assert.True(float.IsPositiveInfinity(_sensors.Gap(ProximitySensors.Rear, 1)));
        Assert.True(float.IsPositiveInfinity(_sensors.Gap(ProximitySensors.Rear, 2)));
        Assert.Equal(0.6f, _sensors.Nearest(ProximitySensors.Rear, out var sector), 2);
        Assert.Equal(0, sector);
    }

    [Fact]
    public void TheCarsOwnBody_TheGroundBelow_AndARampRisingBehind_AreNotObstacles()
    {
        // The ramp (20°) meets the floor 0.4 m behind the bumper and is at bumper height 1.8 m back, where
        // the rear rays meet its top: ground to drive on, not a wall.
        Build(s =>
        {
            // Wall returns an action, which is run here at once. The slab is 1 m thick and centred
            // at -0.5, so its top is at y = 0.
            Wall(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40))(s);
            var ramp = s.Create("Ramp");
            // A positive turn about X lifts the end towards -Z, so the ramp climbs away from the
            // car. Its near end sinks below the floor, at 0.55 - 3 × sin 20°, about -0.48, which
            // leaves no upright edge for a ray to hit.
            ramp.Transform.SetPositionAndRotation(new Vector3(0, 0.55f, RearBumper - 2.2f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 20f * MathF.PI / 180f));
            ramp.AddComponent(new BoxCollider { Size = new Vector3(6, 0.2f, 6) });
        });

        for (var end = 0; end < 2; end++)
        {
            Assert.True(float.IsPositiveInfinity(_sensors.Nearest(end, out _)));
        }
    }

    [Fact]
    public void AboveParkingSpeeds_TheSensorsRest()
    {
        Build(Wall(new Vector3(0, 1, RearBumper - 0.5f - 0.2f), new Vector3(8, 2, 0.4f)));
        // Shows that the wall is sensed while the car stands still, so the later infinity cannot
        // come from a misplaced wall.
        Assert.Equal(0.5f, _sensors.Gap(ProximitySensors.Rear, 1), 2);

        // One frame at 6.2 m/s moves the car only about 0.1 m, so the wall is still well within
        // range and the speed alone silences the reading.
        _car.Body!.Velocity = new Vector3(0, 0, 6.2f);
        Host.Step();
        Assert.True(float.IsPositiveInfinity(_sensors.Nearest(ProximitySensors.Rear, out _)));
    }

    [Theory]
    [InlineData(2.5f, 0)]
    [InlineData(1.9f, 1)]
    [InlineData(0.8f, 2)]
    [InlineData(0.2f, 3)]
    public void BandsLit_RiseAsTheGapCloses(float gap, int expected) => Assert.Equal(expected, ProximitySensors.BandsLit(gap));

    [Fact]
    public void Reversing_BeepsFasterAsTheGapCloses_PannedToTheObstaclesSide()
    {
        // Each call opens a new scene with new sensors, so the counts are independent, and LastPan
        // and the mix below belong to the 0.5 m run.
        var far = BeepsInTwoSeconds(1.5f, out _);
        var near = BeepsInTwoSeconds(0.5f, out var mix);

        Assert.InRange(far, 2, 5);
        Assert.True(near > 2 * far, $"{near} beeps at 0.5 m against {far} at 1.5 m");
        // The post is behind the left corner: the left speaker has the beeps, the right one far less.
        Assert.True(_sensors.LastPan < 0);
        var (left, right) = Energy(mix);
        Assert.True(left > 0.001 && right < left * 0.5, $"left {left}, right {right}");
    }

    [Fact]
    public void WithTheEffectsVolumeAtZero_NoBeepPlays()
    {
        // Must be set before the run. The count has to be zero too: a beep played at no volume
        // would still fail.
        _volume = 0f;
        Assert.Equal(0, BeepsInTwoSeconds(0.5f, out var mix));
        Assert.Equal((0.0, 0.0), Energy(mix));
    }

    [Fact]
    public void StandingStill_DoesNotBeep()
    {
        // The same post and the same two seconds as the near reversing run, but with no throttle,
        // so being close to an obstacle is not enough to beep.
        Build(Wall(new Vector3(-0.65f, 1, RearBumper - 0.5f - 0.2f), new Vector3(0.4f, 2, 0.4f)));
        Host.Step(120);
        Assert.Equal(0, _sensors.BeepCount);
    }

    private int BeepsInTwoSeconds(float gap, out float[] mix)
    {
        Build(Wall(new Vector3(-0.65f, 1, RearBumper - gap - 0.2f), new Vector3(0.4f, 2, 0.4f)));
        // Reverse held: the floating car does not move (no wheel touches anything), but it is in reverse.
        _car.ThrottleInput = -1f;
        // 120 frames are two seconds of game time, counted on top of the two frames that Build has
        // already run.
        Host.Step(120);
        Assert.True(_car.IsReversing);
        // Interleaved stereo: 4410 frames of two samples, a tenth of a second at 44100 Hz,
        // rendered after the steps so that the beeps have been started.
        mix = new float[2 * 4410];
        AudioSystem.Of(Engine).Mixer.Render(mix, 4410, 44100);
        return _sensors.BeepCount;
    }

    private void Build(Action<Platform.Scenes.Scene> fixture)
    {
        Open(s =>
        {
            // The car's own audio is off, so engine noise cannot add to the energy measured in the
            // mix.
            _car = VehicleBuilder.Create(s, Preset, Vector3.Zero, options: new VehicleBuildOptions { Audio = false });
            _car.Body!.UseGravity = false;
            fixture(s);
            var holder = _car.SceneObject.CreateChild("Sensors");
            _beeper = holder.AddComponent(new AudioSource { PlayOnAwake = false });
            _sensors = holder.AddComponent(new ProximitySensors
            {
                vehicle = _car,
                beeper = _beeper,
                beep = GameSounds.SensorBeep(s.Engine.Content),
                effectsVolume = () => _volume,
            });
        });
        Host.Step(2);
    }

    /// <summary>
    /// Only describes the wall; it is created when Build runs the action inside the opening scene.
    /// It has a collider but no Rigidbody, so it stays put.
    /// </summary>
    private static Action<Platform.Scenes.Scene> Wall(Vector3 centre, Vector3 size) => s =>
    {
        var wall = s.Create("Wall");
        wall.Transform.Position = centre;
        wall.AddComponent(new BoxCollider { Size = size });
    };

    /// <summary>
    /// Gives the mean square of each channel, with left samples at even indices and right ones at
    /// odd. The samples 0.5, 0, 0.5, 0 give (0.25, 0). The buffer must have an even, non-zero
    /// length: an odd one would read past its end, and an empty one gives NaN.
    /// </summary>
    private static (double Left, double Right) Energy(float[] stereo)
    {
        double l = 0, r = 0;
        for (var i = 0; i < stereo.Length; i += 2)
        {
            l += stereo[i] * (double)stereo[i];
            r += stereo[i + 1] * (double)stereo[i + 1];
        }

        return (l / (stereo.Length / 2), r / (stereo.Length / 2));
    }
}
