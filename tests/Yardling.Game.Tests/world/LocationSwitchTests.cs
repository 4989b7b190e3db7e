/*
 * Exercises switching between locations in a running game: the fade, the scene swap, refused
 * requests, an open dialog and the day and night twins. The constructor starts a game in the first
 * location and stops its clock; each test then requests a switch through WorldGame.Root, advances
 * frames by hand and reads the overlay state, the active scene and the log. Location, Root and
 * Account are reached through static members, so the tests drive one shared game state. Hours are
 * set with Account.SetDayHour, before the switch when the hour must decide the target and after it
 * when the location itself must react.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Scenes;
using Yardling.Game.Story;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.World;

/// <summary>
/// xUnit does not run the tests of one collection in parallel, which matters because the current
/// location, the overlay and the account are static.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class LocationSwitchTests : IDisposable
{
    private readonly WorldGame game = new();

    public LocationSwitchTests()
    {
        // One eighth of a second is exact in binary, so frame times add up without rounding: seven
        // frames make 0.875 s and eight make exactly 1 s. The timing checks below count on this
        // frame length.
        game.Harness.FrameSeconds = 0.125f;
        game.StartInFirstLocation();

        // The hours these tests set stay put.
        WorldGame.StopClock();
    }

    private EngineHarness Harness => game.Harness;

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Follows one switch frame by frame. The handler is added after the start-up location has
    /// loaded, so the count covers this switch alone.
    /// </summary>
    [Fact]
    public void A_switch_fades_up_then_swaps_the_scene_then_fades_down_and_announces_the_load()
    {
        var loaded = 0;
        WorldGame.Root.onLocationLoaded += () => loaded++;
        var old = Location.currentLocation!;

        WorldGame.Root.GoToLoaction("location-2");
        Harness.Step("the screen darkens over the old location", () =>
        {
            Assert.Equal(DarknesState.FadingUp, WorldGame.Overlay.state);
            // Seven frames bring the fade to 0.875 s, one frame short of a second, so the old
            // scene must still be active and its location alive.
            Harness.RunFor(0.875f);
            Assert.Equal("location-1", Scenes.ActiveSceneName);
            Assert.False(old.IsDestroyed);
        });

        Harness.Step("once dark, the old location goes and the new scene loads", () =>
        {
            // The eighth frame completes the second of fading. It destroys the old location and
            // requests the load, but the new scene becomes active only in the frame after, which
            // is why the load has not been announced yet.
            Harness.RunFrame();
            Assert.True(old.IsDestroyed);
            Assert.True(Harness.LogContains("LoadScene: location-2"));
            Assert.Equal(0, loaded);
            Harness.RunFrame();
            Assert.Equal("location-2", Scenes.ActiveSceneName);
            Assert.Equal("location-2", Location.currentLocation!.location_id);
            Assert.Equal(1, loaded);
            Assert.Equal(DarknesState.FadingDown, WorldGame.Overlay.state);
        });

        Harness.Step("the screen clears and the previous location is remembered", () =>
        {
            Harness.RunFor(1f);
            Assert.Equal(DarknesState.Clear, WorldGame.Overlay.state);
            Assert.Equal("location-1", Root.PreviousLocationId);
            Assert.Equal(1, loaded);
            Assert.True(Harness.LogContains("GoToLoaction: actual_location_id=location-2 for location_id=location-2"));
            Assert.True(Harness.LogContains("IsDay=True hour=17"));
        });
    }

    /// <summary>
    /// The two entry points fail with different texts. GoToLoaction looks up the id as given, so
    /// the error repeats it; GoToActualLoaction first resolves the id to a twin, finds no row and
    /// reports an empty actual id.
    /// </summary>
    [Theory]
    [InlineData(false, "no location found for actual_location_id=location-11(for location_id=location-11)")]
    [InlineData(true, "no location found for actual_location_id=(for location_id=location-11)")]
    public void An_id_the_table_lacks_is_an_error_and_changes_nothing(bool actual, string error)
    {
        // Moving from location-1 to location-3 first gives the previous id a known value, so the
        // check at the end shows that a failed request leaves it alone too.
        game.SwitchTo("location-3");

        if (actual)
        {
            WorldGame.Root.GoToActualLoaction("location-11");
        }
        else
        {
            WorldGame.Root.GoToLoaction("location-11");
        }

        Harness.RunFor(2f);
        Assert.True(Harness.LogContains(error, LogLevel.Error));
        Assert.Equal(DarknesState.Clear, WorldGame.Overlay.state);
        Assert.Equal("location-3", Location.currentLocation!.location_id);
        Assert.Equal("location-1", Root.PreviousLocationId);
    }

    /// <summary>
    /// Two requests are refused at different stages: one after 0.5 s, during the fade up, and one
    /// when the screen is dark and the load operation exists. Refused requests are dropped, not
    /// queued, so the game ends in location-2 and a later request for location-3 works as usual.
    /// </summary>
    [Fact]
    public void A_switch_asked_for_while_another_is_under_way_is_refused_with_a_warning()
    {
        WorldGame.Root.GoToLoaction("location-2");
        Harness.RunFor(0.5f);
        WorldGame.Root.GoToLoaction("location-3");
        Harness.RunUntil(() => WorldGame.Overlay.state == DarknesState.Full, 2f, "the screen is dark");
        Assert.NotNull(WorldGame.Root.loadSceneOperation);
        WorldGame.Root.GoToLoaction("location-4");

        game.WaitForClearLocation("the first switch has ended");
        Harness.RunFor(1f);

        Assert.Equal("location-2", Location.currentLocation!.location_id);
        Assert.Equal(2, Harness.Log.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("GoToLoaction: the switch to location-2 is under way", StringComparison.Ordinal)));
        // The time bound leaves out anything loaded in the first half second of game time, so the
        // single entry left is the load of the accepted switch.
        Assert.Single(Harness.Log, e => e.Message.StartsWith("LoadScene: ", StringComparison.Ordinal) && e.GameTime > 0.5f);

        game.SwitchTo("location-3");
        Assert.Equal("location-3", Location.currentLocation!.location_id);
    }

    [Fact]
    public void A_switch_clears_and_closes_an_open_conversation_whose_callback_then_gets_its_stored_result()
    {
        var dialog = MenuDialog.Instance!;
        var results = new List<int>();
        dialog.onComplete = results.Add;
        // A recognisable value stored beforehand: the callback must receive this -1, and only
        // once, when the switch closes the dialog.
        dialog.result = -1;
        dialog.SwitchOn();
        var line = new GameObject("line").AddComponent<MenuDialogItem>();
        line.Transform.SetParent(dialog.Transform, worldPositionStays: false);
        dialog.items.Add(line);
        dialog.itemsAnswers.Add(new GameObject("answer").AddComponent<MenuDialogItem>());
        Harness.RunFor(1f);

        WorldGame.Root.GoToLoaction("location-2");
        Harness.RunFrame();

        // The lists are emptied and the line destroyed within one frame of the request, while the
        // dialog itself is only checked as closed half a second later.
        Assert.Empty(dialog.items);
        Assert.Empty(dialog.itemsAnswers);
        Assert.True(line.IsDestroyed);
        Harness.RunFor(0.5f);
        Assert.False(dialog.isOn);
        Assert.Equal([-1], results);
    }

    /// <summary>
    /// The day runs from 6 to 21, both included: 21 keeps location-1 while 21.01 gives its night
    /// twin, and 5.99 is still night while 6 is day. Several locations may share a twin, as
    /// location-6 leads to location-4-night, and one without twins, such as location-16, is entered
    /// as asked at any hour.
    /// </summary>
    [Theory]
    [InlineData("location-1", 22f, "location-1-night")]
    [InlineData("location-1", 21f, "location-1")]
    [InlineData("location-1", 21.01f, "location-1-night")]
    [InlineData("location-1-night", 5.99f, "location-1-night")]
    [InlineData("location-1-night", 6f, "location-1")]
    [InlineData("location-6", 23f, "location-4-night")]
    [InlineData("location-1-night", 12f, "location-1")]
    [InlineData("location-14", 2f, "location-12-night")]
    [InlineData("location-12-night", 12f, "location-12")]
    [InlineData("location-16", 2f, "location-16")]
    public void The_actual_location_is_the_day_or_night_twin_for_the_hour_and_it_stays_there(string asked, float hour, string expected)
    {
        Account.SetDayHour(hour);

        game.SwitchTo(asked, actual: true);
        // Two more seconds give the new location time to ask for a twin of its own; it must not,
        // as it already suits the hour.
        Harness.RunFor(2f);

        Assert.Equal(expected, Location.currentLocation!.location_id);
        Assert.Equal(expected, Scenes.ActiveSceneName);
        Assert.True(Harness.LogContains("GoToLoaction: actual_location_id=" + expected + " for location_id=" + asked));
    }

    [Theory]
    [InlineData("location-1", 21f, null)]
    [InlineData("location-1", 21.01f, "location-1-night")]
    [InlineData("location-1-night", 5.99f, null)]
    [InlineData("location-1-night", 6f, "location-1")]
    [InlineData("location-14", 23f, "location-12-night")]
    [InlineData("location-12-night", 12f, "location-12")]
    [InlineData("location-6-night", 12f, "location-4")]
    [InlineData("location-11-night", 12f, "location-4")]
    [InlineData("location-99", 2f, null)]
    public void A_location_asks_for_its_twin_once_the_hour_crosses_the_border(string location, float hour, string? twin)
    {
        // The location is entered at an hour that suits its name, 2 for a night location and 12
        // for the others, so that it does not ask for its twin before the test moves the hour.
        Account.SetDayHour(location.EndsWith("-night", StringComparison.Ordinal) ? 2f : 12f);
        game.SwitchTo(location);
        var requestsBefore = Requests();

        Account.SetDayHour(hour);
        Harness.RunFor(0.25f);

        // Two frames are enough for the request, and exactly one is made, although the hour stays
        // past the border while the switch runs.
        Assert.Equal(twin is null ? 0 : 1, Requests() - requestsBefore);
        game.WaitForClearLocation("the location has settled");
        Assert.Equal(twin ?? location, Location.currentLocation!.location_id);
        Assert.Equal(location, twin is null ? Location.currentLocation.location_id : Root.PreviousLocationId);
    }

    /// <summary>
    /// Counts accepted switches by their log line. The refusal warning also starts with
    /// GoToLoaction but goes on differently, so it is not counted.
    /// </summary>
    private int Requests() => Harness.Log.Count(e => e.Message.StartsWith("GoToLoaction: actual_location_id=", StringComparison.Ordinal));
}
