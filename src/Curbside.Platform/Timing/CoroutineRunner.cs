/*
 * Coroutines live in one list that is only appended to between frames and compacted at the end of
 * Run, so stopping one merely marks it. Starting a coroutine steps it at once; after that, Run
 * asks each frame whether its wait is over and steps it again. Each step advances the innermost
 * routine on the coroutine's stack until it yields something to wait for, and stores that wait on
 * the coroutine for the next readiness test.
 */
using System.Collections;
using Curbside.Platform.Hosting;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Timing;

/// <summary>
/// Steps coroutines once per frame, after Update. A coroutine runs to its first yield inside
/// StartCoroutine; a yield of null resumes next frame; a wait resumes in the first frame its time has
/// passed; a yielded IEnumerator runs nested; a yielded Coroutine or AsyncOperation is waited for.
/// A coroutine never steps twice in one frame. It ends for good when its behaviour is destroyed or
/// its object leaves the active hierarchy (a disabled behaviour's coroutines go on).
/// </summary>
internal sealed class CoroutineRunner
{
    private readonly Engine _engine;
    private readonly List<Coroutine> _running = new();

    public CoroutineRunner(Engine engine) => _engine = engine;

    public int RunningCount => _running.Count;

    public Coroutine? Start(Behaviour owner, IEnumerator routine)
    {
        if (!owner.IsAlive || !owner.SceneObject.ActiveInHierarchy)
        {
            _engine.Log.Warning($"Coroutine not started: {owner} is inactive or destroyed.");
            return null;
        }

        var co = new Coroutine(owner, routine);
        // Counted and listed before the first step, because the routine may stop itself or its
        // owner's coroutines during it. A routine that never waits is already done when it is
        // returned.
        owner.CoroutineCount++;
        _running.Add(co);
        Step(co);
        return co;
    }

    public void Stop(Coroutine? co)
    {
        if (co is not null && !co.IsDone)
        {
            Finish(co);
        }
    }

    public void StopAll(Behaviour owner)
    {
        if (owner.CoroutineCount == 0)
        {
            return;
        }

        foreach (var co in _running)
        {
            if (co.Owner == owner && !co.IsDone)
            {
                Finish(co);
            }
        }
    }

    public void Run()
    {
        // Coroutines started during this loop are appended beyond the count; they have had their
        // first step already.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var co = _running[i];
            if (co.IsDone)
            {
                continue;
            }

            // Tested before readiness, so a coroutine in a long wait also ends, and one waiting on
            // it can go on.
            if (!co.Owner.IsAlive || !co.Owner.SceneObject.ActiveInHierarchy)
            {
                Finish(co);
                continue;
            }

            if (Ready(co))
            {
                Step(co);
            }
        }

        _running.RemoveAll(static c => c.IsDone);
    }

    private bool Ready(Coroutine co)
    {
        // Started in frame 10 and yielding null, a coroutine is refused by that frame's Run and
        // resumes in frame 11.
        if (co.LastStepFrame == _engine.Time.FrameCount)
        {
            return false;
        }

        // The small tolerance absorbs rounding in summed frame times: with ResumeAt 1.0, a clock
        // at 0.99999995 counts as there. A stopped coroutine releases its waiters just as a
        // finished one does.
        return co.Wait switch
        {
            Coroutine.WaitKind.NextFrame => true,
            Coroutine.WaitKind.ScaledTime => _engine.Time.TimeAsDouble + 1e-7 >= co.ResumeAt,
            Coroutine.WaitKind.RealTime => _engine.Time.RealtimeSinceStartup + 1e-7 >= co.ResumeAt,
            Coroutine.WaitKind.Instruction => !((CustomYieldInstruction)co.WaitingOn!).KeepWaiting,
            Coroutine.WaitKind.Coroutine => ((Coroutine)co.WaitingOn!).IsDone,
            _ => true,
        };
    }

    private void Step(Coroutine co)
    {
        co.LastStepFrame = _engine.Time.FrameCount;
        co.WaitingOn = null;
        while (co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e) when (_engine.Report(co.Owner, "coroutine", e))
            {
                moved = false;
                // An exception ends the whole coroutine: the enclosing routines are dropped too,
                // not resumed.
                co.Stack.Clear();
            }

            // Finish has already run here; going on would reach it again and lower the owner's
            // count twice.
            if (co.IsDone)
            {
                // The routine stopped itself (or its owner) while it ran.
                return;
            }

            if (!moved)
            {
                if (co.Stack.Count > 0)
                {
                    co.Stack.Pop();
                }

                // The parent routine continues in the same frame, so the end of a nested one costs
                // no extra frame.
                continue;
            }

            switch (top.Current)
            {
                case null:
                    co.Wait = Coroutine.WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    co.Wait = Coroutine.WaitKind.ScaledTime;
                    // Counted from this frame's time: 0.5 s yielded at 2.0 resumes at 2.5.
                    co.ResumeAt = _engine.Time.TimeAsDouble + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    co.Wait = Coroutine.WaitKind.RealTime;
                    co.ResumeAt = _engine.Time.RealtimeSinceStartup + w.Seconds;
                    return;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case Coroutine other:
                    co.Wait = Coroutine.WaitKind.Coroutine;
                    co.WaitingOn = other;
                    return;
                case CustomYieldInstruction instruction:
                    co.Wait = Coroutine.WaitKind.Instruction;
                    co.WaitingOn = instruction;
                    return;
                default:
                    co.Wait = Coroutine.WaitKind.NextFrame;
                    return;
            }
        }

        Finish(co);
    }

    private static void Finish(Coroutine co)
    {
        // Must run once per coroutine, as StopAll trusts a count of zero to mean nothing is left
        // to stop.
        co.IsDone = true;
        co.Stack.Clear();
        co.Owner.CoroutineCount--;
    }
}
