/*
 * Checks which tutorial hints are visible, what marks a hint's type as learned, and how that is
 * stored on the account. A test starts the QuestEngine, builds hints on the scene with Hint,
 * changes progress, and then reads visibility back from the hint's visual child. Progress comes in
 * through the manager, through a direct change to Account, or through an action that turns Done.
 * The manager, the account and the tables are reached through static members, so a test that edits
 * a table row has to put it back.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Game.Core.Records;
using Yardling.Game.Core.Store;
using Yardling.Game.Tests.Core.Accounts;
using Yardling.Game.Tests.Core.Store;
using Yardling.Game.Tests.Story;
using Yardling.Game.UI;
using Yardling.Testing;

namespace Yardling.Game.Tests.UI;

/// <summary>The tutorial hints and their manager, over a new account, the real tables and the game's start-up.</summary>
[Collection(TestCollections.EngineState)]
public sealed class TutorTests : IDisposable
{
    private readonly QuestEngine engine = new();

    private EngineHarness Harness => engine.Harness;

    private static TutorManager Manager => TutorManager.Instance!;

    public void Dispose() => engine.Dispose();

    /// <summary>A hint of the type on the scene, with its visual as a child, started by the next frame.</summary>
    private Tutor Hint(TutorType type) => Hint<Tutor>(type);

    /// <summary>
    /// The visual is a child object of its own, so hiding it leaves the hint's object active. The
    /// type and the visual are set before the frame runs, because the hint starts in that frame and
    /// must find both in place.
    /// </summary>
    private T Hint<T>(TutorType type)
        where T : Tutor, new()
    {
        var hint = new GameObject(type + " hint").AddComponent<T>();
        hint.tutorType = type;
        var visual = new GameObject(type + " visual");
        visual.Transform.SetParent(hint.Transform, worldPositionStays: false);
        hint.visual = visual;
        Harness.RunFrame();
        return hint;
    }

    /// <summary>
    /// Reads the visual's own flag, not that of its parents, and throws if the hint has no visual.
    /// </summary>
    private static bool Shown(Tutor hint) => hint.visual!.ActiveSelf;

    [Fact]
    public void On_a_new_account_only_the_first_hint_of_the_chain_shows_and_a_stand_alone_hint_shows_at_once()
    {
        engine.Start();
        // The hints are built out of chain order, with PinchPunch first, so creation order cannot
        // be what picks the visible one.
        var pinch = Hint(TutorType.PinchPunch);
        var slide = Hint(TutorType.Slide);
        var buttonHint = Hint(TutorType.TaskButton);
        var toolCell = Hint(TutorType.ToolCell);

        Assert.Equal(TutorType.TaskButton, Manager.TutorRequired);
        Assert.Equal((true, false, false, true), (Shown(buttonHint), Shown(slide), Shown(pinch), Shown(toolCell)));
        Assert.True(Harness.LogContains("Tutor TaskButton hint tutor=TaskButton is required"));
    }

    [Fact]
    public void Learning_a_chain_hint_stores_it_saves_and_shows_the_next_one_at_once()
    {
        engine.Start();
        var buttonHint = Hint(TutorType.TaskButton);
        var slide = Hint(TutorType.Slide);

        // The call counts because the button hint is showing at this moment; for a hidden hint the
        // same call stores nothing.
        Manager.DoneTutor(TutorType.TaskButton);

        Assert.False(Shown(buttonHint));
        Assert.True(Shown(slide));
        Assert.Equal(TutorType.Slide, Manager.TutorRequired);
        // Read from the save file and not from Account, so a type that was learned in memory but
        // not written out would fail here.
        Assert.Contains((int)TutorType.TaskButton, SaveFileTutors());
        Assert.True(Harness.LogContains("t-t-t-t-t TutorManager.TutorDoneReport: TaskButton"));
    }

    [Fact]
    public void Marking_a_type_done_while_its_hint_is_hidden_stores_nothing()
    {
        engine.Start();
        var slide = Hint(TutorType.Slide);

        // Slide is hidden on a new account because TaskButton comes before it in the chain and is
        // not learned yet.
        Manager.DoneTutor(TutorType.Slide);

        Assert.False(Shown(slide));
        Assert.False(Account.IsTutorDone(TutorType.Slide));
    }

    [Fact]
    public void A_learned_stand_alone_hint_stays_hidden_and_of_two_hints_of_one_type_only_the_first_shows()
    {
        // Learned before the engine starts, so the hint finds its type already done when it starts
        // itself.
        Account.DoneTutor(TutorType.ToolCell);
        engine.Start();
        var learned = Hint(TutorType.ToolCell);
        var first = Hint(TutorType.PlaceToHide);
        var second = Hint(TutorType.PlaceToHide);

        Assert.False(Shown(learned));
        Assert.True(Shown(first));
        Assert.False(Shown(second));
        Assert.True(Manager.IsTutorActivated(TutorType.PlaceToHide));

        // Switching off the hint's whole object, not just its visual, ends the activation of its
        // type.
        first.GameObject.SetActive(false);
        Assert.False(Manager.IsTutorActivated(TutorType.PlaceToHide));
    }

    [Fact]
    public void An_action_done_on_the_scene_teaches_the_hints_its_row_lists()
    {
        engine.Start();
        var hint = Hint(TutorType.NavigationItem);
        // The row comes from the shared tables, so the list is set back to null in the finally
        // block even when the state change throws. Otherwise later tests would teach this hint by
        // the same action.
        Yardling.Game.Tables.Actions.GetAction("action-dvornik")!.tutors_done = [TutorType.NavigationItem];
        try
        {
            QuestEngine.Graph.SetActionState("action-dvornik", RecordAction.State.Done);
        }
        finally
        {
            Yardling.Game.Tables.Actions.GetAction("action-dvornik")!.tutors_done = null;
        }

        Assert.False(Shown(hint));
        Assert.True(Account.IsTutorDone(TutorType.NavigationItem));
    }

    [Fact]
    public void After_the_learned_list_is_edited_the_hints_hear_it_again()
    {
        engine.Start();
        var buttonHint = Hint(TutorType.TaskButton);
        var slide = Hint(TutorType.Slide);

        // The learned list is edited without going through the manager, so CheckTutors is called
        // to have the hints take up the change.
        Account.DoneTutor(TutorType.TaskButton);
        Manager.CheckTutors();

        Assert.False(Shown(buttonHint));
        Assert.True(Shown(slide));
        Assert.True(Account.IsTutorDone(TutorType.TaskButton));
    }

    [Fact]
    public void A_second_manager_is_refused_and_the_first_stays()
    {
        engine.Start();
        var first = Manager;

        TutorManager.Init();

        Assert.Same(first, TutorManager.Instance);
        Assert.True(Harness.LogContains("TutorManager.Instance already exists", LogLevel.Error));
    }

    [Fact]
    public void A_destroyed_chain_hint_no_longer_hears_the_chain()
    {
        engine.Start();
        var buttonHint = Hint(TutorType.TaskButton);
        var slide = Hint(TutorType.Slide);
        Component.Destroy(slide.GameObject);
        // The frame lets the destruction take effect before the chain moves on to Slide.
        Harness.RunFrame();

        Manager.DoneTutor(TutorType.TaskButton);

        Assert.False(slide.isActive);
        Assert.False(Manager.IsTutorActivated(TutorType.Slide));
        Assert.False(Shown(buttonHint));
        // The destroyed hint has left the manager's list, while the learned and hidden button hint
        // stays in it.
        Assert.Equal([buttonHint], Manager.tutors);
    }

    [Fact]
    public void The_tasks_hint_shows_only_while_the_player_has_tasks()
    {
        engine.Start();
        var hint = Hint<TutorTasks>(TutorType.TaskButton);
        // Active and shown are separate here: the hint is the one the chain requires, yet its
        // visual waits until there is a task to point at.
        Assert.True(hint.isActive);
        Assert.False(Shown(hint));

        Account.OpenLocation("location-1");
        QuestEngine.TaskEngine.CheckTasksStates();
        Assert.True(Shown(hint));

        Account.DoneTask("task-leave-location-1");
        // The handler is called by hand after the account changes, so the hint looks at the tasks
        // again without waiting for an event.
        hint.OnTasksChanged();
        Assert.False(Shown(hint));
    }

    /// <summary>
    /// A record without a list counts as empty, so a missing entry fails the caller's assertion
    /// instead of throwing on null.
    /// </summary>
    private List<int> SaveFileTutors() =>
        ((RecordAccount)RecordXml.Read(typeof(RecordAccount), SaveFile.ReadXml(Harness))!).done_helps ?? [];
}
