using System.Collections.Concurrent;
using System.Net.WebSockets;
using Microsoft.Extensions.Logging;
using Yardling.Engine.Core;
using Yardling.Engine.Snapshot;
using Yardling.Web.Loop;

namespace Yardling.Web.Pages;

/// <summary>
/// The pages that watch and play the game. After each frame, while any page is there, it takes
/// one snapshot of what is to be drawn and offers it to every page; what the pages send is posted
/// to the game loop. Addresses the game asks to open go to the pages when they are web addresses.
/// <para>
/// With no page there, or none the player can see (each page tells whether it is in sight: another
/// tab or app in front, a window minimised, a phone's screen off hide it), nobody plays: the game is
/// in the background, as a phone's game is when its player switches away, and pauses until a page
/// is seen again; a game still booting boots on first. Every page plays the same one game.
/// </para>
/// <para>
/// At most <see cref="MaxPages"/> pages play at once: one more is refused, and told why. A page
/// that has read nothing for <see cref="StaleSeconds"/> while the host waited on it (for a receipt
/// it owes, or for a message to go out to it) is closed, and told why, so a page left behind, or a
/// socket that never reads, whatever the network's buffers hold for it, keeps no player out.
/// </para>
/// </summary>
internal sealed class PageHub : IDisposable
{
    /// <summary>The most events of one page that wait for the game loop at once.</summary>
    public const int MaxWaitingEvents = 256;

    /// <summary>The most pages that play at once.</summary>
    public const int MaxPages = 16;

    /// <summary>How long a page may keep the host waiting for it to read before it is closed.</summary>
    public const double StaleSeconds = 60;

    /// <summary>What a page refused for <see cref="MaxPages"/> is told (a close reason holds at most 123 bytes).</summary>
    public const string RefusedReason = "The game is open on 16 pages already. Close one of them to play here.";

    /// <summary>What a page that read nothing for <see cref="StaleSeconds"/> is told.</summary>
    public const string StaleReason = "This page read nothing from the game for a minute, so the game let it go.";

    /// <summary>How long the pages have, as the host stops, to hear what they were last told.</summary>
    private static readonly TimeSpan GoodbyePatience = TimeSpan.FromSeconds(2);

    private readonly ConcurrentDictionary<int, PageConnection> pages = new();
    private readonly CancellationTokenSource closing = new();
    private readonly PageInput input = new();
    private readonly KeyboardWatch keyboard = new();
    private readonly ConcurrentDictionary<int, Task> serving = new();
    private readonly object admitting = new();
    private readonly GameLoop loop;
    private readonly ILogger logger;
    private int lastId;
    private double hostTime;
    private int refusalTold;

    public PageHub(GameLoop loop, ILogger<PageHub> logger)
    {
        this.loop = loop;
        this.logger = logger;
        loop.FrameEnded += OnFrameEnded;
        loop.Runtime.App.UrlOpenRequested += OnUrlOpenRequested;
        loop.FrameStarting += OnFrameStarting;
        if (!loop.IsBooting)
        {
            loop.Runtime.Pause(true);
        }
    }

    public int Count => pages.Count;

    public IEnumerable<PageConnection> Pages => pages.Values;

    /// <summary>Serves one page's socket until it goes or the host closes.</summary>
    /// <param name="visible">Whether the page was in sight as it connected.</param>
    public async Task ServeAsync(WebSocket socket, CancellationToken requestAborted, bool visible = true)
    {
        var id = Interlocked.Increment(ref lastId);
        using var page = new PageConnection(id, socket, Receive, logger, () => Volatile.Read(ref hostTime), visible);
        using var ending = CancellationTokenSource.CreateLinkedTokenSource(requestAborted, closing.Token);
        if (!Admit(page))
        {
            // Said once while the pages stay full: a refused page tries again every few seconds.
            if (Interlocked.Exchange(ref refusalTold, 1) == 0)
            {
                logger.LogWarning("A page was refused: {Pages} pages play already", MaxPages);
            }

            page.Dismiss(PageGoodbye.PagesFull);
            await page.RunAsync(ending.Token).ConfigureAwait(false);
            return;
        }

        keyboard.Retell();
        logger.LogInformation("Page {Page} connected", page.Id);
        var running = page.RunAsync(ending.Token);
        serving[page.Id] = running;
        try
        {
            await running.ConfigureAwait(false);
        }
        finally
        {
            pages.TryRemove(page.Id, out _);
            serving.TryRemove(page.Id, out _);
            Interlocked.Exchange(ref refusalTold, 0);
            loop.Post(runtime => input.Forget(runtime, page.Id));
            logger.LogInformation("Page {Page} left", page.Id);
        }
    }

    /// <summary>Tells every page something besides a frame.</summary>
    public void Notify(string notice)
    {
        foreach (var page in pages.Values)
        {
            page.Outbox.Notify(notice);
        }
    }

    /// <summary>
    /// Ends every page's connection, as the host stops: each page is first sent what it was told
    /// last (the game's end), then closed; a page that cannot take that in a moment is cut.
    /// </summary>
    public async Task CloseAllAsync()
    {
        foreach (var page in pages.Values)
        {
            page.Outbox.Close();
        }

        try
        {
            await Task.WhenAll(serving.Values).WaitAsync(GoodbyePatience).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            logger.LogWarning("Some pages did not take the last message in time; they are cut");
        }

        await closing.CancelAsync().ConfigureAwait(false);
    }

    public void Dispose() => closing.Dispose();

    private bool Admit(PageConnection page)
    {
        lock (admitting)
        {
            if (pages.Count >= MaxPages)
            {
                return false;
            }

            pages[page.Id] = page;
            return true;
        }
    }

    /// <summary>Closes each page that has kept the host waiting for <see cref="StaleSeconds"/>.</summary>
    private void LetStalePagesGo(double now)
    {
        foreach (var (_, page) in pages)
        {
            if (now - page.WaitingSince >= StaleSeconds && page.Dismiss(PageGoodbye.ReadNothing))
            {
                logger.LogWarning("Page {Page} has read nothing for {Seconds} s; closing it", page.Id, StaleSeconds);
            }
        }
    }

    /// <summary>Posts a page's event to the loop, unless the page has <see cref="MaxWaitingEvents"/> waiting already: a page that floods the host loses its own events, not the others' frames.</summary>
    private void Receive(PageConnection page, PageEvent change)
    {
        if (Interlocked.Increment(ref page.WaitingEvents) > MaxWaitingEvents)
        {
            Interlocked.Decrement(ref page.WaitingEvents);
            if (Interlocked.Exchange(ref page.FloodReported, 1) == 0)
            {
                logger.LogWarning("Page {Page} sends more than the game can read; what it sends beyond {Events} events a frame is dropped", page.Id, MaxWaitingEvents);
            }

            return;
        }

        loop.Post(runtime =>
        {
            Interlocked.Decrement(ref page.WaitingEvents);
            input.Apply(runtime, page.Id, change);
        });
    }

    /// <summary>Whether the player can see one of the pages.</summary>
    private bool AnyPageInSight()
    {
        foreach (var (_, page) in pages)
        {
            if (page.IsVisible)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A page that came, or came into sight, wakes the game before the frame that plays its input.</summary>
    private void OnFrameStarting(Runtime runtime)
    {
        if (runtime.App.IsPaused && AnyPageInSight())
        {
            logger.LogInformation("A page is in sight: the game goes on");
            runtime.Pause(false);
        }
    }

    /// <summary>The last page gone, or out of sight, the game pauses after the frame that let go of its fingers.</summary>
    private void OnFrameEnded(Runtime runtime)
    {
        var now = runtime.Clock.RealTimeExact;
        Volatile.Write(ref hostTime, now);
        LetStalePagesGo(now);
        input.NextFrame(runtime);
        if (!runtime.App.IsPaused && !loop.IsBooting && !AnyPageInSight())
        {
            logger.LogInformation(pages.IsEmpty ? "No page is there: the game pauses" : "No page is in sight: the game pauses");
            runtime.Pause(true);
        }

        if (pages.IsEmpty)
        {
            return;
        }

        if (keyboard.Change() is { } notice)
        {
            Notify(notice);
        }

        var snapshot = runtime.Module<SnapshotRecorder>().Take();
        foreach (var (_, page) in pages)
        {
            page.Outbox.Offer(snapshot);
        }
    }

    private void OnUrlOpenRequested(string url)
    {
        if (!WebAddresses.IsOpenable(url))
        {
            logger.LogWarning("The game asked to open {Url}; only web addresses (http, https) are opened", url);
            return;
        }

        if (pages.IsEmpty)
        {
            logger.LogWarning("The game asked to open {Url}, but no page is there to open it", url);
            return;
        }

        Notify(HostNotices.Open(url));
    }
}
