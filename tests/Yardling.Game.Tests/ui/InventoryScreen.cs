using Yardling.Engine.Cameras;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Engine.Scenes;
using Yardling.Engine.UI;
using Yardling.Game.Core;
using Yardling.Game.Core.Records;
using Yardling.Game.Tests.Story;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;

namespace Yardling.Game.Tests.UI;

/// <summary>
/// The game's inventory panel on a 1024 x 768 screen, built from its packaged template on a
/// canvas laid out for that size, over a world with the real action graph: a main camera at
/// (0, 0, -10) looks at a box at the origin, which covers the screen's centre, and the touch
/// controller and the interface's event system are up. Frames are 1/60 s.
/// </summary>
internal sealed class InventoryScreen : IDisposable
{
    public static readonly Vector2 Centre = new(512f, 384f);

    private readonly QuestEngine engine = new();

    /// <param name="withPictures">Whether the tool pictures are packaged; without them no tool has a picture.</param>
    public InventoryScreen(bool withPictures = true)
    {
        var resources = Harness.Runtime.Resources;
        resources.AddSource(new EmbeddedResourceSource(typeof(ToolPanel).Assembly, "resources/"));
        if (withPictures)
        {
            resources.AddManifest(resources.Load<TextAsset>("manifest")!.Text);
        }

        engine.Start();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        new GameObject("TouchObjectsController").AddComponent<TouchObjectsController>();
        Camera = new GameObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Camera.Transform.Position = new Vector3(0f, 0f, -10f);
        Box = new GameObject("box");
        Box.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);

        var canvas = new GameObject("Inventory");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        GameObject.Instantiate(resources.Load<Template>("ui/tool-panel")!, canvas.Transform);
        Harness.RunFrame();
    }

    public EngineHarness Harness => engine.Harness;

    public InputSystem Input => Harness.Runtime.Module<InputSystem>();

    public Camera Camera { get; }

    /// <summary>The box in front of the camera; tests add actions to it.</summary>
    public GameObject Box { get; }

    public static ToolPanel Panel => ToolPanel.Instance ?? throw new InvalidOperationException("the inventory panel did not register");

    /// <summary>The cells as the player sees them: tool and count, top to bottom.</summary>
    public static List<(ToolType Tool, int Count)> Cells =>
        [.. Panel.GetCells().OrderByDescending(cell => cell.Transform.Position.y).Select(cell => (cell.GetToolType(), cell.GetCount()))];

    /// <summary>The flights under way.</summary>
    public static List<OutFlyTool> Flights =>
        [.. GameObject.FindObjectsOfType<OutFlyTool>().Where(flight => flight != Panel.flyToolTemplate)];

    public static ToolCell CellOf(ToolType tool) => Panel.GetCell(tool) ?? throw new InvalidOperationException("no cell for " + tool);

    /// <summary>The centre of the cell's picture on the screen.</summary>
    public static Vector2 PictureOf(ToolType tool) => Tools.CanvasToScreen(CellOf(tool).icon!.RectTransform);

    /// <summary>Gives the account these tools, one entry per unit, and rebuilds the panel as a location load does.</summary>
    public void Hold(params ToolType[] tools)
    {
        Account.record!.tools = [.. tools];
        Panel.SynchAccount(null);
        Harness.RunFrame();
    }

    /// <summary>An action of the table on the box; a positive duration lets its success complete that long after its activation.</summary>
    public Action AddAction(string action_id, float successDuration = -1f)
    {
        var action = Box.AddComponent<Action>();
        action.action_id = action_id;
        action.actionSuccessDuration = successDuration;
        Harness.RunFrame();
        return action;
    }

    /// <summary>Presses the mouse at one point, moves it to another in steps of a frame each and lets go there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        Input.PointerDown(PointerEventData.MousePointerId, from, isMouse: true);
        Harness.RunFrame();
        for (var i = 1; i <= steps; i++)
        {
            Input.PointerMove(PointerEventData.MousePointerId, Vector2.Lerp(from, to, i / (float)steps), isMouse: true);
            Harness.RunFrame();
        }

        Input.PointerUp(PointerEventData.MousePointerId, to, isMouse: true);
        Harness.RunFrame();
    }

    public void Click(Vector2 at)
    {
        Input.PointerDown(PointerEventData.MousePointerId, at, isMouse: true);
        Harness.RunFrame();
        Input.PointerUp(PointerEventData.MousePointerId, at, isMouse: true);
        Harness.RunFrame();
    }

    public void Dispose() => engine.Dispose();
}
