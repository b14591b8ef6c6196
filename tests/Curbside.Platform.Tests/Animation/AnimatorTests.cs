/*
 * Checks how an Animator picks states, blends clips and moves a child object, by running it frame
 * by frame in a headless host. A test fills an AnimatorController with parameters, states and
 * transitions, and Build opens a scene whose "Rig" object plays it and whose child "Arm" is moved
 * by the clips. The test then alternates parameter changes with host.Step and reads the current
 * state and the arm's pose. A step lasts 1/60 s and the first one enters the state at time zero,
 * which is why 31 steps stand for half a second. Each test builds its own host, so no animation
 * state passes from one to another.
 */
using System.Numerics;
using Curbside.Platform.Animation;
using Curbside.Platform.Hosting;
using Curbside.Platform.Scenes;
using Curbside.Platform.Services;
using static Curbside.Platform.Tests.Animation.AnimationRig;

namespace Curbside.Platform.Tests.Animation;

/// <summary>
/// xUnit runs the classes of one collection one after another, so this class and AudioMixerTests,
/// which also counts allocated bytes, do not overlap.
/// </summary>
[Collection(Support.AllocationMeasurement.Name)]
public class AnimatorTests
{
    /// <summary>
    /// Each row gives a level and the axis its clip flies along. Level 1, for example, plays Fly1
    /// towards (0, 6, 0), so the arm is at (0, 3, 0) halfway.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 0)]
    [InlineData(1, 0, 1, 0)]
    [InlineData(2, 0, 0, 1)]
    public void IntegerParameter_PicksTheClipOfItsValue(int level, float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var controller = new AnimatorController();
        // The default of -1 equals none of the values 0 to 2 tested by the transitions, so the
        // animator stays in Idle until the test sets a level.
        controller.AddInteger("level", -1);
        var idle = controller.AddState("Idle");
        var axes = new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
        for (var i = 0; i < axes.Length; i++)
        {
            var fly = controller.AddState($"Level{i}", Move($"Fly{i}", Vector3.Zero, axes[i] * 6, 1));
            // All transitions leave Idle and differ only in the value they compare with, so a
            // wrong comparison shows as a wrong state name and a wrong axis.
            idle.AddTransition(fly).When("level", AnimatorConditionMode.Equal, i);
        }

        var rig = Build(host, controller);
        host.Step(10);
        Assert.Equal("Idle", rig.Animator.CurrentState.Name);
        Assert.Equal(Vector3.Zero, rig.Arm.LocalPosition);

        rig.Animator.SetInteger("level", level);
        host.Step(31); // the transition is taken on the first frame, then 30 frames = 0.5 s of the clip
        Assert.Equal($"Level{level}", rig.Animator.CurrentState.Name);
        Assert.Equal(0.5f, rig.Animator.CurrentState.NormalizedTime, 3);
        AssertNear(new Vector3(x, y, z) * 3, rig.Arm.LocalPosition);

        host.Step(60); // a non-looping clip holds its last pose
        AssertNear(new Vector3(x, y, z) * 6, rig.Arm.LocalPosition);
    }

    [Fact]
    public void Trigger_IsConsumedByTheTransitionThatTakesIt()
    {
        using var host = new HeadlessHost();
        var controller = new AnimatorController();
        controller.AddTrigger("jump");
        var idle = controller.AddState("Idle");
        var jump = controller.AddState("Jump", Move("Hop", Vector3.Zero, Vector3.UnitY, 0.5f));
        idle.AddTransition(jump).WhenTrue("jump");
        // This transition has no condition: it is taken once the clip has played through
        // (normalized time 1), which brings the animator back to Idle by itself.
        jump.AddTransition(idle, exitTime: 1);
        var rig = Build(host, controller);
        host.Step();

        // Set and reset happen between two steps, so the trigger is down again when the
        // transitions are next evaluated and Idle must remain.
        rig.Animator.SetTrigger("jump");
        rig.Animator.ResetTrigger("jump");
        host.Step();
        Assert.Equal("Idle", rig.Animator.CurrentState.Name);

        rig.Animator.SetTrigger("jump");
        // A trigger reads as a bool that stays true until a transition takes it; no step has run
        // since it was set.
        Assert.True(rig.Animator.GetBool("jump"));
        var entries = 0;
        var previous = "Idle";
        // Two seconds leave room for several half-second hops. Comparing with the previous frame's
        // name counts entries rather than frames spent in Jump, so a trigger that stayed set would
        // give more than one.
        for (var frame = 0; frame < 120; frame++)
        {
            host.Step();
            var name = rig.Animator.CurrentState.Name;
            entries += name == "Jump" && previous != "Jump" ? 1 : 0;
            previous = name;
        }

        Assert.Equal(1, entries);
        Assert.False(rig.Animator.GetBool("jump"));
        Assert.Equal("Idle", previous);
    }

    [Theory]
    [InlineData(false, 1f)] // stays in the state while the bool holds: its time runs on
    [InlineData(true, 0f)]  // marked to restart: entered afresh every frame
    public void AnyStateTransition_IntoThePlayingState_IsRetakenOnlyWhenMarked(bool canTransitionToSelf, float expectedNormalizedTime)
    {
        using var host = new HeadlessHost();
        var controller = new AnimatorController();
        controller.AddBool("hurt");
        controller.AddState("Idle");
        var hit = controller.AddState("Hit", Move("Flinch", Vector3.Zero, Vector3.UnitX, 1));
        // Only the self-transition flag differs between the rows. The bool stays true for the
        // whole run, so the condition holds on every frame, also while Hit is already playing.
        controller.AddAnyStateTransition(hit).WhenTrue("hurt").CanTransitionToSelf = canTransitionToSelf;
        var rig = Build(host, controller);
        rig.Animator.SetBool("hurt", true);
        // One step takes the transition and 60 more make one second, the full length of Flinch:
        // normalized time 1 if left running, 0 if entered again on the last frame.
        host.Step(61);
        Assert.Equal("Hit", rig.Animator.CurrentState.Name);
        Assert.Equal(expectedNormalizedTime, rig.Animator.CurrentState.NormalizedTime, 3);
    }

    [Fact]
    public void CrossFade_BlendsThePosesOverItsDuration()
    {
        using var host = new HeadlessHost();
        var controller = new AnimatorController();
        controller.AddBool("go");
        // Both clips have a single key per track and so hold a fixed pose, which leaves the blend
        // weight as the only thing that changes. One turns by quaternion and the other by Euler
        // angles, so the fade also has to mix the two kinds of rotation.
        var low = new AnimationClip("Low")
            .SetPosition("Arm", new Vector3Curve { { 0, Vector3.Zero } })
            .SetRotation("Arm", new QuaternionCurve { { 0, Quaternion.Identity } });
        var high = new AnimationClip("High")
            .SetPosition("Arm", new Vector3Curve { { 0, new Vector3(10, 0, 0) } })
            .SetEulerAngles("Arm", new Vector3Curve { { 0, new Vector3(0, 90, 0) } });
        var a = controller.AddState("A", low);
        var b = controller.AddState("B", high);
        a.AddTransition(b, duration: 0.5f).WhenTrue("go");
        var rig = Build(host, controller);
        host.Step(2);

        rig.Animator.SetBool("go", true);
        host.Step(); // the fade starts: still all A
        Assert.True(rig.Animator.IsInTransition);
        Assert.Equal("B", rig.Animator.NextState!.Value.Name);
        AssertNear(Vector3.Zero, rig.Arm.LocalPosition);

        // A weight of 0.25 / 0.5 = 0.5 gives x = 5 and a yaw of 45 degrees. The state being left
        // remains the current one until the fade is over.
        host.Step(15); // 0.25 s of 0.5 s
        Assert.Equal("A", rig.Animator.CurrentState.Name);
        AssertNear(new Vector3(5, 0, 0), rig.Arm.LocalPosition);
        Assert.Equal(45f, Transform.ToEuler(rig.Arm.LocalRotation).Y, 2);

        // With these, 30 steps have followed the start of the fade, its full 0.5 s, so B moves
        // from next state to current state.
        host.Step(15);
        Assert.False(rig.Animator.IsInTransition);
        Assert.Equal("B", rig.Animator.CurrentState.Name);
        AssertNear(new Vector3(10, 0, 0), rig.Arm.LocalPosition);
    }

    [Theory]
    [InlineData(false, 315f)] // quaternion keys slerp the short way: 0 to 270 is -90, halfway -45
    [InlineData(true, 135f)]  // Euler keys turn angle by angle, the long way if authored so
    public void RotationKeys_QuaternionsSlerp_EulerAnglesInterpolatePerAngle(bool euler, float expectedYawHalfway)
    {
        using var host = new HeadlessHost();
        var clip = new AnimationClip("Turn");
        if (euler)
        {
            clip.SetEulerAngles("Arm", new Vector3Curve { { 0, Vector3.Zero }, { 1, new Vector3(0, 270, 0) } });
        }
        else
        {
            clip.SetRotation("Arm", new QuaternionCurve { { 0, Quaternion.Identity }, { 1, Transform.FromEuler(0, 270, 0) } });
        }

        var rig = Build(host, Playing(clip));
        host.Step(31);
        // The short way ends halfway at -45 degrees, which ToEuler reports as 315; the
        // angle-by-angle way gives 270 / 2 = 135.
        Assert.Equal(expectedYawHalfway, Transform.ToEuler(rig.Arm.LocalRotation).Y, 2);
    }

    [Fact]
    public void TimeScaleZero_FreezesTheAnimation_UntilTimeRunsAgain()
    {
        using var host = new HeadlessHost();
        // Ten units in ten seconds make x equal to the seconds played, so the later positions can
        // be read as times.
        var rig = Build(host, Playing(Move("Slide", Vector3.Zero, new Vector3(10, 0, 0), 10, loop: true)));
        host.Step(31);
        AssertNear(new Vector3(0.5f, 0, 0), rig.Arm.LocalPosition);

        host.Engine.Time.TimeScale = 0;
        host.Step(60);
        AssertNear(new Vector3(0.5f, 0, 0), rig.Arm.LocalPosition);
        // 0.5 s of a 10 s clip is 0.05: the state's clock has stood still along with the pose.
        Assert.Equal(0.05f, rig.Animator.CurrentState.NormalizedTime, 4);

        host.Engine.Time.TimeScale = 1;
        host.Step(30);
        AssertNear(new Vector3(1, 0, 0), rig.Arm.LocalPosition);
    }

    [Theory]
    [InlineData(false)] // the animator disabled
    [InlineData(true)]  // its object deactivated
    public void Stopped_KeepsThePose_AndContinuesFromThereWhenBack(bool deactivateObject)
    {
        using var host = new HeadlessHost();
        var rig = Build(host, Playing(Move("Slide", Vector3.Zero, new Vector3(10, 0, 0), 10)));
        var system = host.Engine.Systems.Get<AnimationSystem>()!;
        host.Step(31);
        Set(false);
        // The y of 7 lies off the clip's path, so a single write by the animator during the next
        // 60 steps would be noticed.
        rig.Arm.LocalPosition = new Vector3(0, 7, 0); // nothing writes it while stopped
        host.Step(60);
        Assert.Equal(new Vector3(0, 7, 0), rig.Arm.LocalPosition);
        // A stopped animator leaves the system's count altogether, and it must be counted again
        // once it is back.
        Assert.Equal(0, system.Count);

        Set(true);
        host.Step(30); // 0.5 s before and 0.5 s after: one second in, not restarted
        Assert.Equal(1, system.Count);
        Assert.Equal("Play", rig.Animator.CurrentState.Name);
        AssertNear(new Vector3(1, 0, 0), rig.Arm.LocalPosition);

        // Switches the animator off or on in the way the row asks for; both ways must give the
        // same result.
        void Set(bool on)
        {
            if (deactivateObject)
            {
                rig.Animator.SceneObject.SetActive(on);
            }
            else
            {
                rig.Animator.Enabled = on;
            }
        }
    }

    [Fact]
    public void MissingPath_IsSkippedWithOneWarning_TheOtherBindingsPlay()
    {
        using var host = new HeadlessHost();
        // Two tracks share the missing path, so a warning per track rather than per path would
        // already give two.
        var clip = Move("Reach", Vector3.Zero, new Vector3(2, 0, 0), 1, loop: true)
            .SetPosition("Arm/Ghost", new Vector3Curve { { 0, Vector3.Zero }, { 1, Vector3.One } })
            .SetScale("Arm/Ghost", new Vector3Curve { { 0, Vector3.One } });
        var controller = Playing(clip);
        // A second state with the same clip, entered by Play and followed by Rebind, gives the
        // missing path further chances to be reported again.
        controller.AddState("Again", clip);
        var rig = Build(host, controller);
        host.Step(31);
        rig.Animator.Play("Again");
        rig.Animator.Rebind();
        host.Step(91); // entered afresh, then 1.5 s: halfway through its second loop

        // Half of the second loop puts the arm at 2 * 0.5 = 1, which shows that the valid track
        // plays on beside the missing ones.
        AssertNear(new Vector3(1, 0, 0), rig.Arm.LocalPosition);
        var warnings = host.Engine.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("'Arm/Ghost'", StringComparison.Ordinal));
        Assert.Equal(1, warnings);
    }

    [Fact]
    public void SteadyPlayback_AllocatesNothing()
    {
        using var host = new HeadlessHost();
        var clip = Move("Orbit", Vector3.Zero, Vector3.One, 1, loop: true)
            .SetRotation(string.Empty, new QuaternionCurve { { 0, Quaternion.Identity }, { 1, Transform.FromEuler(0, 180, 0) } });
        var controller = new AnimatorController();
        controller.AddBool("go");
        // The receiver is evaluated before the argument, so A is added before B and is the state
        // the animator starts in. The fade of 100 s outlasts the test, so both states are sampled
        // and blended in every measured frame.
        controller.AddState("A", clip).AddTransition(controller.AddState("B", clip), duration: 100).WhenTrue("go");
        var rig = Build(host, controller);
        rig.Animator.SetBool("go", true);
        // These steps run before the first reading, so that one-time work such as binding and
        // entering the fade is not counted.
        host.Step(120);
        Assert.True(rig.Animator.IsInTransition);

        // The counter covers the current thread only, so allocations on other threads do not
        // disturb the difference.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
