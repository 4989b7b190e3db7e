using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Routines;
using Yardling.Game.Core;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Records;
using Yardling.Game.World;

namespace Yardling.Game.Story;

/// <summary>
/// The tools and the money of the action: the required tools taken one unit at a time, the award
/// paid for them and taken back with the tools on a failure, and the award tools given.
/// </summary>
public partial class Action
{
    private const float ToolStepSeconds = 0.2f;

    // Removals of required tools still waiting on the root, so that giving back never returns a unit that was not taken.
    private readonly List<(ToolType Tool, Routine Routine)> pendingRemovals = [];

    // What this performance holds back in the account, so that a save made meanwhile writes the player as before it.
    private HeldBackTools? heldBack;

    /// <summary>
    /// The required tools as units per tool, in the row's order: one per listed entry, or for a
    /// row that uses them all, as many of the first entry's tool as the player holds; none when
    /// the row requires no tools.
    /// </summary>
    public Dictionary<ToolType, int>? DefineRequiredTools()
    {
        if (action?.required_tools is not { } required)
        {
            return null;
        }

        var tools = new Dictionary<ToolType, int>();
        foreach (var tool in required)
        {
            if (tools.TryGetValue(tool, out var count))
            {
                tools[tool] = count + 1;
            }
            else
            {
                tools[tool] = action.required_tool_useall ? Account.GetToolsCount(tool) : 1;
            }
        }

        return tools;
    }

    /// <summary>How many entries of the tool the row requires; 0 without a row.</summary>
    public int ToolsCount(ToolType tool) => action?.required_tools?.Count(required => required == tool) ?? 0;

    /// <summary>How many times the award is paid for the tools: once without tools, else once per full set of each tool.</summary>
    public int DefineAwardsCount(Dictionary<ToolType, int>? tools)
    {
        if (tools is null)
        {
            return 1;
        }

        var count = 0;
        foreach (var (tool, units) in tools)
        {
            var perSet = ToolsCount(tool);
            if (perSet > 0)
            {
                count += units / perSet;
            }
        }

        return count;
    }

    /// <summary>
    /// Takes the required tools, one unit every 0.2 s on the root so that it finishes whatever
    /// happens to the scene, pays the award money for them and holds them back for a failure.
    /// Taken before the dialog, they are held back in the save too until the step is done: taken
    /// at its success, they stay taken, and the save holds them as they go.
    /// </summary>
    public void UseRequiredTools()
    {
        var tools = DefineRequiredTools();
        var awards = DefineAwardsCount(tools);
        if (tools is not null)
        {
            var held = action is { use_tool_before_dialog: true } ? heldBack = Account.HoldBack(action.award, awards) : null;
            var delay = 0f;
            foreach (var (tool, units) in tools)
            {
                for (var unit = 0; unit < units; unit++)
                {
                    var removal = RunOnRoot(delay, () => RemoveOneUnit(tool, held));
                    pendingRemovals.Add((tool, removal));
                    delay += ToolStepSeconds;
                }
            }
        }

        if (action?.award is { } award && awards >= 1)
        {
            Account.AddMoney(award, awards);
        }

        tools_withdrawed = tools;
    }

    /// <summary>
    /// Gives back the tools held back, and takes back the award money paid for them. A unit whose
    /// removal has not run yet was never taken: its removal is cancelled and it is not given.
    /// </summary>
    public void BackWithdrawdTools()
    {
        if (tools_withdrawed is not { } withdrawn)
        {
            return;
        }

        if (action?.award is { } award)
        {
            Account.DecMoney(award, DefineAwardsCount(withdrawn));
        }

        var taken = new Dictionary<ToolType, int>(withdrawn);
        foreach (var (tool, removal) in pendingRemovals)
        {
            if (removal.IsRunning)
            {
                removal.Stop();
                taken[tool]--;
            }
        }

        pendingRemovals.Clear();
        Account.AddTool(taken);
        SettleHeldBack();
        Account.Save();
        withdrawn.Clear();
        tools_withdrawed = null;
    }

    /// <summary>A delayed step on the root, which outlives the scene; on the action's own object when there is no root.</summary>
    private Routine RunOnRoot(float delay, System.Action step)
    {
        var host = (Behaviour?)Root.Instance ?? this;
        return host.StartRoutine(Tools.IEAction(delay, step));
    }

    /// <summary>The performance no longer holds back what it took: it has given it back, or kept it for a success.</summary>
    private void SettleHeldBack()
    {
        Account.Settle(heldBack);
        heldBack = null;
    }

    /// <summary>Takes one unit of a required tool; the inventory panel shows it leave from the action's place.</summary>
    private void RemoveOneUnit(ToolType tool, HeldBackTools? held)
    {
        Account.RemoveTool(new ToolReport(tool, CurrentPosition(), false, true));
        held?.UnitTaken(tool);
        Account.Save();
    }

    private void GiveAwardTools(List<ToolType>? tools)
    {
        for (var i = 0; i < (tools?.Count ?? 0); i++)
        {
            var tool = tools![i];
            RunOnRoot(i * ToolStepSeconds, () =>
            {
                Account.AddTool(new ToolReport(tool, CurrentPosition(), false, false), true);
                Account.Save();
            });
        }
    }

    /// <summary>Where the action stands; after its object is gone, where it stood last.</summary>
    private Vector3 CurrentPosition() => IsAlive(this) ? Transform.Position : lastPostion;
}
