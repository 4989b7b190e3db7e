using System.Buffers;
using System.Net.WebSockets;
using System.Text;
using Microsoft.Extensions.Logging;
using Yardling.Engine.Snapshot;

namespace Yardling.Web.Pages;

/// <summary>
/// One page's WebSocket: frames and notices go out from <see cref="Outbox"/> one message at a
/// time, as fast as the page takes them; what the player does comes in and is handed to
/// <see cref="received"/> (which posts it to the game loop). Either side ending ends both.
/// <para>
/// A page that tells how many messages it has read has at most <see cref="MaxMessagesUnread"/>
/// on their way to it, so one that stops reading for a while (a phone's tab in the background)
/// gets the newest state when it reads again, not minutes of old frames held in the network's
/// buffers. How long the page has kept the host waiting, for a receipt it owes
/// (<see cref="PageReceipts"/>) or for a message to go out to it, is in <see cref="WaitingSince"/>.
/// </para>
/// <para>
/// Whether the player can see the page (<see cref="IsVisible"/>) the page tells as it connects
/// and whenever it changes; a page that never tells counts as seen.
/// </para>
/// </summary>
internal sealed class PageConnection : IDisposable
{
    /// <summary>No page message is larger than this; a larger one ends the connection.</summary>
    public const int MaxMessageBytes = 16 * 1024;

    /// <summary>How many of the page's events wait for the game loop; the hub counts them.</summary>
    internal int WaitingEvents;

    /// <summary>Whether the log has heard that the page sends too much (1) or not (0).</summary>
    internal int FloodReported;

    /// <summary>
    /// How many messages may be on their way to a page that tells what it has read. The page tells
    /// it after its first message and then after every eighth, so twice that many keeps a page that
    /// reads on from ever waiting for its own receipt, over a network of up to eight frames' round trip.
    /// </summary>
    public const int MaxMessagesUnread = 2 * PageReceipts.Every;

    /// <summary>How long a page has to hear and answer the host's goodbye.</summary>
    private static readonly TimeSpan ClosePatience = TimeSpan.FromSeconds(1);

    private readonly WebSocket socket;
    private readonly Action<PageConnection, PageEvent> received;
    private readonly ILogger logger;
    private readonly FrameWriter writer = new();
    private readonly Func<double> now;
    private readonly CancellationTokenSource dismissed = new();
    private readonly SemaphoreSlim pageRead = new(0);
    private readonly PageReceipts receipts = new();
    private double sendingSince = double.NaN;
    private volatile bool finishing;
    private WebSocketCloseStatus closeStatus = WebSocketCloseStatus.NormalClosure;
    private string closeReason = "bye";
    private bool disposed;
    private volatile bool visible;

    /// <param name="now">The host's clock in seconds, as the game loop last read it.</param>
    /// <param name="visible">Whether the page was in sight as it connected.</param>
    public PageConnection(int id, WebSocket socket, Action<PageConnection, PageEvent> received, ILogger logger, Func<double> now, bool visible = true)
    {
        Id = id;
        this.visible = visible;
        this.socket = socket;
        this.received = received;
        this.logger = logger;
        this.now = now;
    }

    public int Id { get; }

    /// <summary>Whether the player can see the page, as it last told.</summary>
    public bool IsVisible => visible;

    public PageOutbox Outbox { get; } = new();

    /// <summary>The frame the page draws now.</summary>
    public DrawableSnapshot? Shown => writer.Shown;

    /// <summary>How many messages have gone to the page, each counted as its send begins.</summary>
    public long MessagesSent => receipts.Sent;

    /// <summary>Since when (on the host's clock) the host has waited for the page to read what it was sent; NaN while it is not waiting.</summary>
    public double WaitingSince
    {
        get
        {
            var sending = Volatile.Read(ref sendingSince);
            var owed = receipts.OwedSince;
            return double.IsNaN(sending) ? owed : double.IsNaN(owed) ? sending : Math.Min(sending, owed);
        }
    }

    /// <summary>Ends the connection, telling the page why; false when it was dismissed already or has gone.</summary>
    public bool Dismiss(PageGoodbye goodbye)
    {
        // The loop may let a page go at the moment its serving ends and disposes of it.
        lock (dismissed)
        {
            if (disposed || dismissed.IsCancellationRequested)
            {
                return false;
            }

            closeStatus = goodbye.Status;
            closeReason = goodbye.Reason;
            dismissed.Cancel();
            return true;
        }
    }

    /// <summary>Serves the page until it goes, the socket fails, it is dismissed or <paramref name="cancellation"/> ends it.</summary>
    public async Task RunAsync(CancellationToken cancellation)
    {
        using var ending = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        using var sendingEnds = CancellationTokenSource.CreateLinkedTokenSource(ending.Token, dismissed.Token);
        var sending = SendAsync(sendingEnds.Token);
        var receiving = ReceiveAsync(ending.Token);
        await Task.WhenAny(sending, receiving).ConfigureAwait(false);
        if (receiving.IsCompletedSuccessfully && !sending.IsCompleted)
        {
            // The page said goodbye: what is being sent goes out whole, so that the goodbye is answered.
            Outbox.Close();
            finishing = true; // room to finish, however much it had read
            RoomMade();
            await Task.WhenAny(sending, Task.Delay(ClosePatience, cancellation)).ConfigureAwait(false);
        }

        if (!receiving.IsCompleted)
        {
            // The host ends it: the page hears why, and its answer ends the receiving.
            await CloseAsync().ConfigureAwait(false);
            await Task.WhenAny(receiving, Task.Delay(ClosePatience, cancellation)).ConfigureAwait(false);
        }

        await ending.CancelAsync().ConfigureAwait(false);
        try
        {
            await Task.WhenAll(sending, receiving).ConfigureAwait(false);
        }
        catch (Exception exception) when (exception is OperationCanceledException or WebSocketException)
        {
            // The page went away or the host is closing: nothing is left to tell it.
        }
        catch (Exception exception)
        {
            // What fails in serving one page ends that page only; the others and the host go on.
            logger.LogError(exception, "Serving page {Page} failed; closing it", Id);
        }

        await CloseAsync().ConfigureAwait(false);
    }

    public void Dispose()
    {
        Outbox.Dispose();
        writer.Dispose();
        lock (dismissed)
        {
            disposed = true;
            dismissed.Dispose();
        }

        pageRead.Dispose();
    }

    /// <summary>Sends what the outbox holds until the page goes; once the outbox is closed, sends its last notices and ends.</summary>
    private async Task SendAsync(CancellationToken cancellation)
    {
        while (true)
        {
            await Outbox.WaitAsync(cancellation).ConfigureAwait(false);
            await RoomAsync(cancellation).ConfigureAwait(false);
            var (notices, frame) = Outbox.Take();
            foreach (var notice in notices)
            {
                await SendAsync(Encoding.UTF8.GetBytes(notice), cancellation).ConfigureAwait(false);
            }

            if (Outbox.IsClosed)
            {
                return;
            }

            if (frame is null)
            {
                continue;
            }

            var failedBefore = writer.FramesNotWritten;
            var message = writer.Write(frame);
            if (writer.FramesNotWritten > failedBefore && failedBefore == 0)
            {
                logger.LogWarning("A frame for page {Page} cannot be written ({Reason}); such frames are not sent", Id, writer.LastFailure);
            }

            if (!message.IsEmpty)
            {
                await SendAsync(message, cancellation).ConfigureAwait(false);
            }
        }
    }

    /// <summary>Waits while a page that tells what it reads has <see cref="MaxMessagesUnread"/> messages unread (meanwhile it owes a receipt).</summary>
    private async Task RoomAsync(CancellationToken cancellation)
    {
        while (!finishing && receipts.Unread >= MaxMessagesUnread)
        {
            await pageRead.WaitAsync(cancellation).ConfigureAwait(false);
        }
    }

    private async Task SendAsync(ReadOnlyMemory<byte> message, CancellationToken cancellation)
    {
        var at = now();
        receipts.Sending(at);
        Volatile.Write(ref sendingSince, at);
        await socket.SendAsync(message, WebSocketMessageType.Text, endOfMessage: true, cancellation).ConfigureAwait(false);
        Volatile.Write(ref sendingSince, double.NaN);
    }

    /// <summary>The page has read more, or is going: the sender may have room again.</summary>
    private void RoomMade()
    {
        if (pageRead.CurrentCount == 0)
        {
            pageRead.Release();
        }
    }

    private async Task ReceiveAsync(CancellationToken cancellation)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(MaxMessageBytes);
        try
        {
            var length = 0;
            while (true)
            {
                if (length == MaxMessageBytes)
                {
                    logger.LogWarning("Page {Page} sent a message over {Bytes} bytes; closing it", Id, MaxMessageBytes);
                    await socket.CloseOutputAsync(PageGoodbye.TooBig.Status, PageGoodbye.TooBig.Reason, cancellation).ConfigureAwait(false);
                    return;
                }

                var result = await socket.ReceiveAsync(buffer.AsMemory(length, MaxMessageBytes - length), cancellation).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    return;
                }

                length += result.Count;
                if (!result.EndOfMessage)
                {
                    continue;
                }

                if (result.MessageType == WebSocketMessageType.Text && PageEvent.Read(buffer.AsSpan(0, length)) is { } change)
                {
                    if (change.Type == PageEvent.MessagesRead)
                    {
                        receipts.Told(change.Messages, now());
                        RoomMade();
                    }
                    else if (change.Type == PageEvent.Visibility)
                    {
                        visible = !change.Hidden;
                    }
                    else
                    {
                        received(this, change);
                    }
                }
                else
                {
                    logger.LogDebug("Page {Page} sent a message that is no event", Id);
                }

                length = 0;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private async Task CloseAsync()
    {
        if (socket.State is not (WebSocketState.Open or WebSocketState.CloseReceived))
        {
            return;
        }

        using var patience = new CancellationTokenSource(ClosePatience);
        try
        {
            await socket.CloseOutputAsync(closeStatus, closeReason, patience.Token).ConfigureAwait(false);
        }
        catch (Exception exception) when (exception is OperationCanceledException or WebSocketException)
        {
            // A page that cannot hear the goodbye is gone anyway.
        }
    }
}
