/*
 * Joins two WebSockets through two in-memory pipes, one for each direction, so tests can run the
 * real WebSocket protocol without a port. A DuplexStream on each side reads from one pipe and
 * writes to the other, and the platform's WebSocket is laid over it. Tests hand Host to the code
 * that serves pages and act as the browser through Page, with SendFromPageAsync and
 * ReceiveOnPageAsync. Disposing the pair ends both sides, which is how a test makes a page vanish.
 */
using System.IO.Pipelines;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

namespace Yardling.Web.Tests.Pages;

/// <summary>
/// A host's and a page's WebSocket joined in memory, no network between them. What the host sends
/// waits in a buffer of <c>pageBufferBytes</c>; a page that does not read fills it, and the host's
/// sending then waits, as it does for a slow phone.
/// </summary>
internal sealed class SocketPair : IDisposable
{
    /// <summary>
    /// The time one whole message may take to arrive before the waiting read is cancelled and the
    /// test fails.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    public SocketPair(long pageBufferBytes = 1 << 20)
    {
        // Writing waits once the unread bytes reach the threshold and goes on when they fall below
        // half of it. With the default, that is 1,048,576 and 524,288 bytes. The bytes counted
        // include the WebSocket framing, not just the messages.
        var toPage = new Pipe(new PipeOptions(pauseWriterThreshold: pageBufferBytes, resumeWriterThreshold: pageBufferBytes / 2));
        var toHost = new Pipe();
        // One end must be the server and the other the client, since only a client masks what it
        // sends. Keep-alive is off so that no pings of its own take up room in the measured
        // buffer.
        Host = WebSocket.CreateFromStream(
            new DuplexStream(toHost.Reader.AsStream(), toPage.Writer.AsStream()),
            new WebSocketCreationOptions { IsServer = true, KeepAliveInterval = Timeout.InfiniteTimeSpan });
        Page = WebSocket.CreateFromStream(
            new DuplexStream(toPage.Reader.AsStream(), toHost.Writer.AsStream()),
            new WebSocketCreationOptions { IsServer = false, KeepAliveInterval = Timeout.InfiniteTimeSpan });
    }

    public WebSocket Host { get; }

    public WebSocket Page { get; }

    public Task SendFromPageAsync(string message) =>
        Page.SendAsync(Encoding.UTF8.GetBytes(message), WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None);

    /// <summary>The next whole message the page receives, as JSON; none when the host closed.</summary>
    public async Task<JsonDocument?> ReceiveOnPageAsync()
    {
        // Made once, outside the loop, so the limit covers the whole message and not each piece of
        // it.
        using var patience = new CancellationTokenSource(Patience);
        using var message = new MemoryStream();
        // A message may be longer than this: one of 20,000 bytes takes at least three reads,
        // gathered in the stream until EndOfMessage.
        var buffer = new byte[8192];
        while (true)
        {
            var result = await Page.ReceiveAsync(buffer, patience.Token);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                return null;
            }

            // Writes just the bytes this read brought, as the rest of the buffer may hold
            // leftovers of an earlier piece.
            message.Write(buffer, 0, result.Count);
            if (result.EndOfMessage)
            {
                return JsonDocument.Parse(message.ToArray());
            }
        }
    }

    /// <summary>
    /// A test may call this early to make the page leave, and its using then calls it again, so a
    /// second call must do no harm.
    /// </summary>
    public void Dispose()
    {
        Host.Dispose();
        Page.Dispose();
    }

    /// <summary>
    /// Makes one two-way stream of two one-way ones, as WebSocket.CreateFromStream needs. The
    /// asynchronous overloads are passed on too, because the base class would otherwise fall back
    /// on the blocking Read and Write.
    /// </summary>
    private sealed class DuplexStream(Stream reading, Stream writing) : Stream
    {
        public override bool CanRead => true;

        public override bool CanWrite => true;

        public override bool CanSeek => false;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count) => reading.Read(buffer, offset, count);

        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) => reading.ReadAsync(buffer, cancellationToken);

        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            reading.ReadAsync(buffer, offset, count, cancellationToken);

        public override void Write(byte[] buffer, int offset, int count) => writing.Write(buffer, offset, count);

        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) => writing.WriteAsync(buffer, cancellationToken);

        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            writing.WriteAsync(buffer, offset, count, cancellationToken);

        public override void Flush() => writing.Flush();

        public override Task FlushAsync(CancellationToken cancellationToken) => writing.FlushAsync(cancellationToken);

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        /// <summary>
        /// Disposing the two halves completes this side's ends of both pipes, so the other side's
        /// reads come to an end instead of waiting on.
        /// </summary>
        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                reading.Dispose();
                writing.Dispose();
            }

            base.Dispose(disposing);
        }
    }
}
