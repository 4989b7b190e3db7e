/*
 * Drives a MiniGame through Play, Finish, application quit and destruction, checking the result
 * callback, the interface, the main camera and the save. The constructor records the main camera's
 * pose before a game runs, MakeGame builds the game, and the tests pass results.Add to Play so
 * that the list keeps, in order, whatever the game reported. Without a camera view, play and
 * finish complete inside their calls. With one, the harness has to run frames while the camera
 * travels, one second each way.
 */
using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Game.Core.Records;
using Yardling.Game.Core.Store;
using Yardling.Game.MiniGames;
using Yardling.Game.Tests.World;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.MiniGames;

/// <summary>
/// A game with an interface on the avatar's location, in frames of 0.02 s. Its camera view, when it
/// has one, stands at (3, 4, 5) turned 30 degrees about the vertical with a field of view of 40;
/// the main camera starts high above the ground looking down with the default field of view, and
/// carries an orbit rotor.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class MiniGameTests : IDisposable
{
    private static readonly Vector3 ViewPosition = new(3f, 4f, 5f);
    private static readonly Quaternion ViewRotation = Quaternion.Euler(0f, 30f, 0f);

    private readonly AvatarScene scene = new();
    private readonly List<int> results = [];
    private readonly Vector3 basePosition;
    private readonly Quaternion baseRotation;

    public MiniGameTests()
    {
        // At this step the 0.9 s and 0.1 s waits below come to 45 and 5 frames, together the full
        // second of camera travel.
        scene.Harness.FrameSeconds = 0.02f;
        Rotor = scene.Camera.GameObject.AddComponent<CameraRotor3D>();
        // Read before any Play call, since a game with a view moves this same camera.
        basePosition = scene.Camera.Transform.Position;
        baseRotation = scene.Camera.Transform.Rotation;
    }

    private CameraRotor3D Rotor { get; }

    private Camera MainCamera => scene.Camera;

    public void Dispose() => scene.Dispose();

    private MiniGame MakeGame(bool withView)
    {
        var holder = new GameObject("game");
        // The holder stays inactive until its fields are assigned, so whatever the game does on
        // activation finds its interface and view in place.
        holder.SetActive(false);
        var game = holder.AddComponent<MiniGame>();
        game.gameInterface = new GameObject("game interface");
        if (withView)
        {
            var view = new GameObject("game view");
            // The view only lends its pose and field of view; left inactive, its camera does not
            // run beside the main one.
            view.SetActive(false);
            view.Transform.Position = ViewPosition;
            view.Transform.Rotation = ViewRotation;
            game.cameraView = view.AddComponent<Camera>();
            game.cameraView.fieldOfView = 40f;
        }

        holder.SetActive(true);
        return game;
    }

    private void AssertCameraAt(Vector3 position, Quaternion rotation)
    {
        PointAssert.Near(position, MainCamera.Transform.Position);
        Assert.True(Quaternion.Angle(rotation, MainCamera.Transform.Rotation) < 0.01f, "the main camera's rotation");
    }

    /// <summary>
    /// Only the sign of the finish value reaches the caller: 2 arrives as 1, while 0 and -5 both
    /// arrive as -1.
    /// </summary>
    [Theory]
    [InlineData(false, 2, 1)]
    [InlineData(false, 1, 1)]
    [InlineData(false, 0, -1)]
    [InlineData(false, -5, -1)]
    [InlineData(true, 2, 1)]
    [InlineData(true, 0, -1)]
    [InlineData(true, -5, -1)]
    public void A_finish_above_zero_delivers_a_win_and_any_other_a_loss(bool withView, int finish, int delivered)
    {
        var game = MakeGame(withView);
        game.Play(null, results.Add);
        scene.Harness.RunUntil(() => game.isPlaying, 2f, "play starts");

        game.Finish(finish);
        scene.Harness.RunUntil(() => results.Count > 0, 2f, "the result arrives");
        // The extra second would expose a repeated delivery, because the whole list must equal the
        // single expected value.
        scene.Harness.RunFor(1f);

        Assert.Equal([delivered], results);
    }

    [Fact]
    public void Without_a_view_play_starts_inside_play_and_the_result_arrives_inside_finish()
    {
        var game = MakeGame(withView: false);
        // MakeGame never switches the interface off, so it is the game that has hidden it by now.
        Assert.False(game.gameInterface!.ActiveSelf);

        // No frame runs from here to the end of the test, so each effect checked must happen
        // within the call itself.
        game.Play(null, results.Add);
        Assert.True(game.isPlaying);
        Assert.True(game.IsActive);
        Assert.True(game.gameInterface.ActiveSelf);

        game.Finish(1);
        Assert.Equal([1], results);
        Assert.False(game.IsActive);
        Assert.False(game.gameInterface.ActiveSelf);
        AssertCameraAt(basePosition, baseRotation);
    }

    [Fact]
    public void With_a_view_the_camera_takes_the_focus_time_to_get_there_and_back_and_the_rotor_is_locked_meanwhile()
    {
        var game = MakeGame(withView: true);

        game.Play(null, results.Add);
        // The lock is taken inside Play, before the first frame of the camera's travel.
        Assert.True(Rotor.isLocked);
        scene.Harness.RunFor(0.9f);
        Assert.False(game.isPlaying);

        scene.Harness.RunFor(0.1f);
        Assert.True(game.isPlaying);
        AssertCameraAt(ViewPosition, ViewRotation);
        Assert.Equal(40f, MainCamera.fieldOfView, 3);

        game.Finish(1);
        // The interface goes at once, but the result and the rotor's release wait until the camera
        // is back.
        Assert.False(game.gameInterface!.ActiveSelf);
        scene.Harness.RunFor(0.9f);
        Assert.Empty(results);
        Assert.True(Rotor.isLocked);

        scene.Harness.RunFor(0.1f);
        Assert.Equal([1], results);
        Assert.False(Rotor.isLocked);
        AssertCameraAt(basePosition, baseRotation);
        Assert.Equal(60f, MainCamera.fieldOfView, 3);
    }

    [Fact]
    public void A_second_play_while_a_game_runs_changes_nothing_and_its_caller_never_hears_back()
    {
        var game = MakeGame(withView: true);
        var second = new List<int>();
        game.Play(null, results.Add);
        scene.Harness.RunFor(0.5f);

        // This call comes halfway through the camera's travel. Had it recorded the camera's pose
        // anew, the return would end at that midway point and the last assertion would fail.
        game.Play(null, second.Add);
        scene.Harness.RunFor(1f);
        game.Finish(-1);
        scene.Harness.RunFor(1.5f);

        Assert.Equal([-1], results);
        Assert.Empty(second);
        AssertCameraAt(basePosition, baseRotation);
    }

    [Fact]
    public void A_second_finish_only_writes_its_line_and_a_game_can_be_played_again_after_it_ended()
    {
        var game = MakeGame(withView: false);
        game.Play(null, results.Add);
        game.Finish(-1);
        // The game ended with the first call, so this 1 must not join the -1 in the list.
        game.Finish(1);

        Assert.Equal([-1], results);
        // The text result=1 can only come from the second finish, as the first passed -1.
        Assert.True(scene.Harness.LogContains("game Finish: result=1"));

        game.Play(null, results.Add);
        game.Finish(1);
        Assert.Equal([-1, 1], results);
    }

    [Fact]
    public void Quitting_while_the_camera_is_on_its_way_puts_it_back_and_the_save_holds_the_camera_from_before_the_game()
    {
        var game = MakeGame(withView: true);
        game.Play(null, results.Add);
        // After 1.5 s the one-second travel is over, so the quit meets the camera standing at the
        // view.
        scene.Harness.RunFor(1.5f);
        AssertCameraAt(ViewPosition, ViewRotation);

        // No frame follows before the checks: the camera must be restored and the account saved
        // within this call.
        MiniGame.OnQuitApplication();

        AssertCameraAt(basePosition, baseRotation);
        Assert.Equal(60f, MainCamera.fieldOfView, 3);
        Assert.False(game.IsActive);
        var saved = (RecordAccount)XMLStoreClass.LoadFromEncrypted(typeof(RecordAccount), Account.FileName)!;
        PointAssert.Near(basePosition, saved.avatar_state!.cam_position);
        Assert.Equal("location-1", saved.avatar_state.location_id);
        // Longer than the camera's way back, so a result still pending would have arrived by the
        // end.
        scene.Harness.RunFor(2f);
        Assert.Empty(results);
        Assert.True(scene.Harness.LogContains("MiniGame.OnQuitApplication"));
    }

    [Fact]
    public void A_running_game_whose_object_is_destroyed_puts_the_camera_back_and_reports_nothing()
    {
        var game = MakeGame(withView: true);
        game.Play(null, results.Add);
        scene.Harness.RunFor(1.5f);

        Component.Destroy(game.GameObject);
        // Destroy takes effect only as the frame ends, so the game's cleanup needs this frame.
        scene.Harness.RunFrame();

        AssertCameraAt(basePosition, baseRotation);
        scene.Harness.RunFor(2f);
        Assert.Empty(results);
    }

    [Fact]
    public void A_game_destroyed_without_a_main_camera_stores_the_camera_position_from_before_the_game()
    {
        var game = MakeGame(withView: true);
        game.Play(null, results.Add);
        scene.Harness.RunFor(1.5f);
        // With the main camera gone first, the position saved below can only come from what the
        // game remembered at its start.
        Component.DestroyImmediate(MainCamera.GameObject);

        Component.DestroyImmediate(game.GameObject);

        var saved = (RecordAccount)XMLStoreClass.LoadFromEncrypted(typeof(RecordAccount), Account.FileName)!;
        PointAssert.Near(basePosition, saved.avatar_state!.cam_position);
        Assert.Empty(results);
    }

    [Fact]
    public void A_game_is_listed_once_and_a_destroyed_one_gives_its_place_to_the_next()
    {
        var first = MakeGame(withView: false);
        // Activation in MakeGame has already listed the game, as the second one below shows, so
        // this is a duplicate registration that must add nothing.
        MiniGame.Register(first);
        Assert.Equal([first], MiniGame.RegisteredMiniGameList!);

        Component.DestroyImmediate(first.GameObject);
        var second = MakeGame(withView: false);

        Assert.Equal([second], MiniGame.RegisteredMiniGameList!);
    }
}
