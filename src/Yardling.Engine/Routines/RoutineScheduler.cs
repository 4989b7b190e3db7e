/*
 * Drives routines, each a stack of enumerators whose top one is being stepped. Start runs the
 * first step at once and RunFrame resumes those whose wait is over; both go through Advance, which
 * steps until the routine waits, ends or throws. Advance stores the wait on the Routine, where
 * IsReady tests it in later frames.
 */
using System.Collections;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;

namespace Yardling.Engine.Routines;

/// <summary>Runs the routines of one engine once a frame, in the order they were started.</summary>
internal sealed class RoutineScheduler
{
    /// <summary>
    /// In seconds: lets a clock that falls short by rounding count as on time. With a resume time
    /// of 2.0, a clock at 1.9999995 resumes the routine instead of costing it another frame.
    /// </summary>
    private const double TimeTolerance = 1e-6;

    private readonly Runtime runtime;
    private readonly List<Routine> running = [];

    public RoutineScheduler(Runtime runtime) => this.runtime = runtime;

    /// <summary>
    /// Stopped routines stay in the list until RunFrame ends, so they are left out here.
    /// </summary>
    public int Count => running.Count(r => r.IsRunning);

    public static IEnumerator<object?> Adapt(IEnumerator steps)
    {
        while (steps.MoveNext())
        {
            yield return steps.Current;
        }
    }

    public Routine Start(Behaviour host, IEnumerator<object?> steps)
    {
        var routine = new Routine(host);
        if (host.IsDestroyed || !host.GameObject.ActiveInHierarchy)
        {
            runtime.Logger.Write(LogLevel.Error, $"a routine cannot start on {host.GetType().Name}: its object is inactive or destroyed");
            // The caller still gets a routine, already ended, so yielding it waits for the next
            // frame only.
            routine.IsRunning = false;
            return routine;
        }

        routine.Steps.Push(steps);
        // Listed before its first step runs, so that StopAll called from within that step finds
        // it, and routines the step starts come after it.
        running.Add(routine);
        Advance(routine);
        return routine;
    }

    public void StopAll(Behaviour host)
    {
        foreach (var routine in running)
        {
            if (ReferenceEquals(routine.Host, host))
            {
                routine.Stop();
            }
        }
    }

    public void RunFrame()
    {
        // Routines started during this pass yielded in this frame and wait for the next anyway.
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = running[i];
            if (routine.IsRunning && IsReady(routine))
            {
                Advance(routine);
            }
        }

        // Removed only after the loop, as a step may stop other routines and taking them out
        // midway would shift the indexes.
        running.RemoveAll(r => !r.IsRunning);
    }

    private bool IsReady(Routine routine)
    {
        var clock = runtime.Clock;
        if (clock.FrameCount <= routine.YieldedFrame)
        {
            return false;
        }

        // A time that was not set is negative infinity and passes at once.
        if (clock.GameTimeExact + TimeTolerance < routine.ResumeGameTime || clock.RealTimeExact + TimeTolerance < routine.ResumeRealTime)
        {
            return false;
        }

        return routine.Wait is null || !routine.Wait.KeepWaiting;
    }

    private void Advance(Routine routine)
    {
        routine.Wait = null;
        routine.ResumeGameTime = double.NegativeInfinity;
        routine.ResumeRealTime = double.NegativeInfinity;
        while (routine.IsRunning)
        {
            var top = routine.Steps.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception exception)
            {
                runtime.ReportException($"routine on {routine.Host.GetType().Name}", exception);
                routine.Stop();
                return;
            }

            // The step may have stopped its own routine, which empties Steps; the Pop below would
            // then throw.
            if (!routine.IsRunning)
            {
                return;
            }

            if (!moved)
            {
                routine.Steps.Pop().Dispose();
                if (routine.Steps.Count == 0)
                {
                    routine.IsRunning = false;
                    return;
                }

                // The enumerator beneath goes on in the same frame, so a nested one that ends
                // costs no extra frame.
                continue;
            }

            switch (top.Current)
            {
                // Must stand before the plain case, as a generic enumerator is an IEnumerator too
                // and would be wrapped needlessly.
                case IEnumerator<object?> nested:
                    routine.Steps.Push(nested);
                    continue;
                case IEnumerator plain:
                    routine.Steps.Push(Adapt(plain));
                    continue;
                case WaitSeconds wait:
                    routine.ResumeGameTime = runtime.Clock.GameTimeExact + wait.Seconds;
                    break;
                case WaitRealSeconds wait:
                    routine.ResumeRealTime = runtime.Clock.RealTimeExact + wait.Seconds;
                    break;
                // Covers a yielded Routine as well. Null or any other value matches no case and
                // waits for the next frame only.
                case IRoutineWait wait:
                    routine.Wait = wait;
                    break;
            }

            routine.YieldedFrame = runtime.Clock.FrameCount;
            return;
        }
    }
}
