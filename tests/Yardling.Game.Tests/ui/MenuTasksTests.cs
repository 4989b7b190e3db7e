/*
 * Follows the task list popup as quest progress changes which tasks are current. The constructor
 * starts the quest engine, sets the language and builds the popup, and tests change progress with
 * Account.OpenLocation and Perform. Each SwitchOn is expected to refill the rows, which are read
 * back through Rows as number and title pairs. Rows from earlier openings are kept and hidden, so
 * the number of items can exceed the number shown.
 */
using Yardling.Engine.Core;
using Yardling.Game.Core.Records;
using Yardling.Game.Tables;
using Yardling.Game.UI;
using Yardling.Testing;
using static Yardling.Game.Tests.Story.QuestEngine;

namespace Yardling.Game.Tests.UI;

/// <summary>The task list popup built from its packaged template, over the real task table, in English.</summary>
[Collection(TestCollections.EngineState)]
public sealed class MenuTasksTests : IDisposable
{
    private readonly Story.QuestEngine engine = new();
    private readonly MenuTasks list;

    public MenuTasksTests()
    {
        engine.Start();
        Account.SetLanguage(Language.English);
        list = PackagedPopup.Build<MenuTasks>(engine.Harness, "ui/menu-tasks");
    }

    public void Dispose() => engine.Dispose();

    /// <summary>The shown rows as (number, title).</summary>
    private List<(string, string)> Rows =>
        [.. (list.items ?? []).Where(row => row.GameObject.ActiveSelf).Select(row => (row.textNumber!.text, row.textTitle!.text))];

    private void Open()
    {
        list.SwitchOn();
        // Runs a little past the opening time, so a following Close does not meet a busy popup,
        // which would ignore it.
        engine.Harness.RunFor(list.timeOpen + 0.1f);
    }

    private void Close()
    {
        list.SwitchOff();
        engine.Harness.RunFor(list.timeClose + 0.1f);
    }

    [Fact]
    public void The_template_registers_the_list_and_without_tasks_it_opens_with_no_row()
    {
        Open();

        Assert.Same(list, MenuTasks.Instance);
        Assert.True(list.isOn);
        Assert.Empty(Rows);
        // The template must stay hidden, or an empty list would show a blank row.
        Assert.False(list.itemTemplate!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_current_tasks_are_numbered_in_table_order_and_a_later_opening_hides_the_rows_not_needed()
    {
        Account.OpenLocation("location-1");
        Perform("action-dvornik", false);
        Perform("action-get-clothes", false);

        Open();
        // Opening the location and the two actions performed with false leave three current tasks.
        // They are numbered from 1 in table order, so leaving the yard comes last although its
        // location was opened first.
        Assert.Equal([("1", "Buy a bottle at the wine shop"), ("2", "Find a school uniform"), ("3", "Get out of the yard")], Rows);
        var firstRow = list.items![0];
        Close();

        Perform("action-get-clothes", true);
        // Performing both actions with true ends two of the three tasks, and the remaining one
        // moves up from number 3 to 1.
        Perform("action-wineshop-vodka", true);
        Open();
        Assert.Equal([("1", "Get out of the yard")], Rows);
        Assert.Same(firstRow, list.items[0]);
        // Three rows were made for the first opening. The second needs one, so it reuses the first
        // object and leaves the other two inactive.
        Assert.Equal(3, list.items.Count);
    }

    [Fact]
    public void The_rows_follow_the_tasks_also_when_the_list_is_opened_again_while_it_is_open()
    {
        Open();
        Account.OpenLocation("location-1");

        // The popup is already on, so this call starts no new opening, yet it must still refresh
        // the rows. No frame is run before the check.
        list.SwitchOn();

        Assert.Equal([("1", "Get out of the yard")], Rows);
    }

    [Fact]
    public void A_row_given_no_task_shows_its_number_and_the_title_null()
    {
        var row = list.itemTemplate!;

        row.Set(null, 4);

        Assert.Equal(("4", "null"), (row.textNumber!.text, row.textTitle!.text));
        // Shows that the task table is loaded, so the title null comes from the missing task and
        // not from an empty table.
        Assert.NotNull(Tasks.GetTask("task-leave-location-1"));
    }

    [Fact]
    public void A_second_list_leaves_the_first_one_registered()
    {
        var second = new GameObject("another task list").AddComponent<MenuTasks>();
        // The frame gives the new component the chance to register itself, which must not replace
        // the first list.
        engine.Harness.RunFrame();

        Assert.Same(list, MenuTasks.Instance);
        Assert.NotSame(second, MenuTasks.Instance);
    }
}
