/*
 * Plays the packaged knife game from its starting action to its result, once to a win and once to
 * a surrender. Each test calls Play, which starts the game through the boys' action and waits for
 * the camera, and then works the on-screen buttons with pointer input. The winning test asks
 * KnifeSight what a throw would bring and measures that forecast on a second board. The stage
 * collects the reported results, 1 for a win and -1 for a loss.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using Yardling.Game.MiniGames;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.MiniGames;

/// <summary>
/// The packaged knife game at the garages, carried by the boys' action, played with the throw and
/// give-up buttons.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class KnifeTemplateTests : IDisposable
{
    private readonly MiniGameStage stage = new("""
        { "id": "knife", "name": "knife", "template": "minigames/knife-game", "position": [0, 0, 0] },
        { "name": "boys", "position": [0, 0, 3], "components": [ { "type": "BoxCollider" }, { "type": "Action", "fields": { "action_id": "action-knife-game", "miniGame": "knife" } } ] }
        """);

    public void Dispose() => stage.Dispose();

    private static GameObject Button(string name) => GameObject.Find("knife/knife interface/" + name)!;

    private InputSystem Input => stage.Harness.Runtime.Module<InputSystem>();

    private MiniGameKnife Play()
    {
        var game = stage.PlayFrom<MiniGameKnife>("boys");
        stage.Until(() => game.isPlaying, 2f, "the camera looks down at the disc");
        return game;
    }

    [Fact]
    public void A_player_who_holds_the_throw_button_until_the_marker_promises_a_good_piece_wins_the_disc()
    {
        var game = Play();
        // The forecast writes its cut into this second board's data. The share is an area divided
        // by pi times R squared, so the radius must match the real board's.
        var copy = new GameObject("copy of the board").AddComponent<KnifeRange>();
        copy.R = game.knifeRange!.R;
        copy.Transform.Position = game.knifeRange.Transform.Position;
        var throwButton = MiniGameStage.Centre(Button("throw"));
        // The turn limit ends the loop even if no result comes, and the wait after it then reports
        // the failure.
        for (var turn = 0; turn < 30 && stage.Results.Count == 0; turn++)
        {
            stage.Until(() => stage.Results.Count > 0 || game.isMyStep, 10f, "the player's turn");
            if (stage.Results.Count > 0)
            {
                break;
            }

            Input.PointerDown(0, throwButton, isMouse: false);
            stage.Harness.RunFrame();
            // The finger stays down until the forecast beats the present share by more than 0.1,
            // so from a share of 0.5 it waits for more than 0.6.
            stage.Until(() => KnifeSight.ShareAfterThrow(game, copy) > game.Share + 0.1f, 30f, "the marker promises a good piece");
            Input.PointerUp(0, throwButton, isMouse: false);
            stage.Until(() => stage.Results.Count > 0 || !game.isMyStep, 3f, "the throw cuts");
        }

        stage.Until(() => stage.Results.Count > 0, 4f, "the camera is back");
        Assert.Equal([1], stage.Results);
        Assert.True(game.Share >= 0.9f);
        Assert.False(game.knifeRange.GameObject.ActiveSelf);
    }

    [Fact]
    public void Giving_up_with_the_button_loses_and_brings_the_camera_back()
    {
        var game = Play();
        stage.Run(3f);

        stage.Tap(Button("give up"));
        stage.Until(() => stage.Results.Count > 0, 2f, "the camera is back");

        Assert.Equal([-1], stage.Results);
        Assert.False(game.gameInterface!.ActiveSelf);
        Assert.False(MiniGameStage.Find<CameraRotor3D>("main camera").isLocked);
    }
}
