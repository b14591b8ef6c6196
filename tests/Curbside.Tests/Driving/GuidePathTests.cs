using System.Numerics;
using Curbside.Driving;
using Curbside.Platform.Vehicles;
using Curbside.Tests.Support;

namespace Curbside.Tests.Driving;

/// <summary>The steering guide lines' geometry against worked examples of a car turning about one centre.</summary>
public class GuidePathTests : GameFixture
{
    // Worked by hand: R = L / tan(lock) for the rear axle's centre.
    [Theory]
    [InlineData(2.6f, 30f, 4.5033f)]
    [InlineData(2.55f, 36f, 3.5098f)]
    [InlineData(3.0f, 45f, 3.0f)]
    [InlineData(2.6f, -30f, -4.5033f)]   // steering left: the centre is on the left
    public void TurningRadius_IsTheWheelbaseOverTheTangentOfTheLock(float wheelbase, float lockDegrees, float expected)
    {
        Assert.Equal(expected, GuidePath.TurningRadius(wheelbase, lockDegrees), 3);
    }

    [Fact]
    public void TurningRadius_StraightWheels_IsInfinite_AndPointsRunStraightBack()
    {
        Assert.True(float.IsPositiveInfinity(GuidePath.TurningRadius(2.6f, 0f)));
        Assert.Equal(new Vector2(0.75f, -3.2f), GuidePath.Travel(new Vector2(0.75f, 0.8f), -1.3f, float.PositiveInfinity, -4f));
    }

    /// <summary>
    /// Wheelbase 2.6 m, track 1.5 m, lock 30°, rear axle at z = -1.3: R = 4.5033 m. The rear inner (right)
    /// wheel runs on R − 0.75 = 3.7533 m, the rear outer on R + 0.75 = 5.2533 m, the front outer on
    /// √(5.2533² + 2.6²) = 5.8616 m and the front inner on √(3.7533² + 2.6²) = 4.5659 m; a quarter turn
    /// backward (s = −πR/2 = −7.0738 m) takes the rear axle's centre to (R, −1.3 − R) heading 90° left.
    /// </summary>
    [Theory]
    [InlineData(-0.75f, 1.3f, 5.8616f)]
    [InlineData(0.75f, 1.3f, 4.5659f)]
    [InlineData(-0.75f, -1.3f, 5.2533f)]
    [InlineData(0.75f, -1.3f, 3.7533f)]
    public void Travel_KeepsEveryWheelOnItsCircleAboutTheTurningCentre(float x, float z, float expectedRadius)
    {
        const float rearZ = -1.3f;
        var radius = GuidePath.TurningRadius(2.6f, 30f);
        var centre = new Vector2(radius, rearZ);
        Assert.Equal(expectedRadius, GuidePath.RadiusOf(new Vector2(x, z), rearZ, radius), 3);
        for (var s = 0f; s >= -6f; s -= 0.5f)
        {
            Assert.Equal(expectedRadius, Vector2.Distance(GuidePath.Travel(new Vector2(x, z), rearZ, radius, s), centre), 3);
        }
    }

    [Fact]
    public void Travel_AQuarterTurnBackward_EndsWhereTheWorkedExampleSays()
    {
        const float rearZ = -1.3f;
        var radius = GuidePath.TurningRadius(2.6f, 30f);
        var quarter = -MathF.PI * radius / 2f;

        var rearCentre = GuidePath.Travel(new Vector2(0, rearZ), rearZ, radius, quarter);

        Assert.Equal(4.5033f, rearCentre.X, 3);
        Assert.Equal(-5.8033f, rearCentre.Y, 3);
        Assert.Equal(-90f, GuidePath.HeadingChange(radius, quarter), 2);
        // With the centre on the right, the tail swings right as the car rolls back.
        Assert.True(GuidePath.Travel(new Vector2(0, rearZ), rearZ, radius, -1f).X > 0);
    }

    [Fact]
    public void Geometry_IsReadFromTheCarsOwnWheels()
    {
        var preset = VehiclePresets.Hatchback with { Wheelbase = 2.9f, Track = 1.62f };
        VehicleController car = null!;
        Open(s => car = VehicleBuilder.Create(s, preset, Vector3.Zero));

        var (wheelbase, rearZ, wheels) = GuideLines.Geometry(car);

        Assert.Equal(2.9f, wheelbase, 3);
        Assert.Equal(preset.RearAxleZ, rearZ, 3);
        Assert.Equal(4, wheels.Length);
        Assert.Equal(1.62f, MathF.Abs(wheels[2].X - wheels[3].X), 2);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(-18f)]
    [InlineData(0f)]
    public void Build_DrawsEachWheelsPathOnItsCircle_FromTheWheelBackward(float steer)
    {
        VehicleController car = null!;
        Open(s => car = VehicleBuilder.Create(s, VehiclePresets.Hatchback, Vector3.Zero));
        var (wheelbase, rearZ, wheels) = GuideLines.Geometry(car);
        var radius = GuidePath.TurningRadius(wheelbase, steer);

        var mesh = GuideLines.Build(car, steer, 5f);

        // Each wheel's ribbon: 29 pairs of vertices either side of its path, the first pair at the wheel.
        var vertices = mesh.Vertices;
        for (var w = 0; w < wheels.Length; w++)
        {
            var first = w * 58;
            var start = (vertices[first] + vertices[first + 1]) / 2f;
            Assert.Equal(wheels[w].X, start.X, 3);
            Assert.Equal(wheels[w].Y, start.Z, 3);
            var end = (vertices[first + 56] + vertices[first + 57]) / 2f;
            var expected = GuidePath.Travel(wheels[w], rearZ, radius, -5f);
            Assert.Equal(expected.X, end.X, 2);
            Assert.Equal(expected.Y, end.Z, 2);
            Assert.True(end.Z < start.Z, "the path runs backward");
            // Faded with distance: the far end is fainter than the near one.
            Assert.True(mesh.Colors[first + 56].A < mesh.Colors[first].A);
        }
    }
}
