using System.Globalization;
using Yardling.Engine.Core;
using Yardling.Engine.Timing;
using Yardling.Game.Core.Accounts;
using Yardling.Game.World;

namespace Yardling.Game.Services;

/// <summary>
/// Game events for the analytics services: the static front through which the game reports an
/// event, and the base of the service components. A ready service sends an event at once; one
/// that is not ready keeps it and sends its buffer 5 s after it first finds it non-empty while
/// ready, or when it is destroyed.
/// </summary>
public class Analytics : Behaviour
{
    private const float BufferSendDelay = 5f;

    /// <summary>The events waiting for this service; made on first use, dropped after every flush.</summary>
    public List<BufferEventData>? bufferEventList;

    /// <summary>The game time at which the buffer is sent; -1 while no send is pending.</summary>
    public float nextBufferSendTime = -1f;

    /// <summary>The services, in order of creation; absent until <see cref="Init"/>.</summary>
    public static List<Analytics>? Instances { get; private set; }

    public virtual string AnalyticsName => "none";

    public virtual bool IsReady => true;

    /// <summary>Makes the list of services when it is missing.</summary>
    public static void Init() => Instances ??= [];

    public static void SendEvent(string eventName, string field, string value) =>
        SendEvent(eventName, new Dictionary<string, string> { [field] = value });

    /// <summary>Sends the event through every service now, or keeps it in the buffer of a service that is not ready.</summary>
    public static void SendEvent(string eventName, Dictionary<string, string> data)
    {
        if (Instances is null)
        {
            Init();
        }

        foreach (var service in Instances!)
        {
            if (service.IsReady)
            {
                service.LogEvent(eventName, data);
            }
            else
            {
                service.Buffer(eventName, data);
            }
        }
    }

    /// <summary>A first visit of a location, and the whole minutes played until it, in seconds.</summary>
    public static void LocationOpen(string location_id)
    {
        SendEvent("LocationOpen", "location_id", location_id);
        var played = Root.Instance?.TotalGameDuration ?? Account.GetStoredTotalGameDuration();
        var wholeMinutes = Math.Round(played / 60.0, MidpointRounding.ToEven) * 60.0;
        SendEvent("LocationTime", location_id, wholeMinutes.ToString("0", CultureInfo.InvariantCulture));
    }

    /// <summary>Hands one event to the service's library.</summary>
    public virtual void LogEvent(string eventName, Dictionary<string, string> data)
    {
    }

    public void LogEvent(string eventName, string field, string value) =>
        LogEvent(eventName, new Dictionary<string, string> { [field] = value });

    [ResetsStaticState]
    internal static void ResetStatics() => Instances = null;

    protected override void Update()
    {
        if (!IsReady)
        {
            return;
        }

        if (bufferEventList is { Count: > 0 } && nextBufferSendTime < 0f)
        {
            nextBufferSendTime = Time.GameTime + BufferSendDelay;
        }

        if (nextBufferSendTime >= 0f && Time.GameTime >= nextBufferSendTime)
        {
            SendBuffer();
            nextBufferSendTime = -1f;
        }
    }

    protected override void OnDestroy() => SendBuffer();

    private void Buffer(string eventName, Dictionary<string, string> data)
    {
        bufferEventList ??= [];
        bufferEventList.Add(new BufferEventData(eventName, data));
    }

    private void SendBuffer()
    {
        var buffered = bufferEventList;
        bufferEventList = null;
        if (buffered is null)
        {
            return;
        }

        foreach (var entry in buffered)
        {
            LogEvent(entry.eventName, entry.data);
        }
    }

    /// <summary>One event kept for later: its name and fields, the caller's own map.</summary>
    public sealed class BufferEventData(string eventName, Dictionary<string, string> data)
    {
        public string eventName = eventName;
        public Dictionary<string, string> data = data;
    }
}
