using Yardling.Engine.Core;
using Yardling.Engine.Timing;
using Yardling.Engine.UI;

namespace Yardling.Game.UI;

/// <summary>A countdown text; it ends by raising <see cref="onComplete"/>.</summary>
public class TimerDisplay : Behaviour
{
    public Text? textTimer;

    public bool hideOnComplete;

    /// <summary>The countdown has ended and its event was raised.</summary>
    public bool finished = true;

    private long timeTo;

    public delegate void OnComplete(TimerDisplay timer);

    public event OnComplete? onComplete;

    /// <summary>Counts down from one UTC file time to another; ignored unless both are above 0.</summary>
    public void StartTimer(long timeFrom, long timeTo, bool hideOnComplete)
    {
        if (timeFrom <= 0 || timeTo <= 0)
        {
            return;
        }

        this.timeTo = timeTo;
        this.hideOnComplete = hideOnComplete;
        finished = false;
        GameObject.SetActive(true);
    }

    public void StopTimer() => finished = true;

    protected override void Update()
    {
        if (finished || Time.UtcNow.ToFileTimeUtc() < timeTo)
        {
            return;
        }

        finished = true;
        if (hideOnComplete)
        {
            GameObject.SetActive(false);
        }

        onComplete?.Invoke(this);
    }
}
