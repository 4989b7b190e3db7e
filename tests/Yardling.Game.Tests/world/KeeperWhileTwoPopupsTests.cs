using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.World;

/// <summary>
/// The Night Yard Keeper while two popups are open at the player's side: closing one leaves the
/// player held by the other, so the keeper stands on until both are gone, whichever closes first.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class KeeperWhileTwoPopupsTests : IDisposable
{
    private readonly WorldGame game = new();

    public KeeperWhileTwoPopupsTests() => game.StartInYard();

    private EngineHarness Harness => game.Harness;

    private static Transform KeeperBody => GameObject.FindObjectsOfType<PersonControllerHunter>().Single().avatar!.Transform;

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_keeper_stands_until_the_last_of_two_popups_has_closed(bool messageClosesFirst)
    {
        WorldGame.StopClock();
        game.EnterScene("location-1-night");
        game.CloseWelcome();
        var player = new Player(Harness);
        player.Tap(WorldGame.Root.GetComponentsInChildren<Button>().Single(button => button.Name == "PauseButton"));
        var pause = MenuPause.Instance!;
        var message = MenuMessage.Instance!;
        message.SwitchOn("Слышишь шаги?", static () => { }, null);
        Harness.RunUntil(() => pause is { isOn: true, isBusy: false } && message is { isOn: true, isBusy: false }, 2f, "both popups have opened");

        // The keeper steps up right behind the player, who reads on.
        var from = Harness.Log.Count;
        var avatar = AvatarController.Instance!.avatar!.Transform;
        KeeperBody.Position = avatar.Position - new Vector3(0f, 0f, 1.5f);
        var standing = KeeperBody.Position;

        Menu first = messageClosesFirst ? message : pause;
        Menu last = messageClosesFirst ? pause : message;
        Close(first);
        Harness.RunFor(20f);

        Assert.True(last.isOn);
        Assert.False(Caught(from), "the keeper caught a player held by a popup");
        Assert.True(Vector3.Distance(standing, KeeperBody.Position) < 0.01f, "the keeper walked while a popup was still open");

        Close(last);
        Harness.RunUntil(() => Caught(from), 60f, "the keeper catches the player");
    }

    /// <summary>The popup closes as its own button closes it; the one below the other is out of the finger's reach, so it is asked directly.</summary>
    private void Close(Menu popup)
    {
        popup.OnOk();
        Harness.RunUntil(() => !popup.isOn, 2f, popup.Name + " has closed");
    }

    private bool Caught(int from) =>
        Harness.Log.Skip(from).Any(entry => entry.Message.StartsWith("Action.Activate action_id=action-hunter-1 ", StringComparison.Ordinal));
}
