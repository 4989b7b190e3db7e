/*
 * Enters location-16 through a running game and tests the telephone found there. The constructor
 * must finish the switch first, because Telephone searches the static list of actions on the
 * current scene. One test compares the phone's rows with the scene plan, the other dials numbers
 * and reads the chosen target.
 */
using Yardling.Game.MiniGames;
using Yardling.Game.Tests.Story;
using Yardling.Game.Tests.World;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;

namespace Yardling.Game.Tests.MiniGames;

/// <summary>The telephone at the cemetery gate, in the game entered into the old cemetery.</summary>
[Collection(TestCollections.EngineState)]
public sealed class CemeteryPhoneTests : IDisposable
{
    private readonly WorldGame game = new();

    public CemeteryPhoneTests()
    {
        game.StartInYard();
        WorldGame.StopClock();
        game.SwitchTo("location-16");
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Single throws when the scene holds no such action or more than one.
    /// </summary>
    private static Action Telephone => Action.ActionsOnScene!.Single(action => action.action_id == "action-necro-phone-call");

    [Fact]
    public void The_gate_phone_carries_the_dial_with_the_crypt_keepers_number_and_the_catch_all_of_the_scene_plan()
    {
        var phone = Assert.IsType<MiniGamePhone>(Telephone.miniGame);

        var planned = ScenePlan.Read().Action("action-necro-phone-call")!.PhoneNumbers!["location-16"];
        // Compares number and action pairs in order, so a reordered row fails as well.
        Assert.Equal(planned.Select(n => (n.Number, n.Action)), phone.phoneActions.Select(row => (row.phone!, row.action!.action_id!)));
        Assert.False(phone.gameInterface!.ActiveSelf);
    }

    /// <summary>
    /// 070 has the digits of 007 in another order and must fall to the catch-all.
    /// </summary>
    [Theory]
    [InlineData("007", "action-necro-phone-007")]
    [InlineData("123", "action-necro-phone-wrong")]
    [InlineData("070", "action-necro-phone-wrong")]
    public void A_dialled_number_picks_the_row_it_sets_off(string number, string expected)
    {
        var phone = (MiniGamePhone)Telephone.miniGame!;
        var results = new List<int>();
        phone.Play(Telephone, results.Add);
        // Dialling waits until the game is in play, which takes the camera's move.
        game.Harness.RunUntil(() => phone.isPlaying, 2f, "the camera reaches the telephone");

        foreach (var digit in number)
        {
            phone.OnNumberSelected(digit - '0');
        }

        // The row is read only after the dial has run back.
        phone.OnDiskBackComplete();

        Assert.Equal(expected, phone.targetAction?.action_id);
    }
}
