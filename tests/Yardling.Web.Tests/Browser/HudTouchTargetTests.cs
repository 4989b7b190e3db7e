/*
 * Plays the real game in a 390 by 844 touch page, closes the welcome message from the game's side,
 * then taps a point outside the tasks button's drawn box and expects the game to report its task
 * list open.
 */
using Yardling.Game;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Web.Tests.Browser;

/// <summary>The HUD's buttons on a phone held upright, where they are drawn smaller than a fingertip, tapped in the page by a finger.</summary>
[Collection(TestCollections.EngineState)]
public sealed class HudTouchTargetTests(BrowserFixture browser)
{
    [BrowserFact]
    public async Task A_finger_just_below_the_tasks_button_opens_the_task_list()
    {
        await using var game = await RunningGame.StartAsync(GameEntry.Start);
        await using var page = await GamePage.OpenAsync(browser, game, 390, 844, touch: true);
        await game.UntilAsync(_ => Location.currentLocation is not null && Darkness.Instance?.state == DarknesState.Clear, "the yard has faded in");
        await game.AskAsync(_ =>
        {
            MenuMessage.Instance!.SwitchOff();
            return true;
        });
        // Both flags must be down, as a message still busy closing is not yet out of the way of
        // the tap.
        await game.UntilAsync(_ => MenuMessage.Instance is { isOn: false, isBusy: false }, "the welcome message has closed");

        var tasks = await page.ElementBoxAsync("TasksButton");
        Assert.True(tasks.Height < 40, $"the tasks button is drawn {tasks.Width:0} x {tasks.Height:0} px, as large as a fingertip");
        // The point lies 4 px below the drawn box: a button at y 100 and 30 px high is tapped at y
        // 134, which its drawn bounds alone would miss.
        await page.Page.Touchscreen.TapAsync(tasks.X + tasks.Width / 2, tasks.Y + tasks.Height + 4);

        await game.UntilAsync(_ => MenuTasks.Instance!.isOn, "the task list opens");
        Assert.Empty(page.Errors);
    }
}
