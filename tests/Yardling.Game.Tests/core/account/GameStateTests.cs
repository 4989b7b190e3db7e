using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Game.Core;
using Yardling.Game.Core.Records;
using Yardling.Game.Tests.Core.Store;
using Yardling.Game.Tests.Services;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.Core.Account;

[Collection(TestCollections.EngineState)]
public sealed class GameStateTests : IDisposable
{
    private readonly EngineHarness harness = PhoneHarness.Create();

    public GameStateTests() => GameAccount.Init();

    public void Dispose() => harness.Dispose();

    public static TheoryData<string> IdLists => ["navigated", "tutors", "tasks", "done tasks", "open locations"];

    [Theory]
    [MemberData(nameof(IdLists))]
    public void The_id_lists_hold_each_entry_once(string list)
    {
        RecordingAnalytics.Install();
        for (var i = 0; i < 2; i++)
        {
            switch (list)
            {
                case "navigated": GameAccount.AddNavigatedAction("nav-1"); break;
                case "tutors": GameAccount.DoneTutor(TutorType.Slide); break;
                case "tasks": GameAccount.AddTask("task-1"); break;
                case "done tasks": GameAccount.DoneTask("task-1"); break;
                default: GameAccount.OpenLocation("location-1"); break;
            }
        }

        var record = GameAccount.record!;
        IEnumerable<object>? entries = list switch
        {
            "navigated" => record.actions_navigated,
            "tutors" => record.done_helps?.Cast<object>(),
            "tasks" => record.tasks_ids,
            "done tasks" => record.done_tasks_ids,
            _ => record.locations_open,
        };
        Assert.Single(entries!);
    }

    [Fact]
    public void A_finished_task_leaves_the_active_list_and_joins_the_done_list_even_if_it_was_not_active()
    {
        GameAccount.AddTask("task-a");
        GameAccount.DoneTask("task-a");
        GameAccount.DoneTask("task-b");

        Assert.Empty(GameAccount.GetTasksIds()!);
        Assert.True(GameAccount.IsTaskDone("task-a"));
        Assert.True(GameAccount.IsTaskDone("task-b"));
        Assert.False(GameAccount.HasTask("task-a"));
    }

    [Fact]
    public void A_saved_action_state_is_the_first_record_of_the_action_that_is_not_unavailable()
    {
        GameAccount.record!.actions_states =
        [
            new() { action_id = "action-gate", state = RecordAction.State.Unavailable, stateDate = 1 },
            null!,
            new() { action_id = "action-well", state = RecordAction.State.Ready, stateDate = 2 },
            new() { action_id = "action-gate", state = RecordAction.State.Failed, stateDate = 3 },
            new() { action_id = "action-gate", state = RecordAction.State.Done, stateDate = 4 },
        ];

        Assert.Same(GameAccount.record.actions_states[3], GameAccount.GetSavedActionState("action-gate"));
        Assert.Null(GameAccount.GetSavedActionState("action-roof"));
    }

    [Fact]
    public void A_tutorial_hint_can_be_learned_and_forgotten()
    {
        GameAccount.DoneTutor(TutorType.Phone);
        Assert.True(GameAccount.IsTutorDone(TutorType.Phone));

        GameAccount.RemoveTutor(TutorType.Phone);

        Assert.False(GameAccount.IsTutorDone(TutorType.Phone));
    }

    [Fact]
    public void A_first_visit_is_reported_once_with_the_whole_minutes_played()
    {
        var analytics = RecordingAnalytics.Install();
        GameAccount.AddTotalGameDuration(150f);

        GameAccount.OpenLocation("location-4");
        GameAccount.OpenLocation("location-4");

        Assert.Equal(["LocationOpen location_id=location-4", "LocationTime location-4=120"], analytics.Lines);
        Assert.True(GameAccount.IsLocationOpen("location-4"));
        Assert.True(GameAccount.IsLocationOwned("location-4"));
        Assert.False(GameAccount.IsLocationOpen("location-5"));
    }

    [Fact]
    public void A_place_seen_before_takes_its_new_pose_but_keeps_its_location()
    {
        var mover = new GameObject("cart");
        mover.Transform.Position = new Vector3(1f, 0f, 2f);
        GameAccount.AddPlace("cart", "location-3", mover.Transform);
        mover.Transform.SetPositionAndRotation(new Vector3(7f, 0f, 8f), Quaternion.Euler(0f, 90f, 0f));

        GameAccount.AddPlace("cart", "location-9", mover.Transform);

        var place = GameAccount.GetPlace("cart")!;
        Assert.Single(GameAccount.record!.places!);
        Assert.Equal("location-3", place.location_id);
        Assert.Equal(new Vector3(7f, 0f, 8f), place.position);
        Assert.Equal(mover.Transform.Rotation, place.rotation);
        Assert.Null(GameAccount.GetPlace("barrow"));
    }

    [Theory]
    [InlineData("location")]
    [InlineData("avatar")]
    [InlineData("body")]
    [InlineData("camera")]
    public void The_avatars_pose_is_saved_only_when_location_avatar_body_and_camera_all_exist(string missing)
    {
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

        GameAccount.SaveCurrentAvatarState();

        Assert.Null(GameAccount.GetAvatarState());
        Assert.False(File.Exists(SaveFile.PathIn(harness)));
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

        GameAccount.SaveCurrentAvatarState();

        var state = GameAccount.GetAvatarState()!;
        Assert.Equal(("location-7", new Vector3(3f, 0f, 4f), new Vector3(0f, 10f, -5f)), (state.location_id, state.position, state.cam_position));
        Assert.Equal(Quaternion.Euler(0f, 45f, 0f), state.rotation);
        Assert.Contains("<location_id>location-7</location_id>", SaveFile.ReadXml(harness), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(-20f, 0f)]
    [InlineData(20f, 10f)]
    [InlineData(-2.5f, 7.5f)]
    [InlineData(0f, 10f)]
    public void Stamina_stays_within_0_and_10_and_every_change_is_stamped(float change, float expected)
    {
        harness.UtcClock.Jump(TimeSpan.FromMinutes(3));

        GameAccount.AddStamina(change);

        Assert.Equal(expected, GameAccount.Stamina);
        Assert.Equal(harness.Runtime.Clock.UtcNow.ToFileTimeUtc(), GameAccount.StaminaDate);
    }

    [Theory]
    [InlineData(25.5f, 1.5f)]
    [InlineData(48f, 0f)]
    [InlineData(23.99f, 23.99f)]
    [InlineData(-1f, -1f)]
    [InlineData(30f, 6f)]
    public void The_hour_is_kept_as_stored_and_read_within_a_day(float stored, float hour)
    {
        var announced = new List<float>();
        GameAccount.onDayHourChanged += announced.Add;

        GameAccount.SetDayHour(stored);

        Assert.Equal(stored, GameAccount.record!.dayHour);
        Assert.Equal([stored], announced);
        Assert.Equal(hour, GameAccount.DayHour, 5);
    }

    [Theory]
    [InlineData(5.99f, false)]
    [InlineData(6f, true)]
    [InlineData(21f, true)]
    [InlineData(21.5f, false)]
    [InlineData(30f, true)]
    public void Day_lasts_from_hour_6_to_hour_21_inclusive(float hour, bool isDay)
    {
        GameAccount.SetDayHour(hour);

        Assert.Equal(isDay, GameAccount.IsDay);
    }

    [Fact]
    public void The_bank_pays_for_an_ad_again_only_after_more_than_24_hours()
    {
        Assert.True(GameAccount.IAPAdsReady());

        GameAccount.SetIAPAdsTime();
        Assert.False(GameAccount.IAPAdsReady());

        harness.UtcClock.Jump(TimeSpan.FromHours(24));
        Assert.False(GameAccount.IAPAdsReady());

        harness.UtcClock.Jump(TimeSpan.FromSeconds(1));
        Assert.True(GameAccount.IAPAdsReady());
    }

    [Fact]
    public void Play_time_adds_up_over_sessions()
    {
        GameAccount.AddTotalGameDuration(90.5f);
        GameAccount.AddTotalGameDuration(10f);

        Assert.Equal(100.5f, GameAccount.GetStoredTotalGameDuration());
    }

    [Fact]
    public void Switching_the_language_stores_it_and_tells_every_handler()
    {
        var heard = new List<Language>();
        GameAccount.onLanguageChanged += heard.Add;

        GameAccount.SetLanguage(Language.English);
        GameAccount.language = Language.Russian;

        Assert.Equal([Language.English, Language.Russian], heard);
        Assert.Equal(Language.Russian, GameAccount.language);
    }

    [Fact]
    public void Money_changes_replace_the_purse_and_leave_the_amount_given_alone()
    {
        var purse = GameAccount.GetMoney()!;
        var price = new Money { ingame = 2, real = 1 };

        GameAccount.AddMoney(price, 3);
        GameAccount.DecMoney(price, 1);
        GameAccount.AddMoney(price, 0);
        GameAccount.AddMoney(null, 5);

        Assert.Equal("Money[ ingame=9 real=2 special=0]", GameAccount.GetMoney()!.ToString());
        Assert.Equal("Money[ ingame=5 real=0 special=0]", purse.ToString());
        Assert.Equal("Money[ ingame=2 real=1 special=0]", price.ToString());
    }

    [Fact]
    public void A_purse_missing_from_the_save_counts_as_empty()
    {
        GameAccount.record!.money = null;

        GameAccount.AddMoney(new Money { ingame = 30 }, 1);

        Assert.Equal(30, GameAccount.GetMoney()!.ingame);
    }

    [Fact]
    public void Real_money_changes_into_ten_in_game_units_each_and_the_change_is_saved()
    {
        GameAccount.AddMoney(new Money { real = 3 }, 1);
        Money? given = null;

        GameAccount.CurrencyExchange(Currency.Real, Currency.Ingame, 2, money => given = money);

        Assert.Equal("Money[ ingame=25 real=1 special=0]", GameAccount.GetMoney()!.ToString());
        Assert.Same(GameAccount.GetMoney(), given);
        Assert.Contains("<ingame>25</ingame>", SaveFile.ReadXml(harness), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("ru", Language.Russian)]
    [InlineData("uk", Language.Russian)]
    [InlineData("be", Language.Russian)]
    [InlineData("en", Language.English)]
    [InlineData("kk", Language.English)]
    public void The_devices_language_reads_russian_for_the_east_slavic_languages(string culture, Language language)
    {
        harness.Runtime.App.SystemCulture = new System.Globalization.CultureInfo(culture);

        Assert.Equal(language, GameAccount.GetSystemLanguage());
    }
}

[Collection(TestCollections.EngineState)]
public sealed class NoAccountTests : IDisposable
{
    private readonly EngineHarness harness = PhoneHarness.Create();

    public void Dispose() => harness.Dispose();

    [Fact]
    public void Before_the_account_exists_the_reads_give_their_empty_answers()
    {
        Assert.Null(GameAccount.GetMoney());
        Assert.Equal(Language.Unknown, GameAccount.language);
        Assert.Equal(-1f, GameAccount.GetStoredTotalGameDuration());
        Assert.Equal(-1L, GameAccount.GetIAPAdsTime());
        Assert.False(GameAccount.IAPAdsReady());
        Assert.Equal((-1, -1), (GameAccount.GetCurrentBuild(), GameAccount.GetInstalledBuild()));
        Assert.Null(GameAccount.NavigatedActions);
        Assert.Null(GameAccount.GetTasksIds());
        Assert.False(GameAccount.HasTask("task-1"));
        Assert.False(GameAccount.IsTutorDone(TutorType.Slide));
        Assert.Null(GameAccount.GetCurrentLocationId());
    }

    [Fact]
    public void Adding_a_task_before_the_account_exists_is_logged_as_an_error()
    {
        GameAccount.AddTask("task-1");
        GameAccount.AddNavigatedAction("nav-1");
        GameAccount.DoneTutor(TutorType.Slide);

        Assert.Equal("Account.AddTask error: record is null", Assert.Single(harness.Log).Message);
    }
}
