using Yardling.Engine.Core;
using Yardling.Engine.Snapshot;
using Yardling.Web.Pages;

namespace Yardling.Web.Loop;

/// <summary>
/// Takes the game's snapshot after every frame the game runs while no page is there to take it
/// (the boot, the frame that pauses the game when the last page goes), and throws it away. The
/// snapshot looks again only at what changed since it was last taken: kept up with the game, the
/// first page to come costs its frame only what changed since, not the whole location (a frame of
/// 50–70 ms of the loop's time, when it was the first snapshot of the run). Sounds started while no
/// page was there are heard by none; a page that comes hears what plays from where it has got to.
/// Runs after the page hub's own turn of the frame, so that a frame the hub took is not taken twice.
/// </summary>
internal sealed class SnapshotKeeper
{
    private readonly PageHub pages;
    private int lastTaken = -1;

    public SnapshotKeeper(GameLoop loop, PageHub pages)
    {
        this.pages = pages;
        loop.FrameEnded += OnFrameEnded;
    }

    private void OnFrameEnded(Runtime runtime)
    {
        var frame = runtime.Clock.FrameCount;
        if (pages.Count > 0 || frame == lastTaken)
        {
            return;
        }

        lastTaken = frame;
        runtime.Module<SnapshotRecorder>().Take();
    }
}
