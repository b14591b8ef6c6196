/*
 * Pins down when coroutines advance, what they can wait on and what ends them. Each test spawns a
 * Runner in a headless host, starts one of the small iterators below on it, and steps frames by
 * hand. The iterators write to the runner's journal, so the order and number of entries show
 * exactly which frames resumed them.
 */
using System.Collections;
using Curbside.Platform.Hosting;
using Curbside.Platform.Scenes;
using Curbside.Platform.Tests.Support;
using Curbside.Platform.Timing;

namespace Curbside.Platform.Tests.Timing;

public class CoroutineTests
{
    [Fact]
    public void YieldNull_RunsToTheFirstYieldAtOnce_ThenOneStepPerFrame()
    {
        using var host = new HeadlessHost();
        var r = Spawn(host);
        r.StartCoroutine(Steps(r.Journal, 3));
        Assert.Equal(new[] { "step0" }, r.Journal);
        host.Step();
        Assert.Equal(new[] { "step0", "step1" }, r.Journal);
        // Two of the five frames are used: one adds "step2", the next leaves the loop and adds
        // "end". The other three find nothing to run.
        host.Step(5);
        Assert.Equal(new[] { "step0", "step1", "step2", "end" }, r.Journal);
        Assert.Equal(0, host.Engine.Coroutines.RunningCount);
    }

    [Fact]
    public void WaitForSeconds_FollowsScaledTime_RealtimeWaitDoesNot()
    {
        using var host = new HeadlessHost();
        var r = Spawn(host);
        r.StartCoroutine(Wait(r.Journal, "scaled", new WaitForSeconds(0.5f)));
        r.StartCoroutine(Wait(r.Journal, "real", new WaitForSecondsRealtime(0.5f)));
        host.Engine.Time.TimeScale = 0;
        // With time stopped, 31 frames are enough for the half-second real wait, while the scaled
        // wait has not moved.
        host.Step(31);
        Assert.Equal(new[] { "real" }, r.Journal);
        host.Engine.Time.TimeScale = 1;
        // The scaled wait needs 30 running frames of 1/60 s. After 29 the journal still holds one
        // entry, and the next frame completes it.
        host.Step(29);
        Assert.Single(r.Journal);
        host.Step(1);
        Assert.Equal(new[] { "real", "scaled" }, r.Journal);
    }

    [Fact]
    public void WaitOnAnAsyncSceneLoad_ResumesWhenTheSceneIsInPlace()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register(1, "Slow", SlowScene);
        var r = Spawn(host);
        // The runner belongs to the scene being replaced. Without this the load would destroy it
        // and end the coroutine that waits for the load.
        r.DontDestroyOnLoad(r.SceneObject);
        var op = host.Engine.Scenes.LoadSceneAsync(1);
        r.StartCoroutine(Wait(r.Journal, "loaded", op));
        // SlowScene yields five times, so the load is still under way after three frames.
        host.Step(3);
        Assert.Empty(r.Journal);
        host.Step(10);
        Assert.Equal(new[] { "loaded" }, r.Journal);
        Assert.Equal(1, host.Engine.Scenes.ActiveSceneNumber);
    }

    [Fact]
    public void NestedRoutineAndYieldedCoroutine_AreWaitedFor()
    {
        using var host = new HeadlessHost();
        var r = Spawn(host);
        // The outer routine waits in two ways: first on a coroutine already started, then on a
        // bare iterator that it runs as a nested routine. The journal shows each finishing before
        // the outer one goes on.
        var inner = r.StartCoroutine(Steps(r.Journal, 2));
        r.StartCoroutine(Outer(r.Journal, inner!));
        host.Step(10);
        Assert.Equal(new[] { "step0", "step1", "end", "after-inner", "step0", "step1", "end", "after-nested" }, r.Journal);
    }

    [Fact]
    public void DeactivatingTheObject_EndsItsCoroutinesForGood_DisablingDoesNot()
    {
        using var host = new HeadlessHost();
        var r = Spawn(host);
        r.StartCoroutine(Steps(r.Journal, 100));
        r.Enabled = false;
        host.Step(2);
        // One entry from the start and one for each of two frames: disabling the behaviour did not
        // stop the coroutine.
        Assert.Equal(3, r.Journal.Count);
        // Switching the object back on at once does not revive the coroutine, so the count stays
        // at 3.
        r.SceneObject.SetActive(false);
        r.SceneObject.SetActive(true);
        host.Step(5);
        Assert.Equal(3, r.Journal.Count);
        Assert.Equal(0, host.Engine.Coroutines.RunningCount);
    }

    [Fact]
    public void StopCoroutine_AndDestroy_EndThem()
    {
        using var host = new HeadlessHost();
        var r = Spawn(host);
        var a = r.StartCoroutine(Steps(r.Journal, 100));
        r.StopCoroutine(a);
        r.StartCoroutine(Steps(r.Journal, 100));
        r.Destroy(r.SceneObject);
        host.Step(5);
        // Each start wrote its first step immediately; neither routine got a second one.
        Assert.Equal(new[] { "step0", "step0" }, r.Journal);
        Assert.True(a!.IsDone);
    }

    private static IEnumerable<float> SlowScene(Scene scene)
    {
        for (var i = 1; i <= 5; i++)
        {
            scene.Create($"part{i}");
            yield return i / 5f;
        }
    }

    /// <summary>
    /// Writes n steps, then "end" on the resume after the last yield, so a full run takes n frames
    /// beyond the start.
    /// </summary>
    private static IEnumerator Steps(List<string> log, int n)
    {
        for (var i = 0; i < n; i++)
        {
            log.Add($"step{i}");
            yield return null;
        }

        log.Add("end");
    }

    private static IEnumerator Wait(List<string> log, string name, object wait)
    {
        yield return wait;
        log.Add(name);
    }

    private static IEnumerator Outer(List<string> log, Coroutine inner)
    {
        yield return inner;
        log.Add("after-inner");
        yield return Steps(log, 2);
        log.Add("after-nested");
    }

    /// <summary>
    /// Open runs the builder before it returns, so r is set by then.
    /// </summary>
    private static Runner Spawn(HeadlessHost host)
    {
        Runner? r = null;
        host.Open(s => r = s.Create("runner").AddComponent<Runner>());
        return r!;
    }

    private sealed class Runner : Behaviour
    {
        public List<string> Journal { get; } = new();
    }
}
