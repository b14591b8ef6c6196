using System.Numerics;
using Curbside.Replay;

namespace Curbside.Tests.Replay;

/// <summary>The ring of samples a run is recorded into, and the pose between two samples.</summary>
public class RunTrackTests
{
    [Fact]
    public void TheRing_KeepsTheNewestSamples_OldestFirst_OnceFull()
    {
        var track = new RunTrack(4);
        for (var i = 0; i < 6; i++)
        {
            track.Add(new PoseSample(i, new Vector3(i, 0, 0), Quaternion.Identity));
        }

        Assert.True(track.Wrapped);
        Assert.Equal(4, track.Count);
        Assert.Equal([2f, 3f, 4f, 5f], track.ToArray().Select(s => s.Time));
        Assert.Equal(2f, track[0].Time);
        Assert.Throws<ArgumentOutOfRangeException>(() => track[4]);
        track.Clear();
        Assert.Equal(0, track.Count);
        Assert.False(track.Wrapped);
    }

    [Theory]
    // time asked, expected x, expected yaw (degrees)
    [InlineData(-1f, 0f, 0f)]     // before the start: the first pose
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.25f, 1f, 22.5f)]
    [InlineData(0.5f, 2f, 45f)]
    [InlineData(0.75f, 2f, 67.5f)] // the car stood still while turning
    [InlineData(1f, 2f, 90f)]
    [InlineData(9f, 2f, 90f)]      // after the end: the last pose
    public void APoseBetweenSamples_IsBlended(float time, float x, float yawDegrees)
    {
        PoseSample[] samples =
        [
            new(0f, Vector3.Zero, Quaternion.Identity),
            new(0.5f, new Vector3(2, 0, 0), Yaw(45)),
            new(1f, new Vector3(2, 0, 0), Yaw(90)),
        ];

        var pose = PoseSample.At(samples, time);

        Assert.Equal(x, pose.Position.X, 4);
        var forward = Vector3.Transform(Vector3.UnitZ, pose.Rotation);
        Assert.Equal(yawDegrees, MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI, 2);
    }

    private static Quaternion Yaw(float degrees) => Platform.Scenes.Transform.FromEuler(0, degrees, 0);
}
