using System.Buffers;
using System.Text.Json;
using Yardling.Engine.Snapshot;

namespace Yardling.Web.Pages;

/// <summary>
/// Writes the frames of one page as the messages it reads: the first as
/// <c>{"snapshot": ...}</c>, every later one as <c>{"difference": ...}</c> from the last frame the
/// page was sent. A frame that changes nothing is not written at all, except while something goes
/// on by itself (an object or a sound moving by its velocity, a route's dots marching, an element
/// fading): the page moves it on by its own clock, never by more than a frame past the game's, so
/// every such frame is sent, if only as its game time: <c>{"tick": 12.5}</c> is the frame after the
/// page's, at that game time, whose real time moved on as far as its game time did. The page keeps
/// how far its real time runs ahead of its game time (a slow frame of the host, whose game step is
/// cut short, puts it ahead for good) from the last message that named its real time. A scene that
/// comes in reaches the page over a few frames, <see cref="NewObjectsAMessage"/> new objects at a
/// time, in order of id: behind the game's fade, and no frame of the host spends milliseconds
/// writing the whole scene. The text stays valid until the next call.
/// </summary>
internal sealed class FrameWriter : IDisposable
{
    private static readonly JsonEncodedText SnapshotName = JsonEncodedText.Encode("snapshot");
    private static readonly JsonEncodedText DifferenceName = JsonEncodedText.Encode("difference");
    private static readonly JsonEncodedText TickName = JsonEncodedText.Encode("tick");

    /// <summary>How many new objects one message brings at most: a location is a few hundred.</summary>
    internal const int NewObjectsAMessage = 96;

    /// <summary>
    /// Real and game time that moved on alike, but for the rounding of adding one step to two
    /// different sums: far finer than the tenth of a millisecond the page is sent times to.
    /// </summary>
    private const double SameStep = 1e-6;

    private readonly ArrayBufferWriter<byte> buffer = new(64 * 1024);
    private readonly Utf8JsonWriter json;
    // Filled afresh for each frame and never kept: a frame costs no difference of its own.
    private readonly SnapshotDifference difference = new();
    private DrawableSnapshot? shown;

    /// <summary>How far the page's real time runs ahead of its game time.</summary>
    private double pageRealTimeAhead;

    public FrameWriter() => json = new Utf8JsonWriter(buffer);

    /// <summary>The frame the page draws now.</summary>
    public DrawableSnapshot? Shown => shown;

    /// <summary>How many frames could not be written.</summary>
    public long FramesNotWritten { get; private set; }

    /// <summary>Why the last frame that could not be written failed.</summary>
    public string? LastFailure { get; private set; }

    /// <summary>
    /// The message that brings the page to <paramref name="frame"/>; empty when it shows that
    /// already, or when the frame cannot be written. JSON has no word for a number that is not
    /// finite, so a frame holding one is not sent: the page keeps what it shows and the next
    /// frame that can be written brings it up to date.
    /// </summary>
    public ReadOnlyMemory<byte> Write(DrawableSnapshot frame)
    {
        try
        {
            return WriteFrame(frame);
        }
        catch (ArgumentException exception)
        {
            LastFailure = exception.Message;
            FramesNotWritten++;
            return ReadOnlyMemory<byte>.Empty;
        }
    }

    public void Dispose() => json.Dispose();

    private ReadOnlyMemory<byte> WriteFrame(DrawableSnapshot frame)
    {
        buffer.ResetWrittenCount();
        json.Reset(buffer);
        json.WriteStartObject();
        var leftObjectsOut = false;
        if (shown is null)
        {
            // A page that just came sees the world as it is, and hears every sound that plays from where it has got to.
            json.WritePropertyName(SnapshotName);
            JsonSerializer.Serialize(json, frame.ForANewPage(), SnapshotJson.Options);
            pageRealTimeAhead = frame.RealTime - frame.GameTime;
        }
        else
        {
            difference.Refill(shown, frame, NewObjectsAMessage);
            leftObjectsOut = difference.LeftObjectsOut;
            // The page moves steady movers on by its own clock only up to a frame past the game's: while there are any, it is given every frame's.
            if (difference.IsEmpty && !frame.HasMovers)
            {
                return ReadOnlyMemory<byte>.Empty;
            }

            if (difference.IsEmpty && frame.Frame == shown.Frame + 1 && Math.Abs(frame.RealTime - frame.GameTime - pageRealTimeAhead) <= SameStep)
            {
                json.WriteNumber(TickName, SnapshotJson.RoundedTime(frame.GameTime));
            }
            else
            {
                json.WritePropertyName(DifferenceName);
                JsonSerializer.Serialize(json, difference, SnapshotJson.Options);
                // A difference names its real time where it is not its game time; one that names none leaves the page's lead as it was.
                if (frame.RealTime != frame.GameTime)
                {
                    pageRealTimeAhead = frame.RealTime - frame.GameTime;
                }
            }
        }

        json.WriteEndObject();
        json.Flush();
        // What the page has until the objects left out follow.
        shown = leftObjectsOut ? difference.ApplyTo(shown!) : frame;
        return buffer.WrittenMemory;
    }
}
