/*
 * Covers calls scheduled by method name on a behaviour: delay, repetition, cancelling, and what
 * destroying or disabling the owner does to them. Tests spawn a Counter in a headless host,
 * schedule its Tick or Other, step frames and compare the counts. Unless a test sets another
 * length, a frame is 1/60 s, so a delay in seconds times 60 gives the frame in which the call is
 * due. The last test also holds scheduling to zero allocation once it is warm.
 */
using Curbside.Platform.Hosting;
using Curbside.Platform.Scenes;
using Curbside.Platform.Tests.Support;

namespace Curbside.Platform.Tests.Timing;

public class SchedulerTests
{
    [Fact]
    public void Invoke_RunsOnceAfterItsDelay()
    {
        using var host = new HeadlessHost();
        var c = Spawn(host);
        c.Invoke(nameof(Counter.Tick), 0.5f);
        // 0.5 s is 30 frames, so 29 must leave the count at 0 and one more must raise it.
        host.Step(29);
        Assert.Equal(0, c.Ticks);
        host.Step(1);
        Assert.Equal(1, c.Ticks);
        host.Step(120);
        Assert.Equal(1, c.Ticks);
        Assert.False(c.IsInvoking(nameof(Counter.Tick)));
    }

    [Fact]
    public void TimeScaleZero_StallsADelayedCall_UntilTimeRunsAgain()
    {
        using var host = new HeadlessHost();
        var c = Spawn(host);
        c.Invoke(nameof(Counter.Tick), 0.1f);
        host.Engine.Time.TimeScale = 0;
        // Ten seconds of frames pass, but the delay counts scaled time, so the call stays pending
        // with its full 0.1 s, or 6 frames, to go.
        host.Step(600);
        Assert.Equal(0, c.Ticks);
        Assert.True(c.IsInvoking(nameof(Counter.Tick)));
        host.Engine.Time.TimeScale = 1;
        host.Step(6);
        Assert.Equal(1, c.Ticks);
    }

    [Fact]
    public void CancelByName_TheCallNeverRuns_OthersGoOn()
    {
        using var host = new HeadlessHost();
        var c = Spawn(host);
        c.InvokeRepeating(nameof(Counter.Tick), 0, 0.1f);
        c.Invoke("Other" /* private: scheduling reaches it too */, 0.2f);
        // A start delay of 0 does not run the call inside InvokeRepeating, so cancelling before
        // the first frame leaves Ticks at 0. The call to Other has a different name and survives.
        c.CancelInvoke(nameof(Counter.Tick));
        host.Step(60);
        Assert.Equal(0, c.Ticks);
        Assert.Equal(1, c.Others);
    }

    [Fact]
    public void CancelDuringTheFrame_ACallDueLaterInThatFrameDoesNotRun()
    {
        using var host = new HeadlessHost();
        var c = Spawn(host);
        // Both calls fall due in the same frame and Other was scheduled first. It cancels Tick
        // while that frame's calls are being worked through, so a due call must be checked again
        // right before it runs.
        c.OnOther = () => c.CancelInvoke(nameof(Counter.Tick));
        c.Invoke("Other" /* private: scheduling reaches it too */, 0.1f);
        c.Invoke(nameof(Counter.Tick), 0.1f);
        host.Step(30);
        Assert.Equal(1, c.Others);
        Assert.Equal(0, c.Ticks);
    }

    /// <summary>
    /// First row: 2 s hold 200 periods of 0.01 s, yet 120 frames allow 120 calls. Third row: each 1
    /// s frame spans two periods but gives one call, so 10 frames give 10.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 1.0 / 60, 120, 120)] // a period shorter than a frame runs once per frame
    [InlineData(1f, 1.0 / 60, 36_000, 600)] // 600 s of frames: no drift
    [InlineData(0.5f, 1.0, 10, 10)]         // a long frame runs it once, not twice
    public void InvokeRepeating_RunsAtMostOncePerFrame_OnItsOriginalGrid(float period, double frame, int frames, int expected)
    {
        using var host = new HeadlessHost(frameSeconds: frame);
        // Raised so that the 1 s frames count in full; a lower cap would shorten them and change
        // how many calls fall due.
        host.Engine.Time.MaximumDeltaTime = 2f;
        var c = Spawn(host);
        c.InvokeRepeating(nameof(Counter.Tick), period, period);
        host.Step(frames);
        Assert.Equal(expected, c.Ticks);
    }

    [Fact]
    public void DestroyedObject_ItsCallsNeverRun()
    {
        using var host = new HeadlessHost();
        var c = Spawn(host);
        c.InvokeRepeating(nameof(Counter.Tick), 0.1f, 0.1f);
        c.Destroy(c.SceneObject);
        host.Step(60);
        Assert.Equal(0, c.Ticks);
        // The entry is dropped from the schedule, not merely skipped when due.
        Assert.Equal(0, host.Engine.PendingScheduledCalls);
    }

    [Fact]
    public void DisabledOrInactive_CallsKeepRunning()
    {
        using var host = new HeadlessHost();
        var c = Spawn(host);
        c.InvokeRepeating(nameof(Counter.Tick), 0, 0.25f);
        // Unlike deactivation for coroutines, neither this nor SetActive(false) halts scheduled
        // calls.
        c.Enabled = false;
        host.Step(30);
        c.SceneObject.SetActive(false);
        host.Step(30);
        Assert.Equal(5, c.Ticks); // at 0, 0.25, 0.5, 0.75 and 1 s
    }

    [Fact]
    public void UnknownMethod_IsRefusedWithAWarning()
    {
        using var host = new HeadlessHost();
        var c = Spawn(host);
        c.Invoke("NoSuchMethod", 0);
        host.Step();
        Assert.True(host.Engine.Log.Contains("no parameterless method", Platform.Services.LogLevel.Warning));
        // Without a name, IsInvoking asks about any pending call, so the refused one left nothing
        // behind.
        Assert.False(c.IsInvoking());
    }

    [Fact]
    public void CancelInvokeAll_StopsEveryCallOfThatBehaviourOnly()
    {
        using var host = new HeadlessHost();
        var a = Spawn(host);
        // A second counter with the same method name in the same scene shows that cancelling goes
        // by behaviour, not by name alone.
        var b = a.SceneObject.Scene.Create("b").AddComponent<Counter>();
        a.InvokeRepeating(nameof(Counter.Tick), 0, 0.1f);
        a.Invoke("Other" /* private: scheduling reaches it too */, 0.1f);
        b.InvokeRepeating(nameof(Counter.Tick), 0, 0.1f);
        a.CancelInvoke();
        host.Step(30);
        Assert.Equal(0, a.Ticks + a.Others);
        Assert.True(b.Ticks > 0);
        Assert.True(b.IsInvoking());
    }

    private static Counter Spawn(HeadlessHost host)
    {
        Counter? c = null;
        host.Open(s => c = s.Create("counter").AddComponent<Counter>());
        return c!;
    }

    [Fact]
    public void Invoke_AgainAndAgain_AllocatesNothingOnceWarm_AndStillRunsEachCall()
    {
        using var host = new HeadlessHost();
        var c = Spawn(host);
        // Warm: the behaviour's bound method and the pool's entries are made the first time.
        for (var i = 0; i < 3; i++)
        {
            c.Invoke(nameof(Counter.Tick), 0f);
            host.Step();
        }

        // Counts bytes for the current thread only, so the loop below must do nothing but schedule
        // and step. Formatting or asserting inside it would add to the count.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            c.Invoke(nameof(Counter.Tick), 0f);
            host.Step();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // 3 warm-up calls plus 100 measured ones: reused entries still run once each.
        Assert.Equal(103, c.Ticks);
        Assert.False(c.IsInvoking(nameof(Counter.Tick)));
    }

    internal sealed class Counter : Behaviour
    {
        public int Ticks;
        public int Others;
        /// <summary>
        /// Lets a test act from inside a scheduled call, in the middle of a frame.
        /// </summary>
        public Action? OnOther;

        public void Tick() => Ticks++;

        private void Other()
        {
            Others++;
            OnOther?.Invoke();
        }
    }
}
