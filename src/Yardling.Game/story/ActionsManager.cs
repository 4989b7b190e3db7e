using System.Globalization;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Records;
using Yardling.Game.Tables;
using Yardling.Game.UI;
using Yardling.Game.World;

namespace Yardling.Game.Story;

/// <summary>
/// The action graph: one <see cref="ActionNode"/> per row of the action table, in table order,
/// with the states of the player's account. It lives on the root controller's object, so it and
/// the restart waits it hosts outlive every location. Each state a node sets is stored in the
/// account, after the node's dependants have re-checked, and then announced to the scene's actions
/// and the task engine.
/// <para>
/// One change runs through many dependants, and every one of them stores its state (also an
/// unchanged Ready set again), so a build or a completion would rewrite the save file many times
/// in a row. A build and a completion therefore save once, when their whole cascade has run: the
/// file then holds exactly what it would have held after the last of those writes.
/// </para>
/// </summary>
public class ActionsManager : Behaviour
{
    private static ActionsManager? instance;

    /// <summary>The nodes in table order; none before the first build and during a rebuild.</summary>
    public List<ActionNode>? actionsNodes;

    /// <summary>The first node of each action id in <see cref="actionsNodes"/>, for the lookups every state change makes.</summary>
    private Dictionary<string, ActionNode>? firstNodes;

    /// <summary>How many builds and completions are under way, nested in one another.</summary>
    private int cascadeDepth;

    /// <summary>A state was stored during the cascade under way and is not yet saved.</summary>
    private bool savePending;

    public delegate void OnActionStateChanged(RecordActionState state);

    public delegate void OnActivateRequired(string action_id);

    public static ActionsManager? Instance { get => instance.Live(); private set => instance = value; }

    /// <summary>A node's state was stored in the account; the save file has it by the end of the build or completion under way.</summary>
    public event OnActionStateChanged? onActionStateChanged;

    /// <summary>An action asks to be activated: its activate-on rule holds.</summary>
    public event OnActivateRequired? onActionActivateRequired;

    /// <summary>Puts the graph on the root controller's object, unless one is there already.</summary>
    public static void Init()
    {
        if (Instance is not null)
        {
            return;
        }

        var root = Root.Instance ?? throw new InvalidOperationException("the action graph is made before the root controller");
        root.GameObject.AddComponent<ActionsManager>();
    }

    /// <summary>
    /// Builds the graph in three passes: every node with its saved state (nothing listens yet, so
    /// nothing is stored), then the links between them, then, node by node, the manager's own
    /// subscriptions and a first check, which stores what it sets and runs through the dependants.
    /// </summary>
    public void InitActions() => RunCascade(Build);

    /// <summary>Tears the graph down, stopping every restart wait, and builds it again from the account.</summary>
    public void Restart()
    {
        if (actionsNodes is not null)
        {
            foreach (var node in actionsNodes)
            {
                node?.Destroy();
            }

            actionsNodes.Clear();
            actionsNodes = null;
            firstNodes = null;
        }

        InitActions();
    }

    /// <summary>
    /// A scene action has finished: a success teaches the hints its row lists, and hiding in a
    /// hiding place teaches the hints that lead there; its node takes the state, then re-checks
    /// (a success may restart at once or start its wait; a failure is Ready again when its
    /// required actions are Done).
    /// </summary>
    public void SetActionState(string action_id, RecordAction.State state)
    {
        if (state == RecordAction.State.Done && Actions.GetAction(action_id) is { } row)
        {
            foreach (var tutor in row.tutors_done ?? [])
            {
                TutorManager.Instance?.DoneTutor(tutor);
            }

            if (row.actionType == RecordAction.Type.PlaceToHide)
            {
                TutorManager.Instance?.DoneTutor(TutorType.PlaceToHide);
                TutorManager.Instance?.DoneTutor(TutorType.PathToHide);
            }
        }

        if (FirstNode(action_id) is not { } node)
        {
            return;
        }

        RunCascade(() =>
        {
            node.SetState(state);
            node.CheckState();
        });
    }

    /// <summary>The state record of the first node of the action; none when no node has it.</summary>
    public RecordActionState? GetActionState(string action_id) => FirstNode(action_id)?.GetState();

    /// <summary>Asks every node of the action whether its activation is due.</summary>
    public void CheckActivationRequired(string action_id)
    {
        if (actionsNodes is null)
        {
            return;
        }

        foreach (var node in actionsNodes)
        {
            if (node?.action_id == action_id)
            {
                node.CheckActivationRequired();
            }
        }
    }

    /// <summary>Stores a node's change in the account, saves (at the end of the cascade under way), and announces it.</summary>
    public void OnActionStateChangedEvent(RecordActionState? state)
    {
        if (state is null)
        {
            return;
        }

        Account.SetActionState(state.action_id, state.state, state.stateDate);
        if (cascadeDepth > 0)
        {
            savePending = true;
        }
        else
        {
            Account.Save();
        }

        onActionStateChanged?.Invoke(state);
    }

    /// <summary>Passes a node's activation request on to the scene's actions, when any listens.</summary>
    public void OnActionActivateRequired(ActionNode? node)
    {
        var listeners = onActionActivateRequired;
        if (node is null || listeners is null)
        {
            return;
        }

        Log.Info(node.action_id + " activation is required");
        listeners(node.action_id!);
    }

    /// <summary>
    /// The tools the player should hold but does not: what the Done actions that never restart
    /// awarded, less what the Done actions took, less what the inventory holds, leaving out the
    /// two kinds of bottle. None when nothing is missing.
    /// </summary>
    public Dictionary<ToolType, int>? CollectLostTools()
    {
        var tools = new List<ToolType>();
        foreach (var node in DoneNodes())
        {
            var row = Actions.GetAction(node.action_id!);
            if (row?.award_tools is not null && row.restart_delay < 0f)
            {
                tools.AddRange(row.award_tools);
                Log.Info(node.action_id + " tools.count=" + Number(row.award_tools.Count));
            }
        }

        Log.Info("collected tools count: " + Number(tools.Count));
        foreach (var node in DoneNodes())
        {
            var required = Actions.GetAction(node.action_id!)?.required_tools;
            if (required is null)
            {
                continue;
            }

            foreach (var tool in required)
            {
                tools.Remove(tool);
            }
        }

        if (tools.Count == 0)
        {
            Log.Info("no lost tools");
            return null;
        }

        var counted = new List<(ToolType Tool, int Count)>();
        foreach (var tool in tools)
        {
            if (tool is ToolType.Bottle_1 or ToolType.Bottle_2)
            {
                continue;
            }

            var index = counted.FindIndex(entry => entry.Tool == tool);
            if (index < 0)
            {
                counted.Add((tool, 1));
            }
            else
            {
                counted[index] = (tool, counted[index].Count + 1);
            }
        }

        Log.Info(Number(counted.Count));
        Log.Info(Number(counted.Count));
        Dictionary<ToolType, int>? lost = null;
        var sum = 0;
        foreach (var (tool, count) in counted)
        {
            var missing = Math.Max(0, count - Account.GetToolsCount(tool));
            sum += missing;
            if (missing > 0)
            {
                (lost ??= [])[tool] = missing;
            }
        }

        Log.Info("lost tools count: " + Number(sum));
        return lost;
    }

    /// <summary>Lists the lost tools and, to restore them, gives them to the account; does not save.</summary>
    public void CheckLostTools(bool restore)
    {
        var lost = CollectLostTools();
        if (lost is null)
        {
            return;
        }

        foreach (var (tool, count) in lost)
        {
            Log.Info("lost tool: " + tool.ToString() + " count=" + Number(count));
        }

        if (restore)
        {
            Account.AddTool(lost);
        }
    }

    [ResetsStaticState]
    internal static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        Instance = this;
        InitActions();
        Account.onReset += Restart;
    }

    private void Build()
    {
        var nodes = new List<ActionNode>();
        var first = new Dictionary<string, ActionNode>(StringComparer.Ordinal);
        actionsNodes = nodes;
        firstNodes = first;
        foreach (var row in Actions.actions_list)
        {
            var node = new ActionNode(row);
            node.SetState(Account.GetSavedActionState(row.id)?.state ?? RecordAction.State.Unavailable);
            nodes.Add(node);
            if (node.action_id is { } id)
            {
                first.TryAdd(id, node);
            }
        }

        foreach (var node in nodes)
        {
            node.FindConnections(nodes);
        }

        foreach (var node in nodes)
        {
            node.onActionStateChanged += OnActionStateChangedEvent;
            node.onActionActivateRequired += OnActionActivateRequired;
            node.CheckState();
        }
    }

    /// <summary>Runs a build or a completion with its whole cascade, then saves once when anything was stored.</summary>
    private void RunCascade(System.Action change)
    {
        cascadeDepth++;
        try
        {
            change();
        }
        finally
        {
            cascadeDepth--;
            if (cascadeDepth == 0 && savePending)
            {
                savePending = false;
                Account.Save();
            }
        }
    }

    private ActionNode? FirstNode(string? action_id) =>
        action_id is not null && firstNodes is not null && firstNodes.TryGetValue(action_id, out var node) ? node : null;

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private IEnumerable<ActionNode> DoneNodes() =>
        actionsNodes?.Where(node => node is not null && node.GetStateState() == RecordAction.State.Done) ?? [];
}
