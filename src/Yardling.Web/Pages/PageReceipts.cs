namespace Yardling.Web.Pages;

/// <summary>
/// The receipts one page owes the host. A page tells how many of the host's messages it has read
/// after the first and then after every <see cref="Every"/>th: once such a message has gone to it,
/// the page owes its receipt, from the moment the message went or, when it told of an earlier one
/// later than that, from that receipt. A socket that never tells owes from its first message on,
/// however much the network's buffers take of what it does not read; a receipt counts no more
/// messages than went to the page, so telling of more than that does not excuse it.
/// </summary>
internal sealed class PageReceipts
{
    /// <summary>The page tells what it has read after its first message and then after every this many.</summary>
    public const int Every = 8;

    private readonly object gate = new();
    private long sent;
    private long read = -1;
    private double owedSince = double.NaN;

    /// <summary>How many messages have gone to the page.</summary>
    public long Sent
    {
        get
        {
            lock (gate)
            {
                return sent;
            }
        }
    }

    /// <summary>How many of the messages sent the page has not told it read; none while it has told nothing at all.</summary>
    public long Unread
    {
        get
        {
            lock (gate)
            {
                return read < 0 ? 0 : sent - read;
            }
        }
    }

    /// <summary>Since when (on the host's clock) the page owes a receipt; NaN while it owes none.</summary>
    public double OwedSince
    {
        get
        {
            lock (gate)
            {
                return owedSince;
            }
        }
    }

    /// <summary>A message goes to the page at <paramref name="now"/>.</summary>
    public void Sending(double now)
    {
        lock (gate)
        {
            sent++;
            if (sent == Due(read))
            {
                owedSince = now;
            }
        }
    }

    /// <summary>The page tells, at <paramref name="now"/>, that it has read <paramref name="messages"/> messages.</summary>
    public void Told(long messages, double now)
    {
        lock (gate)
        {
            read = Math.Clamp(messages, Math.Max(read, 0), sent);
            owedSince = sent >= Due(read) ? now : double.NaN;
        }
    }

    /// <summary>The count of the next receipt a page owes that has told of <paramref name="told"/> messages.</summary>
    private static long Due(long told) => told < 1 ? 1 : ((told / Every) + 1) * Every;
}
