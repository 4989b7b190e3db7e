using Yardling.Engine.Snapshot;

namespace Yardling.Web.Pages;

/// <summary>
/// What waits to go to one page. The loop offers every frame and never waits; the page's sender
/// takes whatever is newest when it is free. A frame that was not sent before the next one came is
/// dropped, but the sounds and movies it started travel on with the frame that replaced it, so the
/// page still hears of them: a sound as a page that has just come hears it, from where it has got
/// to by the frame sent, and not at all once it has ended, so a page that read nothing for a while
/// does not hear at once every sound that played meanwhile. Notices (an address to open, the game's
/// end) go before the frame.
/// Once closed, it takes nothing more: the page is going, and the loop may still be offering it a
/// frame at that moment.
/// </summary>
internal sealed class PageOutbox : IDisposable
{
    private readonly object gate = new();
    private readonly SemaphoreSlim ready = new(0, 1);
    private readonly List<string> notices = [];
    private readonly List<SoundStartSnapshot> carriedSounds = [];
    private readonly List<MovieSnapshot> carriedMovies = [];
    private DrawableSnapshot? newest;
    private bool signalled;
    private bool closed;

    /// <summary>How many frames were replaced before they could be sent.</summary>
    public long FramesDropped { get; private set; }

    /// <summary>Whether the outbox takes no more frames: what waits is the last the page gets.</summary>
    public bool IsClosed
    {
        get
        {
            lock (gate)
            {
                return closed;
            }
        }
    }

    /// <summary>Called by the loop after each frame; returns at once.</summary>
    public void Offer(DrawableSnapshot snapshot)
    {
        lock (gate)
        {
            if (closed)
            {
                return;
            }

            if (newest is not null)
            {
                carriedSounds.AddRange(newest.SoundsStarted);
                carriedMovies.AddRange(newest.MoviesStarted);
                FramesDropped++;
            }

            newest = snapshot;
        }

        Signal();
    }

    public void Notify(string notice)
    {
        lock (gate)
        {
            if (closed)
            {
                return;
            }

            notices.Add(notice);
        }

        Signal();
    }

    /// <summary>Waits until something was offered or noticed since the last <see cref="Take"/>.</summary>
    public Task WaitAsync(CancellationToken cancellation) => ready.WaitAsync(cancellation);

    /// <summary>The notices and the newest frame (with the starts of the frames it replaced whose sounds still play), emptying the outbox.</summary>
    public (IReadOnlyList<string> Notices, DrawableSnapshot? Frame) Take()
    {
        lock (gate)
        {
            // Whether or not the caller waited, the outbox is empty now and the next offer signals afresh.
            signalled = false;
            ready.Wait(0);
            var taken = notices.ToArray();
            notices.Clear();
            var frame = newest;
            newest = null;
            if (frame is not null && (carriedSounds.Count > 0 || carriedMovies.Count > 0))
            {
                frame = frame with
                {
                    SoundsStarted = [.. StillPlaying(carriedSounds, frame), .. frame.SoundsStarted],
                    MoviesStarted = [.. carriedMovies, .. frame.MoviesStarted],
                };
                carriedSounds.Clear();
                carriedMovies.Clear();
            }

            return (taken, frame);
        }
    }

    /// <summary>The starts of the frames dropped before <paramref name="frame"/> whose sounds still play in it, each from where it has got to; the last start of a source only, and none it starts again itself.</summary>
    private static List<SoundStartSnapshot> StillPlaying(List<SoundStartSnapshot> starts, DrawableSnapshot frame)
    {
        var playing = new List<SoundStartSnapshot>();
        for (var i = starts.Count - 1; i >= 0; i--)
        {
            var start = starts[i];
            var at = frame.Sounds.FindIndex(sound => sound.Id == start.SourceId);
            if (at < 0 || frame.Sounds[at].Clip != start.Clip
                || playing.Exists(later => later.SourceId == start.SourceId)
                || frame.SoundsStarted.Exists(again => again.SourceId == start.SourceId))
            {
                continue;
            }

            playing.Add(start with { Played = at < frame.SoundsPlayed.Length ? frame.SoundsPlayed[at] : 0f });
        }

        playing.Reverse();
        return playing;
    }

    /// <summary>Takes no more frames or notices; the sender is woken to send the notices waiting, and no frame.</summary>
    public void Close()
    {
        lock (gate)
        {
            closed = true;
            newest = null;
        }

        Signal();
    }

    public void Dispose()
    {
        lock (gate)
        {
            closed = true;
            signalled = true;
        }

        ready.Dispose();
    }

    private void Signal()
    {
        // Released under the gate, so that a page disposed of meanwhile is never signalled.
        lock (gate)
        {
            if (signalled)
            {
                return;
            }

            signalled = true;
            ready.Release();
        }
    }
}
