/*
 * Checks how many messages the static log holds and how it reads as text. The tests open a
 * PhoneHarness, add through LogCollector.Add and read back the list or the joined string.
 */
using Yardling.Game.Services;
using Yardling.Game.Tests.Core.Store;
using Yardling.Testing;

namespace Yardling.Game.Tests.Services;

[Collection(TestCollections.EngineState)]
public sealed class LogCollectorTests
{
    [Fact]
    public void The_log_keeps_at_most_101_messages_and_the_102nd_drops_the_first()
    {
        using var harness = PhoneHarness.Create();
        // One message above the cap: adding the 102nd pushes out "message 1", so index 0 then
        // holds "message 2".
        for (var i = 1; i <= 102; i++)
        {
            LogCollector.Add("message " + i);
        }

        var log = LogCollector.GetLog()!;
        Assert.Equal(101, log.Count);
        Assert.Equal("message 2", log[0].message);
        Assert.Equal("message 102", log[^1].message);
    }

    [Fact]
    public void The_log_reads_as_every_message_with_its_time_each_followed_by_an_empty_line()
    {
        using var harness = PhoneHarness.Create();
        // Before the first Add the list is null rather than empty, while the text is already an
        // empty string.
        Assert.Null(LogCollector.GetLog());
        Assert.Equal(string.Empty, LogCollector.GetLogString());

        LogCollector.Add("first");
        LogCollector.Add("second");

        var rows = LogCollector.GetLog()!;
        Assert.Equal(rows[0] + "\n\n" + rows[1] + "\n\n", LogCollector.GetLogString());
        Assert.EndsWith(", message=second}", rows[1].ToString(), StringComparison.Ordinal);
        Assert.Equal(harness.UtcClock.UtcNow.ToFileTimeUtc(), rows[0].date);
    }
}
