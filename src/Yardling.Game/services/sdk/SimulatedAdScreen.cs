using System.Globalization;
using Yardling.Engine.Core;
using Yardling.Engine.Timing;
using Yardling.Engine.UI;

namespace Yardling.Game.Services.Sdk;

/// <summary>
/// The full-screen ad of the stand-in networks: a panel that says what it is and counts down the
/// ad's real seconds. The player may close it at any time; it reports once whether the countdown
/// had run out, then goes.
/// </summary>
public sealed class SimulatedAdScreen : Behaviour
{
    public Text? title;
    public Text? countdown;

    private Action<bool>? onClosed;
    private float endTime;

    /// <summary>Whether the ad has run its whole length.</summary>
    public bool IsWatched => Time.RealTime >= endTime;

    public void Open(string adTitle, float seconds, Action<bool> closed)
    {
        onClosed = closed;
        endTime = Time.RealTime + seconds;
        if (title.Live() is { } label)
        {
            label.text = adTitle;
        }

        ShowCountdown();
    }

    /// <summary>The close button.</summary>
    public void Close()
    {
        Finish();
        Destroy(GameObject);
    }

    protected override void Update() => ShowCountdown();

    /// <summary>A screen taken away by other means still answers its ad.</summary>
    protected override void OnDestroy() => Finish();

    private void Finish()
    {
        var closed = onClosed;
        onClosed = null;
        closed?.Invoke(IsWatched);
    }

    private void ShowCountdown()
    {
        if (countdown.Live() is { } label)
        {
            var left = (int)Math.Ceiling(endTime - Time.RealTime);
            label.text = left > 0 ? left.ToString(CultureInfo.InvariantCulture) : "✓";
        }
    }
}
