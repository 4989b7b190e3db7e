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
/// </summary>
internal sealed class PageConnection : IDisposable
{
    /// <summary>No page message is larger than this; a larger one ends the connection.</summary>
    public const int MaxMessageBytes = 16 * 1024;

    /// <summary>How many of the page's events wait for the game loop; the hub counts them.</summary>
    internal int WaitingEvents;

    /// <summary>Whether the log has heard that the page sends too much (1) or not (0).</summary>
    internal int FloodReported;

    private readonly WebSocket socket;
    private readonly Action<PageConnection, PageEvent> received;
    private readonly ILogger logger;
    private readonly FrameWriter writer = new();

    public PageConnection(int id, WebSocket socket, Action<PageConnection, PageEvent> received, ILogger logger)
    {
        Id = id;
        this.socket = socket;
        this.received = received;
        this.logger = logger;
    }

    public int Id { get; }

    public PageOutbox Outbox { get; } = new();

    /// <summary>The frame the page draws now.</summary>
    public DrawableSnapshot? Shown => writer.Shown;

    /// <summary>Serves the page until it goes, the socket fails or <paramref name="cancellation"/> ends it.</summary>
    public async Task RunAsync(CancellationToken cancellation)
    {
        using var ending = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        var sending = SendAsync(ending.Token);
        var receiving = ReceiveAsync(ending.Token);
        await Task.WhenAny(sending, receiving).ConfigureAwait(false);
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
    }

    private async Task SendAsync(CancellationToken cancellation)
    {
        while (true)
        {
            await Outbox.WaitAsync(cancellation).ConfigureAwait(false);
            var (notices, frame) = Outbox.Take();
            foreach (var notice in notices)
            {
                await socket.SendAsync(Encoding.UTF8.GetBytes(notice), WebSocketMessageType.Text, endOfMessage: true, cancellation).ConfigureAwait(false);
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
                await socket.SendAsync(message, WebSocketMessageType.Text, endOfMessage: true, cancellation).ConfigureAwait(false);
            }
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
                    await socket.CloseOutputAsync(WebSocketCloseStatus.MessageTooBig, "message too big", cancellation).ConfigureAwait(false);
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
                    received(this, change);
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

        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(1));
        try
        {
            await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", patience.Token).ConfigureAwait(false);
        }
        catch (Exception exception) when (exception is OperationCanceledException or WebSocketException)
        {
            // A page that cannot hear the goodbye is gone anyway.
        }
    }
}
