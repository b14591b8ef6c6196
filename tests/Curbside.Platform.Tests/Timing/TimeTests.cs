/*
 * Checks how the host turns frame lengths into fixed steps and into the scaled, unscaled and real
 * clocks. The host is given a set frame length, so each expected number follows by arithmetic from
 * the time scale, the cap and the frame count.
 */
using Curbside.Platform.Hosting;
using Curbside.Platform.Scenes;
using Curbside.Platform.Tests.Support;

namespace Curbside.Platform.Tests.Timing;

public class TimeTests
{
    [Theory]
    [InlineData(1f, 1.0 / 60, 60, 50)]   // one second of frames: fifty 0.02 s steps
    [InlineData(0.5f, 1.0 / 60, 60, 25)] // half speed: half the steps
    [InlineData(0f, 1.0 / 60, 60, 0)]    // paused: none
    [InlineData(1f, 0.1, 1, 5)]          // a long frame: capped at five
    public void FixedSteps_FollowTheScaledAccumulator(float scale, double frame, int frames, int expected)
    {
        using var host = new HeadlessHost(frameSeconds: frame);
        Stepper? s = null;
        host.Open(scene => s = scene.Create("s").AddComponent<Stepper>());
        host.Engine.Time.TimeScale = scale;
        host.Step(1);
        // Cleared after one frame so that only the frames of the row itself are counted.
        s!.Steps = 0;
        host.Step(frames);
        Assert.Equal(expected, s.Steps);
    }

    [Fact]
    public void DeltaTime_IsScaledAndCapped_UnscaledIsNot()
    {
        using var host = new HeadlessHost(frameSeconds: 0.5);
        var time = host.Engine.Time;
        time.TimeScale = 0.5f;
        host.Step(4);
        // The 0.5 s frame is first capped to 0.1, then halved by the scale to 0.05. Scaling first
        // would give 0.25, capped to 0.1. UnscaledDeltaTime skips the scale but keeps the cap;
        // over four frames scaled time reaches 0.2 s and real time 2 s.
        Assert.Equal(0.05f, time.DeltaTime, 5);
        Assert.Equal(0.1f, time.UnscaledDeltaTime, 5);
        Assert.Equal(0.2, time.TimeAsDouble, 5);
        Assert.Equal(2.0, time.RealtimeSinceStartup, 5);
        Assert.Equal(4, time.FrameCount);
    }

    private sealed class Stepper : Behaviour
    {
        public int Steps;

        protected override void FixedUpdate()
        {
            // During a fixed step DeltaTime reads the step length, whatever the frame length or
            // time scale.
            Assert.Equal(0.02f, Time.DeltaTime);
            Steps++;
        }
    }
}
