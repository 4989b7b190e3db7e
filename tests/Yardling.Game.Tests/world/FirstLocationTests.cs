/*
 * Plays the opening of the game from start to nightfall in a simulated engine. The constructor
 * brings the game into the yard, so both tests begin with the location ready. The first reads the
 * log for unexpected complaints; the second is one continuous story whose steps depend on each
 * other, since the walk decides where the avatar must stand after the change to the night yard.
 */
using Yardling.Engine.Cameras;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Scenes;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.World;

/// <summary>The game started headless into its own first location, the yard, as a new player finds it.</summary>
[Collection(TestCollections.EngineState)]
public sealed class FirstLocationTests : IDisposable
{
    private readonly WorldGame game = new();

    public FirstLocationTests()
    {
        game.StartInYard();
    }

    private EngineHarness Harness => game.Harness;

    /// <summary>
    /// Looked up again at each use, so after a change of location it gives the avatar of the
    /// controller registered then.
    /// </summary>
    private static Person Avatar => AvatarController.Instance?.avatar ?? throw new InvalidOperationException("the location has no avatar");

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_yard_is_built_from_its_scene_files_without_a_fault()
    {
        Assert.Equal("location-1", Scenes.ActiveSceneName);
        // Besides these (a test host the strings cannot be fetched from, a new player without a
        // saved pose), every scene and template file has been read without a complaint.
        string[] expected = ["cannot reach https://files.velmora.test/", "unable to load RecordLocalization", "hasPlace is null"];
        var faults = Harness.Log.Where(e => e.Level is LogLevel.Warning or LogLevel.Error).Select(e => e.Message);
        // A fault passes if it begins with one of the known texts; the known ones need not appear.
        Assert.All(faults, fault => Assert.Contains(expected, known => fault.StartsWith(known, StringComparison.Ordinal)));
        Assert.NotNull(Camera.Main!.GetComponent<CameraRotorAvatar3D>());
    }

    [Fact]
    public void A_new_player_arrives_in_the_yard_walks_where_the_ground_is_tapped_and_crosses_into_the_night()
    {
        var start = Avatar.Transform.Position;
        var target = start + new Vector3(1.5f, 0f, 0f);
        Harness.Step("the yard is where the new game begins, at five in the afternoon", () =>
        {
            Assert.Equal("location-1", Location.currentLocation!.location_id);
            Assert.True(Account.IsLocationOpen("location-1"));
            Assert.Equal(17f, Account.DayHour, 0.1f);
        });

        Harness.Step("a tap on the ground walks the avatar there and the pose is saved", () =>
        {
            TapGround(target);
            // Being near the target is not enough: the route must also be null or empty, so the
            // avatar has stopped. The extra frame after it gives the pose time to be saved before
            // it is read.
            Harness.RunUntil(() => Vector3.Distance(Avatar.Transform.Position, target) < 0.05f && AvatarController.Instance!.route is not { Count: > 0 }, 5f, "the avatar reached the tapped point");
            Harness.RunFrame();
            var saved = Account.GetAvatarState()!;
            Assert.Equal("location-1", saved.location_id);
            Assert.True(Vector3.Distance(target, saved.position) < 0.05f);
        });

        var walkedTo = Avatar.Transform.Position;
        // Marks the log's length so that the last step judges just the entries written from here
        // on.
        var logBeforeNight = Harness.Log.Count;
        Harness.Step("four game hours later, past 21:00, the yard turns into its night twin", () =>
        {
            // Four hours from 17 to 21 at 37.5 seconds each are 150 seconds. The limit of 160
            // leaves a margin, and the range up to 157 allows for time spent before the clock
            // started.
            Harness.RunUntil(() => Account.DayHour > 21f, 160f, "the clock passed 21:00");
            Assert.InRange(Harness.GameTime, 150f, 157f);
            Harness.RunUntil(() => Scenes.ActiveSceneName == "location-1-night", 5f, "the night yard loaded");
            game.WaitForClearLocation("the night yard has faded in");
            Assert.Equal("location-1-night", Location.currentLocation!.location_id);
            Assert.True(Harness.LogContains("GoToLoaction: actual_location_id=location-1-night for location_id=location-1-night"));
        });

        Harness.Step("the avatar stands in the night yard where it stood by day", () =>
        {
            Assert.Equal("location-1", Root.PreviousLocationId);
            // The change of location must carry the pose over; walkedTo was taken before the night
            // yard loaded.
            Assert.True(Vector3.Distance(walkedTo, Avatar.Transform.Position) < 0.05f, $"the avatar stands at {Avatar.Transform.Position}, not {walkedTo}");
            Assert.False(Account.IsDay);

            // The night yard's files are read without a complaint; its first-visit message waits for a popup.
            Assert.All(
                Harness.Log.Skip(logBeforeNight).Where(e => e.Level is LogLevel.Warning or LogLevel.Error),
                e => Assert.StartsWith("Location: there is no message popup", e.Message, StringComparison.Ordinal));
        });
    }

    /// <summary>A quick tap of the screen point where the ground point is seen: down in one frame, up in the next.</summary>
    private void TapGround(Vector3 ground)
    {
        // The point is projected through the current main camera and its depth dropped, so the
        // ground point has to be in view for the tap to land on it.
        var screen = Camera.Main!.WorldToScreenPoint(ground);
        var point = new Vector2(screen.x, screen.y);
        var input = Harness.Runtime.Module<InputSystem>();
        input.PointerDown(0, point, isMouse: true);
        // This frame lets the game see the finger down before it lifts.
        Harness.RunFrame();
        input.PointerUp(0, point, isMouse: true);
        Harness.RunFrame();
    }
}
