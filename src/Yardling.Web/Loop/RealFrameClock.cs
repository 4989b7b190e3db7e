using System.Diagnostics;

namespace Yardling.Web.Loop;

/// <summary>The machine's monotonic clock; waits block the loop thread until the moment comes.</summary>
internal sealed class RealFrameClock : IFrameClock, IDisposable
{
    private readonly Stopwatch stopwatch = Stopwatch.StartNew();
    private readonly AutoResetEvent wake = new(initialState: false);

    public double Seconds => stopwatch.Elapsed.TotalSeconds;

    public void WaitUntil(double seconds)
    {
        var remaining = seconds - Seconds;
        if (remaining > 0)
        {
            wake.WaitOne(TimeSpan.FromSeconds(remaining));
        }
    }

    public void Wake() => wake.Set();

    public void Dispose() => wake.Dispose();
}
