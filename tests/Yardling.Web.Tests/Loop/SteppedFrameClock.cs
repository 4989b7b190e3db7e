using Yardling.Web.Loop;

namespace Yardling.Web.Tests.Loop;

/// <summary>
/// A beat that moves only when the test lets a frame through: each frame's moment comes at once,
/// so the loop runs exactly the frames the test asks for, with exactly their times.
/// </summary>
internal sealed class SteppedFrameClock : IFrameClock, IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly SemaphoreSlim frames = new(0);
    private readonly SemaphoreSlim waiting = new(0);
    private double seconds;
    private volatile bool woken;

    public double Seconds => Volatile.Read(ref seconds);

    /// <summary>Extra real time that passes before the next frame, as on a busy machine.</summary>
    public double Lag { get; set; }

    public void WaitUntil(double moment)
    {
        waiting.Release();
        frames.Wait();
        if (!woken)
        {
            Volatile.Write(ref seconds, Math.Max(moment, Seconds) + Lag);
        }
    }

    public void Wake()
    {
        woken = true;
        frames.Release();
    }

    /// <summary>Lets <paramref name="count"/> frames run and returns once the loop waits for the next.</summary>
    public void Step(int count = 1)
    {
        if (!waiting.Wait(Patience))
        {
            throw new TimeoutException("the game loop never came to wait for a frame");
        }

        for (var i = 0; i < count; i++)
        {
            frames.Release();
            if (!waiting.Wait(Patience))
            {
                throw new TimeoutException($"frame {i + 1} of {count} did not end");
            }
        }

        waiting.Release();
    }

    /// <summary>Lets one frame run without waiting for it, for a loop that will not wait again.</summary>
    public void Release() => frames.Release();

    public void Dispose()
    {
        frames.Dispose();
        waiting.Dispose();
    }
}
