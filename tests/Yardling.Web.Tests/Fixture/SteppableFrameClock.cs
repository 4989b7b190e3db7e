using System.Diagnostics;
using Yardling.Web.Loop;

namespace Yardling.Web.Tests.Fixture;

/// <summary>
/// The host's beat for a browser test: it runs in real time, as the machine's clock does, until the
/// test holds it. Held, a frame comes only when the test lets one through, each exactly one frame's
/// time after the one before, however long the machine took to draw or send: the test then decides
/// which moment of the game the page is shown, and a slow machine only makes it wait longer.
/// Released, it goes on in real time from where it stood.
/// </summary>
internal sealed class SteppableFrameClock : IFrameClock
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly Stopwatch real = Stopwatch.StartNew();
    private readonly object gate = new();
    private double heldSeconds;
    private double behindReal;
    private int framesAllowed;
    private bool held;
    private bool waitingHeld;
    private bool woken;

    public double Seconds
    {
        get
        {
            lock (gate)
            {
                return Now();
            }
        }
    }

    public void WaitUntil(double moment)
    {
        lock (gate)
        {
            while (!woken)
            {
                if (held)
                {
                    if (framesAllowed > 0)
                    {
                        framesAllowed--;
                        heldSeconds = Math.Max(heldSeconds, moment);
                        return;
                    }

                    waitingHeld = true;
                    Monitor.PulseAll(gate);
                    Monitor.Wait(gate);
                    waitingHeld = false;
                    continue;
                }

                var remaining = moment - Now();
                if (remaining <= 0)
                {
                    return;
                }

                Monitor.Wait(gate, TimeSpan.FromSeconds(remaining));
            }

            woken = false;
        }
    }

    public void Wake()
    {
        lock (gate)
        {
            woken = true;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Holds the beat and returns once the loop waits for the test to let a frame through.</summary>
    public void Hold()
    {
        lock (gate)
        {
            if (!held)
            {
                heldSeconds = Now();
                held = true;
                framesAllowed = 0;
                Monitor.PulseAll(gate);
            }

            UntilWaitingHeld();
        }
    }

    /// <summary>Lets <paramref name="count"/> frames through; they run as soon as the loop comes to them.</summary>
    public void Allow(int count)
    {
        lock (gate)
        {
            if (!held)
            {
                throw new InvalidOperationException("the clock is not held");
            }

            framesAllowed += count;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>
    /// Lets one frame through that comes <paramref name="seconds"/> after the one before (at least a
    /// frame's time), as after a machine that stood still that long.
    /// </summary>
    public void AllowAfter(double seconds)
    {
        lock (gate)
        {
            if (!held)
            {
                throw new InvalidOperationException("the clock is not held");
            }

            heldSeconds += seconds;
            framesAllowed++;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Whether the test holds the beat.</summary>
    public bool IsHeld
    {
        get
        {
            lock (gate)
            {
                return held;
            }
        }
    }

    /// <summary>
    /// Runs the question on this thread while the held loop waits between two frames, so it reads
    /// the game without letting a frame through; the loop cannot go on until it has answered.
    /// </summary>
    public T WhileWaiting<T>(Func<T> question)
    {
        lock (gate)
        {
            if (!held)
            {
                throw new InvalidOperationException("the clock is not held");
            }

            UntilWaitingHeld();
            return question();
        }
    }

    /// <summary>Goes on in real time from the moment the held beat stood at.</summary>
    public void Release()
    {
        lock (gate)
        {
            if (held)
            {
                behindReal = real.Elapsed.TotalSeconds - heldSeconds;
                held = false;
                Monitor.PulseAll(gate);
            }
        }
    }

    private double Now() => held ? heldSeconds : real.Elapsed.TotalSeconds - behindReal;

    private void UntilWaitingHeld()
    {
        var end = real.Elapsed + Patience;
        while (!waitingHeld || framesAllowed > 0)
        {
            var left = end - real.Elapsed;
            if (left <= TimeSpan.Zero)
            {
                throw new TimeoutException("the game loop never came to wait for a held frame");
            }

            Monitor.Wait(gate, left);
        }
    }
}
