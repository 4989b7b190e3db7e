using Yardling.Engine.Core;
using Yardling.Game.Services;

namespace Yardling.Game.Tests.Services;

/// <summary>An analytics service that is always ready and keeps what it is sent.</summary>
public sealed class RecordingAnalytics : Analytics
{
    public List<(string Name, Dictionary<string, string> Data)> Sent { get; } = [];

    /// <summary>The events as "name field=value ..." lines.</summary>
    public List<string> Lines => [.. Sent.Select(e => e.Name + string.Concat(e.Data.Select(d => " " + d.Key + "=" + d.Value)))];

    public static RecordingAnalytics Install()
    {
        var service = new GameObject("analytics").AddComponent<RecordingAnalytics>();
        Init();
        Instances!.Add(service);
        return service;
    }

    public override void LogEvent(string eventName, Dictionary<string, string> data) => Sent.Add((eventName, data));
}
