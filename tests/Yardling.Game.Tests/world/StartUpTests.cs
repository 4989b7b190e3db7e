/*
 * Boots the whole game in a new WorldGame for each test and checks what the start leaves behind:
 * scenes, overlay, subsystems, welcome message, saved location, journal, analytics and stamina. A
 * test first prepares the world (location scenes, a seeded save, a moved clock), then calls Boot,
 * then lets the harness run frames until the state it wants to see. What happens in between is
 * caught by log sinks, either LineWatch for a single line or StartUpSteps, which looks at all the
 * steps on each log entry. Saves and clock jumps must come before Boot, because the start reads
 * them.
 */
using System.Globalization;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Scenes;
using Yardling.Game.Core.Localization;
using Yardling.Game.Core.Records;
using Yardling.Game.Services;
using Yardling.Game.Story;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.World;

/// <summary>
/// The tests read static state such as Root.Instance, Account and Location.currentLocation, and
/// xUnit runs the tests of one collection one after another, so they do not disturb each other.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class StartUpTests
{
    [Fact]
    public void The_game_starts_through_the_boot_and_start_scenes_into_the_first_location_and_fades_it_in()
    {
        using var game = new WorldGame();
        game.AddLocationScenes("location-1");
        var harness = game.Harness;

        game.Boot();
        // The three steps share one running game, and each goes on from the frame where the last
        // one ended.
        harness.Step("the start scene holds the persistent root with its overlay", () =>
        {
            Assert.Equal("start", Scenes.ActiveSceneName);
            Assert.True(WorldGame.Root.GameObject.Scene.IsPersistent);
            Assert.Same(WorldGame.Root.Transform, WorldGame.Overlay.Transform.Root);
            Assert.Equal(DarknesState.Full, WorldGame.Overlay.state);
            Assert.Equal(1f, OverlayAlpha());
            Assert.NotNull(TouchObjectsController.Instance);
        });

        harness.Step("the strings are ready and the first location loads behind the dark overlay", () =>
        {
            // The wait ends as soon as the location exists, which is early enough to find the
            // overlay still fading.
            harness.RunUntil(() => Location.currentLocation is not null, 5f, "the first location is up");
            Assert.Equal("location-1", Scenes.ActiveSceneName);
            Assert.Equal("location-1", Location.currentLocation!.location_id);
            Assert.Equal(DarknesState.FadingDown, WorldGame.Overlay.state);
            Assert.Null(GameObject.FindObjectOfType<StartScene>(includeInactive: true));
            Assert.True(harness.LogContains("-- KILL --"));
        });

        harness.Step("the overlay clears a second later", () =>
        {
            // Half way through a fade of one second the alpha should be near 0.5; the range leaves
            // 0.2 either way for frame steps.
            harness.RunFor(0.5f);
            Assert.InRange(OverlayAlpha(), 0.3f, 0.7f);
            game.WaitForClearLocation("the first location has faded in");
            harness.RunFrame();
            Assert.Equal(0f, OverlayAlpha());
            // This is the time since the game began, so nearly all of it is the one-second fade,
            // and the boot and the loading may add at most 0.2 s.
            Assert.InRange(harness.GameTime, 1f, 1.2f);
            Assert.True(harness.LogContains("Darkness.FadeDownComplete"));
            // A new player has no saved pose and comes from no location, so the avatar stays where the scene puts it.
            Assert.DoesNotContain(harness.Log, e => e.Level == LogLevel.Error && !e.Message.Contains("cannot reach", StringComparison.Ordinal) && e.Message != "hasPlace is null");
        });
    }

    [Fact]
    public void Root_starts_every_subsystem_in_its_fixed_order()
    {
        using var game = new WorldGame(recordAnalytics: false);
        // The observer is attached both to the account's ready event and to the log before Boot,
        // or the earliest steps would pass unseen.
        var steps = new StartUpSteps(game.Harness);
        Account.onReady += steps.Observe;
        game.Harness.Runtime.Logger.AddSink(steps);

        game.Boot();

        // The count shows that all steps ran, and the empty list below that none was seen done
        // ahead of an earlier one; neither check covers the other.
        Assert.Equal(StartUpSteps.Names.Length, steps.DoneCount());
        Assert.Empty(steps.OutOfOrder);

        // Each observation saw the steps done so far: none (the boot scene), the account alone, then up to the tutorials, the ads, the strings and the store.
        Assert.Equal([0, 1, 5, 7, 8], steps.PrefixesSeen.Where(n => n < StartUpSteps.Names.Length).Distinct());
        // The first component is left out, and the rest must stand in this order, so moving an
        // AddComponent call in the start fails here.
        Assert.Equal(
            [typeof(Root), typeof(AnalyticsFlurry), typeof(AnalyticsFirebase), typeof(SoundManager), typeof(IAPProcessor), typeof(ActionsManager)],
            WorldGame.Root.GameObject.Components.Skip(1).Select(c => c.GetType()));
    }

    [Fact]
    public void A_first_launch_opens_the_welcome_message_once_the_strings_are_ready_before_the_first_location_loads()
    {
        using var game = new WorldGame();
        game.AddLocationScenes("location-1");
        var harness = game.Harness;
        game.Boot();
        var message = WorldGame.Popup<MenuMessage>();
        var openAtLoad = false;
        // The popup's state is noted at the moment the load is logged. Looking only after the fade
        // could not tell a message opened before the load from one opened later.
        harness.Runtime.Logger.AddSink(new LineWatch("LoadScene: location-1", () => openAtLoad = message.isOn));

        game.WaitForClearLocation("the first location has faded in");

        Assert.True(Account.firstLaunch);
        Assert.True(openAtLoad);
        Assert.True(message.isOn);
        Assert.Equal(RecordLocalization.GetStringLoc("txt_welcome_message").getString(), message.textMessage!.text);
        // The welcome can only be confirmed: it has an OK action and no cancel action.
        Assert.NotNull(message.onOkAction);
        Assert.Null(message.onCancelAction);
        Assert.Equal("location-1", Location.currentLocation!.location_id);
    }

    [Fact]
    public void Without_a_message_popup_the_welcome_is_skipped_with_a_warning_and_the_game_goes_on()
    {
        using var game = new WorldGame();
        game.AddLocationScenes(WorldGame.LocationIds);
        game.Boot();
        // The popup exists only after Boot and the welcome comes later, so it is removed between
        // the two.
        WorldGame.RemovePopup<MenuMessage>();
        game.WaitForClearLocation("the first location has faded in");

        Assert.True(game.Harness.LogContains("Root.OutWelcome: there is no message popup, so the welcome message is not shown", LogLevel.Warning));
        Assert.Equal("location-1", Location.currentLocation!.location_id);
    }

    /// <summary>
    /// In the second row the night scene is saved but the hour is 12: location-5-night loads first,
    /// then location-5, which makes two loads. In the other rows the first scene loaded stays.
    /// </summary>
    [Theory]
    [InlineData("location-5-night", 22f, "location-5-night", "location-5-night")]
    [InlineData("location-5-night", 12f, "location-5-night", "location-5")]
    [InlineData("location-3", 17f, "location-3", "location-3")]
    [InlineData(null, 17f, "location-1", "location-1")]
    public void A_later_launch_starts_in_the_saved_location_whatever_the_hour_and_its_hour_check_moves_on(string? saved, float hour, string firstLoaded, string settled)
    {
        using var game = new WorldGame();
        // Having a save is what makes this a later launch; a null location leaves the avatar state
        // out of it, and the start falls back to location-1.
        WorldGame.SeedSave(account =>
        {
            account.dayHour = hour;
            account.avatar_state = saved is null ? null : new RecordAvatarState { location_id = saved };
        });
        game.AddLocationScenes(WorldGame.LocationIds);
        var loads = new List<string>();
        game.Harness.Runtime.Logger.AddSink(new LineWatch("LoadScene: ", line => loads.Add(line["LoadScene: ".Length..])));
        game.Boot();
        var message = WorldGame.Popup<MenuMessage>();

        game.WaitForClearLocation("the saved location has faded in");
        // The first wait can end in the saved location before the hour check has moved the player
        // on, so three more seconds give a second load time to begin, and the next wait sees it
        // through.
        game.Harness.RunFor(3f);
        game.WaitForClearLocation("the location has settled");

        Assert.False(Account.firstLaunch);
        Assert.False(message.isOn);
        Assert.Equal(firstLoaded, loads[0]);
        Assert.Equal(settled, Location.currentLocation!.location_id);
        Assert.Equal(firstLoaded == settled ? 1 : 2, loads.Count);
    }

    [Fact]
    public void A_saved_location_the_table_does_not_know_starts_the_game_in_the_first_location_instead_of_leaving_it_dark()
    {
        using var game = new WorldGame();
        WorldGame.SeedSave(account => account.avatar_state = new RecordAvatarState { location_id = "location-77" });

        game.StartInFirstLocation();

        Assert.Equal("location-1", Location.currentLocation!.location_id);
        Assert.True(game.Harness.LogContains("StartScene: the saved location location-77 is not in the location table; starting in location-1", LogLevel.Warning));
        // The unknown id must be caught before any lookup by it is tried, so the lookup's own
        // message must not appear.
        Assert.False(game.Harness.LogContains("no location found for actual_location_id=location-77"));
    }

    [Fact]
    public void The_first_location_queues_the_first_task_check_for_the_end_of_its_fade_in()
    {
        using var game = new WorldGame();
        game.AddLocationScenes("location-1");
        game.Boot();

        // The test stops here, with the fade still running, because the callback is looked for
        // while it waits in the queue.
        game.Harness.RunUntil(() => Location.currentLocation is not null, 5f, "the first location is up");

        // A delegate without subscribers is null, which counts as an empty queue.
        var queued = Darkness.onOffComplete?.GetInvocationList() ?? [];
        Assert.Contains(queued, callback => callback.Target == TasksManager.Instance && callback.Method.Name == nameof(TasksManager.CheckTasksStates));
        Assert.False(WorldGame.Root.isFirst);
    }

    /// <summary>
    /// Done, Failed and Restarted count as finished; Ready and Unavailable leave the journal empty.
    /// </summary>
    [Theory]
    [InlineData(RecordAction.State.Done, true)]
    [InlineData(RecordAction.State.Failed, true)]
    [InlineData(RecordAction.State.Restarted, true)]
    [InlineData(RecordAction.State.Ready, false)]
    [InlineData(RecordAction.State.Unavailable, false)]
    public void The_start_records_in_the_navigation_journal_the_actions_already_finished_and_saves(RecordAction.State state, bool journaled)
    {
        using var game = new WorldGame();
        WorldGame.SeedSave(account => account.actions_states = [new RecordActionState { action_id = "action-dvornik", state = state }]);

        game.Boot();

        Assert.Equal(journaled ? ["navigation-dvornik"] : [], Account.NavigatedActions ?? []);
        // The file is read back, since the journal in memory would look right even if the start
        // had not saved it.
        var saved = (RecordAccount)Yardling.Game.Core.Store.XMLStoreClass.LoadFromEncrypted(typeof(RecordAccount), Account.FileName)!;
        Assert.Equal(journaled ? ["navigation-dvornik"] : [], saved.actions_navigated ?? []);
    }

    [Fact]
    public void The_first_frame_reports_the_game_start_twice_with_the_version_and_then_the_local_time()
    {
        using var game = new WorldGame();
        game.Boot();

        var starts = game.Analytics!.Sent.Where(e => e.Name == "Game.Start").ToList();

        Assert.Equal(2, starts.Count);
        // The keys tell the two reports apart: the first carries the version alone, the second
        // adds the time.
        Assert.Equal(["version"], starts[0].Data.Keys);
        Assert.Equal("1.0.1 v38", starts[0].Data["version"]);
        Assert.Equal(["version", "time"], starts[1].Data.Keys);
        var time = DateTime.Parse(starts[1].Data["time"], CultureInfo.InvariantCulture);
        // Duration drops the sign, so the reported time may lie up to two seconds before or after
        // the clock.
        Assert.InRange((time - game.Harness.Runtime.Clock.LocalNow).Duration(), TimeSpan.Zero, TimeSpan.FromSeconds(2));
    }

    [Fact]
    public void A_second_root_is_refused_and_destroyed_at_once_while_the_first_keeps_serving()
    {
        using var game = new WorldGame();
        game.Boot();
        var first = WorldGame.Root;

        var second = new GameObject("second root");
        new GameObject("under it").Transform.SetParent(second.Transform, worldPositionStays: false);
        // The refusal happens inside AddComponent: no frame runs before the checks below.
        second.AddComponent<Root>();

        Assert.True(second.IsDestroyed);
        Assert.Same(first, Root.Instance);
        Assert.True(game.Harness.LogContains("Root.Instance is already in scene!", LogLevel.Error));
    }

    /// <summary>
    /// Sixty minutes bring 7.2, that is 0.002 a second: 1 becomes 8.2, while 5 would become 12.2
    /// and stops at the limit of 10. A clock set back an hour changes nothing.
    /// </summary>
    [Theory]
    [InlineData(60, 1f, 8.2f)]
    [InlineData(60, 5f, 10f)]
    [InlineData(-60, 5f, 5f)]
    [InlineData(0, 3f, 3f)]
    public void Stamina_grows_by_the_time_away_on_start_never_drains_for_a_clock_set_back_and_then_grows_each_second(int minutesAway, float saved, float onStart)
    {
        using var game = new WorldGame();
        WorldGame.SeedSave(account => account.stamina = saved);
        // The clock moves after the save is written and before the game starts, so the start sees
        // this as time away.
        game.Harness.UtcClock.Jump(TimeSpan.FromMinutes(minutesAway));

        game.Boot();
        var started = Account.Stamina;
        game.Harness.RunFor(10f);

        Assert.Equal(onStart, started, 0.01f);
        // Ten seconds add 0.02, and the tolerance of 0.005 is small enough that no growth at all
        // would fail, except at the limit of 10.
        Assert.Equal(Math.Min(10f, onStart + 0.02f), Account.Stamina, 0.005f);
    }

    /// <summary>How dark the overlay looks on screen.</summary>
    private static float OverlayAlpha() => WorldGame.Overlay.GetComponent<Yardling.Engine.UI.Image>()!.EffectiveAlpha;

    /// <summary>Watches which start-up steps are done at each observation: the account's ready event and every log line.</summary>
    private sealed class StartUpSteps(EngineHarness harness) : ILogSink
    {
        /// <summary>
        /// Names and done are matched by index and stand in the expected order, so a new step needs
        /// an entry at the same position in both.
        /// </summary>
        public static readonly string[] Names =
        [
            "account", "navigation", "analytics", "tutorials", "ads", "sound", "strings", "store", "purchases", "locations",
            "action graph", "tasks",
        ];

        /// <summary>
        /// Steps are recognised by the instance they set or, for the ads, strings and store, by a
        /// line they log.
        /// </summary>
        private readonly Func<bool>[] done =
        [
            () => Account.record is not null,
            () => NavigationManager.Instance is not null,
            () => Analytics.Instances is not null,
            () => TutorManager.Instance is not null,
            () => harness.LogContains("BANNER.Init"),
            () => SoundManager.InstanceMusic is not null,
            () => harness.LogContains("RecordLocalization.Init"),
            () => harness.LogContains("IAPProcessor.Init"),
            () => IAPManager.Instance is not null,
            () => Locations.Instance is not null,
            () => ActionsManager.Instance is not null,
            () => TasksManager.Instance is not null,
        ];

        /// <summary>
        /// One entry is added at each observation, so values repeat; the test takes the distinct
        /// ones.
        /// </summary>
        public List<int> PrefixesSeen { get; } = [];

        public List<string> OutOfOrder { get; } = [];

        public int DoneCount() => done.Count(step => step());

        public void Observe()
        {
            var flags = done.Select(step => step()).ToArray();
            // The prefix is the number of steps done without a gap from the first. IndexOf gives
            // -1 when nothing is false, and the prefix is then the full length, so the loop below
            // does not run.
            var prefix = Array.IndexOf(flags, false) is var first and >= 0 ? first : flags.Length;
            PrefixesSeen.Add(prefix);
            for (var i = prefix; i < flags.Length; i++)
            {
                // A step done beyond the first gap came too early: with account, navigation and
                // tutorials done but not analytics, the prefix is 2 and the entry reads "tutorials
                // before analytics".
                if (flags[i])
                {
                    OutOfOrder.Add(Names[i] + " before " + Names[prefix]);
                }
            }
        }

        /// <summary>
        /// The entry's text is not used; a log line is only an occasion to look. Observe must not
        /// log anything itself, or it would be called again from within.
        /// </summary>
        public void Write(LogEntry entry) => Observe();
    }
}
