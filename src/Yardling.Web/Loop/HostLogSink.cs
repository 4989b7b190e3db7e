using Microsoft.Extensions.Logging;
using Yardling.Engine.Diagnostics;
using EngineLevel = Yardling.Engine.Diagnostics.LogLevel;
using HostLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Yardling.Web.Loop;

/// <summary>Passes the game's log lines to the host's log, so they show in the console beside the server's.</summary>
internal sealed class HostLogSink(ILogger logger) : ILogSink
{
    public void Write(LogEntry entry)
    {
        var level = entry.Level switch
        {
            EngineLevel.Error => HostLevel.Error,
            EngineLevel.Warning => HostLevel.Warning,
            _ => HostLevel.Information,
        };
        if (logger.IsEnabled(level))
        {
            logger.Log(level, "{Line}", entry.ToString());
        }
    }
}
