using System.Globalization;
using System.Text;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Timing;
using Yardling.Game.Core.Accounts;
using Yardling.Game.World;

namespace Yardling.Game.Services;

/// <summary>
/// Game events for the analytics services: the static front through which the game reports an
/// event, and the base of the service components on the root object. A ready service sends an
/// event at once; one that is not ready keeps it. A kept (or deliberately buffered) event goes out
/// 5 s after the service first finds its buffer non-empty while ready, or when it is destroyed.
/// A service that never becomes ready keeps at most <see cref="BufferLimit"/> events: beyond it
/// the oldest are dropped and counted.
/// </summary>
public class Analytics : Behaviour
{
    /// <summary>The most events a service keeps.</summary>
    public const int BufferLimit = 1000;

    private const float BufferSendDelay = 5f;

    /// <summary>The events waiting for this service; made on first use, dropped after every flush.</summary>
    public List<BufferEventData>? bufferEventList;

    /// <summary>How many kept events this service has dropped because its buffer was full.</summary>
    public int droppedEventCount;

    /// <summary>The game time at which the buffer is sent; -1 while no send is pending.</summary>
    public float nextBufferSendTime = -1f;

    /// <summary>The services, in order of creation; absent until <see cref="Init"/>.</summary>
    public static List<Analytics>? Instances { get; private set; }

    public virtual string AnalyticsName => "none";

    public virtual bool IsReady => true;

    /// <summary>
    /// Makes the list of services when it is missing, listens to the account for the happenings
    /// it reports (once, however often it is called) and puts each missing service on the root
    /// object.
    /// </summary>
    public static void Init()
    {
        Instances ??= [];
        Account.onActionFirstDone -= ActionFirstDone;
        Account.onActionFirstDone += ActionFirstDone;
        Account.onLocationOpened -= LocationOpen;
        Account.onLocationOpened += LocationOpen;
        if (Root.Instance is not { } root)
        {
            return;
        }

        AddService<AnalyticsFlurry>(root.GameObject);
        AddService<AnalyticsFirebase>(root.GameObject);
    }

    public static void SendEvent(string eventName, string field, string? value) =>
        SendEvent(eventName, new Dictionary<string, string> { [field] = value ?? string.Empty });

    /// <summary>Sends the event through every ready service now and keeps it for the others.</summary>
    public static void SendEvent(string eventName, Dictionary<string, string> data)
    {
        if (Instances is null)
        {
            Init();
        }

        foreach (var service in LiveServices())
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

    /// <summary>Keeps the event in every service's buffer, ready or not; it goes out with the next flush.</summary>
    public static void BufferEvent(string eventName, Dictionary<string, string> data)
    {
        if (Instances is null)
        {
            Init();
        }

        foreach (var service in LiveServices())
        {
            service.Buffer(eventName, data);
        }
    }

    public static void BufferEvent(string eventName, string field, string? value) =>
        BufferEvent(eventName, new Dictionary<string, string> { [field] = value ?? string.Empty });

    public static void BufferEvent(string eventName, string? value) => BufferEvent(eventName, "value", value);

    /// <summary>The first completion of an action.</summary>
    private static void ActionFirstDone(string action_id) => SendEvent("actions_done", "action_id", action_id);

    /// <summary>A first visit of a location, and the whole minutes played until it, in seconds.</summary>
    public static void LocationOpen(string location_id)
    {
        SendEvent("LocationOpen", "location_id", location_id);
        var played = Root.Instance?.TotalGameDuration ?? Account.GetStoredTotalGameDuration();
        var wholeMinutes = Math.Round(played / 60.0, MidpointRounding.ToEven) * 60.0;
        SendEvent("LocationTime", location_id, wholeMinutes.ToString("0", CultureInfo.InvariantCulture));
    }

    /// <summary>Destroys every service; each hands over what it still keeps.</summary>
    public static void Close()
    {
        foreach (var service in Instances ?? [])
        {
            if (service.Live() is { } live)
            {
                Destroy(live);
            }
        }
    }

    /// <summary>The fields of an event as a log text: "{[field, value]...}".</summary>
    public static string DictionaryToString(Dictionary<string, string>? data)
    {
        var text = new StringBuilder("{");
        foreach (var entry in data ?? [])
        {
            text.Append('[').Append(entry.Key).Append(", ").Append(entry.Value).Append(']');
        }

        return text.Append('}').ToString();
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

    private static List<Analytics> LiveServices() => Instances!.FindAll(service => service.Live() is not null);

    private static void AddService<T>(GameObject host)
        where T : Analytics, new()
    {
        if (host.GetComponent<T>() is null)
        {
            Instances!.Add(host.AddComponent<T>());
        }
    }

    private void Buffer(string eventName, Dictionary<string, string> data)
    {
        bufferEventList ??= [];
        if (bufferEventList.Count >= BufferLimit)
        {
            if (droppedEventCount == 0)
            {
                Log.Warning("Analytics " + AnalyticsName + ": " + BufferLimit + " events wait for the service, so the oldest are dropped from now on");
            }

            bufferEventList.RemoveAt(0);
            droppedEventCount++;
        }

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
