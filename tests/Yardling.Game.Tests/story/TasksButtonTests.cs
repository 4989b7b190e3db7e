/*
 * Follows the HUD's tasks button while tasks start and finish, through two results: the ids it
 * remembers in tasksIds and the last trigger it gave its Animator, "focus" for a new task and
 * "idle" otherwise. A test starts the engine and then makes the button. TwoTasks before Button
 * gives tasks the button already knows when it starts, and TwoTasks after it gives new ones.
 */
using Yardling.Engine.Animation;
using Yardling.Engine.Core;
using Yardling.Game.Story;
using Yardling.Game.UI;
using Yardling.Testing;
using static Yardling.Game.Tests.Story.QuestEngine;

namespace Yardling.Game.Tests.Story;

/// <summary>The HUD's tasks button over the real task table: its indicator, its remembered tasks and the list it opens.</summary>
[Collection(TestCollections.EngineState)]
public sealed class TasksButtonTests : IDisposable
{
    private readonly QuestEngine engine = new();
    /// <summary>
    /// Stays null when Button is asked for no indicator, and LastTrigger is null then too.
    /// </summary>
    private Animator? indicator;

    public void Dispose() => engine.Dispose();

    /// <summary>The yard is open and the yard keeper has refused: two tasks are active.</summary>
    private static void TwoTasks()
    {
        Account.OpenLocation("location-1");
        // The false is the refusal: the failed action starts task-get-clothes, and the open
        // location starts task-leave-location-1.
        Perform("action-dvornik", false);
    }

    private TasksButton Button(bool withIndicator = true)
    {
        var button = new GameObject("tasks button").AddComponent<TasksButton>();
        if (withIndicator)
        {
            indicator = button.GameObject.AddComponent<Animator>();
            // Set before the frame runs, so that the button has its indicator when it starts.
            button.indicator = indicator;
        }

        engine.Harness.RunFrame();
        return button;
    }

    /// <summary>
    /// Shows the latest trigger only. Earlier ones, such as a "focus" followed by "idle", have to
    /// be asserted as they happen.
    /// </summary>
    private string? LastTrigger => indicator?.TriggerHistory.LastOrDefault();

    [Fact]
    public void A_button_that_starts_with_two_tasks_remembers_them_and_stays_calm()
    {
        engine.Start();
        TwoTasks();

        var button = Button();

        Assert.Equal(["task-get-clothes", "task-leave-location-1"], button.tasksIds!);
        Assert.Equal("idle", LastTrigger);
    }

    [Fact]
    public void A_new_task_draws_the_eye_and_a_task_that_only_finishes_calms_it()
    {
        engine.Start();
        TwoTasks();
        var button = Button();

        // The failure starts task-get-vodka. It stands first in the remembered list because the
        // list is in table order, not in order of starting.
        Perform("action-get-clothes", false);
        Assert.Equal("focus", LastTrigger);
        Assert.Equal(["task-get-vodka", "task-get-clothes", "task-leave-location-1"], button.tasksIds!);

        // This only removes a task and brings no new one, so the indicator calms down without a
        // tap.
        Perform("action-get-clothes", true);
        Assert.Equal("idle", LastTrigger);
        Assert.Equal(["task-get-vodka", "task-leave-location-1"], button.tasksIds!);
    }

    [Fact]
    public void A_tap_calms_the_indicator_and_opens_the_list_and_a_tap_on_the_open_list_only_calms_it()
    {
        engine.Start();
        var list = new GameObject("task list").AddComponent<MenuTasks>();
        var button = Button();
        TwoTasks();
        Assert.Equal("focus", LastTrigger);

        button.OnTap();
        Assert.Equal("idle", LastTrigger);
        Assert.True(list.isOn);

        // Runs a little past the opening time, so that the second tap meets a list that is fully
        // open.
        engine.Harness.RunFor(list.timeOpen + 0.1f);
        // Brings a third task, which gives the second tap something to calm.
        Perform("action-get-clothes", false);
        button.OnTap();
        Assert.Equal("idle", LastTrigger);
        Assert.True(list.isOn);
        Assert.Equal(3, button.tasksIds!.Count);
    }

    [Fact]
    public void Without_active_tasks_the_remembered_list_is_empty_and_the_indicator_calm()
    {
        engine.Start();

        var button = Button();

        // The account has no list at all here, but the button keeps an empty one and not null.
        Assert.Empty(button.tasksIds!);
        Assert.Equal("idle", LastTrigger);
        Assert.Null(Account.GetTasksIds());
    }

    [Fact]
    public void Without_an_indicator_or_a_task_list_the_button_still_follows_the_tasks()
    {
        engine.Start();
        var button = Button(withIndicator: false);

        TwoTasks();
        // There is neither an Animator to trigger nor a list to open, and the tap must still go
        // through without an exception.
        button.OnTap();

        Assert.Equal(["task-get-clothes", "task-leave-location-1"], button.tasksIds!);
    }

    [Fact]
    public void A_destroyed_button_hears_no_more_task_changes()
    {
        engine.Start();
        var button = Button();
        Component.Destroy(button.GameObject);
        // Destruction is carried out as the frame runs, so the frame has to pass before the tasks
        // change.
        engine.Harness.RunFrame();

        TwoTasks();

        Assert.Empty(button.tasksIds!);
    }
}
