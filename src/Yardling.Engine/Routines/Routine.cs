namespace Yardling.Engine.Routines;

/// <summary>
/// A running routine: a sequence of steps on a host behaviour, each step ending with what it
/// waits for. Yield <c>null</c> for the next frame, <see cref="WaitSeconds"/>,
/// <see cref="WaitRealSeconds"/>, <see cref="WaitUntil"/>, any <see cref="IRoutineWait"/>,
/// another <see cref="Routine"/> (until it ends) or a nested enumerator (run in place).
/// A routine never resumes in the frame in which it yielded. Yield a routine to wait for it.
/// </summary>
public sealed class Routine : IRoutineWait
{
    internal Routine(Core.Behaviour host) => Host = host;

    public bool IsRunning { get; internal set; } = true;

    public Core.Behaviour Host { get; }

    bool IRoutineWait.KeepWaiting => IsRunning;

    internal Stack<IEnumerator<object?>> Steps { get; } = new();

    internal int YieldedFrame { get; set; }

    internal double ResumeGameTime { get; set; } = double.NegativeInfinity;

    internal double ResumeRealTime { get; set; } = double.NegativeInfinity;

    internal IRoutineWait? Wait { get; set; }

    /// <summary>Stops the routine; none of its later steps run. Stopping a finished routine does nothing.</summary>
    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        while (Steps.Count > 0)
        {
            Steps.Pop().Dispose();
        }
    }
}
