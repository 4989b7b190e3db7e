/*
 * Proves from the log that one tap reaches an action once. Each test notes the log's length, taps
 * through Player, runs frames until the game reaches an awaited state, and then counts the lines
 * written since. Both tests run once with the mouse and once with a finger, as the two are sent as
 * different kinds of pointer.
 */
using Yardling.Engine.Core;
using Yardling.Game.Story;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;

namespace Yardling.Game.Tests.World;

/// <summary>
/// The running game's yard, its clock going, tapped through the input system as the page sends
/// a click or a touch: one tap asks the tapped action once.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class OneTapAsksOnceTests : IDisposable
{
    private readonly WorldGame game = new();

    public OneTapAsksOnceTests() => game.StartInYard();

    private EngineHarness Harness => game.Harness;

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_on_Mikhalych_asks_him_once(bool finger)
    {
        var player = new Player(Harness, finger);
        // The log already holds lines from the start of the game; counting begins after them.
        var from = Harness.Log.Count;

        player.TapObject("Mikhalych, the yard keeper");
        player.WaitForAnswers("Mikhalych's conversation");
        // One more second gives a late second ask time to reach the log before the lines are
        // counted.
        Harness.RunFor(1f);

        var lines = LinesSince(from);
        // The space after the id keeps a longer id with the same beginning from matching.
        Assert.Single(lines, line => line.StartsWith("OnTap: action=action-dvornik ", StringComparison.Ordinal));
        Assert.Single(lines, line => line.StartsWith("Action.Activate action_id=action-dvornik ", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, line => line.Contains(" is busy!", StringComparison.Ordinal));
        Assert.Equal("dialog1-1", MenuDialog.Instance!.currentDialog!.id);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_on_the_television_box_at_night_asks_it_once_and_a_tap_while_he_sleeps_is_refused_once(bool finger)
    {
        var player = new Player(Harness, finger);
        game.EnterScene("location-1-night");
        // An open message would take the tap meant for the box, so it is closed before the log is
        // marked.
        CloseMessage(player);
        var from = Harness.Log.Count;

        player.TapObject("television box");
        player.WaitForAnswers("the television box's question");
        player.TapAnswer(1);
        var box = GameObject.Find("television box")!.GetComponent<Action>()!;
        Harness.RunUntil(() => LinesSince(from).Exists(line => line.StartsWith("DoAction: action-box-tv ", StringComparison.Ordinal)), 10f, "the player sleeps in the box");
        // Splits the log in two: lines before this mark belong to the first tap, lines after it to
        // the tap on the sleeper.
        var asleep = Harness.Log.Count;
        // He sleeps for two seconds only: the player taps where the box is seen now.
        Assert.True(Player.OnScreen(box.Transform.Position, out var point) && TouchObjectsController.Instance!.HitObject(point, 0f) == box.GameObject, "the box is out of sight");
        player.Tap(point);
        Harness.RunUntil(() => Location.currentLocation is { location_id: "location-1" } && WorldGame.Overlay.state == DarknesState.Clear, 20f, "the morning yard is clear");

        // Keeps only the lines between the two marks: with from = 120 and asleep = 150, it takes
        // the 30 lines from index 120 to 149.
        var night = LinesSince(from).Take(asleep - from).ToList();
        Assert.Single(night, line => line.StartsWith("Action.Activate action_id=action-box-tv ", StringComparison.Ordinal));
        Assert.DoesNotContain(night, line => line.Contains(" is busy!", StringComparison.Ordinal));
        var sleep = LinesSince(asleep);
        // The refused tap must still arrive, so its OnTap line is expected with isBusy=True, along
        // with one busy line and no new Activate.
        Assert.Single(sleep, line => line == "OnTap: action=action-box-tv isBusy=True");
        Assert.Single(sleep, line => line.Contains(" is busy!", StringComparison.Ordinal));
        Assert.DoesNotContain(sleep, line => line.StartsWith("Action.Activate action_id=action-box-tv ", StringComparison.Ordinal));
    }

    private List<string> LinesSince(int from) => [.. Harness.Log.Skip(from).Select(entry => entry.Message)];

    /// <summary>Taps OK on the location's message when it is open, and runs until the world takes taps again.</summary>
    private void CloseMessage(Player player)
    {
        if (MenuMessage.Instance is { isOn: true } message)
        {
            // The tap on OK waits until the popup is no longer busy opening.
            Harness.RunUntil(() => !message.isBusy, 2f, "the message has opened");
            player.Tap(message.buttonOk!.Transform);
            Harness.RunUntil(() => !message.isOn && TouchObjectsController.Instance is { IsLocked: false }, 2f, "the message has closed");
        }
    }
}
