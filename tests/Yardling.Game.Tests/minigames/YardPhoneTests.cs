/*
 * Checks the phone mini-game behind the scene action "action-phone-call": its table of numbers,
 * the camera's trip to the telephone and back, and the text and place of its interface. The
 * constructor starts the game in the yard, so the scene's actions and objects exist before a test
 * body runs. Tests that play the phone run frames until isPlaying turns true before they measure
 * or tap anything. Scene actions, account and camera are reached through statics, so the class
 * belongs to the engine-state collection and disposes its game after each test.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;
using Yardling.Game.Core.Records;
using Yardling.Game.UI;
using Yardling.Game.MiniGames;
using Yardling.Game.Tests.Story;
using Yardling.Game.Tests.World;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;

namespace Yardling.Game.Tests.MiniGames;

/// <summary>The telephone of the yard's phone box, in the game started headless into the yard.</summary>
[Collection(TestCollections.EngineState)]
public sealed class YardPhoneTests : IDisposable
{
    private readonly WorldGame game = new();

    public YardPhoneTests()
    {
        game.StartInYard();
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Single throws when the id is missing or occurs twice, so a broken scene fails here and not
    /// in a later assertion.
    /// </summary>
    private static Action PhoneBox => Action.ActionsOnScene!.Single(action => action.action_id == "action-phone-call");

    [Fact]
    public void The_phone_box_carries_the_dial_with_the_numbers_of_the_scene_plan()
    {
        var phone = Assert.IsType<MiniGamePhone>(PhoneBox.miniGame);

        var planned = ScenePlan.Read().Action("action-phone-call")!.PhoneNumbers!["location-1"];
        // The sequences are compared in order, so the rows must follow the plan's order as well as
        // pair each number with its action id.
        Assert.Equal(planned.Select(n => (n.Number, n.Action)), phone.phoneActions.Select(row => (row.phone!, row.action!.action_id!)));
        Assert.False(phone.gameInterface!.ActiveSelf);
    }

    [Fact]
    public void Playing_the_phone_turns_the_camera_to_the_telephone_and_hanging_up_brings_it_back_with_a_loss()
    {
        var phone = (MiniGamePhone)PhoneBox.miniGame!;
        var camera = MiniGameStage.MainCamera;
        // Read before Play moves the camera; the last assertion measures the return against it,
        // with half a unit of tolerance.
        var before = camera.Transform.Position;
        var results = new List<int>();

        phone.Play(PhoneBox, results.Add);
        game.Harness.RunUntil(() => phone.isPlaying, 2f, "the camera reaches the telephone");
        PointAssert.Near(phone.cameraView!.Transform.Position, camera.Transform.Position);

        var hangUp = MiniGameStage.Centre(GameObject.Find("phone box telephone/phone interface/hang up")!);
        var input = game.Harness.Runtime.Module<InputSystem>();
        input.PointerDown(0, hangUp, isMouse: false);
        // The frame between press and release lets the interface see the press before the finger
        // is lifted.
        game.Harness.RunFrame();
        input.PointerUp(0, hangUp, isMouse: false);
        game.Harness.RunUntil(() => results.Count > 0, 2f, "the camera is back");

        Assert.Equal([-1], results);
        Assert.True(Vector3.Distance(before, camera.Transform.Position) < 0.5f);
    }

    /// <summary>The HUD in sight: the clock, the money and the HUD's buttons; a tutorial hint may lie anywhere.</summary>
    [Theory]
    [InlineData(390, 844, Language.Russian, "Положить трубку")]
    [InlineData(1280, 800, Language.English, "Hang up")]
    public void The_telephone_leaves_the_HUD_in_sight_and_its_button_says_hang_up_in_the_players_language(int width, int height, Language language, string hangUpText)
    {
        // Screen size and language are set before Play, so the interface opens with both in force.
        var input = game.Harness.Runtime.Module<InputSystem>();
        input.SetScreenSize(width, height);
        Account.SetLanguage(language);
        var phone = (MiniGamePhone)PhoneBox.miniGame!;

        phone.Play(PhoneBox, _ => { });
        game.Harness.RunUntil(() => phone.isPlaying, 2f, "the camera reaches the telephone");
        game.Harness.RunFrame();

        var label = GameObject.Find("phone box telephone/phone interface/hang up")!.GetComponentInChildren<Text>()!;
        Assert.Equal(hangUpText, label.text);
        var numberBox = GameObject.Find("phone box telephone/phone interface/number")!.GetComponent<Image>()!.ScreenRect;
        var hud = GameObject.Find("Hud")!.Transform;
        // Lists the HUD graphics that the number box would hide: enabled, more than 5 % opaque,
        // outside a Tutor and overlapping the box on screen. Collecting names instead of a count
        // makes a failure say which graphic is covered.
        var covered = game.Harness.Runtime.Module<UiSystem>().DrawOrder
            .Where(graphic => graphic.IsActiveAndEnabled && graphic.color.a > 0.05f && graphic.Transform.IsChildOf(hud) && graphic.GetComponentInParent<Tutor>() is null && graphic.ScreenRect.Overlaps(numberBox))
            .Select(graphic => graphic.Name);
        Assert.Empty(covered);
    }
}
