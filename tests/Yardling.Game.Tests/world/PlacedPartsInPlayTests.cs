/*
 * Plays the real scenes and watches which clips start and where the main camera stands. Each test
 * begins in the yard by day, enters another scene if it needs one, and runs frames until the
 * awaited sound or camera place is seen or the time limit is reached.
 */
using Yardling.Engine.Audio;
using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Game.Story;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;

namespace Yardling.Game.Tests.World;

/// <summary>The voices, the neighbourhood's sounds and a close-up, as a player meets them in the real scenes.</summary>
[Collection(TestCollections.EngineState)]
public sealed class PlacedPartsInPlayTests : IDisposable
{
    private readonly WorldGame game = new();

    public PlacedPartsInPlayTests() => game.StartInYard();

    public void Dispose() => game.Dispose();

    private EngineHarness Harness => game.Harness;

    /// <summary>The names of the clips started so far (a clip goes by the last part of its path).</summary>
    private IEnumerable<string> Started => Harness.Runtime.Module<AudioModule>().StartedClips;

    [Fact]
    public void The_yard_by_day_has_its_sparrows_dog_or_far_door_now_and_then()
    {
        string[] yardSounds = ["bird-2", "bird-6", "dog-1", "door-far-3"];

        // Starts are counted, not different names, so one clip heard twice is enough.
        Harness.RunUntil(() => Started.Count(yardSounds.Contains) >= 2, 30f, "two of the yard's sounds have been heard");

        Assert.DoesNotContain(Started, clip => clip.StartsWith("wind-", StringComparison.Ordinal));
    }

    [Fact]
    public void The_night_yard_keeper_speaks_as_he_walks()
    {
        game.EnterScene("location-1-night");

        Harness.RunUntil(() => Started.Any(clip => clip is "keeper-near-1" or "keeper-far-1"), 15f, "the Night Yard Keeper has spoken");
    }

    [Fact]
    public void The_time_machine_brings_the_camera_to_its_console_and_lets_it_go_when_the_player_says_no()
    {
        // The location is opened in the account before the scene is entered.
        Account.OpenLocation("location-23");
        game.EnterScene("location-23");
        var machine = GameObject.FindObjectsOfType<Action>().Single(a => a.action_id == "action-time-machine");
        var view = machine.cameraView!.Transform;

        // The action is called directly, with no tap on the screen, so the machine need not be in
        // sight.
        machine.OnTap();
        Harness.RunUntil(() => MenuDialog.Instance!.itemsAnswers.Count > 0, 20f, "the time machine asks its question");
        // The camera is looked up anew at each check and must come within 0.01 of the marker;
        // after the answer below, it must be more than 1 away.
        Harness.RunUntil(() => (Camera.Main!.Transform.Position - view.Position).Magnitude < 0.01f, 3f, "the camera is at the console");
        Assert.Contains("time-machine-hum-9", Started);

        MenuDialog.Instance!.itemsAnswers[0].OnTap();
        Harness.RunUntil(() => (Camera.Main!.Transform.Position - view.Position).Magnitude > 1f, 5f, "the camera has gone back");
    }
}
