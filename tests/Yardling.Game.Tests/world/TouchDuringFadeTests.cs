/*
 * Plays from the night scene into the morning yard and taps the same action twice, first while the
 * overlay is fading down and again once it is clear. Whether a tap arrived is read from log lines
 * starting with "OnTap: action=" and from the avatar's target action.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Game.Story;
using Yardling.Game.World;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;

namespace Yardling.Game.Tests.World;

/// <summary>Taps on the running game's world while the fade overlay still covers it.</summary>
[Collection(TestCollections.EngineState)]
public sealed class TouchDuringFadeTests : IDisposable
{
    private readonly WorldGame game = new();

    public TouchDuringFadeTests()
    {
        game.StartInYard();
        WorldGame.StopClock();
    }

    private EngineHarness Harness => game.Harness;

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_tap_on_a_character_while_the_morning_still_fades_in_reaches_nothing_and_once_clear_it_does()
    {
        game.EnterScene("location-1-night");
        game.CloseWelcome();
        var player = new Player(Harness);
        player.TapObject("television box");
        player.WaitForAnswers("the television box's question");
        player.TapAnswer(1);
        Harness.RunUntil(() => Location.currentLocation is { location_id: "location-1" } && WorldGame.Overlay.state == DarknesState.FadingDown, 20f, "the morning yard fades in");

        var (action, point) = ActionInSight();
        // Both log checks count from this mark. The second can't be met by the first tap, because
        // the first check has already shown that it logged nothing.
        var from = Harness.Log.Count;
        player.Tap(point);
        // The fade must still be running after the tap; otherwise a missing log line would prove
        // nothing about tapping under the overlay.
        Assert.Equal(DarknesState.FadingDown, WorldGame.Overlay.state);
        Assert.DoesNotContain(Harness.Log.Skip(from), entry => entry.Message.StartsWith("OnTap: action=", StringComparison.Ordinal));
        Assert.Null(AvatarController.Instance!.targetAction);

        Harness.RunUntil(() => WorldGame.Overlay.state == DarknesState.Clear, 5f, "the morning yard is clear");
        player.TapObject(action.GameObject);
        Assert.Contains(Harness.Log.Skip(from), entry => entry.Message.StartsWith("OnTap: action=" + action.action_id + " ", StringComparison.Ordinal));
    }

    /// <summary>An action of the location that the camera shows, and where it is on the screen.</summary>
    private static (Action Action, Vector2 Point) ActionInSight()
    {
        foreach (var action in Action.ActionsOnScene!.Where(action => Component.IsAlive(action) && action.IsActiveAndEnabled))
        {
            var box = action.GetComponent<BoxCollider>();
            var centre = box is null ? action.Transform.Position : action.Transform.TransformPoint(box.Center);
            // Being on the screen is not enough: the controller's own ray (radius 0) must hit this
            // very object. An action behind a wall would make the first check pass for the wrong
            // reason.
            if (Player.OnScreen(centre, out var point) && TouchObjectsController.Instance!.HitObject(point, 0f) == action.GameObject)
            {
                return (action, point);
            }
        }

        throw new InvalidOperationException("the morning yard shows no action");
    }
}
