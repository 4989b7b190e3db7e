using Yardling.Engine.Core;
using Yardling.Engine.Input;
using Yardling.Engine.UI;
using Yardling.Game.Tests.World;
using Yardling.Game.UI;
using Yardling.Testing;

namespace Yardling.Game.Tests.UI;

/// <summary>
/// The task list and the navigation list of the running game, opened by the player through their
/// HUD buttons on a phone held upright and on a desktop window: each panel stands in the middle of
/// the screen and wholly on it.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class ListPlacementTests : IDisposable
{
    private readonly StartScenePopups game = new();
    private readonly Player player;

    public ListPlacementTests() => player = new Player(game.Harness);

    public void Dispose() => game.Dispose();

    public static TheoryData<string, int, int> ListsAndScreens()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var button in new[] { "TasksButton", "NavigationButton" })
        {
            data.Add(button, 390, 844);
            data.Add(button, 1280, 800);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ListsAndScreens))]
    public void The_list_opened_by_its_button_stands_in_the_middle_of_the_screen_and_wholly_on_it(string buttonName, int width, int height)
    {
        game.Harness.Runtime.Module<InputSystem>().SetScreenSize(width, height);
        game.Harness.RunFor(0.2f);
        Menu list = buttonName == "TasksButton" ? MenuTasks.Instance! : MenuNavigation.Instance!;

        player.Tap(GameObject.Find(buttonName)!.GetComponentInChildren<Button>()!);
        game.Harness.RunUntil(() => list is { isOn: true, isBusy: false }, 2f, "the list is open");
        game.Harness.RunFrame();

        var panel = list.Transform.Find("Panel")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.InRange(panel.Center.x, width / 2f - 1f, width / 2f + 1f);
        Assert.InRange(panel.Center.y, height / 2f - 1f, height / 2f + 1f);
        Assert.True(panel.XMin >= 0f && panel.XMax <= width && panel.YMin >= 0f && panel.YMax <= height, $"the panel {panel} lies off the {width} x {height} screen");
    }
}
