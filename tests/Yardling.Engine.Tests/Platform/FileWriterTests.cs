/*
 * Exercises the engine's FileWriter module, which takes content in one call and finishes the write
 * later. A test hands content over, calls WaitFor to have the file settled on disk, then runs a
 * frame to receive the outcomes: null for success, the exception for a failure. Runtime.Shutdown
 * settles the writes and the outcomes together.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Platform;
using Yardling.Testing;

namespace Yardling.Engine.Tests.Platform;

[Collection(TestCollections.EngineState)]
public sealed class FileWriterTests : IDisposable
{
    private readonly EngineHarness harness = new(typeof(FileWriterTests).Assembly);

    private FileWriter Writer => harness.Runtime.Module<FileWriter>();

    private string PathOf(string name) => Path.Combine(harness.DataFolder, name);

    public void Dispose() => harness.Dispose();

    [Fact]
    public void The_file_ends_with_the_newest_content_handed_over_and_every_content_is_let_go_once()
    {
        var path = PathOf("account.save");
        var outcomes = new List<Exception?>();
        var letGo = new int[50];

        for (var i = 0; i < 50; i++)
        {
            var content = System.Text.Encoding.UTF8.GetBytes($"save {i}");
            // A copy for this pass: the callback can run after the loop has moved on, and
            // capturing i itself would then count under a later index, or under 50, past the end
            // of the array.
            var index = i;
            Writer.Write(path, stream => stream.Write(content), outcomes.Add, () => Interlocked.Increment(ref letGo[index]));
        }

        Writer.WaitFor(path);
        Assert.Equal("save 49", File.ReadAllText(path));
        // Content overtaken by a newer save has to be let go as well, and a second release would
        // show as a count of 2.
        Assert.All(letGo, count => Assert.Equal(1, count));
        harness.RunFrame();
        Assert.NotEmpty(outcomes);
        Assert.All(outcomes, Assert.Null);
        Assert.Equal([path], Directory.GetFiles(harness.DataFolder));
    }

    [Fact]
    public void A_failed_write_is_told_on_the_frame_thread_at_the_next_frame_and_keeps_the_old_file()
    {
        var path = PathOf("account.save");
        File.WriteAllText(path, "the old save");
        // A folder at the temporary name cannot be written as a file, so the write fails before it
        // touches the old save.
        Directory.CreateDirectory(path + AtomicFile.TemporarySuffix);
        var failures = new List<(Exception? Failure, int Thread, int Frame)>();

        Writer.Write(path, "the new save"u8.ToArray(), failure => failures.Add((failure, Environment.CurrentManagedThreadId, harness.Runtime.Clock.FrameCount)));
        Writer.WaitFor(path);

        // WaitFor ends the write but does not deliver its outcome; that comes with the next frame.
        Assert.Empty(failures);
        var frame = harness.Runtime.Clock.FrameCount;
        harness.RunFrame();
        var (failure, thread, reportedIn) = Assert.Single(failures);
        Assert.IsType<UnauthorizedAccessException>(failure, exactMatch: false);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(frame + 1, reportedIn);
        Assert.Equal("the old save", File.ReadAllText(path));
    }

    [Fact]
    public void Shutting_the_engine_down_waits_for_the_last_write_and_tells_of_its_failure()
    {
        var written = PathOf("account.save");
        // The parent folder is never made, which is what makes this write fail.
        var unwritable = Path.Combine(PathOf("no such folder"), "settings.xml");
        var outcomes = new List<Exception?>();
        Writer.Write(written, "the last save"u8.ToArray(), outcomes.Add);
        Writer.Write(unwritable, "settings"u8.ToArray(), outcomes.Add);

        harness.Runtime.Shutdown();

        Assert.Equal("the last save", File.ReadAllText(written));
        // Both outcomes are here although no frame was run, so Shutdown itself delivered them.
        Assert.Equal(2, outcomes.Count);
        Assert.IsType<DirectoryNotFoundException>(Assert.Single(outcomes, outcome => outcome is not null));

        // What is written after the end does not wait for a writer that is gone.
        Writer.Write(written, "after the end"u8.ToArray(), outcomes.Add);
        // There is no WaitFor and no frame in between: after shutdown the file and its outcome
        // must be ready when Write returns.
        Assert.Equal("after the end", File.ReadAllText(written));
        Assert.Null(outcomes[^1]);
    }

    [Fact]
    public void A_writer_stalled_before_each_write_still_hands_over_the_last_content_to_whoever_waits_for_it()
    {
        var path = PathOf("account.save");
        File.WriteAllText(path, "the old save");
        // The pause lets the second save arrive while the first is still pending, so a WaitFor
        // that settled for the first would be caught.
        Writer.DelayBeforeEachWrite = TimeSpan.FromMilliseconds(30);

        Writer.Write(path, "the first save"u8.ToArray(), _ => { });
        Writer.Write(path, "the last save"u8.ToArray(), _ => { });
        Writer.WaitFor(path);

        Assert.Equal("the last save", File.ReadAllText(path));
    }
}
