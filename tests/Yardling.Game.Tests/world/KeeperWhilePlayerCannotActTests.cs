/*
 * Runs the whole game at night and checks that the keeper neither walks nor catches while the
 * player is held. The constructor leaves the clock running, because the first two tests wait for
 * night to fall by itself; the others stop it and enter the night yard directly. A catch is
 * recognised from the harness log, so a test notes the log's length before the stretch it watches
 * and searches the entries after that. Where a popup held the player, closing it must let the
 * keeper catch him, which proves that he was held and not simply idle.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Story;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.World;

/// <summary>
/// The Night Yard Keeper of the running game's night yard and a player who cannot act: while a
/// popup holds the world's touches, or while the player sleeps, the keeper stands and cannot
/// catch him; once the popup closes the night goes on.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class KeeperWhilePlayerCannotActTests : IDisposable
{
    /// <summary>Time enough for the keeper to walk up to a player who stands still and speak to him.</summary>
    private const float CatchSeconds = 60f;

    private readonly WorldGame game = new();

    public KeeperWhilePlayerCannotActTests() => game.StartInYard();

    private EngineHarness Harness => game.Harness;

    /// <summary>
    /// Found anew at each use, so it is not tied to a keeper of a scene already left. Single throws
    /// unless exactly one hunter is present.
    /// </summary>
    private static Transform KeeperBody => GameObject.FindObjectsOfType<PersonControllerHunter>().Single().avatar!.Transform;

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_new_games_first_night_message_left_open_a_minute_holds_the_keeper_and_once_closed_he_catches_the_player()
    {
        WaitForTheFirstNightMessage();
        var message = MenuMessage.Instance!;
        // Entries before this mark are ignored by Caught.
        var from = Harness.Log.Count;
        var standing = KeeperBody.Position;

        Harness.RunFor(60f);

        Assert.True(message.isOn);
        Assert.False(Caught(from), "the keeper caught a player who was reading the night message");
        Assert.True(Vector3.Distance(standing, KeeperBody.Position) < 0.01f, "the keeper walked while the night message was open");

        new Player(Harness).Tap(message.buttonOk!.GetComponent<Button>()!);
        Harness.RunUntil(() => !message.isOn, 2f, "the night message has closed");
        // Walking is awaited before the catch, so a keeper who stays frozen after the message
        // closes is reported as such.
        Harness.RunUntil(() => Vector3.Distance(standing, KeeperBody.Position) > 0.5f, 10f, "the keeper walks on");
        Harness.RunUntil(() => Caught(from), CatchSeconds, "the keeper catches the player");
    }

    [Fact]
    public void The_keeper_standing_without_a_route_through_the_night_message_speaks_without_the_route_error()
    {
        WaitForTheFirstNightMessage();
        var from = Harness.Log.Count;

        Harness.RunFor(60f);

        // The keeper must have spoken during the minute; without this check the absence of the
        // route error would also hold for a keeper who did nothing.
        Assert.Contains(Harness.Log.Skip(from), entry => entry.Message.StartsWith("0 clip.distance=4 clip=keeper-near-1", StringComparison.Ordinal));
        Assert.DoesNotContain(Harness.Log.Skip(from), entry => entry.Message.Contains("route in null or empty", StringComparison.Ordinal));
    }

    /// <summary>
    /// The pause and tasks popups are closed by a button of their own, the navigation popup by a
    /// second tap on the button that opened it.
    /// </summary>
    [Theory]
    [InlineData("PauseButton", "Close")]
    [InlineData("TasksButton", "Close")]
    [InlineData("NavigationButton", "NavigationButton")]
    public void A_popup_open_at_the_players_side_holds_the_keeper_and_his_catch_comes_once_it_closes(string opener, string closer)
    {
        WorldGame.StopClock();
        game.EnterScene("location-1-night");
        game.CloseWelcome();
        var player = new Player(Harness);
        var hud = WorldGame.Root.GetComponentsInChildren<Button>().Single(button => button.Name == opener);
        player.Tap(hud);
        var popup = Menu.OpenMenuList().Single(menu => menu.isOn);
        // The opening has to finish before the keeper is moved, so that the 20 seconds measured
        // fall wholly under an open popup.
        Harness.RunUntil(() => !popup.isBusy, 2f, "the popup has opened");

        // The keeper steps up right behind the player, who reads on.
        var from = Harness.Log.Count;
        var avatar = AvatarController.Instance!.avatar!.Transform;
        KeeperBody.Position = avatar.Position - new Vector3(0f, 0f, 1.5f);
        // Read after the keeper has been moved, so the jump to the player's back does not count as
        // walking.
        var standing = KeeperBody.Position;
        Harness.RunFor(20f);

        Assert.False(Caught(from), "the keeper caught a player who was reading");
        Assert.True(Vector3.Distance(standing, KeeperBody.Position) < 0.01f, "the keeper walked while a popup was open");

        var close = closer == opener ? hud : popup.GetComponentsInChildren<Button>().Single(button => button.Name == closer);
        player.Tap(close);
        Harness.RunUntil(() => !popup.isOn, 2f, "the popup has closed");
        Harness.RunUntil(() => Caught(from), CatchSeconds, "the keeper catches the player");
    }

    [Fact]
    public void A_player_who_sleeps_in_the_television_box_wakes_in_the_morning_yard_with_the_keeper_at_his_back_uncaught()
    {
        WorldGame.StopClock();
        game.EnterScene("location-1-night");
        game.CloseWelcome();
        var player = new Player(Harness);
        player.TapObject("television box");
        player.WaitForAnswers("the television box's question");
        player.TapAnswer(1);
        // Marked once the answer is tapped, so what is searched for a catch is the sleep and the
        // waking.
        var from = Harness.Log.Count;

        // The keeper steps up behind the sleeper, facing him.
        var avatar = AvatarController.Instance!.avatar!.Transform;
        KeeperBody.Position = avatar.Position - new Vector3(0f, 0f, 1.5f);
        KeeperBody.LookAt(avatar.Position, Vector3.Up);
        // The location alone is not enough: the darkness must have cleared too, so the fade into
        // the morning is covered as well.
        Harness.RunUntil(() => Location.currentLocation is { location_id: "location-1" } && Darkness.Instance!.state == DarknesState.Clear, 20f, "the player wakes in the morning yard");

        // The log outlasts the change of scene, so a catch made before the night yard was left
        // would still be found here.
        Assert.False(Caught(from), "the keeper caught a sleeping player");
        Assert.True(Account.IsDay);
    }

    /// <summary>A new game begins in the evening; night falls on the running clock and its message opens in the night yard.</summary>
    private void WaitForTheFirstNightMessage() =>
        Harness.RunUntil(() => Location.currentLocation is { location_id: "location-1-night" } && MenuMessage.Instance is { isOn: true, isBusy: false }, 300f, "night has fallen and its message is open");

    /// <summary>
    /// A catch is the activation of the hunter's action. The space that ends the prefix keeps
    /// longer ids, such as one ending in 10, from matching.
    /// </summary>
    private bool Caught(int from) =>
        Harness.Log.Skip(from).Any(entry => entry.Message.StartsWith("Action.Activate action_id=action-hunter-1 ", StringComparison.Ordinal));
}
