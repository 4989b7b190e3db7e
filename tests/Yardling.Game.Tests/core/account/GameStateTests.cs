/*
 * Checks the player's state that Account keeps in its static members: id lists, places, the
 * avatar's pose, stamina, the hour, play time, language and money. GameStateTests creates the
 * account in its constructor, so each test starts from a fresh record and then compares what
 * Account returns, what the record holds and, for some, what reached the save file. NoAccountTests
 * leaves out Account.Init and checks the answers given while there is no record. Time moves only
 * when a test makes the harness clock jump.
 */
using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Game.Core;
using Yardling.Game.Core.Records;
using Yardling.Game.Tests.Core.Store;
using Yardling.Game.Tests.Services;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.Core.Accounts;

/// <summary>
/// Account and the engine are static state, and xUnit runs the classes of one collection one after
/// another, so no other test of the collection changes them meanwhile.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class GameStateTests : IDisposable
{
    private readonly EngineHarness harness = PhoneHarness.Create();

    public GameStateTests() => Account.Init();

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// Both switches below send an unknown name to the locations branch, so a name added here
    /// without its own case would pass while testing the wrong list.
    /// </summary>
    public static TheoryData<string> IdLists => ["navigated", "tutors", "tasks", "done tasks", "open locations"];

    [Theory]
    [MemberData(nameof(IdLists))]
    public void The_id_lists_hold_each_entry_once(string list)
    {
        RecordingAnalytics.Install();
        // The same id goes in twice, so a list that does not check for duplicates would hold two
        // entries.
        for (var i = 0; i < 2; i++)
        {
            switch (list)
            {
                case "navigated": Account.AddNavigatedAction("nav-1"); break;
                case "tutors": Account.DoneTutor(TutorType.Slide); break;
                case "tasks": Account.AddTask("task-1"); break;
                case "done tasks": Account.DoneTask("task-1"); break;
                default: Account.OpenLocation("location-1"); break;
            }
        }

        var record = Account.record!;
        IEnumerable<object>? entries = list switch
        {
            "navigated" => record.actions_navigated,
            "tutors" => record.done_helps?.Cast<object>(),
            "tasks" => record.tasks_ids,
            "done tasks" => record.done_tasks_ids,
            _ => record.locations_open,
        };
        // A list that was never created is null and fails here too, so the first of the two calls
        // must have made it.
        Assert.Single(entries!);
    }

    [Fact]
    public void A_finished_task_leaves_the_active_list_and_joins_the_done_list_even_if_it_was_not_active()
    {
        Account.AddTask("task-a");
        Account.DoneTask("task-a");
        // This task was never added, so it has no active entry to remove, yet it must still be
        // recorded as done.
        Account.DoneTask("task-b");

        Assert.Empty(Account.GetTasksIds()!);
        Assert.True(Account.IsTaskDone("task-a"));
        Assert.True(Account.IsTaskDone("task-b"));
        Assert.False(Account.HasTask("task-a"));
    }

    [Fact]
    public void A_saved_action_state_is_the_first_record_of_the_action_that_is_not_unavailable()
    {
        // For action-gate, entry 0 is passed over as Unavailable, entry 1 is null and must not
        // throw, entry 2 is another action, and entry 3 is the answer. Entry 4 has a later
        // stateDate and is still not chosen: list order decides, not the date.
        Account.record!.actions_states =
        [
            new() { action_id = "action-gate", state = RecordAction.State.Unavailable, stateDate = 1 },
            null!,
            new() { action_id = "action-well", state = RecordAction.State.Ready, stateDate = 2 },
            new() { action_id = "action-gate", state = RecordAction.State.Failed, stateDate = 3 },
            new() { action_id = "action-gate", state = RecordAction.State.Done, stateDate = 4 },
        ];

        // Compared by reference, so the caller gets the record's own entry and not a copy.
        Assert.Same(Account.record.actions_states[3], Account.GetSavedActionState("action-gate"));
        Assert.Null(Account.GetSavedActionState("action-roof"));
    }

    [Fact]
    public void A_tutorial_hint_can_be_learned_and_forgotten()
    {
        Account.DoneTutor(TutorType.Phone);
        Assert.True(Account.IsTutorDone(TutorType.Phone));

        Account.RemoveTutor(TutorType.Phone);

        Assert.False(Account.IsTutorDone(TutorType.Phone));
    }

    [Fact]
    public void A_first_visit_is_reported_once_with_the_whole_minutes_played()
    {
        var analytics = RecordingAnalytics.Install();
        // 150 seconds are 2.5 minutes; cut to 2 whole minutes they are reported as 120 seconds.
        Account.AddTotalGameDuration(150f);

        Account.OpenLocation("location-4");
        Account.OpenLocation("location-4");

        // The second visit adds no line, so these two come from the first call alone.
        Assert.Equal(["LocationOpen location_id=location-4", "LocationTime location-4=120"], analytics.Lines);
        Assert.True(Account.IsLocationOpen("location-4"));
        Assert.True(Account.IsLocationOwned("location-4"));
        Assert.False(Account.IsLocationOpen("location-5"));
    }

    [Fact]
    public void A_place_seen_before_takes_its_new_pose_but_keeps_its_location()
    {
        var mover = new GameObject("cart");
        mover.Transform.Position = new Vector3(1f, 0f, 2f);
        Account.AddPlace("cart", "location-3", mover.Transform);
        mover.Transform.SetPositionAndRotation(new Vector3(7f, 0f, 8f), Quaternion.Euler(0f, 90f, 0f));

        // The same name with another location: the pose is replaced, location-9 is ignored, and no
        // second entry appears.
        Account.AddPlace("cart", "location-9", mover.Transform);

        var place = Account.GetPlace("cart")!;
        Assert.Single(Account.record!.places!);
        Assert.Equal("location-3", place.location_id);
        Assert.Equal(new Vector3(7f, 0f, 8f), place.position);
        Assert.Equal(mover.Transform.Rotation, place.rotation);
        Assert.Null(Account.GetPlace("barrow"));
    }

    /// <summary>
    /// Each row leaves out one of the four parts and builds the others, so the missing part alone
    /// must stop the save.
    /// </summary>
    [Theory]
    [InlineData("location")]
    [InlineData("avatar")]
    [InlineData("body")]
    [InlineData("camera")]
    public void The_avatars_pose_is_saved_only_when_location_avatar_body_and_camera_all_exist(string missing)
    {
        // Removes a save that may already be there, so that the file check at the end speaks only
        // of SaveCurrentAvatarState. File.Delete does not throw when the file is absent.
        File.Delete(SaveFile.PathIn(harness));
        if (missing != "location")
        {
            var location = new GameObject("location-7").AddComponent<Location>();
            location.location_id = "location-7";
            Location.Register(location);
        }

        if (missing != "avatar")
        {
            var controller = new GameObject("avatar").AddComponent<AvatarController>();
            // In the body row the controller exists but its avatar field stays unset, which is a
            // different case from having no controller.
            if (missing != "body")
            {
                controller.avatar = new GameObject("body").AddComponent<Person>();
                controller.avatar.Transform.Position = new Vector3(3f, 0f, 4f);
            }
        }

        if (missing != "camera")
        {
            new GameObject("camera").AddComponent<Camera>().Transform.Position = new Vector3(0f, 10f, -5f);
        }

        Account.SaveCurrentAvatarState();

        Assert.Null(Account.GetAvatarState());
        Assert.False(File.Exists(SaveFile.PathIn(harness)));
    }

    [Fact]
    public void A_destroyed_avatar_stores_no_pose_and_the_next_one_does()
    {
        File.Delete(SaveFile.PathIn(harness));
        var location = new GameObject("location-7").AddComponent<Location>();
        location.location_id = "location-7";
        Location.Register(location);
        new GameObject("camera").AddComponent<Camera>().Transform.Position = new Vector3(0f, 10f, -5f);
        var gone = new GameObject("avatar").AddComponent<AvatarController>();
        gone.avatar = new GameObject("body").AddComponent<Person>();
        // Only the controller's object is destroyed. The body is an object of its own and stays,
        // as do the location and the camera, so the lost controller is what prevents the save.
        Component.DestroyImmediate(gone.GameObject);

        Account.SaveCurrentAvatarState();

        Assert.Null(Account.GetAvatarState());
        Assert.False(File.Exists(SaveFile.PathIn(harness)));

        // A new controller is enough for the next call to succeed with the same location and
        // camera, so the destroyed one must no longer be found in its place.
        var next = new GameObject("avatar").AddComponent<AvatarController>();
        next.avatar = new GameObject("body").AddComponent<Person>();
        next.avatar.Transform.Position = new Vector3(3f, 0f, 4f);

        Account.SaveCurrentAvatarState();

        Assert.Equal(new Vector3(3f, 0f, 4f), Account.GetAvatarState()!.position);
    }

    [Fact]
    public void The_avatars_pose_is_stored_with_the_camera_and_saved()
    {
        var location = new GameObject("location-7").AddComponent<Location>();
        location.location_id = "location-7";
        Location.Register(location);
        var controller = new GameObject("avatar").AddComponent<AvatarController>();
        controller.avatar = new GameObject("body").AddComponent<Person>();
        controller.avatar.Transform.SetPositionAndRotation(new Vector3(3f, 0f, 4f), Quaternion.Euler(0f, 45f, 0f));
        new GameObject("camera").AddComponent<Camera>().Transform.Position = new Vector3(0f, 10f, -5f);

        Account.SaveCurrentAvatarState();

        var state = Account.GetAvatarState()!;
        Assert.Equal(("location-7", new Vector3(3f, 0f, 4f), new Vector3(0f, 10f, -5f)), (state.location_id, state.position, state.cam_position));
        Assert.Equal(Quaternion.Euler(0f, 45f, 0f), state.rotation);
        // The test never calls Account.Save, so storing the pose must also have written the file.
        Assert.Contains("<location_id>location-7</location_id>", SaveFile.ReadXml(harness), StringComparison.Ordinal);
    }

    /// <summary>
    /// Stamina starts at 10: taking 20 stops at 0, adding 20 stays at 10, and taking 2.5 leaves
    /// 7.5.
    /// </summary>
    [Theory]
    [InlineData(-20f, 0f)]
    [InlineData(20f, 10f)]
    [InlineData(-2.5f, 7.5f)]
    [InlineData(0f, 10f)]
    public void Stamina_stays_within_0_and_10_and_every_change_is_stamped(float change, float expected)
    {
        // Moves the clock away from the moment of Init, so a stamp left from then would not match.
        // The rows with 0 and 20 leave the value at 10 and must be stamped all the same.
        harness.UtcClock.Jump(TimeSpan.FromMinutes(3));

        Account.AddStamina(change);

        Assert.Equal(expected, Account.Stamina);
        Assert.Equal(harness.Runtime.Clock.UtcNow.ToFileTimeUtc(), Account.StaminaDate);
    }

    /// <summary>
    /// Hours from 24 up lose whole days: 25.5 reads as 1.5, 48 as 0 and 30 as 6. A negative hour is
    /// not wrapped, so -1 reads as -1 and not as 23.
    /// </summary>
    [Theory]
    [InlineData(25.5f, 1.5f)]
    [InlineData(48f, 0f)]
    [InlineData(23.99f, 23.99f)]
    [InlineData(-1f, -1f)]
    [InlineData(30f, 6f)]
    public void The_hour_is_kept_as_stored_and_read_within_a_day(float stored, float hour)
    {
        var announced = new List<float>();
        Account.onDayHourChanged += announced.Add;

        Account.SetDayHour(stored);

        Assert.Equal(stored, Account.record!.dayHour);
        // Handlers hear the hour as it was passed in, such as 25.5, so one that needs the time of
        // day has to reduce it or read DayHour.
        Assert.Equal([stored], announced);
        // Compared to five decimals, since taking days off a float may leave a rounding error.
        Assert.Equal(hour, Account.DayHour, 5);
    }

    /// <summary>
    /// Both limits count as day, while 5.99 and 21.5 do not. Hour 30 is first brought down to 6, so
    /// it is day although it lies above 21.
    /// </summary>
    [Theory]
    [InlineData(5.99f, false)]
    [InlineData(6f, true)]
    [InlineData(21f, true)]
    [InlineData(21.5f, false)]
    [InlineData(30f, true)]
    public void Day_lasts_from_hour_6_to_hour_21_inclusive(float hour, bool isDay)
    {
        Account.SetDayHour(hour);

        Assert.Equal(isDay, Account.IsDay);
    }

    [Fact]
    public void The_bank_pays_for_an_ad_again_only_after_more_than_24_hours()
    {
        // A new account has no earlier ad to wait for, so it is ready at once.
        Assert.True(Account.IAPAdsReady());

        Account.SetIAPAdsTime();
        Assert.False(Account.IAPAdsReady());

        // At exactly 24 hours the wait is not over; one second later it is. The limit itself is
        // therefore excluded.
        harness.UtcClock.Jump(TimeSpan.FromHours(24));
        Assert.False(Account.IAPAdsReady());

        harness.UtcClock.Jump(TimeSpan.FromSeconds(1));
        Assert.True(Account.IAPAdsReady());
    }

    [Fact]
    public void Play_time_adds_up_over_sessions()
    {
        Account.AddTotalGameDuration(90.5f);
        Account.AddTotalGameDuration(10f);

        Assert.Equal(100.5f, Account.GetStoredTotalGameDuration());
    }

    [Fact]
    public void Switching_the_language_stores_it_and_tells_every_handler()
    {
        var heard = new List<Language>();
        Account.onLanguageChanged += heard.Add;

        // The method and the property setter below must both raise the event, in the order of the
        // calls.
        Account.SetLanguage(Language.English);
        Account.language = Language.Russian;

        Assert.Equal([Language.English, Language.Russian], heard);
        Assert.Equal(Language.Russian, Account.language);
    }

    [Fact]
    public void Money_changes_replace_the_purse_and_leave_the_amount_given_alone()
    {
        // Keeps the purse object from before the changes, to show later that it was not altered in
        // place.
        var purse = Account.GetMoney()!;
        var price = new Money { ingame = 2, real = 1 };

        // From 5 ingame and 0 real: three times the price gives 11 and 3, taking it once leaves 9
        // and 2. A count of 0 and a null amount change nothing.
        Account.AddMoney(price, 3);
        Account.DecMoney(price, 1);
        Account.AddMoney(price, 0);
        Account.AddMoney(null, 5);

        Assert.Equal("Money[ ingame=9 real=2 special=0]", Account.GetMoney()!.ToString());
        // The old object still holds the starting amounts, so a reference from GetMoney is a
        // snapshot; code that wants the current money must ask again.
        Assert.Equal("Money[ ingame=5 real=0 special=0]", purse.ToString());
        Assert.Equal("Money[ ingame=2 real=1 special=0]", price.ToString());
    }

    [Fact]
    public void A_purse_missing_from_the_save_counts_as_empty()
    {
        // With no purse the sum starts from 0 and not from the 5 of a new game, so the result is
        // 30.
        Account.record!.money = null;

        Account.AddMoney(new Money { ingame = 30 }, 1);

        Assert.Equal(30, Account.GetMoney()!.ingame);
    }

    [Fact]
    public void Real_money_changes_into_ten_in_game_units_each_and_the_change_is_saved()
    {
        Account.AddMoney(new Money { real = 3 }, 1);
        Money? given = null;

        // Two of the 3 real units become 20 ingame, so 5 grows to 25 and 1 real unit is left.
        Account.CurrencyExchange(Currency.Real, Currency.Ingame, 2, money => given = money);

        Assert.Equal("Money[ ingame=25 real=1 special=0]", Account.GetMoney()!.ToString());
        // The callback receives the account's new purse itself, not the amount that was exchanged.
        Assert.Same(Account.GetMoney(), given);
        Assert.Contains("<ingame>25</ingame>", SaveFile.ReadXml(harness), StringComparison.Ordinal);
    }

    /// <summary>
    /// Only ru, uk and be lead to Russian here; kk shows that another Cyrillic-script language
    /// falls to English like en.
    /// </summary>
    [Theory]
    [InlineData("ru", Language.Russian)]
    [InlineData("uk", Language.Russian)]
    [InlineData("be", Language.Russian)]
    [InlineData("en", Language.English)]
    [InlineData("kk", Language.English)]
    public void The_devices_language_reads_russian_for_the_east_slavic_languages(string culture, Language language)
    {
        harness.Runtime.App.SystemCulture = new System.Globalization.CultureInfo(culture);

        Assert.Equal(language, Account.GetSystemLanguage());
    }
}

/// <summary>
/// Runs without Account.Init, so Account.record is null throughout; calling Init in this class
/// would make its tests meaningless.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class NoAccountTests : IDisposable
{
    private readonly EngineHarness harness = PhoneHarness.Create();

    public void Dispose() => harness.Dispose();

    [Fact]
    public void Before_the_account_exists_the_reads_give_their_empty_answers()
    {
        Assert.Null(Account.GetMoney());
        Assert.Equal(Language.Unknown, Account.language);
        // The missing numbers are told as -1, which keeps them apart from a real 0, such as no
        // time played yet.
        Assert.Equal(-1f, Account.GetStoredTotalGameDuration());
        Assert.Equal(-1L, Account.GetIAPAdsTime());
        // False without an account, while a new account answers true, so the missing record must
        // be checked before the elapsed time.
        Assert.False(Account.IAPAdsReady());
        Assert.Equal((-1, -1), (Account.GetCurrentBuild(), Account.GetInstalledBuild()));
        Assert.Null(Account.NavigatedActions);
        Assert.Null(Account.GetTasksIds());
        Assert.False(Account.HasTask("task-1"));
        Assert.False(Account.IsTutorDone(TutorType.Slide));
        Assert.Null(Account.GetCurrentLocationId());
    }

    [Fact]
    public void Adding_a_task_before_the_account_exists_is_logged_as_an_error()
    {
        // All three calls must return without throwing, but only AddTask logs an error;
        // Assert.Single fails if either of the others writes a line as well.
        Account.AddTask("task-1");
        Account.AddNavigatedAction("nav-1");
        Account.DoneTutor(TutorType.Slide);

        Assert.Equal("Account.AddTask error: record is null", Assert.Single(harness.Log).Message);
    }
}
