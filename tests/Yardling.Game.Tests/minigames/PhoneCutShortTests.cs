using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Game.Core.Records;
using Yardling.Game.Core.Store;
using Yardling.Game.MiniGames;
using Yardling.Game.Story;
using Yardling.Game.Tests.Story;
using Yardling.Game.Tests.World;
using Yardling.Game.World;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;

namespace Yardling.Game.Tests.MiniGames;

/// <summary>
/// The yard's telephone cut short while its dial is open: the yard goes as the night falls, or as
/// the player is sent elsewhere. The dial is opened as a player opens it, by a tap on the phone box
/// and the answers of its conversation, with the day clock running.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class PhoneCutShortTests : IDisposable
{
    private readonly WorldGame game = new();
    private readonly List<bool> heard = [];
    private Vector3? arrivalCamera;

    public PhoneCutShortTests()
    {
        game.StartInYard();
    }

    private EngineHarness Harness => game.Harness;

    private static Action PhoneBox => Action.ActionsOnScene!.Single(action => action.action_id == "action-phone-call");

    public void Dispose()
    {
        Location.onReady -= NoteArrivalCamera;
        game.Dispose();
    }

    [Fact]
    public void Night_falling_on_the_open_dial_brings_the_night_yard_and_the_save_the_camera_from_before_the_call()
    {
        game.EnterAt("location-1", 19f);
        var (phone, before) = OpenTheDial();
        Assert.True(Account.IsDay, "the night fell before the dial was open");
        var from = Harness.Log.Count;

        Harness.RunUntil(() => phone.Live() is null, 90f, "the clock has taken the yard away");
        var saved = SavedAvatar();
        Harness.RunUntil(() => Location.currentLocation is { location_id: "location-1-night" }, 10f, "the night yard has come");
        Harness.RunFor(2f);

        AssertCameraFromBeforeTheCall(before, saved, from, phone.Name);
        // The arrival keeps the saved camera's x and z and may only bring its height into range.
        Assert.NotNull(arrivalCamera);
        Assert.True(Vector2.Distance(new Vector2(before.x, before.z), new Vector2(arrivalCamera.Value.x, arrivalCamera.Value.z)) < 0.01f, $"the night yard opened with the camera at {arrivalCamera}, not over {before}");
    }

    [Fact]
    public void Leaving_for_another_location_with_the_dial_open_keeps_the_camera_from_before_the_call_in_the_save()
    {
        game.EnterAt("location-1", 12f);
        var (phone, before) = OpenTheDial();
        var from = Harness.Log.Count;

        Root.Instance!.GoToLoaction("location-2");
        Harness.RunUntil(() => phone.Live() is null, 5f, "the yard has gone");
        var saved = SavedAvatar();
        game.WaitForClearLocation("location-2 has faded in");
        Harness.RunFor(2f);

        AssertCameraFromBeforeTheCall(before, saved, from, phone.Name);
    }

    /// <summary>Opens the phone box's door, taps the telephone, answers its conversation on its way to the call and waits until the dial takes turns.</summary>
    private (MiniGamePhone Phone, Vector3 Before) OpenTheDial()
    {
        var player = new Player(Harness);
        var door = Action.ActionsOnScene!.Single(action => action.action_id == "action-phone-open");
        player.TapObject(door.GameObject);
        Harness.RunUntil(() => ActionsManager.Instance!.GetActionState("action-phone-open")?.state == RecordAction.State.Done, 30f, "the phone box's door is open");

        var phoneBox = PhoneBox;
        var phone = (MiniGamePhone)phoneBox.miniGame!;
        phoneBox.onActionCompleted += (_, success) => heard.Add(success);
        player.TapObject(phoneBox.GameObject);
        foreach (var answer in StorySolver.SuccessPath(phoneBox.action!.ready_dialog_id!)!)
        {
            player.WaitForAnswers("the phone box's conversation");
            player.TapAnswer(answer);
        }

        Harness.RunUntil(() => phone.isGameStarted, 5f, "the call has begun");
        var before = phone.camBasePos;
        Harness.RunUntil(() => phone.isPlaying && phone.gameInterface!.ActiveInHierarchy && !phone.phoneDisk!.isLocked, 5f, "the dial takes turns");
        Assert.True(Vector3.Distance(before, phone.cameraView!.Transform.Position) > 1f, "the telephone's view is where the camera was before the call");
        Location.onReady += NoteArrivalCamera;
        return (phone, before);
    }

    /// <summary>The avatar's state in the save file as it is once the game's file writer has written it.</summary>
    private RecordAvatarState SavedAvatar()
    {
        Harness.WrittenFile(Account.FileName);
        var saved = (RecordAccount)XMLStoreClass.LoadFromEncrypted(typeof(RecordAccount), Account.FileName)!;
        return saved.avatar_state!;
    }

    private void AssertCameraFromBeforeTheCall(Vector3 before, RecordAvatarState saved, int from, string phoneName)
    {
        Assert.Equal("location-1", saved.location_id);
        PointAssert.Near(before, saved.cam_position);
        Assert.Empty(heard);
        Assert.DoesNotContain(Harness.Log.Skip(from), entry => entry.Message.StartsWith(phoneName + " Finish", StringComparison.Ordinal));
        Assert.Empty(Harness.Log.Skip(from).Where(entry => entry.Level == LogLevel.Error).Select(entry => entry.Message));
        Assert.All(GameObject.FindObjectsOfType<MiniGamePhone>(), left => Assert.False(left.gameInterface!.ActiveInHierarchy));
    }

    private void NoteArrivalCamera() => arrivalCamera ??= Camera.Main!.Transform.Position;
}
