using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Yardling.Engine.Core;
using Yardling.Web.Loop;

namespace Yardling.Web.Pages;

/// <summary>
/// Tells the log of the connections that may not play, in a few lines however many come: any web
/// page open in the player's browser can open sockets to the game's port, hundreds a second. The
/// first refusal of a source for a reason is told at once, with the page's address, host and
/// site; those of the same source and reason that follow are counted, and told as one line with
/// their count every <see cref="SumSeconds"/> of the loop's clock while they go on. A source
/// refused nothing for as long is told at once again.
/// </summary>
internal sealed class RefusalLog : IDisposable
{
    /// <summary>How long the refusals of one source and reason are counted before their count is told.</summary>
    public const double SumSeconds = 5;

    private readonly Dictionary<(string Remote, string Reason), Counted> counts = [];
    private readonly GameLoop loop;
    private readonly ILogger logger;

    public RefusalLog(GameLoop loop, ILogger<PageOrigin> logger)
    {
        this.loop = loop;
        this.logger = logger;
        loop.FrameEnded += OnFrameEnded;
    }

    /// <summary>Tells of a connection refused for the reason, or counts it when its source was refused for it a moment ago.</summary>
    public void Tell(HttpContext context, string reason)
    {
        var remote = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        lock (counts)
        {
            if (counts.TryGetValue((remote, reason), out var counted))
            {
                counted.Refused++;
                return;
            }

            counts[(remote, reason)] = new Counted(loop.ClockSeconds);
        }

        var request = context.Request;
        logger.LogWarning(
            "A page's connection was refused (from {Remote}, host {Host}, site {Origin}): {Reason}",
            remote,
            request.Host.HasValue ? request.Host.Value : "none",
            request.Headers.Origin.Count > 0 ? request.Headers.Origin.ToString() : "none",
            reason);
    }

    /// <summary>Tells the counts not told yet, as the host stops.</summary>
    public void Dispose()
    {
        loop.FrameEnded -= OnFrameEnded;
        TellCounts(all: true);
    }

    private void OnFrameEnded(Runtime runtime) => TellCounts(all: false);

    /// <summary>Tells the counts whose time is up (or all of them); a source and reason with nothing counted in that time is forgotten.</summary>
    private void TellCounts(bool all)
    {
        List<((string Remote, string Reason) Key, int Refused, double Seconds)>? due = null;
        var now = loop.ClockSeconds;
        lock (counts)
        {
            foreach (var (key, counted) in counts)
            {
                if (all || now - counted.Since >= SumSeconds)
                {
                    (due ??= []).Add((key, counted.Refused, now - counted.Since));
                }
            }

            if (due is null)
            {
                return;
            }

            foreach (var (key, refused, _) in due)
            {
                if (refused > 0 && !all)
                {
                    counts[key] = new Counted(now);
                }
                else
                {
                    counts.Remove(key);
                }
            }
        }

        foreach (var (key, refused, seconds) in due)
        {
            if (refused > 0)
            {
                logger.LogWarning("{Count} more connections from {Remote} were refused in {Seconds:0} s: {Reason}", refused, key.Remote, seconds, key.Reason);
            }
        }
    }

    /// <summary>The refusals of one source and reason counted since a moment of the loop's clock, besides the one told.</summary>
    private sealed class Counted(double since)
    {
        public double Since { get; } = since;

        public int Refused { get; set; }
    }
}
