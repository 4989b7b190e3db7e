using Yardling.Engine.Core;
using Yardling.Engine.Timing;
using Yardling.Game.Core.Records;
using Yardling.Game.Core.Store;
using Yardling.Game.Story;
using Yardling.Game.Tests.Core.Accounts;
using Yardling.Game.Tests.Core.Store;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.Story;

/// <summary>
/// The quest engine of one test on the real tables: a phone harness with a new account, to which
/// a test may add saved states and progress before <see cref="Start"/> makes the root object, the
/// action graph and the task engine as the game's start-up does.
/// </summary>
internal sealed class QuestEngine : IDisposable
{
    public QuestEngine() => Account.Init();

    public EngineHarness Harness { get; } = PhoneHarness.Create();

    /// <summary>Every state the graph stored, in order, as (action id, state).</summary>
    public List<(string? Id, RecordAction.State State)> Stored { get; } = [];

    /// <summary>Every activation the graph asked for, in order.</summary>
    public List<string> ActivationRequests { get; } = [];

    public static ActionsManager Graph => ActionsManager.Instance!;

    public static TasksManager TaskEngine => TasksManager.Instance!;

    public static long Now => Time.UtcNow.ToFileTimeUtc();

    /// <summary>The states the account holds, in its order, as (action id, state).</summary>
    public static List<(string? Id, RecordAction.State State)> SavedStates =>
        [.. Account.GetSavedActionStates()!.Select(saved => (saved.action_id, saved.state))];

    /// <summary>Adds a saved state to the account, as an earlier session left it.</summary>
    public static void Saved(string action_id, RecordAction.State state, long stateDate) =>
        (Account.record!.actions_states ??= []).Add(new RecordActionState { action_id = action_id, state = state, stateDate = stateDate });

    public static RecordAction.State StateOf(string action_id) => Graph.GetActionState(action_id)!.state;

    /// <summary>
    /// An action finished on the scene: the task engine hears the result first, with a record of
    /// its own, then the graph.
    /// </summary>
    public static void Perform(string action_id, bool success)
    {
        var state = success ? RecordAction.State.Done : RecordAction.State.Failed;
        TaskEngine.OnActionStateChanged(new RecordActionState { action_id = action_id, state = state });
        Graph.SetActionState(action_id, state);
    }

    public QuestEngine Start()
    {
        // What the test set up is what an earlier session left in the save file; the root
        // controller loads it and starts every subsystem, the graph and the task engine last.
        Account.Save();
        new GameObject("Root").AddComponent<Root>();
        Graph.onActionStateChanged += state => Stored.Add((state.action_id, state.state));
        Graph.onActionActivateRequired += ActivationRequests.Add;
        return this;
    }

    /// <summary>Whether the save file holds exactly the account in memory.</summary>
    /// <summary>
    /// Whether the save file holds exactly the account in memory, but for the stamina: the root
    /// controller tops stamina up every second without saving.
    /// </summary>
    public bool SaveFileMatchesAccount()
    {
        var saved = (RecordAccount)RecordXml.Read(typeof(RecordAccount), SaveFile.ReadXml(Harness))!;
        var current = (RecordAccount)RecordXml.Read(typeof(RecordAccount), RecordXml.ToText(Account.record!))!;
        current.stamina = saved.stamina;
        current.stamina_date = saved.stamina_date;
        return RecordXml.ToText(saved) == RecordXml.ToText(current);
    }

    public void Dispose() => Harness.Dispose();
}
