using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Randomness;
using Yardling.Engine.UI;
using Yardling.Game.Core;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Records;
using Yardling.Game.World;
using Action = Yardling.Game.Story.Action;

namespace Yardling.Game.UI;

/// <summary>
/// The inventory panel: one cell per kind of tool the player holds, in the order each tool
/// first appears in the account's list. It is rebuilt from the account when it starts, after
/// every location load and restart, and for every change of several units; a change of one unit
/// flies the tool's picture between the acting object and its cell. An award counts only when
/// its picture lands; a withdrawal leaves the cell before its picture sets off. Dropping a
/// dragged picture on a scene object activates one of that object's actions.
/// <para>Only the non-local panel registers as <see cref="Instance"/> and follows the account.</para>
/// </summary>
public class ToolPanel : Behaviour
{
    /// <summary>The base flight time in seconds.</summary>
    public const float flyTyme = 0.5f;

    private static ToolPanel? instance;

    /// <summary>An inactive cell that new cells copy, under its parent, so the layout shows them in order of creation.</summary>
    public ToolCell? cellTemplate;

    /// <summary>The flying picture that flights copy, under its parent: an element centred in a rectangle as large as the canvas.</summary>
    public OutFlyTool? flyToolTemplate;

    /// <summary>A local panel does not register and ignores the account; the scene sets it off on the inventory panel.</summary>
    public bool isLocal = true;

    /// <summary>The live cells in order of creation.</summary>
    public List<ToolCell> cells = [];

    /// <summary>The registered inventory panel; absent once it is destroyed.</summary>
    public static ToolPanel? Instance { get => instance.Live(); private set => instance = value; }

    [ResetsStaticState]
    internal static void ResetStatics() => instance = null;

    /// <summary>Without a report, rebuilds the cells from the account; with one, flies that one unit in or out.</summary>
    public void SynchAccount(ToolReport? report)
    {
        if (isLocal)
        {
            return;
        }

        if (report is null)
        {
            Clear();
            foreach (var tool in Account.GetTools() ?? [])
            {
                AddTool(tool);
            }
        }
        else if (report.remove)
        {
            RemoveTool(report.tool, report.pos, report.isScreenPos);
        }
        else
        {
            AddTool(report.tool, report.pos, report.isScreenPos);
        }
    }

    public List<ToolCell> GetCells() => cells;

    /// <summary>The first cell of the tool (a cell without a catalogue row counts as <see cref="ToolType.NONE"/>), or none.</summary>
    public ToolCell? GetCell(ToolType tool_type) => cells.Find(cell => cell.GetToolType() == tool_type);

    /// <summary>The tool's cell, or a new one at count 0: invisible until a unit lands.</summary>
    public ToolCell? GetCreateCell(ToolType tool_type)
    {
        if (GetCell(tool_type) is { } existing)
        {
            return existing;
        }

        if (cellTemplate is null)
        {
            Log.Error("ToolPanel: no cell template in " + Name);
            return null;
        }

        var copy = GameObject.Instantiate(cellTemplate.GameObject, cellTemplate.Transform.Parent);
        copy.Name = cellTemplate.Name + " : " + tool_type.ToString();
        copy.Transform.LocalScale = cellTemplate.Transform.LocalScale;
        copy.SetActive(true);
        var cell = copy.GetComponent<ToolCell>()!;
        cell.Set(RecordTool.GetTool(tool_type), 0);
        cell.onIconDrag = OnIconDrag;
        cells.Add(cell);
        return cell;
    }

    /// <summary>One more unit in the tool's cell, made when missing.</summary>
    public void AddTool(ToolType tool_type) => GetCreateCell(tool_type)?.Add(1);

    /// <summary>One unit flies in from a world position or a screen point; it counts when it lands.</summary>
    public void AddTool(ToolType tool_type, Vector3 placeFrom, bool placeScreen)
    {
        GetCreateCell(tool_type)?.RedrawCount();
        if (NewFlight() is not { } flight)
        {
            AddTool(tool_type);
            return;
        }

        var rootCanvas = flight.Canvas;
        var rect = flight.Rect;
        rect.AnchoredPosition = placeScreen ? Tools.ScreenToCanvas(rootCanvas, placeFrom) : Tools.PosInCanvas(rootCanvas.RectTransform, placeFrom);
        rect.Transform.LocalScale = Vector3.One;
        flight.Tool.FlyTo(tool_type, flyTyme * GameRandom.Range(1f, 1.2f), () => AddTool(tool_type));
    }

    /// <summary>One unit less; the cell goes with its last unit.</summary>
    public void RemoveTool(ToolType tool_type)
    {
        if (tool_type == ToolType.NONE || GetCell(tool_type) is not { } cell)
        {
            return;
        }

        if (cell.GetCount() > 1)
        {
            cell.count--;
            cell.RedrawCount();
            return;
        }

        RemoveCell(cell);
    }

    /// <summary>
    /// One unit leaves the cell at once and its picture flies from the cell (the world origin when
    /// the tool has no cell) to a screen point or to where the world position is seen.
    /// </summary>
    public void RemoveTool(ToolType tool_type, Vector3 placeTo, bool placeScreen)
    {
        var cell = GetCell(tool_type);
        var start = cell?.Transform.Position ?? Vector3.Zero;
        Log.Info("ToolPanel.RemoveTool cell=" + (cell?.Name ?? "null"));
        var flight = NewFlight();
        if (flight is not null)
        {
            flight.Tool.Transform.Position = start;
            flight.Rect.Transform.LocalScale = Vector3.One;
        }

        // The canvas's world is the screen's pixels, so a screen point is already the flight's target.
        var target = placeScreen ? placeTo : TouchObjectsController.MainCamera?.WorldToScreenPoint(placeTo) ?? Vector3.Zero;
        RemoveTool(tool_type);
        flight?.Tool.FlyTo(tool_type, flyTyme * GameRandom.Range(1f, 2f), new Vector2(target.x, target.y), null);
    }

    /// <summary>Takes the tool's cell away whatever its count.</summary>
    public void ClearTool(ToolType tool_type)
    {
        if (tool_type != ToolType.NONE && GetCell(tool_type) is { } cell)
        {
            RemoveCell(cell);
        }
    }

    /// <summary>Takes every cell of a catalogued tool away.</summary>
    public void Clear()
    {
        var types = cells.ConvertAll(cell => cell.GetToolType());
        foreach (var type in types)
        {
            ClearTool(type);
        }
    }

    /// <summary>
    /// The drop of a dragged picture: the action of the object under the release point that
    /// needs this tool (else its first action) is activated; when it takes the activation the
    /// picture vanishes where it was dropped and one unit leaves the cell.
    /// </summary>
    public void OnIconDrag(ToolCell cell, DragState state, Vector2 mousePos)
    {
        var tool = cell.GetToolType();
        // Let go over a world the fade covers, the picture falls on nothing: the player cannot see
        // what is under it, and between two locations there is no world at all.
        if (state != DragState.Release || tool == ToolType.NONE || TouchObjectsController.IsCoveredByFade)
        {
            return;
        }

        var actions = TouchObjectsController.Instance?.HitObject(mousePos, 0f)?.GetComponents<Action>();
        if (actions is not { Count: > 0 })
        {
            return;
        }

        var chosen = actions.Find(action => action.action?.required_tools?.Contains(tool) == true) ?? actions[0];
        // An action that completes inside its activation has rebuilt the panel already, and the
        // new cells show the account's true counts: taking a unit off them would count it twice.
        if (!chosen.Activate(OnActionComplete))
        {
            return;
        }

        TutorManager.Instance?.DoneTutor(TutorType.ToolCell);
        if (!cells.Contains(cell))
        {
            return;
        }

        if (cell.icon.Live() is { } picture)
        {
            Destroy(picture.GameObject);
        }

        RemoveTool(tool);
    }

    /// <summary>The end of an action activated by a drop: the panel shows the account's true counts again.</summary>
    public void OnActionComplete(int res) => SynchAccount(null);

    protected override void Awake()
    {
        cellTemplate?.GameObject.SetActive(false);
        if (!isLocal && Instance is null)
        {
            Instance = this;
        }
    }

    protected override void Start()
    {
        if (isLocal)
        {
            return;
        }

        SynchAccount(null);
        Account.onToolsChanged += SynchAccount;
    }

    /// <summary>The panel lives as long as the game; one that goes anyway stops following the account.</summary>
    protected override void OnDestroy() => Account.onToolsChanged -= SynchAccount;

    private void RemoveCell(ToolCell cell)
    {
        cells.Remove(cell);
        Destroy(cell.GameObject);
    }

    /// <summary>A copy of the flying picture under the template's parent, or none without a template.</summary>
    private Flight? NewFlight()
    {
        if (flyToolTemplate is null || Canvas.TopmostAbove(flyToolTemplate.Transform) is not { } rootCanvas)
        {
            return null;
        }

        var copy = GameObject.Instantiate(flyToolTemplate.GameObject, flyToolTemplate.Transform.Parent);
        copy.SetActive(true);
        var tool = copy.GetComponent<OutFlyTool>()!;
        return new Flight(tool, tool.GetComponent<RectTransform>() ?? copy.AddComponent<RectTransform>(), rootCanvas);
    }

    private sealed record Flight(OutFlyTool Tool, RectTransform Rect, Canvas Canvas);
}
