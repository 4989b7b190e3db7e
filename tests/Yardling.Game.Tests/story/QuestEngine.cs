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
        new GameObject("Root").AddComponent<Root>();
        ActionsManager.Init();
        Graph.onActionStateChanged += state => Stored.Add((state.action_id, state.state));
        Graph.onActionActivateRequired += ActivationRequests.Add;
        TasksManager.Init();
        return this;
    }

    /// <summary>Whether the save file holds exactly the account in memory.</summary>
    public bool SaveFileMatchesAccount() => SaveFile.ReadXml(Harness) == RecordXml.ToText(Account.record!);

    public void Dispose() => Harness.Dispose();
}
