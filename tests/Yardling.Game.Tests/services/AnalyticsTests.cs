/*
 * Tests how Analytics hands events to its two services, when it buffers them and what happens to
 * the buffer in the end. Boot starts a game with the dependency check held, so a test decides with
 * FinishCheck when, and whether, the Firebase service becomes ready, while the session key and id
 * decide it for the Flurry service. Tests then send or buffer events, run game time past the
 * five-second flush and read what the simulated services logged. The play time test instead
 * installs a recorder in place of the services and reads its lines.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Platform;
using Yardling.Game.Core;
using Yardling.Game.Services;
using Yardling.Game.Tests.Core.Store;
using Yardling.Game.Tests.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.Services;

/// <summary>
/// The simulated services and the account keep their state in statics, so these tests share one
/// xUnit collection, whose tests do not run in parallel with each other.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class AnalyticsTests
{
    /// <summary>The game booted with both services on its root and the dependency check held until the test ends it.</summary>
    private static WorldGame Boot(string? sessionKey = null, string? sessionId = null)
    {
        var game = new WorldGame(RuntimePlatform.IOS, recordAnalytics: false);
        // Both switches are set before the boot, since the services start during it; set later,
        // they would miss the check and the session start.
        SimulatedCheckedAnalytics.holdCheck = true;
        SimulatedSessionAnalytics.sessionIdOnStart = sessionId;
        if (sessionKey is not null)
        {
            // In a string opened with two dollar signs only double braces insert a value, so the
            // single ones stay as JSON. The Android key differs from the iOS one, so a service
            // that took the wrong platform's key would fail the comparison of keys.
            File.WriteAllText(Path.Combine(game.Harness.DataFolder, GameSettings.FileName), $$"""{ "web_host": "files.velmora.test", "analytics_key_ios": "{{sessionKey}}", "analytics_key_android": "ANDROIDKEY0000000000A" }""");
        }

        game.AddLocationScenes(WorldGame.LocationIds);
        game.Boot();
        return game;
    }

    private static AnalyticsFirebase Firebase => WorldGame.Root.GetComponent<AnalyticsFirebase>()!;

    private static AnalyticsFlurry Flurry => WorldGame.Root.GetComponent<AnalyticsFlurry>()!;

    /// <summary>
    /// Built anew from the log at each read, in the order of logging, so an index taken from it is
    /// valid only until the next event.
    /// </summary>
    private static List<string> FirebaseNames => [.. SimulatedCheckedAnalytics.DefaultInstance.Logged.Select(e => e.Name)];

    [Fact]
    public void The_root_carries_both_services_in_order()
    {
        using var game = Boot();

        Assert.Equal(["AnalyticsFlurry", "AnalyticsFirebase"], Analytics.Instances!.Select(s => s.AnalyticsName));
        Assert.All(Analytics.Instances!, s => Assert.Same(WorldGame.Root.GameObject, s.GameObject));
    }

    [Fact]
    public void Events_raised_before_the_check_passes_reach_the_service_five_seconds_after_it_becomes_ready_in_their_order()
    {
        using var game = Boot();
        Analytics.SendEvent("first", "n", "1");
        Analytics.SendEvent("second", "n", "2");
        // Ten seconds is twice the flush delay, so an empty log shows that the delay does not
        // count from the boot or from the sending of the events.
        game.Harness.RunFor(10f);
        Assert.Empty(SimulatedCheckedAnalytics.DefaultInstance.Logged);

        SimulatedCheckedAnalytics.FinishCheck(DependencyStatus.Available);
        var readyAt = game.Harness.GameTime;
        game.Harness.RunUntil(() => SimulatedCheckedAnalytics.DefaultInstance.Logged.Count > 0, 6f, "the buffer is sent");

        // The window is five seconds with a little room for whole frames; the events were already
        // over ten seconds old when the check passed.
        Assert.InRange(game.Harness.GameTime - readyAt, 4.9f, 5.2f);
        // The boot raises events of its own, such as Game.Start, so the log is narrowed to the two
        // of this test before the order is compared.
        Assert.Equal(["first", "second"], FirebaseNames.Where(n => n is "first" or "second"));
        Assert.True(FirebaseNames.IndexOf("Game.Start") < FirebaseNames.IndexOf("first"));
        Assert.Equal([new AnalyticsParameter("n", "2")], SimulatedCheckedAnalytics.DefaultInstance.Logged.Single(e => e.Name == "second").Parameters);

        // After the flush the service takes events directly: no frame runs between this send and
        // the check.
        Analytics.SendEvent("third", "n", "3");
        Assert.Equal("third", FirebaseNames[^1]);
    }

    [Fact]
    public void A_buffered_event_waits_for_the_next_flush_even_at_a_ready_service_and_joins_a_pending_one()
    {
        using var game = Boot();
        SimulatedCheckedAnalytics.FinishCheck(DependencyStatus.Available);
        // Six seconds is enough for the five-second flush, so the boot's events are out before the
        // count is taken.
        game.Harness.RunFor(6f);
        var sentBefore = SimulatedCheckedAnalytics.DefaultInstance.Logged.Count;

        Analytics.BufferEvent("kept", "a");
        game.Harness.RunFor(2f);
        Analytics.BufferEvent("kept too", "b");
        Assert.Equal(sentBefore, SimulatedCheckedAnalytics.DefaultInstance.Logged.Count);

        // The first event was buffered 5.2 seconds ago and the second 3.2. Both are out, so the
        // second joined the flush already pending; had it restarted the delay, nothing would be
        // sent yet, and with a flush of its own it would still be missing.
        game.Harness.RunFor(3.2f);
        Assert.Equal(["kept", "kept too"], FirebaseNames.Skip(sentBefore));
    }

    [Fact]
    public void A_service_that_never_becomes_ready_keeps_the_newest_events_up_to_its_limit_and_counts_the_dropped()
    {
        using var game = Boot();
        // Events left in the buffer by the boot count towards the limit, so the loop is shortened
        // by them.
        var kept = Flurry.bufferEventList?.Count ?? 0;
        var extra = 7;

        // With the limit of 1000 and, say, 4 events kept from the boot, the loop sends 1003. That
        // makes 1007 in all, so 7 are dropped from the old end and the last one left carries n =
        // 1002.
        for (var i = 0; i < Analytics.BufferLimit - kept + extra; i++)
        {
            Analytics.SendEvent("step", "n", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.False(Flurry.IsReady);
        Assert.Equal(Analytics.BufferLimit, Flurry.bufferEventList!.Count);
        Assert.Equal(extra, Flurry.droppedEventCount);
        Assert.Equal((Analytics.BufferLimit - kept + extra - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Flurry.bufferEventList[^1].data["n"]);
        // Seven events were dropped but the warning appears once, when the dropping begins.
        Assert.Single(game.Harness.Log, e => e.Level == LogLevel.Warning && e.Message == "Analytics AnalyticsFlurry: 1000 events wait for the service, so the oldest are dropped from now on");
    }

    [Fact]
    public void A_failed_dependency_check_leaves_the_service_silent_for_the_run_and_its_events_go_out_when_it_is_destroyed()
    {
        using var game = Boot();
        SimulatedCheckedAnalytics.FinishCheck(DependencyStatus.UnavailableMissing);
        Analytics.SendEvent("lost", "a", "b");
        game.Harness.RunFor(10f);

        // Ten seconds after the failed check the event is still in the buffer: a failed check
        // starts no flush.
        Assert.False(Firebase.IsReady);
        Assert.True(game.Harness.LogContains("AnalyticsFirebase: could not resolve all dependencies: UnavailableMissing", LogLevel.Error));
        Assert.Contains(Firebase.bufferEventList!, e => e.eventName == "lost");

        // Taken before the close, because the Flurry property looks the component up on the root,
        // where it can no longer be relied on afterwards.
        var flurry = Flurry;
        Analytics.Close();
        // The components leave the root only as a frame runs, so the checks below come after one.
        game.Harness.RunFrame();
        Assert.Contains("lost", flurry.Session!.Logged.Select(e => e.Name));
        Assert.Null(WorldGame.Root.GetComponent<AnalyticsFirebase>());
    }

    /// <summary>
    /// A session counts as real only when the service has a key and the id is a proper one: with
    /// the same key, "2938475" makes it ready and "0" does not.
    /// </summary>
    [Theory]
    [InlineData("IOSKEY00000000000001", "2938475", true)]
    [InlineData("IOSKEY00000000000001", "0", false)]
    [InlineData("IOSKEY00000000000001", "", false)]
    [InlineData("", "2938475", false)]
    public void The_session_service_starts_with_its_store_key_and_is_ready_from_its_first_frame_only_with_a_real_session(string key, string sessionId, bool ready)
    {
        using var game = Boot(key, sessionId);
        // Readiness is settled in the service's first frame, not while the game boots.
        game.Harness.RunFrame();

        Assert.Equal(key, Flurry.Session!.Settings.apiKey);
        Assert.Equal(ready, Flurry.IsReady);
        Analytics.SendEvent("now", "a", "b");
        // No time passes after the send, so a ready service must log the event at once, while one
        // that is not ready must not log it.
        Assert.Equal(ready, Flurry.Session.Logged.Any(e => e.Name == "now"));
    }

    [Fact]
    public void Sending_before_the_services_exist_puts_them_on_the_root_first()
    {
        using var game = Boot();
        Analytics.Close();
        game.Harness.RunFrame();
        // Closing removes the components and the frame completes it; the statics are then cleared
        // too, so the send below starts with no list of services at all.
        Analytics.ResetStatics();

        Analytics.SendEvent("again", "a", "b");

        Assert.Equal(2, Analytics.Instances!.Count);
        // The event that caused the services to be made is not lost: each of the two holds it in
        // its buffer.
        Assert.All(Analytics.Instances, s => Assert.Contains(s.bufferEventList!, e => e.eventName == "again"));
    }

    /// <summary>
    /// Seconds are divided by 60, rounded and multiplied back. 89 gives 1.48, so 1 minute or 60; 90
    /// gives 1.5, which goes to the even 2 or 120; 150 gives 2.5, which also goes to 2 and so to
    /// 120, where rounding halves up would report 180.
    /// </summary>
    [Theory]
    [InlineData(89f, "60")]
    [InlineData(90f, "120")]
    [InlineData(150f, "120")]
    [InlineData(0f, "0")]
    public void A_first_visit_reports_the_play_time_in_whole_minutes_with_halves_to_the_even_minute(float played, string seconds)
    {
        using var harness = PhoneHarness.Create();
        Account.Init();
        Account.AddTotalGameDuration(played);
        // Installed after the play time is set, so the recorded lines are just the two that
        // opening the location raises.
        var recording = RecordingAnalytics.Install();

        Analytics.LocationOpen("location-4");

        Assert.Equal(["LocationOpen location_id=location-4", "LocationTime location-4=" + seconds], recording.Lines);
    }

    [Fact]
    public void Event_fields_read_as_a_log_text() =>
        Assert.Equal("{[a, 1][b, 2]}", Analytics.DictionaryToString(new() { ["a"] = "1", ["b"] = "2" }));
}
