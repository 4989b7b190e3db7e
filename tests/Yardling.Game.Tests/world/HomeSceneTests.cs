using Yardling.Engine.Core;
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Records;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.World;

/// <summary>
/// Home, the story's end, as the player reaches it out of the time machine: its panel fades in
/// over the boy's room and its two buttons, pressed as a player presses them, start a new game
/// or go back before the machine.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class HomeSceneTests : IDisposable
{
    private readonly WorldGame game = new();

    public HomeSceneTests()
    {
        game.Boot();
        game.WaitForClearLocation("the yard has faded in");
        game.CloseWelcome();
        WorldGame.StopClock();
        Account.SetDayHour(12f);
        game.SwitchTo("location-23");
        game.CloseWelcome();
        game.SwitchTo("location-99");
        game.CloseWelcome();
        Harness.RunUntil(() => Panel().alpha >= 1f, 3f, "the end panel has faded in");
    }

    private EngineHarness Harness => game.Harness;

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_back_button_closes_the_panel_and_returns_the_player_before_the_time_machine()
    {
        var panel = Panel();

        Click("back");

        Harness.RunUntil(() => panel.alpha <= 0f, 2f, "the end panel has faded out");
        game.WaitForClearLocation("the time machine's hall has faded in");
        Assert.Equal("location-23", Location.currentLocation?.location_id);
        var avatar = AvatarController.Instance!.avatar!.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 0.5f), avatar) < 0.01f, $"the avatar stands at {avatar}, not before the machine");
    }

    [Fact]
    public void The_play_again_button_starts_a_new_game_in_the_yard()
    {
        Account.AddTool(ToolType.Bottle_1, false);

        Click("play again");

        Harness.RunUntil(() => Location.currentLocation?.location_id == "location-1" && Darkness.Instance!.state == DarknesState.Clear, 5f, "a new game has begun in the yard");
        Assert.Empty(Account.GetTools() ?? []);
    }

    private static CanvasGroup Panel() =>
        GameObject.FindObjectsOfType<CanvasGroup>(includeInactive: true).Single(group => group.Name == "panel" && group.GetComponentInChildren<Button>(includeInactive: true) is not null && group.Transform.Parent?.GameObject.Name == "the end");

    /// <summary>A player's click in the middle of the panel's button of that name.</summary>
    private void Click(string name)
    {
        var button = GameObject.FindObjectsOfType<Button>(includeInactive: true).Single(b => b.Name == name && b.Transform.Parent?.GameObject.Name == "panel");
        var centre = button.GetComponent<Image>()!.ScreenRect.Center;
        var input = Harness.Runtime.Module<InputSystem>();
        input.PointerDown(0, centre, isMouse: true);
        Harness.RunFrame();
        input.PointerUp(0, centre, isMouse: true);
        Harness.RunFrame();
    }
}
