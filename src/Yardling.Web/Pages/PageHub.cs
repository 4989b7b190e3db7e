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
/// With no page there, nobody plays: the game is in the background, as a phone's game is when its
/// player switches away, and pauses until a page comes; a game still booting boots on first. Every
/// page plays the same one game.
/// </para>
/// </summary>
internal sealed class PageHub : IDisposable
{
    /// <summary>The most events of one page that wait for the game loop at once.</summary>
    public const int MaxWaitingEvents = 256;

    private readonly ConcurrentDictionary<int, PageConnection> pages = new();
    private readonly CancellationTokenSource closing = new();
    private readonly PageInput input = new();
    private readonly KeyboardWatch keyboard = new();
    private readonly GameLoop loop;
    private readonly ILogger logger;
    private int lastId;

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
    public async Task ServeAsync(WebSocket socket, CancellationToken requestAborted)
    {
        var id = Interlocked.Increment(ref lastId);
        using var page = new PageConnection(id, socket, Receive, logger);
        using var ending = CancellationTokenSource.CreateLinkedTokenSource(requestAborted, closing.Token);
        pages[page.Id] = page;
        keyboard.Retell();
        logger.LogInformation("Page {Page} connected", page.Id);
        try
        {
            await page.RunAsync(ending.Token).ConfigureAwait(false);
        }
        finally
        {
            pages.TryRemove(page.Id, out _);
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

    /// <summary>Ends every page's connection, as the host stops.</summary>
    public void CloseAll() => closing.Cancel();

    public void Dispose() => closing.Dispose();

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

    /// <summary>A page that came wakes the game before the frame that plays its input.</summary>
    private void OnFrameStarting(Runtime runtime)
    {
        if (runtime.App.IsPaused && !pages.IsEmpty)
        {
            logger.LogInformation("A page is there: the game goes on");
            runtime.Pause(false);
        }
    }

    /// <summary>The last page gone, the game pauses after the frame that let go of its fingers.</summary>
    private void OnFrameEnded(Runtime runtime)
    {
        input.NextFrame(runtime);
        if (pages.IsEmpty)
        {
            if (!runtime.App.IsPaused && !loop.IsBooting)
            {
                logger.LogInformation("No page is there: the game pauses");
                runtime.Pause(true);
            }

            return;
        }

        if (keyboard.Change() is { } notice)
        {
            Notify(notice);
        }

        var snapshot = runtime.Module<SnapshotRecorder>().Take();
        foreach (var page in pages.Values)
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
