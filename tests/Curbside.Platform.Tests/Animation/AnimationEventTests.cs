using System.Numerics;
using Curbside.Platform.Animation;
using Curbside.Platform.Hosting;
using static Curbside.Platform.Tests.Animation.AnimationRig;

namespace Curbside.Platform.Tests.Animation;

public class AnimationEventTests
{
    // The state is entered on the first frame at time 0; after n frames it is (n - 1) / 60 s in.
    [Theory]
    [InlineData(0.5f, false, 30, 0)]  // a frame short of its time
    [InlineData(0.5f, false, 31, 1)]  // exactly on its time
    [InlineData(0.5f, false, 300, 1)] // once for a clip that plays once
    [InlineData(0.5f, true, 180, 3)]  // once per loop, three loops
    [InlineData(0f, false, 1, 1)]     // at time 0: on entry
    [InlineData(0f, true, 180, 3)]    // at time 0 of a loop: entry, then each wrap
    [InlineData(1f, false, 300, 1)]   // at the end of a clip that plays once: when it gets there
    [InlineData(1f, true, 180, 2)]
    public void Event_RunsOncePerPassOverItsTime(float time, bool loop, int frames, int expected)
    {
        using var host = new HeadlessHost();
        var clip = Move("Pass", Vector3.Zero, Vector3.UnitX, 1, loop).AddEvent(time, nameof(EventLog.First));
        var rig = Build(host, Playing(clip));
        host.Step(frames);
        Assert.Equal(expected, rig.Events.Calls.Count);
    }

    [Theory]
    [InlineData(false, 2f, "First Second")]
    [InlineData(true, 0.5f, "First Second First Second")] // two loops in the frame
    public void LongFrame_RunsEveryEventItPasses_InOrder(bool loop, float length, string expected)
    {
        using var host = new HeadlessHost(frameSeconds: 1.0);
        host.Engine.Time.MaximumDeltaTime = 2f;
        var clip = new AnimationClip("Burst") { Loop = loop, Length = length }
            .AddEvent(0.3f, nameof(EventLog.Second))
            .AddEvent(0.1f, nameof(EventLog.First));
        var rig = Build(host, Playing(clip));
        host.Step(2);
        Assert.Equal(expected, string.Join(' ', rig.Events.Calls));
    }

    [Fact]
    public void EventThatDisablesItsAnimator_StopsItThere()
    {
        using var host = new HeadlessHost();
        var clip = Move("Glide", Vector3.Zero, new Vector3(60, 0, 0), 1)
            .AddEvent(0.5f, nameof(EventLog.Stop))
            .AddEvent(0.5f, nameof(EventLog.Second));
        var rig = Build(host, Playing(clip));
        host.Step(31);
        var pose = rig.Arm.LocalPosition;
        AssertNear(new Vector3(29, 0, 0), pose); // the pose of the frame before
        host.Step(60);

        Assert.Equal(new[] { nameof(EventLog.Stop) }, rig.Events.Calls);
        Assert.False(rig.Animator.Enabled);
        Assert.Equal(pose, rig.Arm.LocalPosition);
    }
}
